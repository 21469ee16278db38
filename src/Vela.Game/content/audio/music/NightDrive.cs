/*
 * Renders a slow ambient piece to a sample array, working in two-bar steps because each chord
 * lasts two bars. Render writes pads and bass once per step, then visits the two bars inside it to
 * add Bells and Pulse where the arrangement wants them. Two lead phrases follow at fixed bars.
 * Effects are chained at the end: the echo is added to the bells, the bells are added to the
 * reverb send, and only then is the reverb rendered and everything summed.
 */
using Vela.Engine.Audio.Synthesis;

namespace Vela;

/// <summary>
/// A calm night-drive ambient piece in E minor at 76 BPM: wide slow pads two bars a chord, a
/// deep sine bass, bell arpeggios echoing into the dark, a soft lead and a gentle pulse.
/// </summary>
internal static class NightDrive
{
    public const string TITLE = "Night Drive";
    public const float BPM = 76f;
    public const string KEY = "E minor";
    public const string MOOD = "calm night-drive ambient";
    public const int BARS = 28;
    public const float TAIL = 5f;
    private const uint SEED = 0x0E1Du;

    private static readonly Synth pad = new()
    {
        Shape = Waveform.SAW, Unison = 2, Detune = 8f, Level2 = 0.4f, Shape2 = Waveform.TRIANGLE, Interval2 = 12f,
        Cutoff = 1500f, VelocityOctaves = 0.3f, VibratoDepth = 0.04f, VibratoRate = 0.3f, VibratoDelay = 0f,
        Amp = new Adsr(1.6f, 1.5f, 0.85f, 2.2f), Gain = 0.12f,
    };

    private static readonly Synth bass = new()
    {
        Shape = Waveform.SINE, Level2 = 0.22f, Shape2 = Waveform.TRIANGLE, Interval2 = 12f, Cutoff = 500f,
        Amp = new Adsr(0.08f, 0.8f, 0.8f, 0.6f), Drive = 1.2f, Gain = 0.5f,
    };

    private static readonly FmSynth bell = new()
    {
        Ratio = 3.5f, Index = 1.7f, IndexDecay = 0.7f, IndexSustain = 0.1f,
        Amp = new Adsr(0.002f, 1.6f, 0f, 1.2f), Gain = 0.13f,
    };

    private static readonly Synth lead = new()
    {
        Shape = Waveform.TRIANGLE, Level2 = 0.5f, Shape2 = Waveform.SINE, Interval2 = 12f, Noise = 0.015f,
        Cutoff = 1900f, VibratoDepth = 0.14f, VibratoRate = 4.6f, VibratoDelay = 0.35f,
        Amp = new Adsr(0.16f, 0.6f, 0.8f, 0.9f), Gain = 0.3f,
    };

    private static readonly Kick kick = new() { StartHz = 100f, EndHz = 45f, PitchDecay = 0.04f, Decay = 0.3f, Click = 0.05f, Drive = 1.1f, Gain = 0.75f };
    private static readonly Rim rim = new() { ToneHz = 1400f, Gain = 0.2f };
    private static readonly Shaker shaker = new() { Length = 0.09f, Cutoff = 4500f, Gain = 0.16f };

    /// <summary>
    /// In each voicing the first entry is the root, which Render lowers by an octave for the bass,
    /// and the entries after it are the tones Bells picks from. Keep that order when editing.
    /// </summary>
    private static readonly int[] em7 = Pitch.Notes("E3 B3 D4 G4 B4");
    private static readonly int[] cmaj9 = Pitch.Notes("C3 G3 B3 D4 E4");
    private static readonly int[] gmaj9 = Pitch.Notes("G3 B3 D4 F#4 A4");
    private static readonly int[] dadd9 = Pitch.Notes("D3 A3 D4 E4 F#4");

    private static readonly Phrase melody1 = new(
        "B4:3 A4:1 | G4:2 F#4:1 E4:1 | E4:2 G4:2 | B4:3 r:1 | D5:2 B4:2 | A4:3 F#4:1 | F#4:2 E4:2 | D4:2 r:2");
    private static readonly Phrase melody2 = new(
        "B4:2 D5:1 E5:1 | F#5:2 E5:2 | E5:2 D5:1 B4:1 | G4:3 r:1 | D5:1 F#5:1 A5:2 | G5:2 F#5:2 | G5:2 F#5:2 | E5:4");

    public static int Frames(int sampleRate) => Score.FramesFor(sampleRate, BPM, BARS, TAIL);

