/*
 * Keeps an on/off state, shows it through a graphic's alpha, and lets a group switch the other
 * toggles off. Clicks and assignments meet in Set, which stores the state and then tells the
 * group; the group turns its other members off through their own setters, which lead back into
 * Set. A toggle joins the group's list on assignment and again on enabling, and leaves it when its
 * group is reassigned.
 */
namespace Brakmoor.Platform.UI;

/// <summary>An on/off control; in a group, turning one on turns the others off.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [Serializable] public sealed class ToggleEvent : UiEvent<bool> { }

    private bool _isOn;
    private ToggleGroup? _group;
    public Graphic? graphic;
    public ToggleEvent onValueChanged = new();

    public bool isOn { get => _isOn; set => Set(value, true); }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            // A toggle that is already on when it joins turns the new group's others off, with
            // their callbacks.
            if (_isOn) _group?.NotifyToggleOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        // Refuses to turn off the group's only lit toggle, but just for a notifying change on an
        // active toggle. SetIsOnWithoutNotify(false) still goes through.
        if (!value && _group is { allowSwitchOff: false } g && g.IsOnlyOn(this) && notify && isActiveAndEnabled) return;
        _isOn = value;
        // With A on and B clicked, A's listeners hear false before B's hear true.
        if (value) _group?.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic() => graphic?.canvasRenderer.SetAlpha(_isOn ? 1f : 0f);

    public override void OnEnable()
    {
        base.OnEnable();
        _group?.Add(this);
        ShowGraphic();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }
}

public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    private List<Toggle> _toggles = new();

    /// <summary>
    /// The duplicate check lets OnEnable add a toggle that is already listed.
    /// </summary>
    internal void Add(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Remove(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t) => t.isOn && _toggles.All(x => ReferenceEquals(x, t) || !x.isOn);

    public void NotifyToggleOn(Toggle on, bool sendCallback = true)
    {
        // Loops over a copy, since listeners called on the way may change the group's members.
        foreach (var t in _toggles.ToArray())
            if (!ReferenceEquals(t, on) && t.isOn)
            {
                if (sendCallback) ForceOff(t, true); else t.SetIsOnWithoutNotify(false);
            }
    }

    private void ForceOff(Toggle t, bool notify)
    {
        // Lifts the rule against switching off for this one change; the finally block restores it
        // even on an exception.
        var keep = allowSwitchOff;
        allowSwitchOff = true;
        try { if (notify) t.isOn = false; else t.SetIsOnWithoutNotify(false); }
        finally { allowSwitchOff = keep; }
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        foreach (var t in _toggles.ToArray()) ForceOff(t, sendCallback);
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.isOn);
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);
}
