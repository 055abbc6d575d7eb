namespace Brakmoor.Platform;

/// <summary>
/// The physics of one device: every live collider, a tree over the still ones, the layer matrix,
/// the rigid bodies stepped each fixed step and the trigger contacts.
/// </summary>
public sealed partial class PhysicsWorld : DeviceSystem
{
    private readonly List<Collider> _all = new();
    /// <summary>Colliders tested one by one: movers, bodies, controllers and ones not yet indexed.</summary>
    private readonly List<Collider> _loose = new();
    // The loose colliders split into triggers and solids, in the loose list's order, made again only after the loose
    // list or a trigger flag changed: trigger contacts ask for the one kind, moves, bodies and most rays for the other,
    // and each soldier brings both (its controller and its hit zones).
    private readonly List<Collider> _looseTriggers = new(), _looseSolids = new();
    // The same again as a broad-phase scan walks them: a grouped collider is stood for by its group, listed once per kind,
    // and once more for scans of both kinds together, at the place of its first member.
    private readonly List<LooseUnit> _triggerUnits = new(), _solidUnits = new(), _looseUnits = new();
    private int _looseEdits, _looseSplitAt = -1;

    /// <summary>A loose collider on its own, or a group by the place of its card (-1 for none).</summary>
    private readonly record struct LooseUnit(Collider? Collider, int Card);

    internal void TriggerFlagChanged(Collider c)
    {
        _looseEdits++;
        c.group?.LiveChanged();
        if (c.inTree) _treeDirty = true;
    }

    private List<Collider> LooseTriggers() { SplitLoose(); return _looseTriggers; }

    private List<Collider> LooseSolids() { SplitLoose(); return _looseSolids; }

    private List<LooseUnit> LooseUnits(bool triggers) { SplitLoose(); return triggers ? _triggerUnits : _solidUnits; }

    /// <summary>The units of the loose colliders a query of the kinds scans: all of them, or the solids.</summary>
    private List<LooseUnit> ScanUnits(bool triggers) { SplitLoose(); return triggers ? _looseUnits : _solidUnits; }

    private void SplitLoose()
    {
        if (_looseSplitAt == _looseEdits) return;
        Regroup();
        _looseTriggers.Clear();
        _looseSolids.Clear();
        _triggerUnits.Clear();
        _solidUnits.Clear();
        _looseUnits.Clear();
        ++_splits;
        for (var i = 0; i < _loose.Count; i++) List(i);
        _looseSplitAt = _looseEdits;
    }

    /// <summary>Files the loose collider at a place into the lists of its kind and of units, as a split in order does.</summary>
    private void List(int i)
    {
        var c = _loose[i];
        var trigger = c.isTrigger;
        var list = trigger ? _looseTriggers : _looseSolids;
        c.looseSlot = list.Count;
        c.looseIndex = i;
        list.Add(c);
        if (_marks.Length * 64 <= i) Array.Resize(ref _marks, _marks.Length * 2);
        if (c.group is not { } g)
        {
            (trigger ? _triggerUnits : _solidUnits).Add(new LooseUnit(c, -1));
            _looseUnits.Add(new LooseUnit(c, -1));
            return;
        }
        if (g.ListOnce(trigger ? ShapeGroup.Triggers : ShapeGroup.Solids, _splits)) (trigger ? _triggerUnits : _solidUnits).Add(new LooseUnit(null, g.slot));
        if (g.ListOnce(ShapeGroup.Both, _splits)) _looseUnits.Add(new LooseUnit(null, g.slot));
    }

    private int _splits;
    private readonly Bvh _tree = new();
    /// <summary>The trigger shapes of the tree again on their own: trigger contacts are asked for every fixed step.</summary>
    private readonly Bvh _triggerTree = new();
    private bool _treeDirty;
    private int _waitingForTree;
    private int _waitRefreshes;
    private long _syncStamp = long.MinValue;
    private readonly uint[] _ignoreMatrix = new uint[32];

    public Vector3 gravity = new(0f, -9.81f, 0f);
    public bool queriesHitTriggers = true;

    public override int Order => -100;

    public int ColliderCount => _all.Count;

    internal void Add(Collider c)
    {
        if (c.worldIndex >= 0) return;
        c.worldIndex = _all.Count;
        _all.Add(c);
        c.inTree = false;
        AddLoose(c);
        if (CanIndex(c)) _waitingForTree++;
    }

