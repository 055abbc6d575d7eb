using System.Diagnostics;
using Brakmoor.Platform.Backends.Raylib;

namespace Brakmoor.Platform;

/// <summary>Registers a game's scenes on a device and returns the name of the first scene to load.</summary>
public delegate string GameInstaller(Device device);

/// <summary>Where the game plugs into the desktop program; until it does, the built-in view scene runs.</summary>
public static class GameEntry
{
    public static GameInstaller? Installer { get; set; }
}

public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "Brakmoor";
    public int Width { get; init; } = ScreenState.DefaultWidth;
    public int Height { get; init; } = ScreenState.DefaultHeight;
    /// <summary>Saves the frame after <see cref="Frames"/> frames to this PNG file, then stops.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Stops after this many frames (0 = run until the window closes).</summary>
    public int Frames { get; init; }
    public string? DataPath { get; init; }
    public bool Audio { get; init; } = true;
    /// <summary>The console shows every log line; otherwise only warnings and errors.</summary>
    public bool Verbose { get; init; }
    public LogFile? LogFile { get; init; }
}

/// <summary>
/// Runs one device in the desktop window: frames at the target rate until the window closes or the game quits.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly RaylibBackend _backend;
    private readonly bool _ownsBackend;
    private readonly Stopwatch _clock = new();
    private double _last;
    private volatile string? _closeReason;

    public Device Device { get; }
    public RaylibBackend Backend => _backend;
    public WindowSystem Window => Device.GetSystem<WindowSystem>();
    public int FramesRun { get; private set; }

    /// <summary>Opens the window (or uses one already open); throws InvalidOperationException when there is no display.</summary>
    public DesktopHost(DesktopHostOptions options, RaylibBackend? window = null)
    {
        _ownsBackend = window is null;
        _backend = window ?? RaylibBackend.Open(new WindowOptions { Title = options.Title, Width = options.Width, Height = options.Height, Audio = options.Audio });
        Device = new Device(new DeviceOptions
        {
            Name = "desktop", Headless = false, DataPath = options.DataPath, LogFile = options.LogFile,
            ConsoleLevel = options.Verbose ? LogType.Log : LogType.Warning,
        });
        _backend.Install(Device);
        Options = options;
    }

    public DesktopHostOptions Options { get; }

    /// <summary>Runs one frame; false once the program should stop.</summary>
    public bool Step()
    {
        if (!_clock.IsRunning) _clock.Start();
        var now = _clock.Elapsed.TotalSeconds;
        var dt = FramesRun == 0 ? 1f / 60f : (float)(now - _last);
        _last = now;
        if (Options.ScreenshotPath is { } shot && FramesRun == Math.Max(1, Options.Frames) - 1) Window.CaptureNextFrame(shot);
        Device.Frame(dt);
        FramesRun++;
        if (Options.ScreenshotPath is not null && FramesRun >= Math.Max(1, Options.Frames)) return false;
        if (Options.Frames > 0 && FramesRun >= Options.Frames) return false;
        if (_closeReason is { } why)
        {
            Device.WriteLog(LogType.Log, "Closing: " + why);
            return false;
        }
        return !Device.App.quitRequested && !_backend.Window.CloseRequested;
    }

    /// <summary>
    /// Asks the game to close after the frame under way, as the window's close button does; safe from any thread
    /// (a signal handler). Returns false when a close was asked for already.
    /// </summary>
    public bool RequestClose(string reason)
    {
        if (_closeReason is not null) return false;
        _closeReason = reason;
        return true;
    }

    /// <summary>Loads the first scene and runs until the window closes, the game quits, or the frame limit.</summary>
    public void Run(string firstScene)
    {
        Device.Scenes.LoadNow(firstScene);
        while (Step()) { }
        Device.NotifyQuit();
        // Every preference is written when it changes; this catches one a quit handler changed.
        Device.Prefs.Save();
        Device.WriteLog(LogType.Log, "Closed after " + FramesRun + " frames");
    }

    public void Dispose()
    {
        if (_ownsBackend) _backend.Dispose();
    }
}
