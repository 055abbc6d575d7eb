namespace Brakmoor.Platform;

/// <summary>What a window reports in one frame, before it is mapped into the logical surface.</summary>
public sealed class RawInput
{
    /// <summary>Keys and mouse buttons (Mouse0..Mouse4) held now.</summary>
    public readonly HashSet<KeyCode> held = new();
    /// <summary>Characters typed this frame, as Unicode code points.</summary>
    public readonly List<int> typed = new();
    /// <summary>Mouse position in window pixels, top-left origin.</summary>
    public Vector2 mouse;
    /// <summary>Mouse movement in window pixels, y down.</summary>
    public Vector2 mouseDelta;
    public Vector2 wheel;
    public bool focused = true;

    public void Clear()
    {
        held.Clear();
        typed.Clear();
        mouseDelta = Vector2.zero;
        wheel = Vector2.zero;
    }
}

/// <summary>
/// Turns a window's raw input into a device's <see cref="InputState"/>: key edges, typed text, the mouse in logical
/// y-up pixels, finger 0 from the mouse while the cursor is free, and on focus loss every key and touch released.
/// </summary>
public sealed class InputPump
{
    private readonly MouseTouch _touch = new();
    private readonly FocusTracker _focus = new();
    private bool _focused = true;

    public void Apply(Device device, RawInput raw, Letterbox box, float dt)
    {
        var input = device.Input;
        input.BeginFrame();
        var change = _focus.Update(raw.focused);
        if (change == false)
        {
            _focused = false;
            input.ReleaseAll();
            var t = _touch.Cancel();
            input.SetTouches(t is { } touch ? [touch] : []);
            device.NotifyFocus(false);
            return;
        }
        if (change == true)
        {
            _focused = true;
            device.NotifyFocus(true);
        }
        if (!_focused)
        {
            input.SetTouches([]);
            return;
        }

        foreach (var k in input.Held.ToArray())
            if (!raw.held.Contains(k)) input.Release(k);
        foreach (var k in raw.held) input.Press(k);

        var text = new System.Text.StringBuilder();
        if (input.WentDown(KeyCode.Backspace)) text.Append('\b');
        foreach (var cp in raw.typed)
            if (cp >= 32 && cp != 127 && cp <= 0x10FFFF && cp is < 0xD800 or > 0xDFFF) text.Append(char.ConvertFromUtf32(cp));
        if (input.WentDown(KeyCode.Return) || input.WentDown(KeyCode.KeypadEnter)) text.Append('\n');
        input.inputString = text.ToString();

        var screen = box.WindowToScreen(raw.mouse);
        input.mousePosition = new Vector3(screen.x, screen.y, 0f);
        input.mouseDelta = box.WindowDeltaToScreen(raw.mouseDelta);
        input.mouseScrollDelta = raw.wheel;

        var free = input.lockState != CursorLockMode.Locked;
        var touchNow = _touch.Update(raw.held.Contains(KeyCode.Mouse0), screen, free, true, dt);
        input.SetTouches(touchNow is { } tn ? [tn] : []);
    }
}
