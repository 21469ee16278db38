/*
 * Renders one finished piece of music as an array of samples, built from fixed note tables and
 * static instrument definitions. Render walks the bars in order, and Comp, BassLine and Groove
 * write chords, bass and drums into separate buses held by one Score; the melody phrases are then
 * placed at fixed bars. Notes that need reverb are also written to a shared send bus, which is
 * turned into its own wet buffer before the buses are summed. Warmth, Dust and the mastering step
 * then run on the sum, in that order.
 */
using Vela.Engine.Audio.Synthesis;

namespace Vela;

/// <summary>
/// A relaxed lo-fi groove in F major at 84 BPM: swung drums, a warm electric piano on
/// IV-iii-ii-V, a round bass, a plucked melody that a soft lead takes over, vinyl dust.
/// </summary>
internal static class LazyAfternoon
{
    public const string TITLE = "Lazy Afternoon";
    public const float BPM = 84f;
    public const string KEY = "F major";
    public const string MOOD = "relaxed lo-fi groove";
    /// <summary>
    /// Render names bars 30 and 31 and the melody start bars as literals, so a new value here does
    /// not move the ending or the sections with it.
    /// </summary>
    public const int BARS = 32;
    public const float TAIL = 3f;
    private const uint SEED = 0x10F1u;

    private static readonly FmSynth piano = new()
    {
        Ratio = 1f, Index = 1.5f, IndexDecay = 0.4f, IndexSustain = 0.15f,
        TineRatio = 14f, TineIndex = 0.5f, TineDecay = 0.015f,
        Amp = new Adsr(0.003f, 2.4f, 0.25f, 0.35f), TremoloRate = 4.5f, TremoloDepth = 0.18f, Gain = 0.2f,
    };

    private static readonly Synth bass = new()
    {
        Shape = Waveform.TRIANGLE, Level2 = 0.3f, Shape2 = Waveform.SAW, Sub = 0.35f,
        Cutoff = 650f, FilterEnvOctaves = 1f, FilterShape = new Adsr(0.002f, 0.2f, 0f, 0.1f),
        Amp = new Adsr(0.008f, 0.5f, 0.7f, 0.1f), Gain = 0.45f,
    };

    private static readonly Pluck guitar = new() { Brightness = 0.4f, Sustain = 1.4f, Release = 0.12f, Gain = 0.45f };

    private static readonly Synth lead = new()
    {
        Shape = Waveform.TRIANGLE, Level2 = 0.35f, Shape2 = Waveform.SINE, Interval2 = 12f,
        Cutoff = 2600f, VibratoDepth = 0.18f, VibratoRate = 5f, VibratoDelay = 0.2f,
        Amp = new Adsr(0.04f, 0.3f, 0.75f, 0.3f), Gain = 0.3f,
    };

    private static readonly Kick kick = new() { StartHz = 125f, EndHz = 50f, PitchDecay = 0.03f, Decay = 0.22f, Click = 0.12f, Drive = 1.3f, Gain = 0.65f };
    private static readonly Snare snare = new() { ToneHz = 195f, ToneLevel = 0.45f, NoiseDecay = 0.11f, NoiseHz = 3000f, Gain = 0.5f };
    private static readonly HiHat hat = new() { Decay = 0.028f, Cutoff = 6000f, NoiseShare = 0.65f, Gain = 0.34f };
    private static readonly Rim rim = new() { Gain = 0.25f };

    // IV iii ii V: the loop never quite lands, which is what keeps it lazy.
    private static readonly int[][] chordsA =
    [
        Pitch.Notes("D4 F4 A4 C5"), Pitch.Notes("C4 E4 G4 B4"), Pitch.Notes("Bb3 D4 F4 A4"), Pitch.Notes("Bb3 D4 F4 G4"),
    ];
    /// <summary>
    /// Second half of the A section's fourth bar: its E4 replaces the F4 of the chord before it, so
    /// the suspension over C resolves before the loop restarts.
    /// </summary>
    private static readonly int[] c7 = Pitch.Notes("Bb3 E4 G4 C5");
    /// <summary>
    /// Matched by index with chordsA, whose first three voicings leave out their root. D4 F4 A4 C5
    /// only becomes a B flat chord once Bb2 sounds below it, so reorder both tables together.
    /// </summary>
    private static readonly int[] rootsA = Pitch.Notes("Bb2 A2 G2 C3");