    public static float[] Render(int sampleRate)
    {
        var s = new Score(sampleRate, BPM, BARS, TAIL, SEED) { Looseness = 0.006f, VelocitySpread = 0.12f };
        float[] pads = s.NewBus(), low = s.NewBus(), bells = s.NewBus(), drums = s.NewBus(), tune = s.NewBus(), send = s.NewBus(), echo = s.NewBus();
        // One chord every two bars; the intro only sways between the first two.
        int[][] chords = [em7, cmaj9, em7, cmaj9, gmaj9, dadd9, em7, cmaj9, gmaj9, dadd9, em7, cmaj9, gmaj9, em7];

        for (int bar = 0; bar < BARS; bar += 2)
        {
            double b = s.BarBeat(bar);
            // The table needs one entry per two bars, 14 for 28 bars, or this index runs out of
            // range. Its entries are the static arrays themselves, which the chord == dadd9 test
            // below relies on: it compares references, not notes.
            int[] chord = chords[bar / 2];
            bool last = bar == 26;
            // Normal chords stop just short of their 8 beats. The last is held for 9, one beat
            // past the final bar and into the tail.
            s.Chord(pads, pad, b, last ? 9 : 7.8, chord, 0.8f, send, 0.7f);
            if (bar >= 4)
            {
                int root = chord[0] - 12;
                s.Note(low, bass, b, 3.8, root, 0.85f);
                // D to F# underneath leads back into E minor.
                s.Note(low, bass, b + 4, last ? 5 : 3.6, chord == dadd9 ? root + 4 : root, 0.75f);
            }
            for (int half = 0; half < 2; half++)
            {
                int bb = bar + half;
                if (bb >= 2 && bb < 26)
                {
                    Bells(s, bells, echo, s.BarBeat(bb), chord, bb % 2 == 1);
                }
                // The pattern reads as bars 4 to 19, or 24, or 25. Drums therefore drop out for
                // bars 20 to 23, as the second melody begins, and stay out of the last two bars.
                bool pulse = bb is >= 4 and < 20 or 24 or 25;
                if (pulse)
                {
                    Pulse(s, drums, s.BarBeat(bb), bb % 4 == 3);
                }
            }
        }

        s.Play(tune, lead, s.BarBeat(12), melody1, 0.8f, send, 0.8f, legato: 0.97);
        s.Play(tune, lead, s.BarBeat(20), melody2, 0.8f, send, 0.8f, legato: 0.97);

        // Three quarters of a beat is about 0.59 seconds at 76 BPM, so the repeats fall between
        // the beats. This must run before the next line, so that the reverb picks up the repeats
        // along with the bells.
        Space.Echo(echo, bells, sampleRate, delay: (float)(s.SecondsPerBeat * 0.75), feedback: 0.5f, wet: 0.5f, tone: 2500f);
        // Bells feed the echo bus instead of send, so this is their only way into the reverb.
        Pcm.Add(send, bells, 0.6f);
        var reverb = new float[s.Frames];
        Space.Reverb(send, reverb, sampleRate, room: 0.92f, damping: 0.55f, wet: 1f, preDelay: 0.04f);
        float[] mix = Mastering.Sum(s.Frames, (drums, 0.8f), (low, 0.9f), (pads, 1f), (bells, 0.8f), (tune, 0.85f), (reverb, 1.1f));
        return Mastering.Finish(mix, sampleRate, limitDb: 4f, fadeOutSeconds: TAIL + 3f);
    }

    private static void Bells(Score s, float[] bells, float[] echo, double b, int[] chord, bool answer)
    {
        // Chord tones two octaves up in a slow eighth-note figure; the second bar answers lower.
        int[] figure = answer ? [4, 2, 3, 1] : [1, 3, 4, 2];
        for (int i = 0; i < figure.Length; i++)
        {
            // Figures index into the chord and skip entry 0, the root. For em7 the first bar gives
            // B4 G5 B5 D5 and the answer B5 D5 G5 B4. The Min makes a shorter chord repeat its top
            // note instead of failing.
            int note = chord[Math.Min(figure[i], chord.Length - 1)] + 12;
            // The odd steps are pushed back half a beat, so the four notes land on beats 0, 1.5, 2
            // and 3.5.
            s.Note(bells, bell, b + i * 1.0 + (i % 2) * 0.5, 0.5, note, i == 0 ? 0.8f : 0.6f, echo, 0.7f);
        }
    }

    private static void Pulse(Score s, float[] drums, double b, bool lift)
    {
        s.Hit(drums, kick, b, 0.9f);
        s.Hit(drums, kick, b + 2.5, 0.6f);
        s.Hit(drums, rim, b + 2, 0.7f);
        for (int i = 0; i < 8; i++)
        {
            // Odd steps are the off-beats and are the louder ones, which gives the pulse its lilt
            // without more drums.
            s.Hit(drums, shaker, b + i * 0.5, i % 2 == 1 ? 0.7f : 0.45f);
        }
        // Set for the last bar of each four-bar group; the extra rim at beat 3.5 leads into the
        // next one.
        if (lift)
        {
            s.Hit(drums, rim, b + 3.5, 0.4f);
        }
    }
}
