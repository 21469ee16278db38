using LiteNetLib;

namespace Vela.Net;

/// <summary>
/// Routes the transport's own diagnostics (which it would otherwise print to the console) to the
/// log callbacks of the live clients and servers. The transport's logger is process-wide, so this
/// is too. Each distinct message is passed on once: a peer sending bad fragments makes the
/// transport complain once per fragment.
/// </summary>
public static class TransportLog
{
    private static readonly List<Action<NetLogLevel, string>> sinks = [];
    private static readonly HashSet<string> seen = [];
    private static readonly Forwarder forwarder = new();

    public static void Attach(Action<NetLogLevel, string>? sink)
    {
        if (sink == null)
        {
            return;
        }
        lock (sinks)
        {
            sinks.Add(sink);
            if (NetDebug.Logger == null)
            {
                NetDebug.Logger = forwarder;
            }
        }
    }

    public static void Detach(Action<NetLogLevel, string>? sink)
    {
        if (sink == null)
        {
            return;
        }
        lock (sinks)
        {
            sinks.Remove(sink);
        }
    }

    private sealed class Forwarder : INetLogger
    {
        public void WriteNet(LiteNetLib.NetLogLevel level, string str, params object[] args)
        {
            Action<NetLogLevel, string>[] targets;
            lock (sinks)
            {
                if (sinks.Count == 0 || seen.Count > 1000 || !seen.Add(str))
                {
                    return;
                }
                targets = sinks.ToArray();
            }
            string text;
            try
            {
                text = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
            }
            catch (FormatException)
            {
                text = str;
            }
            var ours = level == LiteNetLib.NetLogLevel.Error ? NetLogLevel.WARNING : NetLogLevel.DEBUG;
            foreach (var sink in targets)
            {
                sink(ours, "transport: " + text + " (further lines like this are not shown)");
            }
        }
    }
}
