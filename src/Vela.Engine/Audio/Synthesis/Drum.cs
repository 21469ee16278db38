namespace Vela.Engine.Audio.Synthesis;

/// <summary>A drum sound: <see cref="Render"/> adds one hit to the start of <c>dst</c>.</summary>
public abstract class Drum
{
    public float Gain { get; init; } = 1f;

    /// <summary>How long one hit lasts.</summary>
    public abstract float Seconds { get; }

    public abstract void Render(Span<float> dst, int sampleRate, float velocity, uint seed);

    /// <summary>exp(-1 / (seconds × rate)): the per-sample factor of an exponential decay.</summary>
    protected static float DecayCoef(float seconds, int sampleRate) => MathF.Exp(-1f / (Math.Max(seconds, 1e-4f) * sampleRate));
}
