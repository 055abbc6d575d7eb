namespace Brakmoor.Game;

/// <summary>
/// A fire marker of the radar: a replayed shot tags it with the shooter's team ("Counter" or "Teror") and calls
/// <see cref="AllClear"/>; 7.5 s after the last shot it is back to "Null".
/// </summary>
public partial class TagFire : Behaviour
{
    public const float ShowTime = 7.5f;
    public const string Untagged = "Null";

    /// <summary>The marker expired since the last shot.</summary>
    public bool tagOn;
    /// <summary>What was left of the count when the marker last looked: at a shot, and when its wake-up came.</summary>
    public float timer = ShowTime;

    // Every soldier carries two markers and most shots tag one again: rather than counting down every frame, the
    // marker keeps when the last shot came and wakes once its time may be up, waiting on for the rest if one came since.
    private double _lastShot;
    private bool _waking;

    public void AllClear()
    {
        tagOn = false;
        timer = ShowTime;
        _lastShot = Time.timeAsDouble;
        enabled = true;
        if (_waking) return;
        _waking = true;
        Invoke(nameof(Wake), ShowTime);
    }

    private void Wake()
    {
        _waking = false;
        // A marker switched off counts no more, and one retagged by anyone but a shot has nothing to count.
        if (!enabled) return;
        var tag = gameObject.tag;
        if (!(tag == "Counter" || (tag == "Teror" && !tagOn)))
        {
            enabled = false;
            return;
        }
        var left = ShowTime - (Time.timeAsDouble - _lastShot);
        timer = (float)left;
        if (left > 1e-6)
        {
            _waking = true;
            Invoke(nameof(Wake), timer);
            return;
        }
        gameObject.tag = Untagged;
        timer = ShowTime;
        tagOn = true;
        enabled = false;
    }

    /// <summary>One pair of markers per body, on the chest, shared by every third-person weapon it holds.</summary>
    public static (SceneObject Counter, SceneObject Teror) Markers(SceneObject body)
    {
        var chest = body.transform.Find(SoldierClips.Spine2) ?? body.transform;
        SceneObject Marker(string name)
        {
            var go = new SceneObject(name, chest) { tag = Untagged };
            go.AddComponent<TagFire>();
            return go;
        }
        return (Marker("CounterTag"), Marker("TerorTag"));
    }
}
