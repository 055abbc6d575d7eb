namespace Brakmoor.Platform;

// Live objects by name and by tag, each list in creation order, so that a find costs one lookup rather than a walk
// over every object of the scene (soldiers and weapons look up the match controller every frame).
public sealed partial class Device
{
    private readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private long _nextSerial;

    internal void Register(SceneObject go)
    {
        go.serial = _nextSerial++;
        go.registered = true;
        _objects.Add(go);
        Index(_byName, go.name, go);
        if (Listed(go.tag)) Index(_byTag, go.tag, go);
    }

    // Most objects keep the default tag: their list would be the object list again, kept and swept at every copy and
    // destroy of a soldier, so a find of the default tag walks the object list instead.
    private static bool Listed(string tag) => !string.Equals(tag, SceneObject.DefaultTag, StringComparison.Ordinal);

    // While a large tree goes, objects leave the lists in one pass at the end instead of one search each.
    private int _bulk;
    // The objects each name and tag lost in the bulk under way, and the holes each list keeps since: like the object
    // list, a name's list is swept once its holes are a quarter of it (a soldier's weapon parts share a few names).
    private readonly Dictionary<string, int> _bulkNames = new(StringComparer.Ordinal), _bulkTags = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _nameHoles = new(StringComparer.Ordinal), _tagHoles = new(StringComparer.Ordinal);

    // A destroyed object stays in the creation-order list as a hole until holes are a quarter of it or the list is handed
    // out: shots and effects come and go every frame among the thousands of objects of a match.
    private int _objectHoles;

    private void Unregister(SceneObject go)
    {
        go.registered = false;
        _objectHoles++;
        if (_bulk > 0)
        {
            _bulkNames[go.name] = _bulkNames.GetValueOrDefault(go.name) + 1;
            if (Listed(go.tag)) _bulkTags[go.tag] = _bulkTags.GetValueOrDefault(go.tag) + 1;
            return;
        }
        Unindex(_byName, go.name, go);
        if (Listed(go.tag)) Unindex(_byTag, go.tag, go);
        if (_objectHoles >= 64 && _objectHoles * 4 >= _objects.Count) CompactObjects();
    }

    /// <summary>The creation-order list without holes.</summary>
    private List<SceneObject> LiveObjects
    {
        get
        {
            if (_objectHoles > 0) CompactObjects();
            return _objects;
        }
    }

    private void CompactObjects()
    {
        _objects.RemoveAll(static o => !o.registered);
        _objectHoles = 0;
    }

    private void EndBulk()
    {
        if (--_bulk > 0) return;
        if (_objectHoles * 4 >= _objects.Count) CompactObjects();
        Sweep(_byName, _bulkNames, _nameHoles);
        Sweep(_byTag, _bulkTags, _tagHoles);

        static void Sweep(Dictionary<string, List<SceneObject>> index, Dictionary<string, int> gone, Dictionary<string, int> holes)
        {
            foreach (var (key, n) in gone)
            {
                if (!index.TryGetValue(key, out var list)) continue;
                var now = holes.GetValueOrDefault(key) + n;
                if (now * 4 < list.Count) holes[key] = now;
                else
                {
                    list.RemoveAll(static o => !o.registered);
                    holes.Remove(key);
                }
            }
            gone.Clear();
        }
    }

    internal void Renamed(SceneObject go, string old)
    {
        Unindex(_byName, old, go);
        Index(_byName, go.name, go);
    }

    internal void Retagged(SceneObject go, string old)
    {
        if (Listed(old)) Unindex(_byTag, old, go);
        if (Listed(go.tag)) Index(_byTag, go.tag, go);
    }

    /// <summary>The objects under a name, in creation order; destroyed ones (not registered) may stand among them.</summary>
    private List<SceneObject> Named(string name) => _byName.TryGetValue(name, out var l) ? l : NoObjects;

    /// <summary>
    /// The objects that may have a tag, in creation order; destroyed ones (not registered) may stand among them, and
    /// for the default tag objects with other tags too (see <see cref="HasTag"/>).
    /// </summary>
    private List<SceneObject> Tagged(string tag) => !Listed(tag) ? _objects : _byTag.TryGetValue(tag, out var l) ? l : NoObjects;

    /// <summary>Whether a registered object of <see cref="Tagged"/>'s list carries the tag.</summary>
    private static bool HasTag(SceneObject o, string tag) => Listed(tag) || string.Equals(o.tag, tag, StringComparison.Ordinal);

    private static readonly List<SceneObject> NoObjects = new();

    // Lists stay when they empty: short-lived objects such as effects come back under the same names.
    private static void Index(Dictionary<string, List<SceneObject>> index, string key, SceneObject go)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<SceneObject>(1);
        var i = list.Count;
        while (i > 0 && list[i - 1].serial > go.serial) i--;
        list.Insert(i, go);
    }

    private static void Unindex(Dictionary<string, List<SceneObject>> index, string key, SceneObject go)
    {
        if (index.TryGetValue(key, out var list)) list.RemoveReference(go);
    }
}
