namespace Brakmoor.Tests.Shared;

/// <summary>
/// Where a window test saves a frame it then reads back. The process id keeps runs of the suite side by side on one
/// machine (each on its own virtual screen) from deleting or overwriting each other's frames.
/// </summary>
public static class ShotFile
{
    public static string For(string name) => Path.Combine(Path.GetTempPath(), $"brakmoor-{name}-{Environment.ProcessId}.png");
}
