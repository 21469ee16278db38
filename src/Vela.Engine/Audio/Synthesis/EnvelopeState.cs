/*
 * Turns an Adsr into one amplitude per sample. The constructor converts times to per-sample steps
 * and factors, and Next applies them, advancing by one sample per call. As a mutable struct it
 * must stay in one variable, since a copy would run on separately.
 */
namespace Vela.Engine.Audio.Synthesis;

/// <summary>Per-sample state of an <see cref="Adsr"/> for one note.</summary>
public struct EnvelopeState
{
    // Exponential segments aim at ln(1e-4): -80 dB at the end of the stated time.
    private const float SETTLE = -9.21f;

    private readonly float attackStep;
    private readonly float decayCoef;
    private readonly float sustain;
    private readonly float releaseCoef;
    private readonly int gate;
    private int n;
    private float level;
    private bool attacking;

    public EnvelopeState(Adsr shape, int gateSamples, float sampleRate)
    {
        attackStep = shape.Attack <= 0f ? 1f : 1f / (shape.Attack * sampleRate);
        // A zero time gives factor 0, so the level lands on sustain in a single step.
        decayCoef = shape.Decay <= 0f ? 0f : MathF.Exp(SETTLE / (shape.Decay * sampleRate));
        releaseCoef = shape.Release <= 0f ? 0f : MathF.Exp(SETTLE / (shape.Release * sampleRate));
        sustain = Math.Clamp(shape.Sustain, 0f, 1f);
        gate = gateSamples;
        n = 0;
        level = 0f;
        attacking = true;
    }

    public readonly float Level => level;

    public float Next()
    {
        if (n < gate)
        {
            if (attacking)
            {
                level += attackStep;
                if (level >= 1f)
                {
                    level = 1f;
                    attacking = false;
                }
            }
            else
            {
                // Only the distance to sustain shrinks, so the level approaches it without
                // crossing.
                level = sustain + (level - sustain) * decayCoef;
            }
        }
        else
        {
            // Release scales whatever level was reached, so a gate that closes mid-attack fades
            // from there without a jump.
            level *= releaseCoef;
        }
        n++;
        return level;
    }
}
