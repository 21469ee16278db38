/*
 * Renders an upbeat pop track to a sample array from chord, root and melody tables. For each bar
 * Render works out the section, picks chord and root, and has Arpeggio, Bass and Beat write into
 * their own buses; melodies are laid over at fixed bars. Beat also records the frame of each kick
 * it plays in a shared list. Once all bars are written, that list drives the ducking of pads and
 * arpeggio, and echo, reverb, summing and mastering follow.
 */
using Vela.Engine.Audio.Synthesis;

namespace Vela;

/// <summary>
/// A bright, upbeat pop-synth track in A major at 116 BPM: four-on-the-floor drums, a pumping
/// pad, sixteenth-note plucks, an octave-bouncing bass and a singing square lead with echoes.
/// </summary>
internal static class SunnyBoulevard
{
    public const string TITLE = "Sunny Boulevard";
    public const float BPM = 116f;
    public const string KEY = "A major";
    public const string MOOD = "bright upbeat pop-synth";
    public const int BARS = 44;
    public const float TAIL = 2.5f;
    private const uint SEED = 0x5A11u;

    private static readonly Synth pad = new()
    {
        Shape = Waveform.SAW, Unison = 3, Detune = 14f, Cutoff = 3600f, VelocityOctaves = 0.5f,
        Amp = new Adsr(0.25f, 0.6f, 0.8f, 0.5f), Gain = 0.2f,
    };

    private static readonly Synth pluck = new()
    {
        Shape = Waveform.SAW, Level2 = 0.3f, Shape2 = Waveform.SQUARE, Interval2 = 12f,
        Cutoff = 700f, FilterEnvOctaves = 3.2f, FilterShape = new Adsr(0.001f, 0.13f, 0f, 0.1f), Resonance = 1.4f,
        Amp = new Adsr(0.001f, 0.22f, 0f, 0.12f), Gain = 0.26f,
    };

    private static readonly Synth bass = new()
    {
        Shape = Waveform.SAW, Sub = 0.4f, Cutoff = 420f, FilterEnvOctaves = 2f,
        FilterShape = new Adsr(0.001f, 0.12f, 0.2f, 0.08f), Resonance = 1.1f,
        Amp = new Adsr(0.002f, 0.15f, 0.75f, 0.05f), Drive = 1.4f, Gain = 0.3f,
    };

    private static readonly Synth lead = new()
    {
        Shape = Waveform.SQUARE, Level2 = 0.4f, Shape2 = Waveform.SAW, Detune = 6f,
        Cutoff = 4200f, FilterEnvOctaves = 0.8f, FilterShape = new Adsr(0.005f, 0.3f, 0.3f, 0.2f),
        VibratoDepth = 0.22f, VibratoRate = 5.5f, VibratoDelay = 0.18f,
        Amp = new Adsr(0.01f, 0.2f, 0.75f, 0.12f), Gain = 0.2f,
    };

    private static readonly FmSynth glock = new()
    {
        Ratio = 3.5f, Index = 1.6f, IndexDecay = 0.25f, IndexSustain = 0.05f,
        Amp = new Adsr(0.001f, 0.9f, 0f, 0.6f), Gain = 0.14f,
    };

    private static readonly Kick kick = new() { StartHz = 175f, EndHz = 52f, PitchDecay = 0.028f, Decay = 0.24f, Click = 0.35f, Drive = 2f, Gain = 0.6f };
    private static readonly Clap clap = new() { ToneHz = 1400f, Tail = 0.1f, Gain = 0.6f };
    private static readonly Snare snare = new() { ToneHz = 210f, ToneLevel = 0.5f, NoiseDecay = 0.12f, NoiseHz = 4500f, Gain = 0.35f };
    private static readonly HiHat closedHat = new() { Decay = 0.03f, Cutoff = 8000f, Gain = 0.32f };
    private static readonly HiHat openHat = new() { Decay = 0.16f, Cutoff = 7500f, Gain = 0.24f };

