/*
 * Builds a gain curve for the whole bus from the trigger positions, then multiplies the bus by it
 * in place.
 */
namespace Vela.Engine.Audio.Synthesis;

/// <summary>Side-chain ducking: the gain dips at each trigger and recovers, the "pumping" of dance music.</summary>
public static class Ducking
{
    public static void Apply(Span<float> bus, IEnumerable<int> triggers, int sampleRate, float depth, float recovery)
    {
        var gain = new float[bus.Length];
        Array.Fill(gain, 1f);
        // Four time constants leave under 2 % of the dip, so the jump back to full gain is small.
        int span = (int)(recovery * 4f * sampleRate);
        float coef = MathF.Exp(-1f / (recovery * sampleRate));
        foreach (int t in triggers)
        {
            float dip = depth;
            for (int i = Math.Max(t, 0); i < Math.Min(t + span, bus.Length); i++)
            {
                float g = 1f - dip;
                // Overlapping dips keep the lowest gain instead of multiplying, so close triggers
                // never duck below 1 - depth and their order does not matter.
                if (g < gain[i])
                {
                    gain[i] = g;
                }
                dip *= coef;
            }
        }
        for (int i = 0; i < bus.Length; i++)
        {
            bus[i] *= gain[i];
        }
    }
}
