namespace Brakmoor.Platform;

/// <summary>
/// A device's input for the current frame, written by a backend (the window, or a test) before the frame runs.
/// Mouse positions are in logical pixels from the lower-left corner, y up, as the engine reports them.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);

    public Vector3 mousePosition;
    public Vector2 mouseScrollDelta;
    /// <summary>Mouse movement this frame in logical pixels (x right, y up).</summary>
    public Vector2 mouseDelta;
    public string inputString = "";
    public CursorLockMode lockState;
    public bool cursorVisible = true;
    /// <summary>True while a text field has keyboard focus: game keys are then held back.</summary>
    public bool textFocus;

    public IReadOnlyList<Touch> Touches => _touches;
    public IReadOnlyCollection<KeyCode> Held => _held;

    /// <summary>Starts a new frame: clears the per-frame edges and typed text.</summary>
    public void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        inputString = "";
        mouseScrollDelta = Vector2.zero;
        mouseDelta = Vector2.zero;
    }

    public void Press(KeyCode key)
    {
        if (_held.Add(key)) _down.Add(key);
    }

    public void Release(KeyCode key)
    {
        if (_held.Remove(key)) _up.Add(key);
    }

    /// <summary>Releases everything held, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        foreach (var k in _held.ToArray()) Release(k);
        _axes.Clear();
    }

    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    public void SetAxis(string name, float value) => _axes[name] = value;
    public float Axis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    public bool IsHeld(KeyCode k) => _held.Contains(k);
    public bool WentDown(KeyCode k) => _down.Contains(k);
    public bool WentUp(KeyCode k) => _up.Contains(k);

    internal static bool IsMouse(KeyCode k) => k is >= KeyCode.Mouse0 and <= KeyCode.Mouse4;
}

/// <summary>The running device's input.</summary>
public static class Input
{
    private static InputState S => Device.Current.Input;

    // Keyboard keys are held back while a text field has focus; mouse buttons are not.
    private static bool Blocked(KeyCode k) => S.textFocus && !InputState.IsMouse(k);

    public static bool GetKey(KeyCode k) => !Blocked(k) && S.IsHeld(k);
    public static bool GetKeyDown(KeyCode k) => !Blocked(k) && S.WentDown(k);
    public static bool GetKeyUp(KeyCode k) => !Blocked(k) && S.WentUp(k);
    public static bool GetMouseButton(int button) => S.IsHeld(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => S.WentDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => S.WentUp(KeyCode.Mouse0 + button);
    public static bool anyKey => S.Held.Count > 0;
    public static bool anyKeyDown => Enum.GetValues<KeyCode>().Any(k => k != KeyCode.None && S.WentDown(k));
    public static Vector3 mousePosition => S.mousePosition;
    public static Vector2 mouseScrollDelta => S.mouseScrollDelta;
    public static string inputString => S.inputString;
    public static int touchCount => S.Touches.Count;
    public static Touch GetTouch(int index) => S.Touches[index];
    public static Touch[] touches => S.Touches.ToArray();
    public static bool touchSupported => true;
    public static bool multiTouchEnabled { get; set; } = true;

    /// <summary>Named axes: "Mouse X"/"Mouse Y" from the mouse movement, others as a backend sets them.</summary>
    public static float GetAxis(string name) => name switch
    {
        "Mouse X" => S.mouseDelta.x * 0.1f,
        "Mouse Y" => S.mouseDelta.y * 0.1f,
        "Mouse ScrollWheel" => S.mouseScrollDelta.y * 0.1f,
        _ => S.textFocus ? 0f : S.Axis(name),
    };

    public static float GetAxisRaw(string name) => GetAxis(name);
}

/// <summary>The running device's mouse cursor.</summary>
public static class Cursor
{
    public static CursorLockMode lockState { get => Device.Current.Input.lockState; set => Device.Current.Input.lockState = value; }
    public static bool visible { get => Device.Current.Input.cursorVisible; set => Device.Current.Input.cursorVisible = value; }
}
