using System.Numerics;

namespace Vela.Engine.Input;

/// <summary>One finger this frame: screen pixels (origin bottom-left), movement since the last frame.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase, bool Synthetic = false);
