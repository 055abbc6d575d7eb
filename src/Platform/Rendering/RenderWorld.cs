namespace Brakmoor.Platform;

/// <summary>A set kept in insertion order with constant-time removal (swap with the last).</summary>
internal sealed class Roster<T> where T : class
{
    private readonly List<T> _items = new();
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

    public int Count => _items.Count;
    public IReadOnlyList<T> Items => _items;

    public void Add(T item)
    {
        if (_index.ContainsKey(item)) return;
        _index[item] = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        if (!_index.Remove(item, out var i)) return;
        var last = _items.Count - 1;
        if (i != last)
        {
            _items[i] = _items[last];
            _index[_items[i]] = i;
        }
        _items.RemoveAt(last);
    }
}

/// <summary>What a device has to draw: its cameras, renderers, lights and particle systems, kept as they attach and detach.</summary>
internal sealed class RenderWorld
{
    private static readonly DeviceLocal<RenderWorld> Local = new(() => new RenderWorld());

    public readonly Roster<Camera> Cameras = new();
    public readonly Roster<Renderer> Renderers = new();
    public readonly Roster<Light> Lights = new();
    public readonly Roster<ParticleSystem> Particles = new();

    public static RenderWorld Of(Device d) => Local.Of(d);

    // The active, enabled cameras tagged main, in roster order, gathered again only once a change that may touch them
    // was counted: every name label asks for the main camera every frame, and a walk tests each camera's parents.
    private readonly List<Camera> _mainCandidates = new();
    private int _mainCandidatesAt = -1;

    public List<Camera> MainCandidates(Device d)
    {
        if (_mainCandidatesAt == d.cameraEdits) return _mainCandidates;
        _mainCandidates.Clear();
        foreach (var c in Cameras.Items)
            if (c.isActiveAndEnabled && c.CompareTag(Camera.MainTag)) _mainCandidates.Add(c);
        _mainCandidatesAt = d.cameraEdits;
        return _mainCandidates;
    }
    public static RenderWorld Current => Local.Value;
}
