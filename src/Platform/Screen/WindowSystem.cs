namespace Brakmoor.Platform;

/// <summary>
/// Connects a device to its window: reads input before any other system's frame start (the GUI reads it then),
/// applies screen, cursor and frame-rate requests, and shows the finished frame after every other system's frame end.
/// </summary>
public sealed class WindowSystem : DeviceSystem
{
    private readonly RawInput _raw = new();
    private readonly InputPump _pump = new();
    private string? _capturePath;
    private int _appliedFps = int.MinValue;
    private bool? _appliedLock;

    public WindowSystem(IWindowBackend window, IGraphics graphics)
    {
        Window = window;
        Graphics = graphics;
    }

    public IWindowBackend Window { get; }
    public IGraphics Graphics { get; }
    public Letterbox Letterbox { get; private set; }
    /// <summary>Milliseconds the last frame spent showing the picture (GPU flush, swap and frame pacing).</summary>
    public double LastPresentMs { get; private set; }
    /// <summary>The path of the last saved frame, once written.</summary>
    public string? LastCapture { get; private set; }
    public override int Order => int.MinValue + 16;

    public override void Installed()
    {
        Device.AddSystem(new Presenter(this));
        var s = Screen.Of(Device);
        s.monitorWidth = Window.MonitorWidth;
        s.monitorHeight = Window.MonitorHeight;
        Sync(s);
    }

    /// <summary>Saves the next finished frame as a PNG file.</summary>
    public void CaptureNextFrame(string path) => _capturePath = path;

    public override void FrameStart()
    {
        var s = Screen.Of(Device);
        if (s.pendingResolution is { } r)
        {
            s.pendingResolution = null;
            // A size larger than the screen is made smaller keeping its shape, as the window is at start-up: cut to
            // the screen on each side alone, a 1000 x 562 window on an 800 x 600 screen lost its shape to black bars.
            var (w, h) = s.FittedWindow(r.Width, r.Height);
            Window.SetSize(w, h);
            s.pendingFullScreen ??= r.FullScreen;
        }
        if (s.pendingFullScreen is { } fs)
        {
            s.pendingFullScreen = null;
            if (fs != Window.FullScreen) Window.SetFullScreen(fs);
        }
        Sync(s);
        ApplyRequests();
        _raw.Clear();
        Window.Poll(_raw);
        _pump.Apply(Device, _raw, Letterbox, Device.Clock.unscaledDeltaTime);
    }

    /// <summary>Runs the window's end of frame last of all systems.</summary>
    private sealed class Presenter : DeviceSystem
    {
        private readonly WindowSystem _owner;
        public Presenter(WindowSystem owner) => _owner = owner;
        public override int Order => int.MaxValue - 16;
        public override void FrameEnd() => _owner.Finish();
    }

    private void Finish()
    {
        ApplyRequests();
        Graphics.EndFrame();
        if (_capturePath is { } path)
        {
            _capturePath = null;
            SaveFrame(path);
        }
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Window.Present(Letterbox);
        LastPresentMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private void SaveFrame(string path)
    {
        var px = Graphics.ReadPixels(out var w, out var h);
        if (px.Length == 0) { Device.WriteLog(LogType.Warning, "No frame to save"); return; }
        var top = new Color32[px.Length];
        for (var y = 0; y < h; y++) Array.Copy(px, (h - 1 - y) * w, top, y * w, w);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Png.Encode(top, w, h));
        LastCapture = path;
    }

    private void Sync(ScreenState s)
    {
        s.windowWidth = Window.Width;
        s.windowHeight = Window.Height;
        s.fullScreen = Window.FullScreen;
        Letterbox = Letterbox.Fit(Window.Width, Window.Height, s.width, s.height);
        if (Device.TryGetSystem<Draw2DProvider>() is { } flat)
        {
            flat.ScreenWidth = s.width;
            flat.ScreenHeight = s.height;
        }
    }

    private void ApplyRequests()
    {
        var fps = Device.App.targetFrameRate;
        if (fps != _appliedFps) { _appliedFps = fps; Window.SetTargetFrameRate(fps); }
        var input = Device.Input;
        var locked = input.lockState == CursorLockMode.Locked && Device.App.isFocused;
        if (locked != _appliedLock) { _appliedLock = locked; Window.SetCursorLocked(locked, input.cursorVisible); }
    }
}
