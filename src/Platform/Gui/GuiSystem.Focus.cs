/*
 * Links control names to ids so that keyboard focus can be requested by name. SetNextControlName
 * leaves a name that the next RegisterControl call consumes, so it must come before its control.
 * BeginNames starts a GUI frame with an empty table but keeps the previous one for look-ups, and
 * EndGui drops keyboard focus from an id that was not registered during the frame.
 */
namespace Brakmoor.Platform;

public sealed partial class GuiSystem
{
    private Dictionary<string, int> _names = new(StringComparer.Ordinal);
    private Dictionary<string, int> _lastNames = new(StringComparer.Ordinal);
    private readonly HashSet<int> _registered = new();
    private string? _nextName;
    private string? _pendingFocus;

    private void BeginNames()
    {
        _lastNames = _names;
        _names = new Dictionary<string, int>(StringComparer.Ordinal);
        _registered.Clear();
        _nextName = null;
    }

    internal void SetNextControlName(string? name) => _nextName = name;

    /// <summary>Gives a focusable control its id for this frame, taking the pending name and a pending focus request.</summary>
    internal int RegisterControl()
    {
        var id = NextControlId();
        _registered.Add(id);
        if (_nextName is { Length: > 0 } n)
        {
            // When a name is used twice in a frame, the later control's id replaces the earlier
            // one.
            _names[n] = id;
            if (_pendingFocus == n) { keyboardControl = id; _pendingFocus = null; }
        }
        _nextName = null;
        return id;
    }

    internal void FocusControl(string? name)
    {
        _pendingFocus = null;
        if (string.IsNullOrEmpty(name)) { keyboardControl = 0; return; }
        // A name found in neither table clears focus and stays pending across frames until a
        // control registers under it.
        if (_names.TryGetValue(name, out var id) || _lastNames.TryGetValue(name, out id)) keyboardControl = id;
        else { keyboardControl = 0; _pendingFocus = name; }
    }

    internal string NameOfFocused()
    {
        if (keyboardControl == 0) return "";
        foreach (var p in _names) if (p.Value == keyboardControl) return p.Key;
        foreach (var p in _lastNames) if (p.Value == keyboardControl) return p.Key;
        return "";
    }
}
