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
    public float timer = ShowTime;

    public void AllClear()
    {
        tagOn = false;
        timer = ShowTime;
        enabled = true;
    }

    public override void Update()
    {
        var tag = gameObject.tag;
        if (!(tag == "Counter" || (tag == "Teror" && !tagOn)))
        {
            // Nothing to count until the next shot's AllClear: every soldier carries two markers, mostly idle.
            enabled = false;
            return;
        }
        timer -= Time.deltaTime;
        if (timer >= 0f) return;
        gameObject.tag = Untagged;
        timer = ShowTime;
        tagOn = true;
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
