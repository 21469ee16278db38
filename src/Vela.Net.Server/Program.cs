/*
 * Reads the command line and runs one room server until SIGINT or SIGTERM. TryParse walks the
 * arguments once and then, if --cluster was given, lets TryCluster turn the collected cluster
 * options into settings. Main starts the room server first, joins the cluster second and attaches
 * the directory last; shutdown stops the server before the cluster. The exit code is 0 after help,
 * version or a normal stop, 1 when the server cannot start or join, and 2 for a bad command line.
 */
using System.Globalization;
using System.Net;
using System.Reflection;
using System.Runtime.InteropServices;
using Vela.Net.Directory;

namespace Vela.Net.Server;

/// <summary>The command line of the standalone server.</summary>
internal sealed record ServerCommandLine(string BindAddress, int Port, string GameVersion, bool ShowVersion = false)
{
    public const string USAGE = "usage: Vela.Net.Server [--bind ADDRESS] [--port N] [--game-version VERSION] [--version] [--cluster KIND [cluster options]]\n"
        + "  --bind ADDRESS         IP address to listen on (default 127.0.0.1; give :: or ::1 for IPv6)\n"
        + "  --port N               UDP port (default 5055; 0 lets the system choose)\n"
        + "  --game-version VERSION refuse clients of any other game version (default: this build's version)\n"
        + "  --version              this build's version\n"
        + "cluster (several servers behind one lobby; without --cluster the server runs alone):\n"
        + "  --cluster KIND         membership: dev (one host, the primary silo keeps it), redis or adonet\n"
        + "  --membership STRING    connection string of the Redis or ADO.NET membership store\n"
        + "  --membership-invariant NAME  ADO.NET provider (default Npgsql; its driver must be installed)\n"
        + "  --cluster-id ID        servers with the same id share one lobby (default vela)\n"
        + "  --advertise IP         address clients are sent to and other silos reach (default the bind address)\n"
        + "  --silo-port N          silo-to-silo port (default 11111)\n"
        + "  --gateway-port N       port for cluster clients (default 0: none)\n"
        + "  --primary-silo IP:PORT dev: the first server's silo (default 127.0.0.1:11111)";

    /// <summary>
    /// The options that take a value. One missing here is refused as unknown before the switch or
    /// TryCluster sees it; help and version are handled earlier because they take none.
    /// </summary>
    private static readonly string[] FLAGS =
    [
        "--bind", "--port", "--game-version", "--cluster", "--membership", "--membership-invariant",
        "--cluster-id", "--advertise", "--silo-port", "--gateway-port", "--primary-silo",
    ];

