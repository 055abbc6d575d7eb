namespace Brakmoor.Platform;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<Transform, ShapeGroup> _groups = new(ReferenceEqualityComparer.Instance);
    private readonly List<Transform> _chain = new();
    private readonly List<Collider> _strays = new();
    /// <summary>Numbers each scan, so a group answers it once for all its members.</summary>
    internal int queryId;
    /// <summary>The device's count of writes to the poses between grouped shapes and their roots, as the scan began.</summary>
    internal int chainEdits;
    /// <summary>The groups' cards, one after another, so a scan passing every soldier reads them together.</summary>
    internal GroupCard[] cards = new GroupCard[8];
    // Each card's group and root, apart so the cards hold no references and keep the order of their fields.
    internal ShapeGroup?[] cardGroups = new ShapeGroup?[8];
    internal Transform?[] cardAnchors = new Transform?[8];
    private int _cardsUsed;
    private readonly Stack<int> _freeCards = new();

    /// <summary>Gives a new group a card of its own, a freed one first.</summary>
    internal int TakeCard(ShapeGroup g)
    {
        if (!_freeCards.TryPop(out var slot))
        {
            slot = _cardsUsed++;
            if (slot == cards.Length)
            {
                Array.Resize(ref cards, slot * 2);
                Array.Resize(ref cardGroups, slot * 2);
                Array.Resize(ref cardAnchors, slot * 2);
            }
        }
        cards[slot] = new GroupCard(slot);
        cardGroups[slot] = g;
        cardAnchors[slot] = g.anchor;
        return slot;
    }

    /// <summary>Starts a scan of the loose colliders.</summary>
    private void NextQuery()
    {
        queryId++;
        chainEdits = Device.shapeChainEdits;
    }

    /// <summary>Puts a collider in the loose list, in the group of its root if its kind of shape can be grouped.</summary>
    private void AddLoose(Collider c)
    {
        // A collider added at the end of lists that are up to date is filed on its own, as a split would file it (each
        // ejected casing would otherwise have the next query file every loose collider again).
        var filed = _looseSplitAt == _looseEdits && _strays.Count == 0;
        _loose.Add(c);
        _looseEdits++;
        Join(c);
        if (!filed) return;
        List(_loose.Count - 1);
        _looseSplitAt = _looseEdits;
    }

    private void Join(Collider c)
    {
        // Only shapes of one part: the trigger pass files each grouped shape as one box.
        if (c.group is not null || c.PrimCount != 1 || float.IsNaN(c.Reach(Vector3.one))) return;
        var root = c.transform.root;
        if (!_groups.TryGetValue(root, out var g)) _groups[root] = g = new ShapeGroup(this, root);
        g.members.Add(c);
        g.Stale();
        c.group = g;
    }

    /// <summary>A collider left the loose list.</summary>
    private void Leave(Collider c)
    {
        if (c.group is not { } g) return;
        c.group = null;
        g.members.RemoveReference(c);
        g.Stale();
        if (g.members.Count > 0) return;
        _groups.Remove(g.anchor);
        // Lists of units naming the card are made again before the next scan: every leave comes with a loose edit.
        cards[g.slot] = default;
        cardGroups[g.slot] = null;
        cardAnchors[g.slot] = null;
        _freeCards.Push(g.slot);
    }

    /// <summary>
    /// How far the members' shapes may reach from the root, in units of the root's largest world scale. Each part
    /// between adds its offset scaled by the scales above it; turns never lengthen an offset. The members' middles about
    /// the root are placed on the way, as the poses between place them. A member no longer under the root moves to its
    /// new root's group.
    /// </summary>
    internal float ReachOf(ShapeGroup g)
    {
        var reach = 0f;
        g.ClearSpots();
        foreach (var c in g.members)
        {
            _chain.Clear();
            var t = c.transform;
            for (; t is not null && !ReferenceEquals(t, g.anchor); t = t.parent) _chain.Add(t);
            if (t is null)
            {
                // Scanned with this group, never culled, until the next split of the loose list moves it.
                _strays.Add(c);
                _looseEdits++;
                reach = float.PositiveInfinity;
                continue;
            }
            var offset = 0f;
            var scale = Vector3.one;
            var at = Vector3.zero;
            var turn = Quaternion.identity;
            for (var i = _chain.Count - 1; i >= 0; i--)
            {
                var part = _chain[i];
                part.shapeChain = true;
                var local = part.localPosition;
                offset += Collider.MaxAbs(scale) * local.magnitude;
                at += turn * Vector3.Scale(scale, local);
                turn *= part.localRotation;
                scale = Vector3.Scale(scale, part.localScale);
            }
            reach = MathF.Max(reach, offset + c.Reach(scale));
            if (float.IsNaN(reach)) reach = float.PositiveInfinity;
            var middle = Vector3.Scale(scale, c.Middle);
            if (c.MiddleTurns) g.AddSpot(at + turn * middle, Vector3.zero, c.Extent(scale));
            else g.AddSpot(at, middle, c.Extent(scale));
        }
        return reach;
    }

    /// <summary>Colliders found no longer under their group's root join their new root's group.</summary>
    private void Regroup()
    {
        foreach (var c in _strays)
        {
            if (c.group is null) continue;
            Leave(c);
            Join(c);
        }
        _strays.Clear();
    }
}
