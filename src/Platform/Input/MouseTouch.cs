namespace Brakmoor.Platform;

/// <summary>
/// Makes finger 0 from the left mouse button while the cursor is free: Began on press, Moved or Stationary while held,
/// Ended on release, Canceled when the cursor locks or the window loses focus. One frame of Ended/Canceled, then nothing.
/// The finger is Indirect, unless the window reports that the press came from a touch screen.
/// </summary>
public sealed class MouseTouch
{
    private bool _down, _direct;
    private Vector2 _last;
    private float _heldTime;

    /// <summary>The touch for this frame, or null when the finger is up.</summary>
    public Touch? Update(bool buttonDown, Vector2 position, bool cursorFree, bool focused, float dt, bool fromTouchScreen = false)
    {
        if (_down)
        {
            if (!focused || !cursorFree) return Finish(TouchPhase.Canceled, _last);
            if (!buttonDown) return Finish(TouchPhase.Ended, position);
            var delta = position - _last;
            _last = position;
            _heldTime += dt;
            return Make(delta.sqrMagnitude > 0f ? TouchPhase.Moved : TouchPhase.Stationary, position, delta, dt);
        }
        if (buttonDown && cursorFree && focused)
        {
            _down = true;
            _direct = fromTouchScreen;
            _last = position;
            _heldTime = 0;
            return Make(TouchPhase.Began, position, Vector2.zero, dt);
        }
        return null;
    }

    /// <summary>Ends the touch at once (focus lost): Canceled if a finger was down, else null.</summary>
    public Touch? Cancel() => _down ? Finish(TouchPhase.Canceled, _last) : null;

    public bool IsDown => _down;

    private Touch Finish(TouchPhase phase, Vector2 position)
    {
        _down = false;
        var delta = position - _last;
        _last = position;
        return Make(phase, position, delta, 0f);
    }

    private Touch Make(TouchPhase phase, Vector2 position, Vector2 delta, float dt) => new()
    {
        type = _direct ? TouchType.Direct : TouchType.Indirect,
        fingerId = 0,
        phase = phase,
        position = position,
        rawPosition = position,
        deltaPosition = delta,
        deltaTime = dt,
        tapCount = 1,
    };
}

/// <summary>Tracks window focus; reports a change only after the window has been focused once (a window manager may never give it).</summary>
public sealed class FocusTracker
{
    private bool _seen, _focused = true;

    /// <summary>The new focus when it changed, else null.</summary>
    public bool? Update(bool focusedNow)
    {
        if (!_seen)
        {
            if (focusedNow) _seen = true;
            return null;
        }
        if (focusedNow == _focused) return null;
        _focused = focusedNow;
        return focusedNow;
    }
}