    /// <summary>The build's version, the same number the game of this build carries.</summary>
    public static string BuildVersion { get; } =
        typeof(ServerCommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    /// <summary>Null without --cluster: the server runs alone and Orleans is never started.</summary>
    public ClusterSettings? Cluster { get; init; }

    /// <summary>The address redirected clients connect to.</summary>
    public string Advertise { get; init; } = "127.0.0.1";

    /// <summary>
    /// Returns false with an empty error for help and with a message for a mistake; Main tells the
    /// two apart by that. Arguments are read left to right, and a repeated option keeps its last
    /// value.
    /// </summary>
    public static bool TryParse(string[] args, out ServerCommandLine? line, out string error)
    {
        string bind = "127.0.0.1";
        int port = 5055;
        string version = BuildVersion;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        line = null;
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            if (flag is "--help" or "-h")
            {
                error = "";
                return false;
            }
            // Ends the parse at once, so "--version --bogus" prints the version while "--bogus
            // --version" is an error.
            if (flag == "--version")
            {
                line = new ServerCommandLine(bind, port, version, ShowVersion: true);
                error = "";
                return true;
            }
            if (Array.IndexOf(FLAGS, flag) < 0)
            {
                error = $"unknown option '{flag}'";
                return false;
            }
            if (i + 1 >= args.Length)
            {
                error = $"{flag} needs a value";
                return false;
            }
            // The next argument is the value whatever it looks like: "--bind --port" fails because
            // "--port" is not an IP address.
            string value = args[++i];
            // Cluster options are only collected here and checked after the loop, so they may
            // stand before or after --cluster.
            values[flag] = value;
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
                    if (!TryPort(value, out port))
                    {
                        error = $"--port '{value}' is not a port number";
                        return false;
                    }
                    break;
                case "--game-version":
                    version = value;
                    break;
            }
        }
        // The advertised address must parse as an IP address in TryCluster, so localhost is
        // replaced here; the server itself still binds to the name as given.
        string bindIp = bind == "localhost" ? "127.0.0.1" : bind;
        string advertise = values.GetValueOrDefault("--advertise") ?? bindIp;
        ClusterSettings? cluster = null;
        if (values.TryGetValue("--cluster", out string? kind))
        {
            if (!TryCluster(kind, values, advertise, out cluster, out error))
            {
                // Without --cluster, a cluster option is an error instead of being silently
                // ignored. Its value is not looked at: "--silo-port abc" reports the missing
                // --cluster.
                return false;
            }
        }
        else if (values.Keys.FirstOrDefault(k => k is not ("--bind" or "--port" or "--game-version")) is { } stray)
        {
            error = $"{stray} needs --cluster";
            return false;
        }
        line = new ServerCommandLine(bind, port, version) { Cluster = cluster, Advertise = advertise };
        error = "";
        return true;
    }

    /// <summary>
    /// Builds the settings from the collected options; those not given keep the defaults of
    /// ClusterSettings. The out value stays null until every check has passed.
    /// </summary>
    private static bool TryCluster(string kind, Dictionary<string, string> values, string advertise, out ClusterSettings? cluster, out string error)
    {
        cluster = null;
        var settings = new ClusterSettings
        {
            Membership = kind switch
            {
                "dev" => MembershipKind.DEVELOPMENT,
                "redis" => MembershipKind.REDIS,
                "adonet" => MembershipKind.ADO_NET,
                _ => (MembershipKind)(-1),
            },
            Connection = values.GetValueOrDefault("--membership"),
        };
        // An unknown kind was mapped to -1 above, which this check catches as long as the enum
        // defines no member with that value.
        if (!Enum.IsDefined(settings.Membership))
        {
            error = $"--cluster '{kind}' is not one of dev, redis, adonet";
            return false;
        }
        if (!IPAddress.TryParse(advertise, out var address) || address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any))
        {
            error = $"a server of a cluster needs --advertise with the IP address clients reach it at (not '{advertise}')";
            return false;
        }
        settings.SiloAddress = address;
        if (values.TryGetValue("--cluster-id", out string? id))
        {
            settings.ClusterId = id;
        }
        if (values.TryGetValue("--membership-invariant", out string? invariant))
        {
            settings.AdoNetInvariant = invariant;
        }
        foreach (var (flag, apply) in new (string, Action<int>)[]
        {
            ("--silo-port", p => settings.SiloPort = p),
            ("--gateway-port", p => settings.GatewayPort = p),
        })
        {
            if (values.TryGetValue(flag, out string? text))
            {
                if (!TryPort(text, out int p))
                {
                    error = $"{flag} '{text}' is not a port number";
                    return false;
                }
                apply(p);
            }
        }
        if (values.TryGetValue("--primary-silo", out string? primary))
        {
            if (!IPEndPoint.TryParse(primary, out var endPoint) || endPoint.Port == 0)
            {
                error = $"--primary-silo '{primary}' is not IP:PORT";
                return false;
            }
            settings.PrimarySilo = endPoint;
        }
        // Runs last because it judges the settings as a whole; a non-null result is the message
        // for the user.
        if (settings.Validate() is { } problem)
        {
            error = problem;
            return false;
        }
        cluster = settings;
        error = "";
        return true;
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so "-1", "+80" and " 80" fail. 0 and 65535 pass, 65536
    /// does not.
    /// </summary>
    private static bool TryPort(string text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535;
}

internal static class Program
{
    internal static int Main(string[] args)
    {
        if (!ServerCommandLine.TryParse(args, out var line, out var error))
        {
            // Requested help goes to standard output with code 0; a mistake goes to standard error
            // with code 2, its message above the usage.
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
        // The room server and the cluster share this logger and may call it from different
        // threads; one lock covers both output streams.
        var writeLock = new object();
        Action<NetLogLevel, string> log = (level, message) =>
        {
            lock (writeLock)
            {
                (level >= NetLogLevel.WARNING ? Console.Error : Console.Out).WriteLine($"[{level}] {message}");
            }
        };
        using var server = new RoomServer(options, log);
        Console.WriteLine($"[INFO] Vela Parking room server {ServerCommandLine.BuildVersion}, for game version {line.GameVersion}");
        try
        {
            // Must come before the cluster join, which advertises server.Port: with --port 0 the
            // number is known only once the socket is bound.
            server.StartThreaded(line.BindAddress, line.Port);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        DirectoryCluster? cluster = null;
        if (line.Cluster != null)
        {
            try
            {
                cluster = DirectoryCluster.StartAsync(line.Cluster, line.Advertise, server.Port, log).GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"could not join the cluster: {e.GetBaseException().Message}");
                // The room server is already running at this point, so it is stopped before the
                // process gives up.
                server.Stop("the server could not join its cluster");
                return 1;
            }
            // Only queues the directory; the server starts using it at its next pump.
            server.UseDirectory(cluster.Directory);
            log(NetLogLevel.INFO, $"server: in cluster '{line.Cluster.ClusterId}' as silo {cluster.Silo}");
        }
        using var stop = new ManualResetEventSlim(false);
        // Cancel suppresses the signal's default action, which would end the process before the
        // orderly stop below. The handler itself only wakes the waiting main thread.
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Set(); });
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Set(); });
        stop.Wait();
        // The server goes first, so the directory it calls is still running while it stops. A
        // server without a cluster has nothing more to dispose.
        server.Stop("the server is shutting down");
        cluster?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;
    }
}