    internal void Remove(Collider c)
    {
        ColliderGone(c);
        if (c.worldIndex < 0) return;
        var last = _all[^1];
        _all[c.worldIndex] = last;
        last.worldIndex = c.worldIndex;
        _all.RemoveAt(_all.Count - 1);
        c.worldIndex = -1;
        if (c.inTree) { c.inTree = false; Unwatch(c); _treeDirty = true; }
        else { _loose.RemoveReference(c); Leave(c); }
        _looseEdits++;
    }

    /// <summary>The shapes of an indexed collider changed as a whole (a map collider's box list).</summary>
    internal void Reindex(Collider c)
    {
        if (c.inTree) _treeDirty = true;
    }

    private static bool CanIndex(Collider c)
        => !c.mover && c is not CharacterController && c.attachedRigidbody is null;

    /// <summary>Notices moved colliders and folds still ones into the tree; runs once per frame phase.</summary>
    internal void Sync()
    {
        var clock = Device.Clock;
        var stamp = clock.frameCount * 1_000_003L + clock.fixedStepCount * 2 + (clock.inFixedStep ? 1 : 0);
        if (stamp == _syncStamp && !_treeDirty) return;
        _syncStamp = stamp;
        var rebuild = _treeDirty;
        // The indexed shapes (mostly the map's, which never move) are looked at only after one was marked moved or edited.
        if (_tree.Count > 0 && Device.indexedShapesMoved)
        {
            Device.indexedShapesMoved = false;
            foreach (var c in _all)
            {
                if (!c.inTree) continue;
                if (c.transform.version == c.indexedVersion && c.edits == c.indexedEdits) continue;
                if (c is MapCollider) { rebuild = true; continue; }
                // A collider that moves is tested directly from now on; its stale shapes in the tree are skipped.
                c.inTree = false;
                Unwatch(c);
                c.mover = true;
                AddLoose(c);
            }
        }
        if (_waitingForTree > 0) _waitRefreshes++;
        if (rebuild || _waitingForTree >= 16 || (_waitingForTree > 0 && _waitRefreshes > 50) || (_waitingForTree > 0 && _tree.Count == 0))
            RebuildTree();
    }

    /// <summary>A collider left the tree: its transform stops telling the device of moves unless another of its colliders is indexed.</summary>
    private static void Unwatch(Collider c)
    {
        foreach (var other in c.gameObject.components)
            if (other is Collider { inTree: true }) return;
        c.transform.indexed = false;
    }

    private void RebuildTree()
    {
        var prims = new List<Prim>(_tree.Count + _waitingForTree * 2);
        for (var i = _loose.Count - 1; i >= 0; i--)
        {
            var c = _loose[i];
            if (!CanIndex(c)) continue;
            c.inTree = true;
            _loose.RemoveAt(i);
            Leave(c);
            _looseEdits++;
        }
        foreach (var c in _all)
        {
            if (!c.inTree) continue;
            c.Refresh();
            c.transform.indexed = true;
            c.indexedVersion = c.transform.version;
            c.indexedEdits = c.edits;
            for (var s = 0; s < c.PrimCount; s++) prims.Add(new Prim { collider = c, sub = s, box = c.PrimBounds(s) });
        }
        _tree.Build(prims);
        _treeBuilds++;
        prims.RemoveAll(p => !p.collider.isTrigger);
        _triggerTree.Build(prims);
        _treeDirty = false;
        _waitingForTree = 0;
        _waitRefreshes = 0;
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "Layers are 0 to 31");
        if (ignore) { _ignoreMatrix[a] |= 1u << b; _ignoreMatrix[b] |= 1u << a; }
        else { _ignoreMatrix[a] &= ~(1u << b); _ignoreMatrix[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
        => (uint)a <= 31 && (uint)b <= 31 && (_ignoreMatrix[a] & (1u << b)) != 0;

    /// <summary>Whether two colliders may push each other (layers and the collider flags).</summary>
    internal bool Collides(Collider self, Collider other)
        => !other.isTrigger && other.Queryable && !GetIgnoreLayerCollision(self.Layer, other.Layer);

    public override void FixedStep()
    {
        Sync();
        StepBodies(Device.Clock.fixedDeltaTime);
        Sync();
        UpdateAllTriggers();
    }

    public override void SceneUnloading()
    {
        _triggerPairs.Clear();
    }
}
