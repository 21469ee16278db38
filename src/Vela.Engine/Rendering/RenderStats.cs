namespace Vela.Engine.Rendering;

/// <summary>Counts from the last frame drawn, for the frame-time overlay and benchmarks.</summary>
public readonly record struct RenderStats(int DrawCalls, int Triangles, int Cameras, int StaticBatches, int Lights);
