/*
 * Turns the argument array into an AppOptions, or into null plus a one-line message saying what
 * was wrong. Parse walks the array once, left to right: a flag sets a property, and an option with
 * a value pulls it through the local functions Next and NextInt, which advance the loop's own
 * index. Each value is checked as it is read, while rules that span several options wait until the
 * loop has ended, so the order of options does not matter. Parse records what was asked for;
 * acting on it is left to whoever reads the AppOptions.
 */
using System.Globalization;

namespace Vela.App;

/// <summary>What the command line asked for.</summary>
internal sealed class AppOptions
{
    /// <summary>
    /// Also a condition for other options: Parse refuses --bot without it, and --script without it
    /// unless the file is a recording.
    /// </summary>
    public bool Headless { get; set; }
    /// <summary>
    /// Null means the option was not given, which is distinct from 0, a value Parse accepts.
    /// </summary>
    public int? Frames { get; set; }
    public string? ProfilePath { get; set; }
    public string? Server { get; set; }
    public string? ScriptFile { get; set; }
    /// <summary>A recording played with --script stops, paused, this many seconds in.</summary>
    public float? PauseAt { get; set; }
    public string? ScreenshotFile { get; set; }
    /// <summary>
    /// Not nullable, so a reader cannot tell the default from an explicit --at-frame 90. The usage
    /// text repeats the number and has to change with it.
    /// </summary>
    public int AtFrame { get; set; } = 90;
    public int? Width { get; set; }
    public int? Height { get; set; }
    public bool Fullscreen { get; set; }
    public string? SceneName { get; set; }
    /// <summary>
    /// Zero-based, one less than what was typed: --level 1 is stored as 0. Null means no level was
    /// asked for.
    /// </summary>
    public int? Level { get; set; }
    /// <summary>
    /// In lower case whatever the user typed, or null when not given.
    /// </summary>
    public string? LogLevel { get; set; }
    public bool Help { get; set; }
    /// <summary>Run as the local players' room server on this port, with no window.</summary>
    public int? LocalServerPort { get; set; }
    /// <summary>
    /// In a result of Parse this is set only when LocalServerPort is set too; the same goes for
    /// IdleSeconds.
    /// </summary>
    public string? GameVersion { get; set; }
    public int? IdleSeconds { get; set; }
    public bool ExitWhenMenuReady { get; set; }
    public bool Version { get; set; }
    public string? IconDirectory { get; set; }
    /// <summary>Play as a bot opponent of this skill in <see cref="BotRoom"/> (with --headless).</summary>
    public string? Bot { get; set; }
    /// <summary>
    /// In a result of Parse this is null exactly when Bot is null.
    /// </summary>
    public string? BotRoom { get; set; }
}

internal static class CommandLine
{
    /// <summary>
    /// Written by hand, with nothing derived from the code: a new option, limit or default has to
    /// be entered both here and in Parse or AppOptions. The indentation of the closing quotes is
    /// stripped from the lines, and a text line indented less than that does not compile.
    /// </summary>
    public const string USAGE = """
        usage: Vela.App [options]
          --headless            run the game loop without a window
          --frames N            stop after N frames (with --headless: exit 0 after them)
          --profile PATH        the profile file (default $XDG_DATA_HOME/vela-parking/profile.db)
          --server HOST:PORT    the room server for the online mode (default: local, started if needed)
          --script FILE         scripted input to replay (with --headless): lines 'FRAME down|up|tap KEY' or 'FRAME hold';
                                or a recorded attempt (.vrec), played in the window or, with --headless, to its end pose and verdict
          --pause-at SECONDS    a recorded attempt played with --script stops there, paused
          --screenshot FILE     save a PNG of frame --at-frame N (default 90), then exit
          --at-frame N          the frame of --screenshot
          --width W --height H  window size in pixels (default 1280x720)
          --fullscreen          start in fullscreen
          --scene NAME          open a named scene (e.g. test-lot)
          --level N             start single-player level N (1 is the first)
          --log-level LEVEL     debug, info, warning or error (default info)
          --bot SKILL           with --headless: play as a bot opponent (easy, medium, hard) in --room NAME, in real time
          --room NAME           the room the bot joins
          --local-server PORT   run only the room server for this machine's players on 127.0.0.1:PORT
                                (the online mode starts it by itself); it ends once nobody is connected
          --game-version V      with --local-server: the game version its players must have
          --idle-seconds N      with --local-server: how long it waits for a player (default 15)
          --exit-when-menu-ready  stop at the first frame on which the main menu takes a click,
                                saying so on stdout (for timing the start-up)
          --version             the game's version
          --write-icons DIR     write the desktop icon at the usual sizes under DIR/hicolor, then exit
          --help                this text
        """;

