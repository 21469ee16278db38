namespace Vela.Engine.Audio.Synthesis;

/// <summary>
/// A piece being rendered: tempo, bars and the buses notes are written into. Positions are in
/// beats from the start; off-beat sixteenths move later by <see cref="Swing"/>. Small seeded
/// timing and velocity variations keep repeated parts from sounding machine-made.
/// </summary>
public sealed class Score
{
    private const int DRUM_TAKES = 4;

    private readonly Dictionary<Drum, float[]?[]> drumTakes = [];
    private SynthRandom rng;
    private float[] scratch = new float[1 << 16];

    public Score(int sampleRate, float bpm, int bars, float tailSeconds, uint seed, int beatsPerBar = 4)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bpm, 20f);
        ArgumentOutOfRangeException.ThrowIfLessThan(bars, 1);
        SampleRate = sampleRate;
        Bpm = bpm;
        Bars = bars;
        BeatsPerBar = beatsPerBar;
        rng = new SynthRandom(seed);
        Frames = FramesFor(sampleRate, bpm, bars, tailSeconds, beatsPerBar);
    }

    public int SampleRate { get; }

    public float Bpm { get; }

    public int Bars { get; }

    public int BeatsPerBar { get; }

    /// <summary>Every frame of the piece, the closing tail included.</summary>
    public int Frames { get; }

    public double SecondsPerBeat => 60.0 / Bpm;

    /// <summary>0..0.5: how far an off-beat sixteenth moves towards the next one.</summary>
    public float Swing { get; set; }

    /// <summary>Seconds of random timing spread (each way).</summary>
    public float Looseness { get; set; } = 0.004f;

    /// <summary>Random velocity spread (each way).</summary>
    public float VelocitySpread { get; set; } = 0.08f;

    /// <summary>Frames a piece of these dimensions lasts, known before rendering.</summary>
    public static int FramesFor(int sampleRate, float bpm, int bars, float tailSeconds, int beatsPerBar = 4) =>
        (int)Math.Round((bars * beatsPerBar * 60.0 / bpm + tailSeconds) * sampleRate);

    public float[] NewBus() => new float[Frames];

    public double BarBeat(int bar) => (double)bar * BeatsPerBar;

    /// <summary>The frame where <paramref name="beat"/> falls, swing applied.</summary>
    public int FrameAt(double beat)
    {
        double sixteenth = beat * 4.0;
        double whole = Math.Floor(sixteenth + 1e-9);
        if (Swing > 0f && ((long)whole & 1) == 1 && sixteenth - whole < 1e-6)
        {
            beat += Swing * 0.25;
        }
        return (int)Math.Round(beat * SecondsPerBeat * SampleRate);
    }

    /// <summary>
    /// One note: <paramref name="beats"/> long from <paramref name="beat"/>, written to
    /// <paramref name="bus"/> (and at <paramref name="sendGain"/> to <paramref name="send"/>).
    /// </summary>
    public void Note(float[] bus, Instrument instrument, double beat, double beats, int midi, float velocity, float[]? send = null, float sendGain = 0f)
    {
        int start = Math.Max(FrameAt(beat) + Jitter(), 0);
        int gate = Math.Max((int)(beats * SecondsPerBeat * SampleRate), 1);
        int length = gate + (int)(instrument.ReleaseSeconds * SampleRate);
        float vel = Vary(velocity);
        Span<float> buf = Scratch(start, length, bus.Length, out int count);
        if (count == 0)
        {
            return;
        }
        instrument.Render(buf, Pitch.Hz(midi), vel, gate, SampleRate, rng.NextSeed());
        Deliver(buf, bus, start, send, sendGain);
    }

    /// <summary>Notes together; with a <paramref name="strum"/> (beats between notes) each sounds a little after the last.</summary>
    public void Chord(float[] bus, Instrument instrument, double beat, double beats, IReadOnlyList<int> notes, float velocity, float[]? send = null, float sendGain = 0f, double strum = 0)
    {
        if (strum == 0)
        {
            int start = Math.Max(FrameAt(beat) + Jitter(), 0);
            int gate = Math.Max((int)(beats * SecondsPerBeat * SampleRate), 1);
            Span<float> buf = Scratch(start, gate + (int)(instrument.ReleaseSeconds * SampleRate), bus.Length, out int count);
            if (count == 0)
            {
                return;
            }
            Span<float> hz = stackalloc float[notes.Count];
            for (int i = 0; i < hz.Length; i++)
            {
                hz[i] = Pitch.Hz(notes[i]);
            }
            instrument.RenderChord(buf, hz, Vary(velocity), gate, SampleRate, rng.NextSeed());
            Deliver(buf, bus, start, send, sendGain);
            return;
        }
        for (int i = 0; i < notes.Count; i++)
        {
            Note(bus, instrument, beat + i * strum, beats - i * strum, notes[i], velocity, send, sendGain);
        }
    }

    /// <summary>Plays a phrase from <paramref name="beat"/>, shifted by <paramref name="transpose"/> semitones; returns the beat after it.</summary>
    public double Play(float[] bus, Instrument instrument, double beat, Phrase phrase, float velocity, float[]? send = null, float sendGain = 0f, int transpose = 0, double legato = 0.92)
    {
        double b = beat;
        foreach (Phrase.Step s in phrase.Steps)
        {
            if (!s.IsRest)
            {
                Note(bus, instrument, b, s.Beats * legato, s.Midi + transpose, velocity * s.Velocity, send, sendGain);
            }
            b += s.Beats;
        }
        return b;
    }

    /// <summary>One drum hit. Drums scale linearly with velocity, so each is rendered in a few variants once and reused.</summary>
    public void Hit(float[] bus, Drum drum, double beat, float velocity, float[]? send = null, float sendGain = 0f)
    {
        int start = Math.Max(FrameAt(beat) + Jitter() / 2, 0);
        if (start >= bus.Length)
        {
            return;
        }
        if (!drumTakes.TryGetValue(drum, out float[]?[]? takes))
        {
            takes = new float[DRUM_TAKES][];
            drumTakes[drum] = takes;
        }
        int which = rng.Range(0, DRUM_TAKES);
        float[] take = takes[which] ??= RenderTake(drum, which);
        float vel = Vary(velocity);
        int count = Math.Min(take.Length, bus.Length - start);
        Pcm.Add(bus.AsSpan(start, count), take.AsSpan(0, count), vel);
        if (send != null && sendGain > 0f)
        {
            Pcm.Add(send.AsSpan(start, count), take.AsSpan(0, count), vel * sendGain);
        }
    }

    private float[] RenderTake(Drum drum, int which)
    {
        var take = new float[Math.Max((int)(drum.Seconds * SampleRate), 1)];
        drum.Render(take, SampleRate, 1f, (uint)(which * 7919 + 17));
        return take;
    }

    private Span<float> Scratch(int start, int length, int busLength, out int count)
    {
        count = Math.Clamp(busLength - Math.Max(start, 0), 0, Math.Max(length, 0));
        if (start < 0 || count == 0)
        {
            count = 0;
            return [];
        }
        if (scratch.Length < count)
        {
            scratch = new float[count];
        }
        Span<float> buf = scratch.AsSpan(0, count);
        buf.Clear();
        return buf;
    }

    private static void Deliver(ReadOnlySpan<float> buf, float[] bus, int start, float[]? send, float sendGain)
    {
        Pcm.Add(bus.AsSpan(start), buf, 1f);
        if (send != null && sendGain > 0f)
        {
            Pcm.Add(send.AsSpan(start), buf, sendGain);
        }
    }

    private int Jitter() => Looseness <= 0f ? 0 : (int)(rng.NextSigned() * Looseness * SampleRate);

    private float Vary(float velocity) => Math.Clamp(velocity * (1f + VelocitySpread * rng.NextSigned()), 0f, 1f);
}
