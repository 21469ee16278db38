using System.Text;

namespace Vela.Engine.Core;

/// <summary>
/// Appends to a file and rotates it: at <see cref="MaxBytes"/> the file becomes name.1.log,
/// the older ones shift up and only <see cref="KeptFiles"/> files are kept in all.
/// Each run's part, and each file after a rotation, starts with a line naming the program, its
/// version and the process. Warnings and errors reach the file at once, other lines within
/// <see cref="FlushMilliseconds"/> and when the process exits, so a killed process loses at most
/// that much of its chatter and none of its warnings.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 5L * 1024 * 1024;
    public const int KeptFiles = 3;
    public const int FlushMilliseconds = 500;

    private readonly string path;
    private readonly object gate = new();
    private readonly Timer flusher;
    private readonly EventHandler onExit;
    private StreamWriter? writer;
    private long length;
    private bool failed;
    private volatile bool unflushed;

    public FileLogSink(string path)
    {
        this.path = path;
        Open();
        flusher = new Timer(_ => FlushIfNeeded(), null, FlushMilliseconds, FlushMilliseconds);
        onExit = (_, _) => Flush();
        AppDomain.CurrentDomain.ProcessExit += onExit;
    }

    /// <summary>The first line of each run's part of the log.</summary>
    public static string Header() =>
        $"{Platform.Application.Identity.ProductName} {Platform.Application.Version}, process {Environment.ProcessId}, .NET {Environment.Version}";

    public string FilePath => path;

    /// <summary>The default log file: $XDG_STATE_HOME/&lt;identity folder&gt;/game.log (~/.local/state when unset).</summary>
    public static string DefaultPath()
    {
        string? state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(state))
        {
            state = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        }
        return Path.Combine(state, Platform.Application.Identity.FolderName, "game.log");
    }

    private void Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            length = stream.Length;
            writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = false };
            string header = Log.Format(LogLevel.INFO, Header());
            writer.WriteLine(header);
            writer.Flush();
            length += Encoding.UTF8.GetByteCount(header) + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed = true;
            writer = null;
            Console.Error.WriteLine($"vela: cannot write the log file {path}: {e.Message}");
        }
    }

    public void Write(LogLevel level, string line)
    {
        lock (gate)
        {
            if (writer == null || failed)
            {
                return;
            }
            try
            {
                writer.WriteLine(line);
                length += Encoding.UTF8.GetByteCount(line) + 1;
                if (level >= LogLevel.WARNING)
                {
                    writer.Flush();
                    unflushed = false;
                }
                else
                {
                    unflushed = true;
                }
                if (length >= MaxBytes)
                {
                    Rotate();
                }
            }
            catch (IOException)
            {
                failed = true;
            }
        }
    }

    private void Rotate()
    {
        writer?.Dispose();
        writer = null;
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string stem = Path.GetFileNameWithoutExtension(path);
        string ext = Path.GetExtension(path);
        string Numbered(int i) => Path.Combine(dir, $"{stem}.{i}{ext}");
        File.Delete(Numbered(KeptFiles - 1));
        for (int i = KeptFiles - 2; i >= 1; i--)
        {
            if (File.Exists(Numbered(i)))
            {
                File.Move(Numbered(i), Numbered(i + 1), overwrite: true);
            }
        }
        File.Move(path, Numbered(1), overwrite: true);
        Open();
    }

    private void FlushIfNeeded()
    {
        if (unflushed)
        {
            Flush();
        }
    }

    public void Flush()
    {
        lock (gate)
        {
            try
            {
                writer?.Flush();
                unflushed = false;
            }
            catch (IOException)
            {
                failed = true;
            }
        }
    }

    public void Dispose()
    {
        flusher.Dispose();
        AppDomain.CurrentDomain.ProcessExit -= onExit;
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
