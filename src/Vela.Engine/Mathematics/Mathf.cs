/*
 * Gathers stateless float helpers, some with int or Vector3 forms, that the colour and rotation
 * code builds on. The angle methods work in degrees and rest on Repeat, which folds a difference
 * into one turn before the shorter way is picked.
 */
using System.Numerics;

namespace Vela.Engine.Mathematics;

/// <summary>Float helpers used across the engine and the game.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float DEG_TO_RAD = MathF.PI / 180f;
    public const float RAD_TO_DEG = 180f / MathF.PI;
    public const float EPSILON = 1e-6f;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>a + (b - a)·t with t clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);
    /// <summary>
    /// Equal ends return 0 instead of dividing by zero.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>Lerp between angles in degrees the shortest way round.</summary>
    public static float LerpAngle(float a, float b, float t)
    {
        // From 350 to 10 this gives 20; from 10 to 350 it gives 340, which becomes -20 below. The
        // result is not wrapped, so it can leave 0..360.
        float delta = Repeat(b - a, 360f);
        if (delta > 180f)
        {
            delta -= 360f;
        }
        return a + delta * Clamp01(t);
    }

    /// <summary>Signed shortest difference b - a in degrees, in -180..180.</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = Repeat(b - a, 360f);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>Wraps t into 0..length (length exclusive).</summary>
    public static float Repeat(float t, float length)
    {
        float r = t - MathF.Floor(t / length) * length;
        // Rounding can lift a tiny negative t to length itself; returning 0 then keeps length
        // exclusive.
        return r >= length ? 0f : r;
    }

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        // Returning target within reach prevents overshoot and lets the value land exactly.
        if (MathF.Abs(target - current) <= maxDelta)
        {
            return target;
        }
        return current + MathF.Sign(target - current) * maxDelta;
    }

    /// <summary>
    /// The tolerance is 8e-6 up to magnitude 8, then grows as a millionth of the larger magnitude.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f * 8f);

    public static bool IsFinite(float v) => float.IsFinite(v);
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
