namespace Brakmoor.Platform;

public enum FocusType { Passive, Keyboard }

public static class GUIUtility
{
    private static GuiSystem Sys => GuiSystem.Get();

    /// <summary>The control holding the pointer (0 for none).</summary>
    public static int hotControl { get => Sys.hotControl; set => Sys.hotControl = value; }
    /// <summary>The control with keyboard focus (0 for none).</summary>
    public static int keyboardControl { get => Sys.keyboardControl; set => Sys.keyboardControl = value; }

    public static int GetControlID(FocusType focus) => Sys.RegisterControl();
    public static int GetControlID(int hint, FocusType focus) => Sys.RegisterControl();

    public static void RotateAroundPivot(float angle, Vector2 pivotPoint)
    {
        var p = pivotPoint + Sys.Group.Offset;
        var r = Quaternion.Euler(0, 0, angle);
        GUI.matrix = Translate(p) * Matrix4x4.TRS(Vector3.zero, r, Vector3.one) * Translate(-p) * GUI.matrix;
    }

    public static void ScaleAroundPivot(Vector2 scale, Vector2 pivotPoint)
    {
        var p = pivotPoint + Sys.Group.Offset;
        GUI.matrix = Translate(p) * Matrix4x4.TRS(Vector3.zero, Quaternion.identity, new Vector3(scale.x, scale.y, 1)) * Translate(-p) * GUI.matrix;
    }

    private static Matrix4x4 Translate(Vector2 p) => Matrix4x4.TRS(new Vector3(p.x, p.y, 0), Quaternion.identity, Vector3.one);

    public static Vector2 GUIToScreenPoint(Vector2 p) => p + Sys.Group.Offset;
    public static Vector2 ScreenToGUIPoint(Vector2 p) => p - Sys.Group.Offset;

    public static void ExitGUI() { }
}

/// <summary>Pointer and keyboard state for GUI code, in the current group's coordinates.</summary>
public static class GuiInput
{
    /// <summary>True when the pointer is over an immediate-mode control, box or window (or one holds it): the game should ignore it.</summary>
    public static bool PointerOverGui => Device.CurrentOrNull is { } d && d.TryGetSystem<GuiSystem>() is { } g && g.PointerOverGui;

    /// <summary>True when the pointer is over either GUI: an immediate-mode control or a canvas pointer target.</summary>
    public static bool PointerOverUi => PointerOverGui
        || (Device.CurrentOrNull is { } d && d.TryGetSystem<UI.EventSystem>() is { } es && es.IsPointerOverGameObject());
}

public enum EventType { MouseDown, MouseUp, MouseMove, MouseDrag, KeyDown, KeyUp, ScrollWheel, Repaint, Layout, Used, Ignore }

/// <summary>This frame's GUI input. One pass runs per frame, so the type reports the main thing that happened.</summary>
public sealed class Event
{
    public static Event current
    {
        get
        {
            var g = GuiSystem.Get();
            var input = g.Device.Input;
            var type = g.MouseDown ? EventType.MouseDown : g.MouseUp ? EventType.MouseUp
                : g.Wheel != Vector2.zero ? EventType.ScrollWheel
                : input.inputString.Length > 0 ? EventType.KeyDown : EventType.Repaint;
            return new Event
            {
                type = type,
                mousePosition = g.LocalMouse,
                delta = type == EventType.ScrollWheel ? new Vector2(g.Wheel.x, -g.Wheel.y) : g.MouseDeltaGui,
                button = 0,
                character = input.inputString.Length > 0 ? input.inputString[0] : '\0',
                clickCount = g.MouseDown ? 1 : 0,
            };
        }
    }

    public EventType type;
    public Vector2 mousePosition;
    public Vector2 delta;
    public int button;
    public char character;
    public KeyCode keyCode;
    public int clickCount;
    public bool shift, control, alt;
    public bool isMouse => type is EventType.MouseDown or EventType.MouseUp or EventType.MouseDrag or EventType.MouseMove;
    public bool isKey => type is EventType.KeyDown or EventType.KeyUp;
    public void Use() => type = EventType.Used;
}
