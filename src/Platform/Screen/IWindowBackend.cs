namespace Brakmoor.Platform;

/// <summary>The window around the logical surface: its size, input, cursor, pacing and the final picture.</summary>
public interface IWindowBackend
{
    int Width { get; }
    int Height { get; }
    int MonitorWidth { get; }
    int MonitorHeight { get; }
    bool FullScreen { get; }
    bool CloseRequested { get; }
    void Poll(RawInput raw);
    void SetSize(int width, int height);
    void SetFullScreen(bool on);
    void SetCursorLocked(bool locked, bool visible);
    void SetTargetFrameRate(int fps);
    /// <summary>Shows the finished logical frame scaled into the window.</summary>
    void Present(Letterbox box);
}

/// <summary>A window that is never shown: tests set its input and size directly.</summary>
public sealed class HeadlessWindow : IWindowBackend
{
    public int Width { get; set; } = ScreenState.DefaultWidth;
    public int Height { get; set; } = ScreenState.DefaultHeight;
    public int MonitorWidth { get; set; } = 1920;
    public int MonitorHeight { get; set; } = 1080;
    public bool FullScreen { get; private set; }
    public bool CloseRequested { get; set; }
    public bool CursorLocked { get; private set; }
    public int TargetFrameRate { get; private set; }
    public int Presented { get; private set; }

    /// <summary>The input the next frame reads; tests change it between frames.</summary>
    public RawInput Next { get; } = new();

    public void Poll(RawInput raw)
    {
        foreach (var k in Next.held) raw.held.Add(k);
        raw.transitions.AddRange(Next.transitions);
        raw.typed.AddRange(Next.typed);
        raw.mouse = Next.mouse;
        raw.mouseDelta = Next.mouseDelta;
        raw.wheel = Next.wheel;
        raw.focused = Next.focused;
        raw.pointerFromTouch = Next.pointerFromTouch;
        Next.typed.Clear();
        Next.transitions.Clear();
        Next.mouseDelta = Vector2.zero;
        Next.wheel = Vector2.zero;
    }

    public void SetSize(int width, int height) { Width = width; Height = height; }
    public void SetFullScreen(bool on) => FullScreen = on;
    public void SetCursorLocked(bool locked, bool visible) => CursorLocked = locked;
    public void SetTargetFrameRate(int fps) => TargetFrameRate = fps;
    public void Present(Letterbox box) => Presented++;
}
