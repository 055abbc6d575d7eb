namespace Brakmoor.Platform;

/// <summary>What a window reports in one frame, before it is mapped into the logical surface.</summary>
public sealed class RawInput
{
    /// <summary>Keys and mouse buttons (Mouse0..Mouse4) held now.</summary>
    public readonly HashSet<KeyCode> held = new();
    /// <summary>
    /// Presses and releases since the last frame in the order they happened, ending in <see cref="held"/>; a window
    /// that knows only the state may leave it empty.
    /// </summary>
    public readonly List<(KeyCode Key, bool Down)> transitions = new();
    /// <summary>Characters typed this frame, as Unicode code points.</summary>
    public readonly List<int> typed = new();
    /// <summary>Mouse position in window pixels, top-left origin.</summary>
    public Vector2 mouse;
    /// <summary>Mouse movement in window pixels, y down.</summary>
    public Vector2 mouseDelta;
    public Vector2 wheel;
    public bool focused = true;
    /// <summary>The left button's latest press came from a finger on a touch screen standing in for the mouse.</summary>
    public bool pointerFromTouch;

    public void Clear()
    {
        held.Clear();
        transitions.Clear();
        typed.Clear();
        mouseDelta = Vector2.zero;
        wheel = Vector2.zero;
    }

    /// <summary>
    /// Adds what happened to one key, known as its state before, the number of presses since and its state now:
    /// each press after a release, then whatever leads to the state now.
    /// </summary>
    public void Replay(KeyCode key, bool was, int presses, bool now)
    {
        var state = was;
        for (var i = 0; i < presses; i++)
        {
            if (state) transitions.Add((key, false));
            transitions.Add((key, true));
            state = true;
        }
        if (state != now) transitions.Add((key, now));
        if (now) held.Add(key);
    }
}

/// <summary>
/// Turns a window's raw input into a device's <see cref="InputState"/>: key edges, typed text, the mouse in logical
/// y-up pixels, finger 0 from the mouse while the cursor is free, and on focus loss every key and touch released.
/// Each key takes at most one of its transitions per frame, in order, so a press and release that came between two
/// frames is held in the first and released in the next.
/// </summary>
public sealed class InputPump
{
    // A key's backlog beyond this loses its oldest press and release, so a flood cannot lag the key for long.
    private const int MaxPending = 8;
    private readonly MouseTouch _touch = new();
    private readonly Dictionary<KeyCode, Queue<bool>> _pending = new();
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
            foreach (var q in _pending.Values) q.Clear();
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

        Queue(input, raw);
        foreach (var (k, q) in _pending)
        {
            if (q.Count == 0) continue;
            if (q.Dequeue()) input.Press(k); else input.Release(k);
        }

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
        var touchNow = _touch.Update(input.IsHeld(KeyCode.Mouse0), screen, free, true, dt, raw.pointerFromTouch);
        input.SetTouches(touchNow is { } tn ? [tn] : []);
    }

    private void Queue(InputState input, RawInput raw)
    {
        foreach (var (k, down) in raw.transitions) Enqueue(input, k, down);
        // Whatever the transitions left out still moves the key to the state the window reports.
        foreach (var k in raw.held) Enqueue(input, k, true);
        foreach (var k in input.Held)
            if (!raw.held.Contains(k)) Enqueue(input, k, false);
        foreach (var (k, q) in _pending)
            if (q.Count > 0 && !raw.held.Contains(k)) Enqueue(input, k, false);
    }

    /// <summary>Queues a change of the key unless the key already ends in that state.</summary>
    private void Enqueue(InputState input, KeyCode key, bool down)
    {
        if (!_pending.TryGetValue(key, out var q)) _pending[key] = q = new Queue<bool>();
        // The backlog alternates from the key's state now, so an odd backlog ends in the other state.
        var last = input.IsHeld(key) ^ (q.Count % 2 == 1);
        if (last == down) return;
        q.Enqueue(down);
        while (q.Count > MaxPending) { q.Dequeue(); q.Dequeue(); }
    }
}
