/*
 * Smooths a signal one sample at a time, keeping the last output between calls.
 */
namespace Vela.Engine.Audio.Synthesis;

/// <summary>A gentle 6 dB/octave low-pass; the high-pass is the input minus it.</summary>
public struct OnePole
{
    private float y;
    private float a;

    public OnePole(float cutoff, float sampleRate)
    {
        y = 0f;
        a = 0f;
        Set(cutoff, sampleRate);
    }

    public void Set(float cutoff, float sampleRate) => a = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 1f, sampleRate * 0.49f) / sampleRate);

    public float Low(float x)
    {
        y += a * (x - y);
        return y;
    }

    /// <summary>
    /// Runs Low, so it advances the same state; calling both for one sample steps the filter twice.
    /// </summary>
    public float High(float x) => x - Low(x);
}
