using System.Globalization;
using Vela.Engine.Input;

namespace Vela.App;

/// <summary>
/// Scripted input for a headless run, one command a line, each at a frame of the loop (the first
/// frame is 1); the command reaches the game at that frame's input poll, as a device's event would:
/// <code>
/// # comment
/// 10 tap DIGIT_4      press and release a key
/// 12 down W           hold a key
/// 80 up W             let it go
/// 300 hold            stop before this frame and wait (to be stopped from outside, or for stdin to close)
/// </code>
/// Key names are the engine's (W, SPACE, DIGIT_1, LEFT, ...).
/// </summary>
internal sealed class InputScript
{
    private enum Action
    {
        DOWN,
        UP,
        TAP,
        HOLD,
    }

    private readonly record struct Command(long Frame, Action What, Key Key);

    private readonly List<Command> commands;
    private int next;

    private InputScript(List<Command> commands) => this.commands = commands;

    /// <summary>Reads a script; null and a message naming the line for anything it does not understand.</summary>
    public static InputScript? Load(string path, out string? error)
    {
        error = null;
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read the script '{path}': {e.Message}";
            return null;
        }
        var commands = new List<Command>();
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }
            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }
            if (!long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long frame) || frame < 1)
            {
                error = $"script line {i + 1}: '{parts[0]}' is not a frame number ≥ 1";
                return null;
            }
            if (parts.Length < 2 || !Enum.TryParse(parts[1], ignoreCase: true, out Action what) || !Enum.IsDefined(what))
            {
                error = $"script line {i + 1}: expected down, up, tap or hold after the frame";
                return null;
            }
            Key key = Key.NONE;
            if (what != Action.HOLD)
            {
                if (parts.Length != 3 || !char.IsLetter(parts[2][0]) || !Enum.TryParse(parts[2], ignoreCase: true, out key) || key == Key.NONE || !Enum.IsDefined(key))
                {
                    error = $"script line {i + 1}: '{(parts.Length > 2 ? parts[2] : "")}' is not a key name";
                    return null;
                }
            }
            else if (parts.Length != 2)
            {
                error = $"script line {i + 1}: hold takes nothing after it";
                return null;
            }
            commands.Add(new Command(frame, what, key));
        }
        // Stable: commands of one frame keep their order in the file.
        commands = [.. commands.OrderBy(c => c.Frame)];
        return new InputScript(commands);
    }

    /// <summary>Queues this frame's commands on the device, before the frame runs; false when the script says to hold here.</summary>
    public bool BeforeFrame(long frame, ScriptedInput input)
    {
        while (next < commands.Count && commands[next].Frame <= frame)
        {
            Command c = commands[next];
            if (c.What == Action.HOLD)
            {
                next++;
                return false;
            }
            switch (c.What)
            {
                case Action.DOWN:
                    input.PressKey(c.Key);
                    break;
                case Action.UP:
                    input.ReleaseKey(c.Key);
                    break;
                default:
                    input.TapKey(c.Key);
                    break;
            }
            next++;
        }
        return true;
    }
}
