namespace Vela.Engine.Audio.Synthesis;

/// <summary>
/// A resonant two-pole state-variable filter (trapezoidal form: stable under fast cutoff sweeps).
/// Low, band and high outputs come from the same step.
/// </summary>
public struct StateVariableFilter
{
    private float ic1;
    private float ic2;
    private float a1;
    private float a2;
    private float a3;
    private float k;

    /// <summary>Cutoff in Hz (kept below 0.45 × the sample rate), Q 0.5 (soft) .. 10 (ringing).</summary>
    public void Set(float cutoff, float q, float sampleRate)
    {
        float fc = Math.Clamp(cutoff, 10f, sampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * fc / sampleRate);
        k = 1f / Math.Max(q, 0.3f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Low(float x)
    {
        Step(x, out _, out float v2);
        return v2;
    }

    public float Band(float x)
    {
        Step(x, out float v1, out _);
        return v1;
    }

    public float High(float x)
    {
        Step(x, out float v1, out float v2);
        return x - k * v1 - v2;
    }

    private void Step(float v0, out float v1, out float v2)
    {
        float v3 = v0 - ic2;
        v1 = a1 * ic1 + a2 * v3;
        v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
    }
}
