/*
 * Synthesises the game's sound effects as mono float buffers. A Recipe pairs a name and a length
 * with a render method; Make allocates the buffer and lets that method fill it. The renderers
 * either compute samples directly from sines, filtered noise and decaying envelopes, or lay notes
 * of the shared static instruments into the buffer through Place. They finish by normalising to a
 * chosen level, after any fade. Noise comes from generators with fixed seeds, so a changed seed or
 * order of draws changes the sound.
 */
using Vela.Engine.Audio.Synthesis;

namespace Vela;

/// <summary>
/// The game's sound effects, each a fixed-length recipe rendered into a buffer of
/// <see cref="Recipe.Seconds"/> at the given rate. Deterministic: a recipe always makes the same sound.
/// </summary>
public static class GameEffects
{
    public const int SAMPLE_RATE = 44100;

    public sealed record Recipe(string Name, float Seconds, Action<float[], int> Render)
    {
        /// <summary>
        /// Rounds instead of truncating, so a float product just under a whole number does not lose
        /// a frame: 0.14 s at 44,100 Hz gives 6,174.
        /// </summary>
        public int Frames(int sampleRate) => (int)Math.Round(Seconds * sampleRate);

        public float[] Make(int sampleRate)
        {
            // A fresh, zeroed buffer for every rendering: several renderers add to what is there,
            // so a reused one would carry the old sound along.
            var buf = new float[Frames(sampleRate)];
            Render(buf, sampleRate);
            return buf;
        }
    }

    public static Recipe EngineHum { get; } = new(SoundBank.ENGINE_HUM, 1f, RenderEngineHum);
    public static Recipe GearClick { get; } = new(SoundBank.GEAR_CLICK, 0.14f, RenderGearClick);
    public static Recipe Bump { get; } = new(SoundBank.BUMP, 0.4f, RenderBump);
    public static Recipe Crash { get; } = new(SoundBank.CRASH, 1.3f, RenderCrash);
    public static Recipe StageChime { get; } = new(SoundBank.STAGE_CHIME, 1.1f, RenderStageChime);
    public static Recipe LevelComplete { get; } = new(SoundBank.LEVEL_COMPLETE, 2.4f, RenderLevelComplete);
    public static Recipe LevelFailed { get; } = new(SoundBank.LEVEL_FAILED, 2f, RenderLevelFailed);
    public static Recipe ButtonClick { get; } = new(SoundBank.BUTTON_CLICK, 0.06f, RenderButtonClick);
    /// <summary>
    /// The tone lasts 0.15 s and fades over another 0.05 s, leaving the last 0.05 s of the 0.25 s
    /// clip silent.
    /// </summary>
    public static Recipe CountdownBeep { get; } = new(SoundBank.COUNTDOWN_BEEP, 0.25f, (b, sr) => RenderBeep(b, sr, 880f, 0.15f));
    public static Recipe CountdownGo { get; } = new(SoundBank.COUNTDOWN_GO, 0.7f, (b, sr) => RenderBeep(b, sr, 1760f, 0.45f));
    public static Recipe SensorBeep { get; } = new(SoundBank.SENSOR_BEEP, 0.09f, (b, sr) => RenderSensor(b, sr, 0.06f));
    public static Recipe SensorTone { get; } = new(SoundBank.SENSOR_TONE, 1f, (b, sr) => RenderSensor(b, sr, float.PositiveInfinity));

    /// <summary>
    /// Must stay below the recipes: static initialisers run in textual order, and a recipe declared
    /// after this list would enter it as null.
    /// </summary>
    public static IReadOnlyList<Recipe> All { get; } =
        [EngineHum, GearClick, Bump, Crash, StageChime, LevelComplete, LevelFailed, ButtonClick, CountdownBeep, CountdownGo, SensorBeep, SensorTone];

