using System.Globalization;

namespace Vela.Engine.Audio.Synthesis;

/// <summary>Note names and frequencies: "C4" is middle C (MIDI 60), "A4" 440 Hz; sharps "#", flats "b".</summary>
public static class Pitch
{
    private static readonly int[] letters = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>"C#4" → 61, "Bb2" → 46.</summary>
    public static int Midi(string name)
    {
        if (string.IsNullOrEmpty(name) || name[0] is < 'A' or > 'G')
        {
            throw new FormatException($"not a note name: '{name}'");
        }
        int semitone = letters[name[0] - 'A'];
        int i = 1;
        while (i < name.Length && name[i] is '#' or 'b')
        {
            semitone += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave))
        {
            throw new FormatException($"not a note name: '{name}'");
        }
        return (octave + 1) * 12 + semitone;
    }

    /// <summary>"Bb2 D4 F4 A4" → MIDI numbers.</summary>
    public static int[] Notes(string names) =>
        names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Midi).ToArray();
}
