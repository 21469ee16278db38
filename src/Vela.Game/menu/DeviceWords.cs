using System.Text;

namespace Vela;

/// <summary>
/// The words help texts use for the player's device. Level hints carry "{gear:D}"-style marks
/// that become "slide the gear to D" for touch controls, "press 4 for D" on the keys and
/// "press RB for D" on a gamepad, from the player's own bindings.
/// </summary>
public static class DeviceWords
{
    private const string GEAR_MARK = "{gear:";

    /// <summary>Replaces the gear marks of a hint and starts each sentence with a capital.</summary>
    public static string Expand(string text, HintDevice device)
    {
        if (!text.Contains(GEAR_MARK, StringComparison.Ordinal))
        {
            return text;
        }
        var sb = new StringBuilder(text.Length + 16);
        int i = 0;
        while (i < text.Length)
        {
            int at = text.IndexOf(GEAR_MARK, i, StringComparison.Ordinal);
            int end = at < 0 ? -1 : text.IndexOf('}', at);
            if (at < 0 || end < 0)
            {
                sb.Append(text, i, text.Length - i);
                break;
            }
            sb.Append(text, i, at - i);
            string gear = text[(at + GEAR_MARK.Length)..end].Trim();
            string phrase = GearPhrase(gear, device);
            bool sentenceStart = IsSentenceStart(sb);
            sb.Append(sentenceStart && phrase.Length > 0 ? char.ToUpperInvariant(phrase[0]) + phrase[1..] : phrase);
            i = end + 1;
        }
        return sb.ToString();
    }

    private static bool IsSentenceStart(StringBuilder sb)
    {
        for (int j = sb.Length - 1; j >= 0; j--)
        {
            if (!char.IsWhiteSpace(sb[j]))
            {
                return sb[j] is '.' or '!' or '?';
            }
        }
        return true;
    }

    /// <summary>How the player puts the selector in <paramref name="gear"/> ("P", "R", "N" or "D").</summary>
    public static string GearPhrase(string gear, HintDevice device)
    {
        int index = "PRND".IndexOf(gear, StringComparison.Ordinal);
        if (index < 0 || gear.Length != 1)
        {
            return "shift to " + gear;
        }
        if (device == HintDevice.TOUCH)
        {
            return "slide the gear to " + gear;
        }
        DriveAction direct = DriveAction.GEAR_P + index;
        // Stepping: towards P steps down, towards D up; from the start (P) every gear is up.
        DriveAction step = index == 0 ? DriveAction.GEAR_DOWN : DriveAction.GEAR_UP;
        string? directName = device == HintDevice.GAMEPAD ? DriveActions.PadName(direct) : DriveActions.KeyName(direct);
        if (directName != null)
        {
            return "press " + directName + " for " + gear;
        }
        string? stepName = device == HintDevice.GAMEPAD ? DriveActions.PadName(step) : DriveActions.KeyName(step);
        return stepName != null ? "press " + stepName + " until " + gear : "shift to " + gear;
    }

    /// <summary>"Esc" on the keys, "Start" on a gamepad: the name of an action's first key or its button.</summary>
    public static string ActionName(DriveAction action, HintDevice device) =>
        (device == HintDevice.GAMEPAD ? DriveActions.PadName(action) : DriveActions.KeyName(action))
        ?? DriveActions.KeyName(action) ?? DriveActions.PadName(action) ?? "the " + DriveActions.Label(action).ToLowerInvariant() + " button";

    /// <summary>The menus' own keys, on the keyboard or on a gamepad.</summary>
    public static string MenuKeys(HintDevice device) => device == HintDevice.GAMEPAD
        ? "D-pad  move     A  choose     B  back"
        : "Arrows  move     Enter  choose     Esc  back";

    /// <summary>The gear selector's caption: the stepping keys or buttons, then the keys of P, R, N, D ("GEAR  Q / E  ·  1-4").</summary>
    public static string GearLine(HintDevice device)
    {
        if (device == HintDevice.TOUCH)
        {
            return "GEAR";
        }
        bool pad = device == HintDevice.GAMEPAD;
        string? Name(DriveAction a) => pad ? DriveActions.PadName(a) : DriveActions.KeyName(a);
        var parts = new List<string>();
        string? down = Name(DriveAction.GEAR_DOWN), up = Name(DriveAction.GEAR_UP);
        if (down != null || up != null)
        {
            parts.Add((down ?? "—") + " / " + (up ?? "—"));
        }
        string?[] direct = [Name(DriveAction.GEAR_P), Name(DriveAction.GEAR_R), Name(DriveAction.GEAR_N), Name(DriveAction.GEAR_D)];
        if (direct.SequenceEqual(["1", "2", "3", "4"]))
        {
            parts.Add("1-4");
        }
        else if (direct.Any(n => n != null))
        {
            parts.Add(string.Join(" ", direct.Select((n, i) => "PRND"[i] + " " + (n ?? "—"))));
        }
        return parts.Count == 0 ? "GEAR" : "GEAR  " + string.Join("  ·  ", parts);
    }
}
