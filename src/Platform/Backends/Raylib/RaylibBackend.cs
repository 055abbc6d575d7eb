using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brakmoor.Platform.Backends.Raylib;

public sealed class WindowOptions
{
    public string Title { get; init; } = "Brakmoor";
    public int Width { get; init; } = ScreenState.DefaultWidth;
    public int Height { get; init; } = ScreenState.DefaultHeight;
    public bool Resizable { get; init; } = true;
    /// <summary>Open the sound device when the machine seems to have one.</summary>
    public bool Audio { get; init; } = true;
    public bool Hidden { get; init; }
}

/// <summary>
/// The desktop window (there is only ever one): opens it, and installs on a device the systems that draw into it,
/// read its input and play sound.
/// </summary>
public sealed class RaylibBackend : IDisposable
{
    private static RaylibBackend? _open;
    private readonly RaylibGraphics _graphics = new();
    private readonly RaylibWindow _window;
    private readonly RaylibAudio _audio;

    private RaylibBackend(WindowOptions o)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeHeap.KeepFreedMemory();
        var flags = ConfigFlags.VSyncHint;
        if (o.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (o.Hidden) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(o.Width, o.Height, o.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        FitOnMonitor();
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(60);
        _graphics.Init();
        _window = new RaylibWindow(_graphics);
        _audio = new RaylibAudio(o.Audio && RaylibAudio.DeviceLikely());
        AudioClip.Decoder = RaylibAudio.Decode;
    }

    // A window asked larger than its screen (the default scale on a small screen) would leave part of the game off
    // the screen, out of sight and out of the pointer's reach: it is made smaller, keeping its shape, and centred.
    internal static void FitOnMonitor()
    {
        var monitor = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        var (fw, fh) = ScreenState.FitInto(w, h, mw, mh);
        if ((fw, fh) == (w, h)) return;
        RL.SetWindowSize(fw, fh);
        RaylibWindow.CentreOnMonitor(fw, fh, onlyWhenOff: false);
    }

    /// <summary>Whether a window can open here; raylib crashes the process without a display, so this is checked first.</summary>
    public static bool DisplayAvailable(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        // The bundled window library speaks X11 only (XWayland serves Wayland desktops).
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is unset (run in a desktop session or under xvfb-run)"
                : "no X11 display: only WAYLAND_DISPLAY is set and the window needs X11 (XWayland)";
            return false;
        }
        var local = System.Text.RegularExpressions.Regex.Match(display, @"^(unix)?:(\d+)(\.\d+)?$");
        if (local.Success && !File.Exists("/tmp/.X11-unix/X" + local.Groups[2].Value))
        {
            reason = "no X server is listening on DISPLAY=" + display;
            return false;
        }
        return true;
    }

    /// <summary>Opens the window; throws when there is no display or a window is already open.</summary>
    public static RaylibBackend Open(WindowOptions? options = null)
    {
        if (!DisplayAvailable(out var reason)) throw new InvalidOperationException(reason);
        if (_open is not null) throw new InvalidOperationException("a window is already open");
        return _open = new RaylibBackend(options ?? new WindowOptions());
    }

    public IGraphics Graphics => _graphics;
    public IWindowBackend Window => _window;
    public IAudioBackend Audio => _audio;
    public bool AudioReady => _audio.Ready;
    /// <summary>Whether mouse presses released before the next frame still reach the game (X11 raw events).</summary>
    public bool RawButtons => _window.RawButtons;
    /// <summary>Where the window's drawing area sits on the desktop, in desktop pixels.</summary>
    public (int X, int Y) WindowPosition
    {
        get { var p = RL.GetWindowPosition(); return ((int)p.X, (int)p.Y); }
    }
    /// <summary>Draw calls sent to the GPU in the last frame (merged meshes over 65535 vertices count once per chunk).</summary>
    public int GpuDrawCalls => _graphics.BackendDrawCalls;
    /// <summary>Meshes and textures with a copy on the GPU (when copies go: see RaylibResources).</summary>
    public (int Meshes, int Textures) GpuCopies => (_graphics.LiveMeshes, _graphics.LiveTextures);

    /// <summary>Tells the window's GPU copies when a device's scene goes.</summary>
    private sealed class SceneWatch(RaylibGraphics graphics) : DeviceSystem
    {
        public override void SceneUnloading() => graphics.SceneUnloaded();
    }

    /// <summary>Installs rendering, sound and the window on a device.</summary>
    public void Install(Device device)
    {
        _graphics.ForgetPreviousFrame();
        device.AddSystem(new RenderSystem(_graphics));
        device.AddSystem(new AudioSystem(_audio));
        device.AddSystem(new WindowSystem(_window, _graphics));
        device.AddSystem(new SceneWatch(_graphics));
        Draw2DProvider.Of(device).Draw = _graphics;
    }

    public void Dispose()
    {
        if (_open != this) return;
        _audio.Close();
        _window.Close();
        _graphics.Unload();
        RL.CloseWindow();
        AudioClip.Decoder = null;
        _open = null;
    }
}
