using System.Globalization;

namespace Vela.Engine.Audio.Synthesis;

/// <summary>
/// A melody line written as text, one note a token: "E5:0.5" (note: beats), "r:1" (a rest),
/// "G4:1@0.6" (with velocity). Beats are quarter notes.
/// </summary>
public sealed class Phrase
{
    public readonly record struct Step(int Midi, double Beats, float Velocity)
    {
        public bool IsRest => Midi < 0;
    }

    public Phrase(string text)
    {
        var steps = new List<Step>();
        foreach (string token in text.Split([' ', '\n', '\t', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = token.Split(':');
            if (parts.Length != 2)
            {
                throw new FormatException($"phrase token '{token}' is not note:beats");
            }
            string[] beatVel = parts[1].Split('@');
            double beats = double.Parse(beatVel[0], CultureInfo.InvariantCulture);
            float vel = beatVel.Length > 1 ? float.Parse(beatVel[1], CultureInfo.InvariantCulture) : 1f;
            int midi = parts[0] == "r" ? -1 : Pitch.Midi(parts[0]);
            steps.Add(new Step(midi, beats, vel));
        }
        Steps = steps;
        Beats = steps.Sum(s => s.Beats);
    }

    public IReadOnlyList<Step> Steps { get; }

    public double Beats { get; }
}
