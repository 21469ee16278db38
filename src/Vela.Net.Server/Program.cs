using System.Globalization;
using System.Net;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Vela.Net.Server;

/// <summary>The command line of the standalone server.</summary>
internal sealed record ServerCommandLine(string BindAddress, int Port, string GameVersion, bool ShowVersion = false)
{
    public const string USAGE = "usage: Vela.Net.Server [--bind ADDRESS] [--port N] [--game-version VERSION] [--version]\n"
        + "  --bind ADDRESS         IP address to listen on (default 127.0.0.1; give :: or ::1 for IPv6)\n"
        + "  --port N               UDP port (default 5055; 0 lets the system choose)\n"
        + "  --game-version VERSION refuse clients of any other game version (default: this build's version)\n"
        + "  --version              this build's version";

    /// <summary>The build's version, the same number the game of this build carries.</summary>
    public static string BuildVersion { get; } =
        typeof(ServerCommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    public static bool TryParse(string[] args, out ServerCommandLine? line, out string error)
    {
        string bind = "127.0.0.1";
        int port = 5055;
        string version = BuildVersion;
        line = null;
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            if (flag is "--help" or "-h")
            {
                error = "";
                return false;
            }
            if (flag == "--version")
            {
                line = new ServerCommandLine(bind, port, version, ShowVersion: true);
                error = "";
                return true;
            }
            if (flag is not ("--bind" or "--port" or "--game-version"))
            {
                error = $"unknown option '{flag}'";
                return false;
            }
            if (i + 1 >= args.Length)
            {
                error = $"{flag} needs a value";
                return false;
            }
            string value = args[++i];
            switch (flag)
            {
                case "--bind":
                    if (value != "localhost" && !IPAddress.TryParse(value, out _))
                    {
                        error = $"--bind '{value}' is not an IP address";
                        return false;
                    }
                    bind = value;
                    break;
                case "--port":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                    {
                        error = $"--port '{value}' is not a port number";
                        return false;
                    }
                    break;
                default:
                    version = value;
                    break;
            }
        }
        line = new ServerCommandLine(bind, port, version);
        error = "";
        return true;
    }
}

internal static class Program
{
    internal static int Main(string[] args)
    {
        if (!ServerCommandLine.TryParse(args, out var line, out var error))
        {
            bool help = error.Length == 0;
            var output = help ? Console.Out : Console.Error;
            if (!help)
            {
                output.WriteLine(error);
            }
            output.WriteLine(ServerCommandLine.USAGE);
            return help ? 0 : 2;
        }
        if (line!.ShowVersion)
        {
            Console.WriteLine($"Vela Parking room server {ServerCommandLine.BuildVersion}");
            return 0;
        }
        var options = new RoomServerOptions { RequiredGameVersion = line.GameVersion };
        var writeLock = new object();
        using var server = new RoomServer(options, (level, message) =>
        {
            lock (writeLock)
            {
                (level >= NetLogLevel.WARNING ? Console.Error : Console.Out).WriteLine($"[{level}] {message}");
            }
        });
        Console.WriteLine($"[INFO] Vela Parking room server {ServerCommandLine.BuildVersion}, for game version {line.GameVersion}");
        try
        {
            server.StartThreaded(line.BindAddress, line.Port);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using var stop = new ManualResetEventSlim(false);
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Set(); });
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Set(); });
        stop.Wait();
        server.Stop("the server is shutting down");
        return 0;
    }
}
