namespace Vela.Engine.Rendering;

/// <summary>What one graphics quality level turns on.</summary>
public sealed record QualityLevelInfo(
    string Name,
    int AntiAliasing,
    int LightDetail,
    float DrawDistance,
    float ResolutionScale,
    bool Shadows);
