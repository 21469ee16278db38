/*
 * Checks when log lines reach the disk and how the file is rotated. The first test sends an engine
 * error through the static Log into a registered sink and reads the file straight after one frame.
 * The second writes to a sink directly, polls for an ordinary line, then overfills the file to
 * force rotation. Both read through ReadShared while the sink still holds the file.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Platform;

namespace Vela.Engine.Tests.Core;

/// <summary>The log file as a player's crash leaves it: read while the sink is still open, nothing flushed by hand.</summary>
public sealed class FileLogTests : IDisposable
{
    /// <summary>
    /// Unique per test, because xUnit builds a new instance for each one, so both can use the name
    /// game.log. The sink has to create the folder, as no test does.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vela-log-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private static string ReadShared(string path)
    {
        // Sharing must include write access: the sink has the file open for writing, and a
        // narrower share mode can make the open fail.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("the wheel fell off");
    }

    [Fact]
    public void A_behaviour_that_throws_leaves_the_exception_and_the_version_in_the_file_at_once()
    {
        string path = Path.Combine(dir, "game.log");
        using var sink = new FileLogSink(path);
        Log.AddSink(sink);
        try
        {
            Scenes.Register(1, "throwing", _ => new SceneObject("Bad").AddComponent<Thrower>());
            Assert.True(Scenes.Load(1));
            host.StepFrames(1);
            string[] lines = ReadShared(path).Split('\n');
            Assert.Contains($" {Application.Version}, process {Environment.ProcessId}", lines[0]);
            Assert.Contains(lines, l => l.Contains("[error] 'Bad' (Thrower) threw in a frame: System.InvalidOperationException: the wheel fell off", StringComparison.Ordinal));
        }
        finally
        {
            // Log is static, so the sink must be unregistered before the using statement disposes
            // it, even when an assertion fails.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Other_lines_reach_the_file_within_a_second_and_a_rotated_file_starts_with_the_version()
    {
        string path = Path.Combine(dir, "game.log");
        using var sink = new FileLogSink(path);
        sink.Write(LogLevel.INFO, "an ordinary line");
        // Polls for up to three seconds, which leaves slack over the promised one second on a slow
        // machine.
        var deadline = DateTime.UtcNow.AddSeconds(3);
        while (!ReadShared(path).Contains("an ordinary line", StringComparison.Ordinal) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(50);
        }
        Assert.Contains("an ordinary line", ReadShared(path));

        string filler = new('x', 1000);
        // Counts 1001 per line, the 1000 characters and a line break, and stops only once the
        // total has passed MaxBytes.
        for (long written = 0; written <= FileLogSink.MaxBytes; written += filler.Length + 1)
        {
            sink.Write(LogLevel.DEBUG, filler);
        }
        sink.Flush();
        Assert.True(File.Exists(Path.Combine(dir, "game.1.log")));
        Assert.Contains(FileLogSink.Header(), ReadShared(path).Split('\n')[0]);
    }
}
