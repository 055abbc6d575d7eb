using Raylib_cs;
using RL = Raylib_cs.Raylib;
using SN = System.Numerics;

namespace Brakmoor.Platform.Backends.Raylib;

/// <summary>The one desktop window: resizable, Escape does not close it, input read each frame.</summary>
internal sealed class RaylibWindow : IWindowBackend
{
    private static readonly (KeyCode Code, KeyboardKey Key)[] Keys = BuildKeys();
    private static readonly (KeyCode Code, MouseButton Button)[] Buttons =
    [
        (KeyCode.Mouse0, MouseButton.Left), (KeyCode.Mouse1, MouseButton.Right), (KeyCode.Mouse2, MouseButton.Middle),
        (KeyCode.Mouse3, MouseButton.Side), (KeyCode.Mouse4, MouseButton.Extra),
    ];

    private readonly RaylibGraphics _graphics;
    private bool _fullScreen;
    private (int W, int H) _windowedSize;

    public RaylibWindow(RaylibGraphics graphics) => _graphics = graphics;

    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();
    public int MonitorWidth => Math.Max(1, RL.GetMonitorWidth(RL.GetCurrentMonitor()));
    public int MonitorHeight => Math.Max(1, RL.GetMonitorHeight(RL.GetCurrentMonitor()));
    public bool FullScreen => _fullScreen;
    public bool CloseRequested => RL.WindowShouldClose();

    public void Poll(RawInput raw)
    {
        foreach (var (code, key) in Keys)
            if (RL.IsKeyDown(key)) raw.held.Add(code);
        foreach (var (code, button) in Buttons)
            if (RL.IsMouseButtonDown(button)) raw.held.Add(code);
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed()) raw.typed.Add(c);
        var m = RL.GetMousePosition();
        raw.mouse = new Vector2(m.X, m.Y);
        var d = RL.GetMouseDelta();
        raw.mouseDelta = new Vector2(d.X, d.Y);
        var w = RL.GetMouseWheelMoveV();
        raw.wheel = new Vector2(w.X, w.Y);
        raw.focused = RL.IsWindowFocused();
    }

    public void SetSize(int width, int height)
    {
        if (_fullScreen) { _windowedSize = (width, height); return; }
        RL.SetWindowSize(Math.Max(1, width), Math.Max(1, height));
    }

    /// <summary>Full screen is a borderless window over the monitor: the monitor's mode is never changed.</summary>
    public void SetFullScreen(bool on)
    {
        if (on == _fullScreen) return;
        if (on) _windowedSize = (Width, Height);
        RL.ToggleBorderlessWindowed();
        _fullScreen = on;
        if (!on && _windowedSize.W > 0) RL.SetWindowSize(_windowedSize.W, _windowedSize.H);
    }

    public void SetCursorLocked(bool locked, bool visible)
    {
        if (locked) RL.DisableCursor();
        else
        {
            RL.EnableCursor();
            if (!visible) RL.HideCursor(); else RL.ShowCursor();
        }
    }

    public void SetTargetFrameRate(int fps) => RL.SetTargetFPS(fps > 0 ? fps : 0);

    public void Present(Letterbox box)
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        var t = _graphics.Target.Texture;
        if (t.Id != 0)
        {
            var d = box.Destination;
            RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(d.x, d.y, d.width, d.height),
                SN.Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        }
        RL.EndDrawing();
    }

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (var i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 10; i++) list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (var i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange([
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.BackQuote, KeyboardKey.Grave),
        ]);
        return list.ToArray();
    }
}