    private static readonly int[][] verseChords =
    [
        Pitch.Notes("E3 A3 C#4 E4"), Pitch.Notes("E3 G#3 B3 E4"), Pitch.Notes("F#3 A3 C#4 F#4"), Pitch.Notes("F#3 A3 D4 F#4"),
    ];
    /// <summary>
    /// Paired by index with verseChords, as chorusRoots is with chorusChords; a change to one table
    /// needs the same change in its partner.
    /// </summary>
    private static readonly int[] verseRoots = Pitch.Notes("A2 E2 F#2 D2");

    private static readonly int[][] chorusChords =
    [
        Pitch.Notes("F#3 A3 D4 F#4"), Pitch.Notes("G#3 B3 E4 G#4"), Pitch.Notes("G#3 C#4 E4 G#4"), Pitch.Notes("F#3 A3 C#4 F#4"),
        Pitch.Notes("F#3 A3 D4 F#4"), Pitch.Notes("G#3 B3 E4 G#4"), Pitch.Notes("A3 C#4 E4 A4"), Pitch.Notes("A3 C#4 E4 A4"),
    ];
    private static readonly int[] chorusRoots = Pitch.Notes("D2 E2 C#2 F#2 D2 E2 A2 A2");

    private static readonly Phrase verse1 = new(
        "E5:0.5 E5:0.5 C#5:0.5 E5:0.5 A5:1 G#5:0.5 F#5:0.5 | E5:1.5 B4:0.5 E5:1 r:1 | " +
        "r:0.5 C#5:0.5 F#5:0.5 A5:0.5 G#5:0.5 F#5:0.5 E5:1 | F#5:1.5 E5:0.5 D5:1 C#5:1");
    private static readonly Phrase verse2 = new(
        "E5:0.5 E5:0.5 C#5:0.5 E5:0.5 A5:1 B5:0.5 C#6:0.5 | B5:1.5 G#5:0.5 E5:1 r:1 | " +
        "r:0.5 C#5:0.5 F#5:0.5 A5:0.5 C#6:0.5 B5:0.5 A5:1 | F#5:1 A5:0.5 F#5:0.5 E5:2");
    private static readonly Phrase chorus1 = new(
        "F#5:0.5 A5:0.5 A5:0.5 B5:0.5 A5:1 F#5:1 | G#5:1 B5:1 E5:1.5 r:0.5 | " +
        "E5:0.5 G#5:0.5 C#6:1 B5:0.5 G#5:0.5 E5:1 | F#5:1 A5:1 C#6:1 B5:1");
    private static readonly Phrase chorus2 = new(
        "A5:0.5 F#5:0.5 A5:0.5 B5:0.5 A5:1 D6:1 | B5:1 G#5:1 B5:1 E6:1 | C#6:1.5 B5:0.5 A5:1 E5:1 | A5:3 r:1");

    public static int Frames(int sampleRate) => Score.FramesFor(sampleRate, BPM, BARS, TAIL);