    private static readonly int[][] chordsB =
    [
        Pitch.Notes("F3 A3 C4 E4"), Pitch.Notes("F3 Bb3 D4 A4"), Pitch.Notes("F3 A3 C4 D4"), Pitch.Notes("Bb3 D4 F4 G4"),
    ];
    private static readonly int[] rootsB = Pitch.Notes("D3 G2 Bb2 C3");
    private static readonly int[] home = Pitch.Notes("A3 C4 E4 G4");

    private static readonly Phrase melodyA = new(
        "r:0.5 D5:0.5 F5:0.5 A5:1 G5:0.5 F5:1 | E5:1.5 D5:0.5 C5:1 r:1 | r:0.5 Bb4:0.5 D5:0.5 F5:1 E5:0.5 D5:1 | C5:2 r:1 A4:0.5 C5:0.5");
    private static readonly Phrase melodyA2 = new(
        "r:0.5 D5:0.5 F5:0.5 A5:1 C6:0.5 A5:1 | G5:1.5 E5:0.5 C5:1 r:1 | r:0.5 D5:0.5 F5:0.5 G5:1 F5:0.5 D5:1 | F5:1 E5:0.5 D5:0.5 C5:2");
    private static readonly Phrase melodyB = new(
        "A5:1 G5:0.5 F5:0.5 E5:1 D5:1 | D5:1.5 F5:0.5 A5:1 G5:1 | F5:0.5 G5:0.5 A5:1 C6:1 A5:1 | G5:3 r:1");
    private static readonly Phrase melodyB2 = new(
        "A5:1 C6:0.5 A5:0.5 G5:1 F5:1 | G5:1.5 A5:0.5 Bb5:1 A5:1 | F5:1 D5:0.5 F5:0.5 A5:1 C6:1 | Bb5:1 A5:1 G5:2");
    private static readonly Phrase ending = new(
        "r:0.5 D5:0.5 F5:0.5 A5:1 G5:0.5 F5:1 | E5:2 C5:2 | D5:1 F5:1 E5:1 G5:1 | F5:4@0.8");

    /// <summary>
    /// Uses the same BPM, BARS and TAIL as the Score in Render; keep the two argument lists in
    /// step. The bars alone last 32 * 4 * 60 / 84, about 91.4 seconds.
    /// </summary>
    public static int Frames(int sampleRate) => Score.FramesFor(sampleRate, BPM, BARS, TAIL);

