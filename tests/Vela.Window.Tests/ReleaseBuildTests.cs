/*
 * Starts the game as a child process, and once calls its crash reporter directly, then compares
 * exit codes, output and log files with what a player should find. The game's build output is
 * started through AppProcess, the published folder through RunBare with a cleared environment.
 * Each test works in its own temporary home and deletes it as its last step, so a failed check
 * leaves that home and its log behind for inspection.
 */
using System.Diagnostics;
using Vela.Engine.Platform;

namespace Vela.Window.Tests;

/// <summary>
/// The game as a player installs and runs it: its version, its log after a kill, and the published
/// folder. The published folder's test runs when packaging/publish.sh has made it (the CI script
/// does, before the tests) or VELA_PUBLISHED_DIR names one; otherwise it is skipped.
/// </summary>
public class ReleaseBuildTests
{
    /// <summary>
    /// Follows from XDG_STATE_HOME, which both AppProcess.StartInfo and RunBare set to "state"
    /// under the home. A change there has to be repeated here.
    /// </summary>
    private static string GameLog(string home) => Path.Combine(home, "state", "vela-parking", "game.log");

    /// <summary>
    /// Reads a log that a sink may still hold open for writing. A reader that allowed others only
    /// to read could be refused, hence FileShare.ReadWrite.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [Fact]
    public void The_version_option_prints_the_build_version()
    {
        string home = AppProcess.TempHome();
        AppProcess.Result r = AppProcess.Run("", home, ["--version"], 60_000);
        Assert.Equal(0, r.ExitCode);
        // The expected version is read in the test process, so the game and the tests have to be
        // built with the same version.
        Assert.Equal($"Vela Parking {Application.Version}", r.Output.Trim());
        Directory.Delete(home, recursive: true);
    }

    [Fact]
    public void An_unhandled_exception_goes_to_the_log_and_stderr_with_the_version_and_the_log_path()
    {
        string home = AppProcess.TempHome();
        string path = Path.Combine(home, "game.log");
        var stderr = new StringWriter();
        using (var sink = new Vela.Engine.Core.FileLogSink(path))
        {
            // The sink joins a process-wide log, so the finally block takes it out again before
            // the using statement disposes it.
            Vela.Engine.Core.Log.AddSink(sink);
            try
            {
                Vela.App.CrashReport.Install(path);
                Vela.App.CrashReport.Report(new InvalidOperationException("the road ended"), stderr);
                // Read while the sink is still open: the report has to be in the file already,
                // without help from a closing flush.
                string log = ReadShared(path);
                Assert.Contains($"Unhandled exception in Vela Parking {Application.Version} (log {path}): System.InvalidOperationException: the road ended", log);
            }
            finally
            {
                Vela.Engine.Core.Log.RemoveSink(sink);
            }
        }
        Assert.Contains($"Vela Parking {Application.Version} stopped on an error: InvalidOperationException: the road ended", stderr.ToString());
        Assert.Contains($"the log is {path}", stderr.ToString());
        Assert.Contains(path, Vela.App.CrashReport.PlayerMessage);
        Directory.Delete(home, recursive: true);
    }

