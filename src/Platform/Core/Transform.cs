namespace Brakmoor.Platform;

/// <summary>Pose in a hierarchy: ordered children, local pose, world pose cached until something above changes.</summary>
public sealed partial class Transform : Component, System.Collections.IEnumerable
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.identity;
    private Vector3 _localScale = Vector3.one;
    private Transform? _parent;
    /// <summary>Set once an animation player binds this transform as a bone (see Device.animatedBonesGone).</summary>
    internal bool animated;
    /// <summary>Set while a collider on this transform is in the physics tree: marking it tells the device an indexed shape may have moved.</summary>
    internal bool indexed;
    /// <summary>Set once a grouped collider's shape hangs from this transform: a write of its own pose tells the device (see MarkDirty).</summary>
    internal bool shapeChain;
    /// <summary>The player that poses this bone only when its pose is read: any access to the pose finishes that first.</summary>
    internal Animation? posedBy;
    // Most transforms are leaves: they share one empty list until they get a child.
    private static readonly List<Transform> NoChildren = new();
    internal List<Transform> children { get; private set; } = NoChildren;

    private List<Transform> OwnChildren() => ReferenceEquals(children, NoChildren) ? children = new List<Transform>() : children;

    // Dirty means the cached world pose is stale. A dirty transform's whole subtree is dirty too, so marking stops at
    // the first transform that already is; the version moves when a stale pose is recomputed, so it still changes
    // after every move of an ancestor, however many moves one marking covered.
    private bool _dirty = true;
    private int _version;
    // The children whose pose was recomputed since this transform was last marked: a clean child is always listed, so
    // marking visits only those instead of every child (a soldier's few read parts among its many stale ones). The
    // first is kept here, the rest in the array: most parents have one read child, and marking then reads no array.
    private Transform? _clean0;
    private Transform[]? _clean;
    private int _cleanCount;
    /// <summary>Whether this transform is in its parent's list of clean children.</summary>
    private bool _listed;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private Vector3 _worldScale;

    /// <summary>Changes whenever this transform's world pose may have changed since it was last read; caches compare against it.</summary>
    public int version { get { Refresh(); return _version; } }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public System.Collections.IEnumerator GetEnumerator() => children.ToList().GetEnumerator();

    // A write of the pose a transform already has changes no world pose, so it marks nothing: clips and aims write the
    // same pose again frame after frame, and each marking walked the transform's read parts.
    public Vector3 localPosition
    {
        get { Posed(); return _localPosition; }
        set
        {
            Posed();
            if (SameBits(_localPosition, value)) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get { Posed(); return _localRotation; }
        set
        {
            Posed();
            var r = Quaternion.Normalize(value);
            if (SameBits(_localRotation, r)) return;
            _localRotation = r;
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get { Posed(); return _localScale; }
        set
        {
            Posed();
            if (SameBits(_localScale, value)) return;
            _localScale = value;
            MarkDirty();
        }
    }

    // Bit for bit, so that a zero's sign or a NaN's payload written anew still counts as a change.
    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    private static bool SameBits(Vector3 a, Vector3 b) => SameBits(a.x, b.x) && SameBits(a.y, b.y) && SameBits(a.z, b.z);
    private static bool SameBits(Quaternion a, Quaternion b) => SameBits(a.x, b.x) && SameBits(a.y, b.y) && SameBits(a.z, b.z) && SameBits(a.w, b.w);
    public Vector3 localEulerAngles { get => localRotation.eulerAngles; set => localRotation = Quaternion.Euler(value); }

    private void Posed()
    {
        if (posedBy is { posePending: true } a) a.FinishPose();
    }

    public Vector3 position
    {
        get { Refresh(); return _worldPosition; }
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles { get => rotation.eulerAngles; set => rotation = Quaternion.Euler(value); }

    /// <summary>World scale, ignoring any skew from rotated parents.</summary>
    public Vector3 lossyScale { get { Refresh(); return _worldScale; } }

    public Vector3 forward { get => rotation * Vector3.forward; set => rotation = Quaternion.LookRotation(value); }
    public Vector3 right { get => rotation * Vector3.right; set => rotation = Quaternion.FromToRotation(Vector3.right, value); }
    public Vector3 up { get => rotation * Vector3.up; set => rotation = Quaternion.FromToRotation(Vector3.up, value); }

    public Matrix4x4 localToWorldMatrix => Matrix4x4.TRS(position, rotation, lossyScale);
    public Matrix4x4 worldToLocalMatrix => localToWorldMatrix.inverse;

    private void Refresh()
    {
        if (!_dirty) return;
        Posed();
        if (_parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            _worldPosition = _parent.TransformPoint(_localPosition);
            _worldRotation = _parent.rotation * _localRotation;
            _worldScale = Vector3.Scale(_parent.lossyScale, _localScale);
        }
        _dirty = false;
        _version++;
        if (_parent is not null && !_listed) _parent.ListClean(this);
    }

    private void ListClean(Transform child)
    {
        if (_cleanCount == 0) _clean0 = child;
        else
        {
            _clean ??= new Transform[4];
            if (_cleanCount - 1 == _clean.Length) Array.Resize(ref _clean, _clean.Length * 2);
            _clean[_cleanCount - 1] = child;
        }
        _cleanCount++;
        child._listed = true;
    }

    private Transform Clean(int i) => i == 0 ? _clean0! : _clean![i - 1];

    /// <summary>Takes a child leaving this transform off the list of clean children.</summary>
    private void Unlist(Transform child)
    {
        if (!child._listed) return;
        child._listed = false;
        var i = 0;
        while (i < _cleanCount && !ReferenceEquals(Clean(i), child)) i++;
        if (i == _cleanCount) return;
        // The last takes the place of the one leaving.
        var last = --_cleanCount;
        var moved = Clean(last);
        if (i == 0) _clean0 = moved;
        else _clean![i - 1] = moved;
        if (last == 0) _clean0 = null;
        else _clean![last - 1] = null!;
    }

    // The object's device, kept here: a move of a transform with an indexed shape tells it, and going through the object
    // read the object's memory as well at every such move.
    private Device? _device;

    internal override void Attach(SceneObject owner)
    {
        base.Attach(owner);
        _device = owner.device;
    }

    /// <summary>This transform's own pose changed (or will, for a bone whose pose waits); its subtree's world poses are stale.</summary>
    internal void MarkDirty()
    {
        if (shapeChain) (_device ?? gameObject.device).shapeChainEdits++;
        if (MarkStale()) (_device ?? gameObject.device).indexedShapesMoved = true;
    }

    /// <summary>True when an indexed shape was among those marked: the caller tells their device once, so the walk
    /// touches only the transforms themselves.</summary>
    private bool MarkStale()
    {
        if (_dirty) return false;
        _dirty = true;
        var indexedMoved = indexed;
        // A child marked on its own since it was listed is still listed, and stops at once.
        var n = _cleanCount;
        if (n == 0) return indexedMoved;
        _cleanCount = 0;
        var first = _clean0!;
        _clean0 = null;
        first._listed = false;
        indexedMoved |= first.MarkStale();
        for (var i = 0; i < n - 1; i++)
        {
            var c = _clean![i];
            _clean[i] = null!;
            c._listed = false;
            indexedMoved |= c.MarkStale();
        }
        return indexedMoved;
    }

    public Vector3 TransformPoint(Vector3 p)
    {
        Refresh();
        return _worldPosition + _worldRotation * Vector3.Scale(_worldScale, p);
    }

    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Refresh();
        var local = Quaternion.Inverse(_worldRotation) * (p - _worldPosition);
        return new Vector3(SafeDiv(local.x, _worldScale.x), SafeDiv(local.y, _worldScale.y), SafeDiv(local.z, _worldScale.z));
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;
    public Vector3 TransformVector(Vector3 v) => rotation * Vector3.Scale(lossyScale, v);
    public Vector3 InverseTransformVector(Vector3 v)
    {
        var s = lossyScale;
        var l = Quaternion.Inverse(rotation) * v;
        return new Vector3(SafeDiv(l.x, s.x), SafeDiv(l.y, s.y), SafeDiv(l.z, s.z));
    }

    /// <summary>Both parts of the world pose in one write, so the subtree is marked once.</summary>
    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        Posed();
        Quaternion lr;
        Vector3 lp;
        if (_parent is null)
        {
            lr = Quaternion.Normalize(r);
            lp = p;
        }
        else
        {
            lr = Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * r);
            lp = _parent.InverseTransformPoint(p);
        }
        if (SameBits(_localRotation, lr) && SameBits(_localPosition, lp)) return;
        _localRotation = lr;
        _localPosition = lp;
        MarkDirty();
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - PositionBeforeWrite();
        if (dir.sqrMagnitude > 1e-12f) rotation = Quaternion.LookRotation(dir, worldUp);
    }

    /// <summary>
    /// The world position, for a write of this transform's own pose that follows: a stale pose is worked out as
    /// <see cref="Refresh"/> would, but not kept, since the write makes it stale again at once (a remote soldier's
    /// camera turned each frame after its body moved was recomputed and marked twice).
    /// </summary>
    private Vector3 PositionBeforeWrite()
    {
        if (!_dirty) return _worldPosition;
        Posed();
        return _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
    }

    public void Translate(Vector3 translation) => Translate(translation, Space.Self);
    public void Translate(float x, float y, float z) => Translate(new Vector3(x, y, z), Space.Self);
    public void Translate(Vector3 translation, Space relativeTo)
        => position += relativeTo == Space.World ? translation : TransformDirection(translation);

    public void Rotate(Vector3 eulers) => Rotate(eulers, Space.Self);
    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z), Space.Self);
    public void Rotate(Vector3 eulers, Space relativeTo)
    {
        var q = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = localRotation * q;
        else rotation = q * rotation;
    }
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        if (relativeTo == Space.Self) localRotation = localRotation * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        position = point + q * (position - point);
        rotation = q * rotation;
    }

    internal void CopyLocalPose(Transform from)
    {
        from.Posed();
        _localPosition = from._localPosition;
        _localRotation = from._localRotation;
        _localScale = from._localScale;
        MarkDirty();
    }
}

public enum Space { World, Self }
