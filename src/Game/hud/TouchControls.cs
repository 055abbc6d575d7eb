namespace Brakmoor.Game;

/// <summary>The setting <c>touchControls</c>: show the touch controls after the first touch, always, or never.</summary>
public enum TouchControlsMode { Auto, On, Off }

/// <summary>
/// Whether the match's touch controls are in use on this device. A mouse standing in for a finger is no touch:
/// on the desktop the keys and the mouse play, and the controls would only cover the view.
/// </summary>
public static class TouchControls
{
    private static readonly DeviceLocal<TouchControlsMode> _mode = new(TouchControlsMode.Auto);
    private static readonly DeviceLocal<bool> _touched = new(false);

    public static TouchControlsMode Mode { get => _mode.Value; set => _mode.Value = value; }

    /// <summary>A finger has touched the screen since the device started.</summary>
    public static bool TouchSeen => _touched.Value;

    /// <summary>The controls are drawn and answer touches (and the cursor stays free for them).</summary>
    public static bool Shown => Mode == TouchControlsMode.On || (Mode == TouchControlsMode.Auto && TouchSeen);

    /// <summary>Notes a finger's first touch among this frame's touches.</summary>
    public static void Observe()
    {
        if (_touched.Value) return;
        for (var i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.phase == TouchPhase.Began && t.type != TouchType.Indirect) { _touched.Value = true; return; }
        }
    }

    /// <summary>"auto", "on" or "off" (any case); null for anything else.</summary>
    public static TouchControlsMode? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "auto" => TouchControlsMode.Auto,
        "on" => TouchControlsMode.On,
        "off" => TouchControlsMode.Off,
        _ => null,
    };
}
