namespace Brakmoor.Tests.Shared;

/// <summary>
/// One test process at a time opens windows on a display: test assemblies run side by side on one virtual screen,
/// and the synthetic pointer and keys go to whichever window is on top.
/// </summary>
public sealed class DisplayLock : IDisposable
{
    private FileStream? _file;

    public DisplayLock()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        var name = "brakmoor-display-" + string.Concat(display.Where(char.IsLetterOrDigit)) + ".lock";
        var path = Path.Combine(Path.GetTempPath(), name);
        var deadline = DateTime.UtcNow.AddMinutes(10);
        while (true)
        {
            // An exclusive share takes an advisory lock of the whole file; it goes with the process if it dies.
            try { _file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); return; }
            catch (IOException) when (DateTime.UtcNow < deadline) { Thread.Sleep(100); }
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
