using System.Text;

namespace Vela.Engine.Rendering;

/// <summary>Line breaking shared by the painters, so measuring and drawing agree.</summary>
public static class TextLayout
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LINE_SPACING = 1.15f;

    /// <summary>
    /// Splits text into lines at '\n' and, when <paramref name="maxWidth"/> is positive, between
    /// words so each line fits; a word wider than the line is broken between characters.
    /// </summary>
    public static List<string> Lines(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (string paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0f || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = new StringBuilder();
            foreach (string word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate) <= maxWidth)
                {
                    line.Clear().Append(candidate);
                    continue;
                }
                if (line.Length > 0)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                // A single word too long for the line: break it where it overflows.
                string rest = word;
                while (rest.Length > 1 && measure(rest) > maxWidth)
                {
                    int n = rest.Length - 1;
                    while (n > 1 && measure(rest[..n]) > maxWidth)
                    {
                        n--;
                    }
                    lines.Add(rest[..n]);
                    rest = rest[n..];
                }
                line.Append(rest);
            }
            lines.Add(line.ToString());
        }
        return lines;
    }
}
