using System.Diagnostics;

namespace Vela.App;

/// <summary>This executable started again as a background process of its own (a local server, a bot).</summary>
internal static class ChildGame
{
    /// <summary>How to start it with <paramref name="args"/>.</summary>
    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            // Its own pipes, never read: it writes only its log file, and must not hold a caller's pipes open after this window ends.
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
        {
            // Run as "dotnet Vela.App.dll": the child needs the assembly too.
            start.ArgumentList.Add(typeof(ChildGame).Assembly.Location);
        }
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        return start;
    }
}
