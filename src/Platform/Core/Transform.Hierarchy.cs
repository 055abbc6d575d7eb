namespace Brakmoor.Platform;

// Where a transform hangs: its parent, its place among its siblings, and the finds along the tree.
public sealed partial class Transform
{
    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        for (var t = newParent; t is not null; t = t._parent)
            if (ReferenceEquals(t, this)) throw new InvalidOperationException("A transform cannot be its own ancestor");
        Posed();
        var wasActive = gameObject.activeInHierarchy;
        var pos = position; var rot = rotation; var scale = lossyScale;
        _parent?.children.Remove(this);
        _parent?.Unlist(this);
        _parent = newParent;
        newParent?.OwnChildren().Add(this);
        gameObject.device.parentEdits++;
        if (worldPositionStays)
        {
            if (newParent is null) { _localPosition = pos; _localRotation = rot; _localScale = scale; }
            else
            {
                _localPosition = newParent.InverseTransformPoint(pos);
                _localRotation = Quaternion.Inverse(newParent.rotation) * rot;
                var ps = newParent.lossyScale;
                _localScale = new Vector3(SafeDiv(scale.x, ps.x), SafeDiv(scale.y, ps.y), SafeDiv(scale.z, ps.z));
            }
        }
        MarkDirty();
        gameObject.device.RootsChanged();
        var nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) Lifecycle.HierarchyActiveChanged(gameObject, nowActive);
    }

    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? gameObject.device.RootIndex(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent.children.Remove(this);
        _parent.children.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
        gameObject.device.parentEdits++;
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a relative path such as "a/b/c"; inactive children are found too.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children)
                if (c.gameObject.name == part && !c.destroyed) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public Transform? FindChild(string name) => Find(name);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void DetachChildren()
    {
        foreach (var c in children.ToList()) c.SetParent(null, true);
    }

    /// <summary>Hangs a fresh copy under this copy, keeping its local pose (the copy of a tree is built top down).</summary>
    internal void AdoptCopy(Transform child)
    {
        child._parent = this;
        OwnChildren().Add(child);
        gameObject.device.parentEdits++;
        child.MarkDirty();
    }

    internal void RemoveFromParentForDestroy()
    {
        // Children go first to last when a tree is destroyed, so the search runs from the front.
        if (_parent is { } p)
        {
            for (var i = 0; i < p.children.Count; i++)
                if (ReferenceEquals(p.children[i], this)) { p.children.RemoveAt(i); break; }
            p.Unlist(this);
            gameObject.device.parentEdits++;
        }
        _parent = null;
    }
}
