using Raylib_cs;
using RL = Raylib_cs.Raylib;
using SN = System.Numerics;

namespace Brakmoor.Platform.Backends.Raylib;

/// <summary>The one desktop window: resizable, Escape does not close it, input read each frame with every transition kept.</summary>
internal sealed class RaylibWindow : IWindowBackend
{
    private static readonly (KeyCode Code, KeyboardKey Key)[] Keys = BuildKeys();
    private static readonly (KeyCode Code, MouseButton Button)[] Buttons =
    [
        (KeyCode.Mouse0, MouseButton.Left), (KeyCode.Mouse1, MouseButton.Right), (KeyCode.Mouse2, MouseButton.Middle),
        (KeyCode.Mouse3, MouseButton.Side), (KeyCode.Mouse4, MouseButton.Extra),
    ];

    private static readonly Dictionary<int, KeyCode> ByKey = Keys.ToDictionary(k => (int)k.Key, k => k.Code);
    // Raw button events hold back a frame's disagreement with the window library's state for this many polls
    // (the two connections read the server at slightly different moments), then the library's state wins.
    private const int ResyncPolls = 3;

    private readonly RaylibGraphics _graphics;
    private readonly HashSet<KeyCode> _keysDown = new();
    private readonly Dictionary<KeyCode, int> _presses = new();
    private readonly X11RawButtons? _rawButtons = X11RawButtons.TryOpen();
    private readonly List<(int Button, bool Down, bool Emulated)> _rawEvents = new();
    private readonly bool[] _buttonDown = new bool[Buttons.Length];
    private readonly int[] _disagree = new int[Buttons.Length];
    private bool _rawWheel, _locked, _pressFromTouch;
    private bool _fullScreen;
    private (int W, int H) _windowedSize;

    public RaylibWindow(RaylibGraphics graphics) => _graphics = graphics;

    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();
    public int MonitorWidth => Math.Max(1, RL.GetMonitorWidth(RL.GetCurrentMonitor()));
    public int MonitorHeight => Math.Max(1, RL.GetMonitorHeight(RL.GetCurrentMonitor()));
    public bool FullScreen => _fullScreen;
    public bool CloseRequested => RL.WindowShouldClose();
    /// <summary>Whether every mouse button press reaches the game, even one released before the next frame.</summary>
    public bool RawButtons => _rawButtons is not null;