    [Fact]
    public async Task A_warning_and_the_lines_after_it_survive_a_SIGKILL()
    {
        string home = AppProcess.TempHome();
        string profile = Path.Combine(home, "profile.db");
        string script = Path.Combine(home, "hold.txt");
        // Not a profile: the game moves it aside with a warning and starts a fresh one.
        await File.WriteAllTextAsync(profile, "this is not a database");
        await File.WriteAllTextAsync(script, "2 hold\n");
        ProcessStartInfo psi = AppProcess.StartInfo("", home, ["--headless", "--profile", profile, "--script", script, "--frames", "10"]);
        // Gives the game its own input pipe instead of the test runner's standard input.
        psi.RedirectStandardInput = true;
        using Process p = Process.Start(psi)!;
        // One limit of 60 seconds covers the wait for the line, the delay and the exit together.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            // The condition does all the work: it reads until a line ends in ": holding" or the
            // output ends. Reading also keeps the pipe from filling up.
            while (await p.StandardOutput.ReadLineAsync(timeout.Token) is { } line && !line.EndsWith(": holding", StringComparison.Ordinal))
            {
            }
            // Longer than the sink's flush period, so the info lines after the warning are on disk too.
            await Task.Delay(1500, timeout.Token);
            // Shows that the game was still alive when the kill came, so the log below was not
            // completed by an orderly exit.
            Assert.False(p.HasExited, "the game did not hold");
            p.Kill();
            await p.WaitForExitAsync(timeout.Token);
        }
        finally
        {
            if (!p.HasExited)
            {
                p.Kill();
            }
        }
        string log = ReadShared(GameLog(home));
        // The process id ties the log to this very run.
        Assert.Contains($"Vela Parking {Application.Version}, process {p.Id}", log);
        Assert.Contains($"[warn] Profile {profile} is not a readable profile", log);
        Assert.Contains("[info] Loading scene INIT", log);
        Assert.DoesNotContain("Vela Parking stopped", log);
        Directory.Delete(home, recursive: true);
    }

    private static string? PublishedFolder()
    {
        // A folder named by the variable is used alone: if it lacks the game, the result is null
        // and the artifacts folder is not tried.
        string? dir = Environment.GetEnvironmentVariable("VELA_PUBLISHED_DIR");
        if (string.IsNullOrEmpty(dir))
        {
            string app = AppProcess.AppDll();
            // Climbs from the game's build output to the folder holding Vela.slnx, the root under
            // which the published folder is looked for.
            DirectoryInfo? root = new(Path.GetDirectoryName(app)!);
            while (root != null && !File.Exists(Path.Combine(root.FullName, "Vela.slnx")))
            {
                root = root.Parent;
            }
            dir = root == null ? null : Path.Combine(root.FullName, "artifacts", "vela-parking-linux-x64");
        }
        return dir != null && File.Exists(Path.Combine(dir, "vela-parking")) ? dir : null;
    }

    /// <summary>Runs a program with nothing of this machine's environment: no PATH to an SDK, no DOTNET_ variables.</summary>
    private static (int Code, string Output, string Error) RunBare(string file, string home, string[] args, string path)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = home };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        // The environment starts as a copy of this process's own, so it has to be cleared before
        // the four variables are set.
        psi.Environment.Clear();
        psi.Environment["HOME"] = home;
        psi.Environment["PATH"] = path;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        using Process p = Process.Start(psi)!;
        // Both pipes are drained while the program runs. Waiting first could hang, since a program
        // blocks once it has filled a pipe that nobody reads.
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill();
            throw new TimeoutException($"{file} did not exit");
        }
        return (p.ExitCode, output.Result, error.Result);
    }

    [SkippableFact]
    public void The_published_folder_runs_without_the_SDK_and_from_its_desktop_entry()
    {
        string? folder = PublishedFolder();
        Skip.If(folder == null, "no published folder: run packaging/publish.sh, or set VELA_PUBLISHED_DIR");
        string home = AppProcess.TempHome();
        // An empty folder as the PATH means no dotnet can be found through it, so the published
        // game has to bring its own runtime.
        string nothing = Path.Combine(home, "empty-path");
        Directory.CreateDirectory(nothing);
        string game = Path.Combine(folder!, "vela-parking");

        var version = RunBare(game, home, ["--version"], nothing);
        Assert.True(version.Code == 0, version.Error);
        Assert.Equal($"Vela Parking {Application.Version}", version.Output.Trim());

        // From the logo screen to the main menu, headless: the first frame the menu takes a click.
        var run = RunBare(game, home, ["--headless", "--exit-when-menu-ready", "--frames", "3000"], nothing);
        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Error}");
        Assert.Contains("menu ready at frame", run.Output);
        Assert.Contains($"Vela Parking {Application.Version}", ReadShared(GameLog(home)).Split('\n')[0]);

        // The desktop entry, installed for a user, starts the game from the folder.
        var install = RunBare("/bin/sh", home, [Path.Combine(folder!, "install-desktop-entry.sh")], "/usr/bin:/bin");
        Assert.True(install.Code == 0, install.Error);
        string entry = File.ReadAllText(Path.Combine(home, "data", "applications", "vela-parking.desktop"));
        // Single insists on exactly one Exec line. Exec="/a/vela-parking" loses its prefix and
        // quotes and becomes /a/vela-parking.
        string exec = entry.Split('\n').Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..].Trim('"');
        Assert.Equal(game, exec);
        Assert.Contains("Icon=vela-parking", entry);
        foreach (int size in new[] { 16, 48, 256 })
        {
            byte[] png = File.ReadAllBytes(Path.Combine(home, "data", "icons", "hicolor", $"{size}x{size}", "apps", "vela-parking.png"));
            Assert.Equal(0x89, png[0]);
            // A PNG holds its width in bytes 16 to 19, highest byte first: 0, 0, 1, 0 gives 256.
            Assert.Equal(size, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
        }
        // Starts the path taken from the entry itself, which proves that the installed entry leads
        // to a working game.
        Assert.Equal(0, RunBare(exec, home, ["--version"], nothing).Code);
        Assert.True(File.Exists(Path.Combine(folder!, "Fonts", "DejaVuSans.ttf")));
        Assert.True(File.Exists(Path.Combine(folder!, "licenses", "THIRD-PARTY-NOTICES.txt")));
        Directory.Delete(home, recursive: true);
    }
}
