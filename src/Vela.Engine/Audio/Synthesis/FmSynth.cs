using System.Runtime.CompilerServices;

namespace Vela.Engine.Audio.Synthesis;

/// <summary>
/// Two-operator FM: a sine carrier phase-modulated by a sine whose depth decays, the classic
/// recipe for electric pianos (ratio 1) and bells (ratio 3.5), plus an optional fast "tine" partial.
/// </summary>
public sealed class FmSynth : Instrument
{
    public float Ratio { get; init; } = 1f;

    /// <summary>Modulation depth in radians at the note's start.</summary>
    public float Index { get; init; } = 2f;

    /// <summary>Seconds for the depth to fall by about 63 %.</summary>
    public float IndexDecay { get; init; } = 0.5f;

    /// <summary>The share of <see cref="Index"/> that stays.</summary>
    public float IndexSustain { get; init; } = 0.1f;

    /// <summary>A second, fast-decaying modulator for the attack (0: off).</summary>
    public float TineRatio { get; init; }

    public float TineIndex { get; init; }

    public float TineDecay { get; init; } = 0.03f;

    public Adsr Amp { get; init; } = new(0.002f, 1.5f, 0.2f, 0.4f);

    public float TremoloRate { get; init; } = 4f;

    public float TremoloDepth { get; init; }

    /// <summary>A second carrier detuned by this many cents, for width (0: off).</summary>
    public float Chorus { get; init; }

    public override float ReleaseSeconds => Amp.Release;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> dst, float hz, float velocity, int gateSamples, int sampleRate, uint seed)
    {
        const float TWO_PI_INV = 1f / (2f * MathF.PI);
        const int BLOCK = 16;
        var rng = new SynthRandom(seed);
        float pc = rng.NextUnit(), pc2 = rng.NextUnit(), pm = 0f, pt = 0f;
        float sc = hz / sampleRate;
        float sc2 = sc * MathF.Pow(2f, Chorus / 1200f);
        float sm = Math.Min(sc * Ratio, 0.49f);
        float st = Math.Min(sc * TineRatio, 0.49f);
        float vel = Math.Clamp(velocity, 0f, 1f);
        float idx = Index * (0.4f + 0.6f * vel) * TWO_PI_INV;
        float idxCoef = MathF.Exp(-1f / (Math.Max(IndexDecay, 1e-4f) * sampleRate));
        float idxVar = 1f;
        float tine = TineIndex * vel * TWO_PI_INV;
        float tineCoef = MathF.Exp(-1f / (Math.Max(TineDecay, 1e-4f) * sampleRate));
        EnvelopeState amp = Amp.Start(gateSamples, sampleRate);
        float gain = Gain * velocity * (Chorus != 0f ? 0.7f : 1f);
        float inv = 1f / sampleRate;
        bool chorus = Chorus != 0f;
        for (int start = 0; start < dst.Length; start += BLOCK)
        {
            if (start > gateSamples && amp.Level < 1e-4f)
            {
                break;
            }
            float trem = TremoloDepth > 0f ? 1f - TremoloDepth * (0.5f + 0.5f * Wave.Sine(start * inv * TremoloRate)) : 1f;
            float g = gain * trem;
            int end = Math.Min(start + BLOCK, dst.Length);
            for (int i = start; i < end; i++)
            {
                float e = amp.Next();
                // Modulation in cycles: depth (radians) / 2π, folded into idx and tine above.
                float m = idx * (IndexSustain + (1f - IndexSustain) * idxVar) * Wave.Sine(pm);
                idxVar *= idxCoef;
                if (tine > 1e-5f)
                {
                    m += tine * Wave.Sine(pt);
                    tine *= tineCoef;
                    pt += st;
                    if (pt >= 1f)
                    {
                        pt -= 1f;
                    }
                }
                float s = Wave.Sine(pc + m);
                if (chorus)
                {
                    s += Wave.Sine(pc2 + m);
                    pc2 += sc2;
                    if (pc2 >= 1f)
                    {
                        pc2 -= 1f;
                    }
                }
                pc += sc;
                pm += sm;
                if (pc >= 1f)
                {
                    pc -= 1f;
                }
                if (pm >= 1f)
                {
                    pm -= 1f;
                }
                dst[i] += s * e * g;
            }
        }
    }
}