    public void Poll(RawInput raw)
    {
        PollKeys(raw);
        var wheel = RL.GetMouseWheelMoveV();
        raw.wheel = new Vector2(wheel.X, wheel.Y);
        if (_rawButtons is null)
        {
            for (var i = 0; i < Buttons.Length; i++)
            {
                var now = RL.IsMouseButtonDown(Buttons[i].Button);
                raw.Replay(Buttons[i].Code, _buttonDown[i], 0, now);
                _buttonDown[i] = now;
            }
        }
        else PollRawButtons(raw);
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed()) raw.typed.Add(c);
        var m = RL.GetMousePosition();
        raw.mouse = new Vector2(m.X, m.Y);
        var d = RL.GetMouseDelta();
        raw.mouseDelta = new Vector2(d.X, d.Y);
        raw.focused = RL.IsWindowFocused();
    }

    /// <summary>The key state with the library's queue of pressed keys, which keeps a key tapped between two frames.</summary>
    private void PollKeys(RawInput raw)
    {
        _presses.Clear();
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
            if (ByKey.TryGetValue(k, out var code)) _presses[code] = _presses.GetValueOrDefault(code) + 1;
        foreach (var (code, key) in Keys)
        {
            var now = RL.IsKeyDown(key);
            raw.Replay(code, _keysDown.Contains(code), _presses.GetValueOrDefault(code), now);
            if (now) _keysDown.Add(code); else _keysDown.Remove(code);
        }
    }

    /// <summary>
    /// Mouse buttons from the server's raw events: presses count while the pointer is over the window (or the
    /// cursor is locked to it), releases always; wheel steps are summed.
    /// </summary>
    private void PollRawButtons(RawInput raw)
    {
        var onWindow = _locked || RL.IsCursorOnScreen();
        var wheel = Vector2.zero;
        foreach (var (button, down, emulated) in _rawEvents)
        {
            if (button is >= 4 and <= 7)
            {
                _rawWheel = true;
                if (down && onWindow) wheel += button switch { 4 => Vector2.up, 5 => Vector2.down, 6 => Vector2.right, _ => Vector2.left };
                continue;
            }
            var i = button switch { 1 => 0, 3 => 1, 2 => 2, 8 => 3, 9 => 4, _ => -1 };
            if (i < 0 || down == _buttonDown[i] || (down && !onWindow)) continue;
            raw.transitions.Add((Buttons[i].Code, down));
            _buttonDown[i] = down;
            // A left press the server made up is a finger on a touch screen.
            if (i == 0 && down) _pressFromTouch = emulated;
        }
        _rawEvents.Clear();
        raw.pointerFromTouch = _pressFromTouch;
        // Once the server has sent wheel steps as buttons it is their one source (smooth scrolling may send none).
        if (_rawWheel) raw.wheel = wheel;
        for (var i = 0; i < Buttons.Length; i++)
        {
            var library = RL.IsMouseButtonDown(Buttons[i].Button);
            if (library == _buttonDown[i]) _disagree[i] = 0;
            else if (++_disagree[i] >= ResyncPolls)
            {
                raw.transitions.Add((Buttons[i].Code, library));
                _buttonDown[i] = library;
                _disagree[i] = 0;
            }
            if (_buttonDown[i]) raw.held.Add(Buttons[i].Code);
        }
    }

    public void SetSize(int width, int height)
    {
        if (_fullScreen) { _windowedSize = (width, height); return; }
        RL.SetWindowSize(Math.Max(1, width), Math.Max(1, height));
        // Grown where it stands (a size picked in the game), the window could run past its screen's edge, part of
        // the game out of sight and out of the pointer's reach: it is centred on the screen then, as at start-up.
        CentreOnMonitor(Math.Max(1, width), Math.Max(1, height), onlyWhenOff: true);
    }

    /// <summary>Where the window stands on the desktop, top-left.</summary>
    internal (int X, int Y) Position
    {
        get { var p = RL.GetWindowPosition(); return ((int)p.X, (int)p.Y); }
        set => RL.SetWindowPosition(value.X, value.Y);
    }

    /// <summary>Centres a window of this size on its screen; with <paramref name="onlyWhenOff"/>, only when it runs past an edge.</summary>
    internal static void CentreOnMonitor(int width, int height, bool onlyWhenOff)
    {
        var monitor = RL.GetCurrentMonitor();
        var origin = RL.GetMonitorPosition(monitor);
        int mx = (int)origin.X, my = (int)origin.Y, mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        var p = RL.GetWindowPosition();
        int x = (int)p.X, y = (int)p.Y;
        if (mw <= 0 || mh <= 0 || (onlyWhenOff && x >= mx && y >= my && x + width <= mx + mw && y + height <= my + mh)) return;
        RL.SetWindowPosition(mx + Math.Max(0, (mw - width) / 2), my + Math.Max(0, (mh - height) / 2));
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
        _locked = locked;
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
            // Pixel for pixel the frame is copied unfiltered, which costs a software rasteriser a quarter as much.
            var exact = (int)MathF.Round(d.width) == t.Width && (int)MathF.Round(d.height) == t.Height;
            RL.SetTextureFilter(t, exact ? TextureFilter.Point : TextureFilter.Bilinear);
            // Copied without blending: the surface's alpha (lowered by fades drawn on it) must not darken the window.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(d.x, d.y, d.width, d.height),
                SN.Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        RL.EndDrawing();
        // The library read this frame's events just now; take the raw ones before more arrive.
        _rawButtons?.Drain(_rawEvents);
    }

    public void Close() => _rawButtons?.Dispose();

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