    public static float[] Render(int sampleRate)
    {
        var s = new Score(sampleRate, BPM, BARS, TAIL, SEED) { Looseness = 0.002f };
        float[] pads = s.NewBus(), arps = s.NewBus(), low = s.NewBus(), drums = s.NewBus(), tune = s.NewBus(), send = s.NewBus(), echo = s.NewBus();
        // Filled by Beat and read by Ducking after the bar loop, so the ducking has to wait until
        // every bar is written.
        var kicks = new List<int>();

        for (int bar = 0; bar < BARS; bar++)
        {
            double b = s.BarBeat(bar);
            // Choruses cover bars 12 to 19 and 32 to 39, matching the bars where the chorus
            // phrases are played further down.
            bool chorus = bar is >= 12 and < 20 or >= 32 and < 40;
            bool breakdown = bar is >= 28 and < 32;
            // The chorus start is subtracted because its table is eight bars long: bar 12 must
            // give slot 0, while 12 % 8 would give 4. Verses start on multiples of four, so bar %
            // 4 is enough there.
            int slot = chorus ? (bar - (bar >= 32 ? 32 : 12)) % 8 : bar % 4;
            int[] chord = chorus ? chorusChords[slot] : verseChords[slot];
            int root = chorus ? chorusRoots[slot] : verseRoots[slot];
            bool last = bar == BARS - 1;
            if (last)
            {
                // Bar 43 would fall on verse slot 3, a D chord. Slot 7 of the chorus is A major,
                // so the track ends on its home chord.
                chord = chorusChords[7];
                root = chorusRoots[7];
            }

            float padLevel = chorus ? 0.9f : breakdown ? 0.85f : bar < 4 ? 0.75f : 0.7f;
            {
                s.Chord(pads, pad, b, last ? 6 : 3.9, chord, padLevel, send, 0.4f);
            }
            // In the intro the velocity climbs 0.55, 0.65, 0.75, 0.85 over four bars, then settles
            // to 0.6 once the drums and bass join. The breakdown halves the note rate.
            Arpeggio(s, arps, send, b, chord, bar < 4 ? 0.55f + 0.1f * bar : chorus ? 0.75f : 0.6f, dense: !breakdown);

            if (bar >= 4 && !breakdown && !last)
            {
                Bass(s, low, b, root, busy: chorus);
                // Fills close bars 11, 19, 27 and 39, just before the section changes. Bar 31 also
                // leads into a chorus, but Beat is not called in the breakdown, so the snare roll
                // below does that job.
                Beat(s, drums, kicks, b, chorus, fill: bar is 11 or 19 or 39 || bar == 27);
            }
            if (bar is 2 or 3)
            {
                for (int i = 0; i < 4; i++)
                {
                    s.Hit(drums, closedHat, b + i + 0.5, 0.4f + 0.1f * bar);
                }
            }
            if (bar == 31 || bar == 3)
            {
                // A snare roll to lift into the next section.
                for (int i = 0; i < 16; i++)
                {
                    // Sixteen hits a quarter of a beat apart, rising evenly from 0.15 to 0.9.
                    s.Hit(drums, snare, b + i * 0.25, 0.15f + 0.05f * i);
                }
            }
            if (last)
            {
                // This closing kick is not added to kicks, so it does not duck the long final pad
                // chord.
                s.Hit(drums, kick, b, 1f);
                s.Hit(drums, openHat, b, 0.8f);
                s.Note(low, bass, b, 2, root, 0.9f);
            }
        }

        s.Play(tune, lead, s.BarBeat(4), verse1, 0.85f, echo, 0.5f);
        s.Play(tune, lead, s.BarBeat(8), verse2, 0.85f, echo, 0.5f);
        s.Play(tune, lead, s.BarBeat(12), chorus1, 0.95f, echo, 0.5f);
        s.Play(tune, lead, s.BarBeat(16), chorus2, 0.95f, echo, 0.5f);
        s.Play(tune, lead, s.BarBeat(20), verse2, 0.8f, echo, 0.5f);
        // The glock takes over the verse tune from bar 24 and carries it through the breakdown, so
        // the lead returns fresh at bar 32.
        s.Play(tune, glock, s.BarBeat(24), verse1, 0.7f, echo, 0.5f);
        s.Play(tune, glock, s.BarBeat(28), verse1, 0.6f, echo, 0.6f);
        s.Play(tune, lead, s.BarBeat(32), chorus1, 1f, echo, 0.5f);
        s.Play(tune, lead, s.BarBeat(36), chorus2, 1f, echo, 0.5f);
        // The final chorus doubled an octave up on bells.
        s.Play(tune, glock, s.BarBeat(32), chorus1, 0.5f, transpose: 12);
        // Neither doubling call passes a send bus, so these bells reach the mix without echo or
        // reverb and stay behind the lead.
        s.Play(tune, glock, s.BarBeat(36), chorus2, 0.5f, transpose: 12);

        // Only the dry buses are ducked. Pads and arpeggio were written to send while the bars
        // were rendered, so their reverb does not pump with the kick.
        Ducking.Apply(pads, kicks, sampleRate, depth: 0.55f, recovery: 0.09f);
        Ducking.Apply(arps, kicks, sampleRate, depth: 0.3f, recovery: 0.08f);
        // Three quarters of a beat is about 0.39 seconds at 116 BPM. The repeats go straight into
        // the tune bus and so share its level in the mix.
        Space.Echo(echo, tune, sampleRate, delay: (float)(s.SecondsPerBeat * 0.75), feedback: 0.35f, wet: 0.35f, tone: 4000f);
        // The melodies were sent to echo, not send; adding that bus here, before the reverb is
        // rendered, is what gives them their reverb.
        Pcm.Add(send, echo, 0.6f);
        var reverb = new float[s.Frames];
        Space.Reverb(send, reverb, sampleRate, room: 0.45f, damping: 0.4f, wet: 1f);
        float[] mix = Mastering.Sum(s.Frames, (drums, 1f), (low, 0.85f), (pads, 1f), (arps, 0.8f), (tune, 1f), (reverb, 0.6f));
        return Mastering.Finish(mix, sampleRate, limitDb: 4.5f, fadeOutSeconds: TAIL + 1.5f);
    }

