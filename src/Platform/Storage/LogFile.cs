using System.Globalization;

namespace Brakmoor.Platform;

/// <summary>
/// The program's full log in a file: every line of every level with its time. The previous run's log is kept
/// beside it, and a log that grows past <see cref="MaxBytes"/> starts over, keeping the full one as the previous.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long MaxBytes = 16L << 20;
    private readonly object _gate = new();
    private StreamWriter? _writer;
    private long _written;

    public string Path { get; }

    private LogFile(string path)
    {
        Path = path;
        Open();
    }

    /// <summary>Opens the log, or null (with the reason) when the file cannot be written.</summary>
    public static LogFile? TryOpen(string path, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            Rotate(path);
            return new LogFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static void Rotate(string path)
    {
        if (File.Exists(path)) File.Move(path, path + ".1", true);
    }

    private void Open()
    {
        _writer = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        _written = 0;
    }

    public void Write(string source, LogType type, string message)
    {
        lock (_gate)
        {
            if (_writer is null) return;
            var line = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " [" + source + "] "
                + (type == LogType.Log ? "" : type + ": ") + message;
            try
            {
                if (_written > MaxBytes)
                {
                    _writer.Dispose();
                    Rotate(Path);
                    Open();
                }
                _writer!.WriteLine(line);
                _written += line.Length + 1;
            }
            catch (IOException)
            {
                // A full disk must not stop the game; the console still has the warnings.
                _writer?.Dispose();
                _writer = null;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
