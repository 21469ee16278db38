/*
 * Holds an immutable origin and direction, normalising the direction once at construction.
 */
using System.Numerics;

namespace Vela.Engine.Rendering;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float len = direction.Length();
        // A zero or NaN length falls back to +Z; (0, 3, 4) becomes (0, 0.6, 0.8).
        Direction = len > 0f ? direction / len : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }

    /// <summary>
    /// Zero in default(Ray), which bypasses the constructor.
    /// </summary>
    public Vector3 Direction { get; }

    public override string ToString() => FormattableString.Invariant($"Ray({Origin} -> {Direction})");
}