    private static void Arpeggio(Score s, float[] arps, float[] send, double b, int[] chord, float velocity, bool dense)
    {
        // Up through the chord an octave higher and back: 0 1 2 3 4 3 2 1, repeated.
        int[] order = [0, 1, 2, 3, 4, 3, 2, 1];
        // Both settings fill exactly four beats: 16 steps of 0.25 or 8 steps of 0.5.
        int steps = dense ? 16 : 8;
        double step = dense ? 0.25 : 0.5;
        for (int i = 0; i < steps; i++)
        {
            int k = order[i % order.Length];
            // Order reaches index 4 but the chords hold four notes, so that step uses the lowest
            // note two octaves up. E3 A3 C#4 E4 plays E4 A4 C#5 E5 E5 E5 C#5 A4, since these
            // voicings already span an octave.
            int note = k < chord.Length ? chord[k] + 12 : chord[0] + 24;
            // Every fourth step is accented, which is each beat when dense and every second beat
            // in the breakdown.
            float accent = i % 4 == 0 ? 1f : 0.75f;
            s.Note(arps, pluck, b + i * step, step * 0.9, note, velocity * accent, send, 0.25f);
        }
    }

    private static void Bass(Score s, float[] low, double b, int root, bool busy)
    {
        for (int i = 0; i < 8; i++)
        {
            // In choruses the off-beat eighths jump up an octave; elsewhere the root simply
            // repeats, with the off-beats softer.
            int note = busy && i % 2 == 1 ? root + 12 : root;
            s.Note(low, bass, b + i * 0.5, 0.42, note, i % 2 == 0 ? 0.95f : 0.75f);
        }
    }

    private static void Beat(Score s, float[] drums, List<int> kicks, double b, bool chorus, bool fill)
    {
        for (int i = 0; i < 4; i++)
        {
            s.Hit(drums, kick, b + i, 1f);
            // Must use the same beat as the kick hit above, or the ducking dips would drift away
            // from the kicks heard.
            kicks.Add(s.FrameAt(b + i));
            s.Hit(drums, chorus ? openHat : closedHat, b + i + 0.5, chorus ? 0.7f : 0.75f);
        }
        s.Hit(drums, clap, b + 1, 0.9f);
        s.Hit(drums, clap, b + 3, 0.95f);
        for (int i = 0; i < 16; i++)
        {
            // Outside the chorus only the odd sixteenths are added, since the loop above already
            // plays a closed hat on each off-beat. The chorus plays all 16, with the off-beats (2,
            // 6, 10, 14) louder.
            if (i % 2 == 1 || chorus)
            {
                s.Hit(drums, closedHat, b + i * 0.25, i % 4 == 2 ? 0.5f : 0.3f);
            }
        }
        if (fill)
        {
            // Three snares of rising strength follow the clap on beat 3 and push into the next
            // bar.
            s.Hit(drums, snare, b + 3.25, 0.5f);
            s.Hit(drums, snare, b + 3.5, 0.7f);
            s.Hit(drums, snare, b + 3.75, 0.85f);
        }
    }
}