    public static float[] Render(int sampleRate)
    {
        var s = new Score(sampleRate, BPM, BARS, TAIL, SEED) { Swing = 0.28f };
        // One bus per part lets each get its own level in the final sum. Only chords and melodies
        // pass send along, so bass and drums stay dry.
        float[] keys = s.NewBus(), low = s.NewBus(), drums = s.NewBus(), tune = s.NewBus(), send = s.NewBus();

        for (int bar = 0; bar < BARS; bar++)
        {
            double b = s.BarBeat(bar);
            bool sectionB = bar is >= 12 and < 20;
            int slot = bar % 4;
            if (bar == 31)
            {
                // The last bar resolves to the home chord. Its voicing has no F, so the F2 in the
                // bass supplies the root, and the continue keeps the usual comping and drums out.
                s.Chord(keys, piano, b, 4, home, 0.8f, send, 0.5f, strum: 0.04);
                s.Note(low, bass, b, 3.5, Pitch.Midi("F2"), 0.9f);
                continue;
            }
            if (bar == 30)
            {
                // The bar before the end squeezes ii and V into two beats each, with the bass
                // following at the same beats, so that the final F arrives on a downbeat.
                s.Chord(keys, piano, b, 1.9, chordsA[2], 0.75f, send, 0.4f, strum: 0.03);
                s.Chord(keys, piano, b + 2, 1.9, c7, 0.7f, send, 0.4f, strum: 0.03);
                s.Note(low, bass, b, 1.8, rootsA[2], 0.85f);
                s.Note(low, bass, b + 2, 1.8, rootsA[3], 0.85f);
                Groove(s, drums, b, light: true, fill: false);
                continue;
            }
            int[] chord = sectionB ? chordsB[slot] : chordsA[slot];
            int root = sectionB ? rootsB[slot] : rootsA[slot];
            Comp(s, keys, send, b, chord, !sectionB && slot == 3);
            if (bar >= 2)
            {
                // The following root is passed so the bass can lead into it. The index wraps, so
                // slot 3 looks ahead to slot 0 of the same table.
                BassLine(s, low, b, root, sectionB ? rootsB[(slot + 1) % 4] : rootsA[(slot + 1) % 4]);
            }
            if (bar >= 2)
            {
                // Bars 2 and 3 get the light pattern and the full kit enters at bar 4. Fills fall
                // in bars 11, 19 and 27, each the last of a four-bar group.
                Groove(s, drums, b, light: bar < 4, fill: slot == 3 && bar is 11 or 19 or 27);
            }
        }

        for (int i = 0; i < 2; i++)
        {
            // Phrases are four bars long, so starts at bars 4 and 8 butt together and end where
            // the lead enters at bar 12.
            s.Play(tune, guitar, s.BarBeat(4 + i * 4), i == 0 ? melodyA : melodyA2, 0.8f, send, 0.35f);
        }
        s.Play(tune, lead, s.BarBeat(12), melodyB, 0.8f, send, 0.5f);
        s.Play(tune, lead, s.BarBeat(16), melodyB2, 0.85f, send, 0.5f);
        // The last A: the lead sings the variation, the guitar shadows it an octave down.
        s.Play(tune, lead, s.BarBeat(20), melodyA, 0.75f, send, 0.5f);
        s.Play(tune, guitar, s.BarBeat(20), melodyA, 0.45f, send, 0.3f, transpose: -12);
        s.Play(tune, lead, s.BarBeat(24), melodyA2, 0.8f, send, 0.5f);
        s.Play(tune, guitar, s.BarBeat(24), melodyA2, 0.45f, send, 0.3f, transpose: -12);
        s.Play(tune, guitar, s.BarBeat(28), ending, 0.8f, send, 0.4f);

        var reverb = new float[s.Frames];
        Space.Reverb(send, reverb, sampleRate, room: 0.6f, damping: 0.6f, wet: 1f, preDelay: 0.03f);
        float[] mix = Mastering.Sum(s.Frames, (drums, 1f), (low, 0.9f), (keys, 1f), (tune, 0.9f), (reverb, 0.8f));
        // Warmth must come before Dust: it normalizes the mix, which gives the fixed dust levels a
        // known reference, and it would otherwise filter and saturate the crackle too.
        Warmth(mix, sampleRate);
        Dust(mix, sampleRate, SEED);
        return Mastering.Finish(mix, sampleRate, limitDb: 4f, fadeOutSeconds: TAIL + 1f);
    }

    private static void Comp(Score s, float[] keys, float[] send, double b, int[] chord, bool turnaround)
    {
        if (turnaround)
        {
            // The turnaround splits the bar at beat 2 between the given chord and c7; other bars
            // repeat one chord, with a softer second stab at beat 2.5.
            s.Chord(keys, piano, b, 1.9, chord, 0.75f, send, 0.35f, strum: 0.03);
            s.Chord(keys, piano, b + 2, 1.8, c7, 0.65f, send, 0.35f, strum: 0.03);
            return;
        }
        s.Chord(keys, piano, b, 2.2, chord, 0.75f, send, 0.35f, strum: 0.03);
        s.Chord(keys, piano, b + 2.5, 1.3, chord, 0.55f, send, 0.35f, strum: 0.02);
    }

