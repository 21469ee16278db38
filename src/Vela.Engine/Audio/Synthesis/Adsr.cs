namespace Vela.Engine.Audio.Synthesis;

/// <summary>
/// Attack, decay, sustain, release, in seconds (sustain is a level 0..1). The attack rises in a
/// straight line, decay and release fall exponentially, as a struck or bowed sound does.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A running envelope for one note of <paramref name="gateSamples"/> held samples.</summary>
    public EnvelopeState Start(int gateSamples, float sampleRate) => new(this, gateSamples, sampleRate);
}