    /// <summary>Parses the arguments; null and an error message for anything it does not understand.</summary>
    public static AppOptions? Parse(string[] args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the argument after the current one and moves i onto it, so the loop's i++ then
            // steps past the value instead of reading it as an option. At the end of the array it
            // returns null and leaves i alone; callers turn that null into their own error.
            string? Next()
            {
                if (i + 1 >= args.Length)
                {
                    return null;
                }
                return args[++i];
            }

            // Reads the next argument as a whole number of at least min, inclusive. A missing
            // value, a fraction such as 1.5, text, or a number too large for an int gives false,
            // as does one below min. The invariant culture keeps the result independent of the
            // machine's language.
            bool NextInt(out int value, int min)
            {
                // Assigned up front because a missing value short-circuits the return before
                // TryParse could set it.
                value = 0;
                string? s = Next();
                return s != null && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min;
            }

            // Names match exactly, case included. An option given twice passes through its case
            // twice, so the later value replaces the earlier one.
            switch (a)
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                // Does not end the parsing: a mistake later on the line still gives an error
                // instead of the help.
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                case "--write-icons":
                    o.IconDirectory = Next();
                    if (string.IsNullOrWhiteSpace(o.IconDirectory))
                    {
                        error = "--write-icons needs a folder";
                        return null;
                    }
                    break;
                case "--exit-when-menu-ready":
                    o.ExitWhenMenuReady = true;
                    break;
                case "--bot":
                    o.Bot = Next();
                    // The pattern also rejects null, so a missing skill gets the same message.
                    // Case matters here: "Easy" is refused.
                    if (o.Bot is not ("easy" or "medium" or "hard"))
                    {
                        error = "--bot needs a skill: easy, medium or hard";
                        return null;
                    }
                    break;
                case "--room":
                    o.BotRoom = Next();
                    if (string.IsNullOrWhiteSpace(o.BotRoom))
                    {
                        error = "--room needs a room name";
                        return null;
                    }
                    break;
                case "--frames":
                    if (!NextInt(out int frames, 0))
                    {
                        error = "--frames needs a whole number ≥ 0";
                        return null;
                    }
                    o.Frames = frames;
                    break;
                case "--at-frame":
                    if (!NextInt(out int at, 1))
                    {
                        error = "--at-frame needs a whole number ≥ 1";
                        return null;
                    }
                    o.AtFrame = at;
                    break;
                case "--width":
                    if (!NextInt(out int w, 320))
                    {
                        error = "--width needs a whole number ≥ 320";
                        return null;
                    }
                    o.Width = w;
                    break;
                case "--height":
                    if (!NextInt(out int h, 240))
                    {
                        error = "--height needs a whole number ≥ 240";
                        return null;
                    }
                    o.Height = h;
                    break;
                case "--level":
                    // The minimum of 1 keeps the stored index from going below 0.
                    if (!NextInt(out int level, 1))
                    {
                        error = "--level needs a level number ≥ 1";
                        return null;
                    }
                    // Counted as the level names count; the catalogue index is one less.
                    o.Level = level - 1;
                    break;
                case "--profile":
                    o.ProfilePath = Next();
                    if (string.IsNullOrWhiteSpace(o.ProfilePath))
                    {
                        error = "--profile needs a path";
                        return null;
                    }
                    break;
                case "--server":
                    o.Server = Next();
                    // Tests only for a colon; the host and the port are not parsed here.
                    if (o.Server == null || !o.Server.Contains(':'))
                    {
                        error = "--server needs HOST:PORT";
                        return null;
                    }
                    break;
                case "--script":
                    o.ScriptFile = Next();
                    if (o.ScriptFile == null)
                    {
                        error = "--script needs a file";
                        return null;
                    }
                    break;
                case "--pause-at":
                    // TryParse returns false for the null of a missing value. The comparison is
                    // negated rather than written as pauseAt < 0 because "NaN" parses as a float
                    // and every comparison with it is false: this form rejects it, the other would
                    // let it through.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float pauseAt) || !(pauseAt >= 0f))
                    {
                        error = "--pause-at needs seconds ≥ 0";
                        return null;
                    }
                    o.PauseAt = pauseAt;
                    break;
                case "--screenshot":
                    o.ScreenshotFile = Next();
                    if (o.ScreenshotFile == null)
                    {
                        error = "--screenshot needs a file";
                        return null;
                    }
                    break;
                case "--scene":
                    o.SceneName = Next();
                    if (string.IsNullOrWhiteSpace(o.SceneName))
                    {
                        error = "--scene needs a name";
                        return null;
                    }
                    break;
                case "--log-level":
                    // Lowered before the check, so INFO is accepted as info. A missing value stays
                    // null and fails the pattern.
                    o.LogLevel = Next()?.ToLowerInvariant();
                    if (o.LogLevel is not ("debug" or "info" or "warning" or "error"))
                    {
                        error = "--log-level needs debug, info, warning or error";
                        return null;
                    }
                    break;
                case "--local-server":
                    // NextInt knows only a lower bound, so the upper one is tested here: 65535
                    // passes and 65536 is refused.
                    if (!NextInt(out int serverPort, 1) || serverPort > 65535)
                    {
                        error = "--local-server needs a port number";
                        return null;
                    }
                    o.LocalServerPort = serverPort;
                    break;
                case "--idle-seconds":
                    if (!NextInt(out int idle, 1))
                    {
                        error = "--idle-seconds needs a whole number ≥ 1";
                        return null;
                    }
                    o.IdleSeconds = idle;
                    break;
                case "--game-version":
                    o.GameVersion = Next();
                    if (string.IsNullOrWhiteSpace(o.GameVersion))
                    {
                        error = "--game-version needs a version";
                        return null;
                    }
                    break;
                // Catches stray words as well as misspelt options, since there are no positional
                // arguments.
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        // From here on the checks compare options with each other, which is possible only once the
        // whole line has been read: --idle-seconds 5 may come before --local-server.
        if ((o.GameVersion != null || o.IdleSeconds != null) && o.LocalServerPort == null)
        {
            error = "--game-version and --idle-seconds work with --local-server only";
            return null;
        }
        // The file is examined only for a run with a window; with --headless the option passes
        // whatever kind of script it names.
        if (o.ScriptFile != null && !o.Headless && !AttemptRecording.LooksLikeRecording(o.ScriptFile))
        {
            error = "--script works with --headless only, unless FILE is a recorded attempt";
            return null;
        }
        // The first comparison is true when just one of the two was given, for example --bot easy
        // without --room. The second catches a complete pair that lacks --headless. With neither
        // option both halves are false.
        if ((o.Bot != null) != (o.BotRoom != null) || (o.Bot != null && !o.Headless))
        {
            error = "--bot and --room go together, with --headless";
            return null;
        }
        return o;
    }
}