    private static void BassLine(Score s, float[] low, double b, int root, int nextRoot)
    {
        s.Note(low, bass, b, 1.4, root, 0.9f);
        // Seven semitones up is the fifth. The written lengths leave small gaps (0 to 1.4, 1.75 to
        // 2.25, 2.5 to 3.4), so the bass notes do not overlap on paper.
        s.Note(low, bass, b + 1.75, 0.5, root + 7, 0.6f);
        s.Note(low, bass, b + 2.5, 0.9, root, 0.8f);
        // A step into the next chord's root, from below or above, whichever is nearer.
        int approach = nextRoot > root ? nextRoot - 1 : nextRoot + 2;
        // The choice depends on direction alone. Rising from G2 to C3 gives B2, a semitone below
        // the target; falling from Bb2 to A2 gives B2, two semitones above it. An unchanged root
        // would also take the +2 branch.
        s.Note(low, bass, b + 3.5, 0.45, approach, 0.6f);
    }

    private static void Groove(Score s, float[] drums, double b, bool light, bool fill)
    {
        for (int i = 0; i < 8; i++)
        {
            s.Hit(drums, hat, b + i * 0.5, i % 2 == 0 ? 0.55f : 0.4f);
        }
        s.Hit(drums, hat, b + 1.75, 0.25f);
        s.Hit(drums, hat, b + 3.75, 0.25f);
        // The light pattern returns here, so fill has no effect when light is set.
        if (light)
        {
            s.Hit(drums, rim, b + 1, 0.5f);
            s.Hit(drums, rim, b + 3, 0.5f);
            return;
        }
        s.Hit(drums, kick, b, 1f);
        s.Hit(drums, kick, b + 1.5, 0.6f);
        s.Hit(drums, kick, b + 2.5, 0.85f);
        s.Hit(drums, snare, b + 1, 0.85f);
        s.Hit(drums, snare, b + 3, 0.9f);
        if (fill)
        {
            s.Hit(drums, snare, b + 3.5, 0.45f);
            s.Hit(drums, snare, b + 3.75, 0.6f);
        }
        else
        {
            s.Hit(drums, snare, b + 2.75, 0.2f);
        }
    }

    /// <summary>The dull top end of an old tape: a gentle low-pass and a touch of saturation.</summary>
    private static void Warmth(float[] mix, int sampleRate)
    {
        // Bringing the peak to 1 first makes the drive into SoftClip below independent of how loud
        // the summed buses were.
        Pcm.Normalize(mix, 1f);
        var lp1 = new OnePole(8000f, sampleRate);
        var lp2 = new OnePole(11000f, sampleRate);
        for (int i = 0; i < mix.Length; i++)
        {
            mix[i] = Pcm.SoftClip(lp2.Low(lp1.Low(mix[i])) * 1.2f);
        }
    }

    /// <summary>Vinyl: a faint hiss and sparse soft crackles.</summary>
    private static void Dust(float[] mix, int sampleRate, uint seed)
    {
        // The XOR gives this generator a different seed from the one Score receives, while the
        // dust stays tied to the piece's seed.
        var rng = new SynthRandom(seed ^ 0xD057u);
        var hiss = new OnePole(3000f, sampleRate);
        var crackle = new OnePole(2500f, sampleRate);
        float pop = 0f;
        // Per-sample decay with a time constant of 0.8 ms. At 44100 Hz that is about 35 samples,
        // giving a factor near 0.972.
        float popCoef = MathF.Exp(-1f / (0.0008f * sampleRate));
        // Chance per sample, scaled by the rate so that about six crackles a second start on
        // average at any sample rate.
        float chance = 6f / sampleRate;
        for (int i = 0; i < mix.Length; i++)
        {
            if (rng.NextUnit() < chance)
            {
                pop = (0.3f + 0.7f * rng.NextUnit()) * (rng.NextUnit() < 0.5f ? -1f : 1f);
            }
            // The pop is an envelope for fresh noise, not a click itself. Every draw advances the
            // one generator, so adding or removing a draw changes all later hiss and crackle.
            float c = crackle.Low(pop * rng.NextUnit());
            pop *= popCoef;
            mix[i] += hiss.Low(rng.NextSigned()) * 0.006f + c * 0.05f;
        }
    }
}
