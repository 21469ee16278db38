/*
 * Measures the synthesised music and effects: length, peak, loudness, key and loop point. Tracks
 * are checked against their declared key by summing the energy of each pitch class with Chroma and
 * comparing the seven strongest with the notes of the scale. GameAudio.Register has to run before
 * SoundBank is read, so the constructor calls it for each test.
 */
using Vela.Engine.Audio;
using Vela.Engine.Audio.Synthesis;
using Vela.Engine.Core;

namespace Vela.Game.Tests.Core;

/// <summary>Checks the synthesised content by numbers, since nobody listens in CI.</summary>
public sealed class SoundBankTests
{
    /// <summary>
    /// Notes are spelled with sharps only, to match pitchNames; the B flat of F major is therefore
    /// "A#". A track in a key missing here fails on the lookup.
    /// </summary>
    private static readonly Dictionary<string, string[]> scales = new()
    {
        ["F major"] = ["F", "G", "A", "A#", "C", "D", "E"],
        ["A major"] = ["A", "B", "C#", "D", "E", "F#", "G#"],
        ["E minor"] = ["E", "F#", "G", "A", "B", "C", "D"],
    };

    /// <summary>
    /// The index is the MIDI note number modulo 12, so C is 0 and A is 9, the same order as the
    /// array Chroma returns.
    /// </summary>
    private static readonly string[] pitchNames = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    public SoundBankTests() => GameAudio.Register();

    [Fact]
    public void ThePlaylistHoldsDistinctTracksOfOneToTwoMinutes()
    {
        IReadOnlyList<MusicTrack> tracks = SoundBank.Tracks;
        Assert.True(tracks.Count >= 3);
        Assert.Equal(tracks.Count, tracks.Select(t => t.Bpm).Distinct().Count());
        Assert.Equal(tracks.Count, tracks.Select(t => t.Key).Distinct().Count());
        Assert.Equal(tracks.Select(t => t.Clip), SoundBank.Music);
        foreach (MusicTrack t in tracks)
        {
            Assert.InRange(t.Clip.Length, 60f, 120f);
            Assert.Same(t.Clip, SoundBank.Get(t.Name));
        }
    }

    [Fact]
    public void EveryTrackIsLevelledPlaysThroughoutAndSoundsInItsKey()
    {
        foreach (MusicTrack t in SoundBank.Tracks)
        {
            ReadOnlySpan<float> pcm = t.Clip.Samples;
            int sr = t.Clip.SampleRate;
            // One sample per frame means the clip is mono, which is why second s can start at
            // sample s * sr below.
            Assert.Equal(t.Clip.FrameCount, pcm.Length);
            Assert.InRange(Pcm.Peak(pcm), 0.85f, 0.9f);
            Assert.True(Pcm.Rms(pcm) > 0.08f, $"{t.Title} is too quiet: RMS {Pcm.Rms(pcm)}");
            // No dead stretch: every second but the closing tail carries sound.
            for (int s = 1; s < (int)t.Clip.Length - 4; s++)
            {
                // Measures one whole second. Second 0 is left out as well as the tail: a clip of
                // 60 s is checked from second 1 to second 55.
                float rms = Pcm.Rms(pcm.Slice(s * sr, sr));
                Assert.True(rms > 0.01f, $"{t.Title} is silent at {s} s (RMS {rms})");
            }
            // Pairs each energy with its pitch class, keeps the seven strongest and sorts them by
            // name, because only the set of notes matters and not their ranking.
            string[] strongest = Chroma(pcm, sr).Select((e, pc) => (e, pc)).OrderByDescending(x => x.e).Take(7)
                .Select(x => pitchNames[x.pc]).Order().ToArray();
            Assert.Equal(scales[t.Key].Order(), strongest);
        }
    }

    [Fact]
    public void EffectsAreShortLevelledAndNotSilent()
    {
        Assert.Equal(GameEffects.All.Count, SoundBank.EffectNames.Count);
        foreach (string name in SoundBank.EffectNames)
        {
            AudioClip clip = SoundBank.Get(name)!;
            ReadOnlySpan<float> pcm = clip.Samples;
            Assert.InRange(clip.Length, 0.03f, 3f);
            Assert.InRange(Pcm.Peak(pcm), 0.3f, 0.9f);
            Assert.True(Pcm.Rms(pcm) > 0.02f, $"{name} is too quiet: RMS {Pcm.Rms(pcm)}");
        }
    }

    [Fact]
    public void TheEngineHumLoopsWithoutASeam()
    {
        ReadOnlySpan<float> hum = SoundBank.Get(SoundBank.ENGINE_HUM)!.Samples;
        float largestStep = 0f;
        for (int i = 1; i < hum.Length; i++)
        {
            // The largest jump between neighbouring samples inside the clip is the yardstick: the
            // jump from the last sample back to the first may not exceed it.
            largestStep = Math.Max(largestStep, MathF.Abs(hum[i] - hum[i - 1]));
        }
        Assert.True(MathF.Abs(hum[0] - hum[^1]) <= largestStep, "the loop point jumps");
    }

    [Fact]
    public void RecipesAreDeterministic()
    {
        // Renders the effect twice at the same sample rate; a recipe drawing on unseeded
        // randomness would differ between the two.
        Assert.Equal(GameEffects.Crash.Make(22050), GameEffects.Crash.Make(22050));
    }

    [Fact]
    public void AnUnknownNameIsLoggedAndGivesNothing()
    {
        using LogCapture log = Log.Capture();
        Assert.Null(SoundBank.Get("horn"));
        Assert.True(log.Contains("no sound named 'horn'"));
    }

    /// <summary>Energy per pitch class (C = 0) from 130 Hz to 2 kHz, by Goertzel filters on spaced windows.</summary>
    private static double[] Chroma(ReadOnlySpan<float> pcm, int sr)
    {
        const int N = 8192;
        var chroma = new double[12];
        var window = new double[N];
        // Takes one window every two seconds. A remainder shorter than N is ignored, and a clip
        // shorter than N would give twelve zeros.
        for (int start = 0; start + N <= pcm.Length; start += sr * 2)
        {
            for (int k = 0; k < N; k++)
            {
                // A Hann window fades both ends to zero, so that the cut edges don't spread a
                // note's energy into neighbouring semitones.
                window[k] = pcm[start + k] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * k / N));
            }
            // Four whole octaves, from C at 48 to B at 95, so each pitch class is summed over the
            // same number of notes.
            for (int midi = 48; midi < 96; midi++)
            {
                double w = 2 * Math.PI * Pitch.Hz(midi) / sr, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
                for (int k = 0; k < N; k++)
                {
                    // The Goertzel recurrence: a resonator tuned to w that needs only its last two
                    // outputs, so s2 must take the old s1 before s1 is overwritten.
                    double s0 = window[k] + c * s1 - s2;
                    s2 = s1;
                    s1 = s0;
                }
                // The squared magnitude at this note's frequency, taken from the last two outputs
                // without working out a phase. Octaves fold together: 57, 69 and 81 all add to
                // class 9.
                chroma[midi % 12] += s1 * s1 + s2 * s2 - c * s1 * s2;
            }
        }
        return chroma;
    }
}
