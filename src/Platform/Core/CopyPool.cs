namespace Brakmoor.Platform;

/// <summary>
/// Copies of one template kept for reuse, for short-lived effects made many times a second: a copy handed back goes
/// inactive, and is later taken again as if it were new (placed, activated, its behaviours' Start run again at the
/// next start of behaviours, its particles gone). A copy destroyed meanwhile (its scene unloaded) is never handed out.
/// </summary>
public sealed class CopyPool
{
    private readonly SceneObject _template;
    private readonly Stack<SceneObject> _free = new();

    public CopyPool(SceneObject template) => _template = template;

    /// <summary>A copy at a pose: a kept one when there is one, else a new copy (then <paramref name="fresh"/>).</summary>
    public SceneObject Take(Vector3 position, Quaternion rotation, out bool fresh)
    {
        while (_free.TryPop(out var go))
        {
            if (go.destroyed || go.activeSelf) continue;
            go.transform.SetPositionAndRotation(position, rotation);
            Reuse(go);
            go.SetActive(true);
            fresh = false;
            return go;
        }
        fresh = true;
        return EngineObject.Instantiate(_template, position, rotation);
    }

    // Every part of the copy starts again, not only its root: a puff or a mark may hang on a child.
    private static void Reuse(SceneObject go)
    {
        foreach (var c in go.components) c.Reused();
        foreach (var child in go.transform.children) Reuse(child.gameObject);
    }

    /// <summary>
    /// Hands a copy back once <paramref name="delay"/> game seconds have passed, at the end of that frame: the frame
    /// and the point in it where a destroy after the same delay would remove it.
    /// </summary>
    public void ReturnAfter(SceneObject copy, float delay)
    {
        var d = copy.device;
        d.GetOrAddSystem<CopyReturns>().Add(this, copy, d.Clock.time + delay);
    }

    internal void Return(SceneObject copy)
    {
        if (copy.destroyed) return;
        copy.SetActive(false);
        Lifecycle.Rearm(copy);
        _free.Push(copy);
    }
}

/// <summary>The copies due back to their pools, in order of their time.</summary>
internal sealed class CopyReturns : DeviceSystem
{
    private readonly PriorityQueue<(CopyPool Pool, SceneObject Copy), float> _due = new();

    public void Add(CopyPool pool, SceneObject copy, float at) => _due.Enqueue((pool, copy), at);

    public override void FrameEnd()
    {
        var now = Device.Clock.time;
        while (_due.TryPeek(out var e, out var at) && at <= now)
        {
            _due.Dequeue();
            e.Pool.Return(e.Copy);
        }
    }
}