    /// <summary>
    /// A one-second loop of an idling four-cylinder: a 50 Hz firing tone with harmonics and a
    /// pulsing rumble. Every part repeats a whole number of times a second, so the loop has no
    /// seam; the game raises the pitch with speed.
    /// </summary>
    private static void RenderEngineHum(float[] buf, int sr)
    {
        int n = buf.Length;
        float[] harmonics = [1f, 0.65f, 0.4f, 0.28f, 0.12f, 0.16f, 0.05f, 0.07f];
        const float FIRING = 50f;
        var rng = new SynthRandom(0xE61Eu);
        var rumble = new float[n];
        for (int i = 0; i < n; i++)
        {
            rumble[i] = rng.NextSigned();
        }
        // Filtering the noise twice around the loop leaves the filter in the same state at both ends.
        var lp = new StateVariableFilter();
        lp.Set(260f, 0.9f, sr);
        // The first pass only warms the filter up and discards its output. The second starts from
        // the state left at the loop's end and overwrites each noise sample just after reading it.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                float y = lp.Low(rumble[i]);
                if (pass == 1)
                {
                    rumble[i] = y;
                }
            }
        }
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / sr;
            float tone = 0f;
            for (int h = 0; h < harmonics.Length; h++)
            {
                // Phase is counted in cycles, so harmonic h runs at 50 × (h + 1) Hz, from 50 up to
                // 400 Hz. The h × 0.13 offset starts the partials at different points of their
                // cycles.
                tone += harmonics[h] * Wave.Sine(FIRING * (h + 1) * t + h * 0.13f);
            }
            float firing = Wave.Sine(FIRING * t);
            // Squaring the sine gives two humps per cycle, 100 a second, between 0 and 1; the
            // rumble's gain therefore swings between 0.4 and 1.4.
            float pulse = firing * firing;
            // Slow loudness drift between 0.87 and 1.13 at most. The 5 and 3 Hz rates must stay
            // whole numbers, or the level would jump where the loop restarts.
            float sway = 1f + 0.08f * Wave.Sine(5f * t) + 0.05f * Wave.Sine(3f * t + 0.3f);
            buf[i] = Pcm.SoftClip((tone * 0.35f + rumble[i] * 2.2f * (0.4f + pulse)) * sway * 1.4f);
        }
        Pcm.Normalize(buf, Pcm.DbToGain(-3f));
    }

    private static void RenderGearClick(float[] buf, int sr)
    {
        Clack(buf, sr, 0, 1f, 2600f);
        // The second, quieter and brighter clack starts 45 ms in, at sample 1,984 for 44,100 Hz,
        // and is added over the tail of the first.
        Clack(buf, sr, (int)(0.045f * sr), 0.6f, 3400f);
        Pcm.Normalize(buf, Pcm.DbToGain(-4f));
    }

    private static void Clack(float[] buf, int sr, int at, float level, float tone)
    {
        // Seeding from the start position gives the two clacks different noise, yet the same noise
        // on every run.
        var rng = new SynthRandom((uint)(at + 77));
        var band = new StateVariableFilter();
        band.Set(tone, 2.5f, sr);
        float noise = level, body = level * 0.6f, p = 0f;
        // Per-sample factors that shrink a level to about 37% in the given time. At 44,100 Hz, 5
        // ms is 220.5 samples, so the noise factor is about 0.9955; the 190 Hz body takes four
        // times as long.
        float noiseCoef = MathF.Exp(-1f / (0.005f * sr)), bodyCoef = MathF.Exp(-1f / (0.02f * sr));
        for (int i = at; i < buf.Length; i++)
        {
            buf[i] += band.Band(rng.NextSigned()) * noise * 3f + Wave.Sine(p) * body;
            p += 190f / sr;
            noise *= noiseCoef;
            body *= bodyCoef;
        }
    }

    /// <summary>A soft, rubbery knock: a falling low tone with a puff of dull noise.</summary>
    private static void RenderBump(float[] buf, int sr)
    {
        new Kick { StartHz = 120f, EndHz = 45f, PitchDecay = 0.03f, Decay = 0.08f, Click = 0.1f, Drive = 1.6f }.Render(buf, sr, 1f, 3u);
        var rng = new SynthRandom(0xB0u);
        var lp = new OnePole(500f, sr);
        float env = 0.5f, coef = MathF.Exp(-1f / (0.04f * sr));
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] += lp.Low(rng.NextSigned()) * env;
            env *= coef;
        }
        // Brings the last 20 ms down to silence so the cut end does not click; normalising
        // afterwards measures the finished sound.
        Pcm.FadeOut(buf, sr / 50);
        Pcm.Normalize(buf, Pcm.DbToGain(-2f));
    }

    /// <summary>A hard hit: a deep thud, a burst of noise closing from bright to dull, ringing panels and debris.</summary>
    private static void RenderCrash(float[] buf, int sr)
    {
        int n = buf.Length;
        new Kick { StartHz = 95f, EndHz = 36f, PitchDecay = 0.05f, Decay = 0.18f, Click = 0.5f, Drive = 2.5f }.Render(buf, sr, 0.9f, 5u);
        var rng = new SynthRandom(0xC4A5u);
        var lp = new StateVariableFilter();
        // With a 0.28 s time constant the noise is down to about 1% at the end of the 1.3 s clip.
        float env = 1f, coef = MathF.Exp(-1f / (0.28f * sr));
        float[] panels = [417f, 1131f, 1873f, 2951f, 4120f];
        float[] panelDecay = [0.5f, 0.35f, 0.3f, 0.22f, 0.15f];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / sr;
            // The cutoff is refreshed every 32 samples, not at each one, since it moves slowly. It
            // starts at 9,900 Hz, is near 4,200 Hz after 0.12 s and approaches 900 Hz. Sample 0
            // qualifies, so the filter is set before its first use.
            if (i % 32 == 0)
            {
                lp.Set(900f + 9000f * MathF.Exp(-t / 0.12f), 0.8f, sr);
            }
            float s = lp.Low(rng.NextSigned()) * env * 0.9f;
            env *= coef;
            for (int k = 0; k < panels.Length; k++)
            {
                // The panel frequencies are not multiples of one another, which makes the ring
                // metallic, not tuned; the higher ones die away sooner.
                s += Wave.Sine(panels[k] * t + k * 0.21f) * MathF.Exp(-t / panelDecay[k]) * 0.09f;
            }
            buf[i] += s;
        }
        // Bits that keep falling for half a second.
        for (int d = 0; d < 14; d++)
        {
            // Multiplying two random fractions crowds the bits toward the start of the 0.06 to
            // 0.56 s range. The draws continue the generator used for the burst above, so a change
            // to that loop's length also moves the bits.
            int at = (int)((0.06f + 0.5f * rng.NextUnit() * rng.NextUnit()) * sr);
            var band = new StateVariableFilter();
            band.Set(2000f + 5000f * rng.NextUnit(), 3f, sr);
            float lvl = 0.25f + 0.35f * rng.NextUnit(), c = MathF.Exp(-1f / (0.01f * sr));
            // A bit is cut after 0.1 s, ten of its time constants, when almost nothing is left of
            // it; the Min keeps a late one inside the buffer.
            for (int i = at; i < Math.Min(n, at + sr / 10); i++)
            {
                buf[i] += band.Band(rng.NextSigned()) * lvl;
                lvl *= c;
            }
        }
        Pcm.FadeOut(buf, sr / 8);
        // The limit is relative to the mix's own peak, so it bites equally whatever the level
        // before it. Normalising then has to come last, to bring the flattened result back up.
        Pcm.Limit(buf, Pcm.Peak(buf) * 0.6f, sr);
        Pcm.Normalize(buf, Pcm.PEAK_MINUS_1_DB);
    }

    /// <summary>
    /// The sustain level of 0 lets a note die away while it is still held, as a struck bell does.
    /// The ratio of 3.5 puts overtones between the whole harmonics; softBell's ratio of 2 keeps
    /// them on harmonics and sounds rounder.
    /// </summary>
    private static readonly FmSynth chimeBell = new()
    {
        Ratio = 3.5f, Index = 1.1f, IndexDecay = 0.15f, IndexSustain = 0.05f, Amp = new Adsr(0.001f, 0.9f, 0f, 0.5f),
    };

    private static readonly FmSynth softBell = new()
    {
        Ratio = 2f, Index = 0.8f, IndexDecay = 0.3f, IndexSustain = 0.1f, Amp = new Adsr(0.002f, 1.2f, 0f, 0.8f),
    };

    /// <summary>
    /// The filter envelope opens the cutoff by up to 1.5 octaves, from 2,500 to about 7,070 Hz,
    /// almost at once, which gives the note its bright front.
    /// </summary>
    private static readonly Synth brightLead = new()
    {
        Shape = Waveform.SQUARE, Level2 = 0.5f, Shape2 = Waveform.SAW, Interval2 = 12f, Cutoff = 2500f,
        FilterEnvOctaves = 1.5f, FilterShape = new Adsr(0.001f, 0.15f, 0.2f, 0.1f),
        Amp = new Adsr(0.003f, 0.12f, 0.7f, 0.08f), Gain = 0.5f,
    };

    /// <summary>
    /// The filter takes 0.06 s to open, from 700 to about 1,980 Hz, so the note swells in. Vibrato
    /// waits 0.12 s: a 0.26 s note gets less than one 6 Hz wobble, the long last one nearly four.
    /// </summary>
    private static readonly Synth brass = new()
    {
        Shape = Waveform.SAW, Level2 = 0.3f, Shape2 = Waveform.SQUARE, Detune = 8f, Cutoff = 700f,
        FilterEnvOctaves = 1.5f, FilterShape = new Adsr(0.06f, 0.25f, 0.3f, 0.2f),
        VibratoDepth = 0.45f, VibratoRate = 6f, VibratoDelay = 0.12f,
        Amp = new Adsr(0.03f, 0.2f, 0.8f, 0.25f), Gain = 0.5f,
    };

    /// <summary>Two bright bell notes a fourth apart: "you made it this far".</summary>
    private static void RenderStageChime(float[] buf, int sr)
    {
        Place(buf, sr, chimeBell, 0f, 0.12f, Pitch.Midi("E6"), 0.9f);
        Place(buf, sr, chimeBell, 0.11f, 0.5f, Pitch.Midi("A6"), 1f);
        // Doubles the second note an octave lower. Its release would run past the 1.1 s clip,
        // which the fade below hides.
        Place(buf, sr, softBell, 0.11f, 0.5f, Pitch.Midi("A5"), 0.5f);
        Pcm.FadeOut(buf, sr / 10);
        Pcm.Normalize(buf, Pcm.DbToGain(-2f));
    }

    /// <summary>A rising C major arpeggio into a ringing chord with a sparkle on top.</summary>
    private static void RenderLevelComplete(float[] buf, int sr)
    {
        string[] run = ["C5", "E5", "G5", "C6"];
        for (int i = 0; i < run.Length; i++)
        {
            Place(buf, sr, brightLead, i * 0.11f, 0.1f, Pitch.Midi(run[i]), 0.8f);
        }
        // The chord lands where a fifth run note would, at 4 × 0.11 = 0.44 s, so the rhythm
        // carries on.
        float at = run.Length * 0.11f;
        foreach (string note in new[] { "C5", "E5", "G5", "C6" })
        {
            Place(buf, sr, brightLead, at, 0.7f, Pitch.Midi(note), 0.55f);
            Place(buf, sr, softBell, at, 0.9f, Pitch.Midi(note) + 12, 0.5f);
        }
        Place(buf, sr, chimeBell, at + 0.18f, 0.3f, Pitch.Midi("G7"), 0.35f);
        Place(buf, sr, chimeBell, at + 0.3f, 0.3f, Pitch.Midi("C8"), 0.25f);
        var wet = new float[buf.Length];
        // The reverb goes to its own buffer with no dry sound in it, so the line below can mix it
        // at half level under the untouched notes. It precedes the fade so that its tail is faded
        // too.
        Space.Reverb(buf, wet, sr, room: 0.5f, damping: 0.5f, wet: 1f);
        Pcm.Add(buf, wet, 0.5f);
        Pcm.FadeOut(buf, sr / 4);
        Pcm.Normalize(buf, Pcm.DbToGain(-1.5f));
    }

    /// <summary>Three falling semitones and a long wobbling low note: the friendly "oh no".</summary>
    private static void RenderLevelFailed(float[] buf, int sr)
    {
        string[] fall = ["G3", "F#3", "F3"];
        for (int i = 0; i < fall.Length; i++)
        {
            Place(buf, sr, brass, i * 0.3f, 0.26f, Pitch.Midi(fall[i]), 0.85f);
        }
        // Held until 1.65 s and released over 0.25 s, so it ends at about 1.9 s, inside the 2 s
        // clip.
        Place(buf, sr, brass, 0.9f, 0.75f, Pitch.Midi("E3"), 0.9f);
        Pcm.FadeOut(buf, sr / 5);
        Pcm.Normalize(buf, Pcm.DbToGain(-2f));
    }

    private static void RenderButtonClick(float[] buf, int sr)
    {
        var rng = new SynthRandom(0xC11Cu);
        var hp = new OnePole(3000f, sr);
        float tone = 1f, tick = 0.6f, p = 0f;
        // The noise tick fades with a 1.2 ms time constant and the 1,800 Hz tone with 7 ms, so the
        // tick is heard only as the edge of the click.
        float toneCoef = MathF.Exp(-1f / (0.007f * sr)), tickCoef = MathF.Exp(-1f / (0.0012f * sr));
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] = Wave.Sine(p) * tone + hp.High(rng.NextSigned()) * tick;
            p += 1800f / sr;
            tone *= toneCoef;
            tick *= tickCoef;
        }
        Pcm.FadeOut(buf, sr / 200);
        Pcm.Normalize(buf, Pcm.DbToGain(-6f));
    }

    /// <summary>A clean tone with a touch of third harmonic, held <paramref name="hold"/> seconds.</summary>
    private static void RenderBeep(float[] buf, int sr, float hz, float hold)
    {
        int attack = sr / 200, release = (int)(0.05f * sr), gate = (int)(hold * sr);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / sr;
            // Linear rise over 5 ms, a flat hold, then a linear fall. With a hold of 0.15 s at
            // 44,100 Hz the fall runs from sample 6,615 to 8,820. Without the Max the envelope
            // would go negative after that and the tone would come back inverted.
            float env = i < attack ? (float)i / attack : i < gate ? 1f : Math.Max(0f, 1f - (float)(i - gate) / release);
            buf[i] = (Wave.Sine(hz * t) + 0.18f * Wave.Sine(3f * hz * t) + 0.3f * Wave.Sine(0.5f * hz * t)) * env;
        }
        Pcm.Normalize(buf, Pcm.DbToGain(-3f));
    }

    /// <summary>
    /// The parking sensor's note: a soft square-ish 1.6 kHz. Held for ever (the tone) it has no
    /// envelope, and 1,600 cycles fit a second exactly, so the one-second loop has no seam.
    /// </summary>
    private static void RenderSensor(float[] buf, int sr, float hold)
    {
        const float HZ = 1600f;
        // An infinite hold has no meaningful integer value, so it gets the largest int instead of
        // a cast.
        int attack = sr / 500, release = sr / 100, gate = float.IsFinite(hold) ? (int)(hold * sr) : int.MaxValue;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / sr;
            // The endless tone must skip the attack as well, or the loop would dip once a second.
            // The short beep rises in 2 ms, holds to 0.06 s and is silent from about 0.07 s.
            float env = !float.IsFinite(hold) ? 1f : i < attack ? (float)i / attack : i < gate ? 1f : Math.Max(0f, 1f - (float)(i - gate) / release);
            buf[i] = (Wave.Sine(HZ * t) + 0.3f * Wave.Sine(3f * HZ * t) + 0.12f * Wave.Sine(5f * HZ * t)) * env;
        }
        Pcm.Normalize(buf, Pcm.DbToGain(-4f));
    }

    /// <summary>
    /// Lays one note into the buffer, with start and gate in seconds. Callers overlap notes, which
    /// relies on the instrument adding to the samples already there.
    /// </summary>
    private static void Place(float[] buf, int sr, Instrument instrument, float at, float gate, int midi, float velocity)
    {
        int start = (int)(at * sr);
        // A note that starts at or after the end is dropped; slicing beyond the buffer's length
        // would throw.
        if (start >= buf.Length)
        {
            return;
        }
        // The slice ends with the buffer, so a longer note is cut off there. The seed comes from
        // pitch and start: note 69 at sample 0 gives 69 × 31 = 2,139 on every run.
        instrument.Render(buf.AsSpan(start), Pitch.Hz(midi), velocity, (int)(gate * sr), sr, (uint)(midi * 31 + start));
    }
}
