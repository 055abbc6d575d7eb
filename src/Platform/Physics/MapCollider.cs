/*
 * Keeps level boxes in two parallel forms: a list in the object's own space, and an array of the
 * same boxes placed in the world. Adding or clearing boxes changes only the list, marks the
 * collider edited and has the world, if it is in one, index it again. UpdateShape then rebuilds
 * the array from the list and the transform. The Prim queries read that array by box number, so it
 * must be rebuilt after an edit before new numbers are asked for.
 */
namespace Brakmoor.Platform;

/// <summary>
/// Static level geometry made of many boxes in the object's local space. The world indexes every box
/// in its tree, so thousands of boxes cost little per query; moving the object re-indexes them all.
/// </summary>
public sealed class MapCollider : Collider
{
    public readonly record struct LocalBox(Vector3 Center, Vector3 Size, Quaternion Rotation);

    private readonly List<LocalBox> _boxes = new();
    private Obb[] _world = [];

    public int boxCount => _boxes.Count;
    public IReadOnlyList<LocalBox> boxes => _boxes;

    public void AddBox(Vector3 center, Vector3 size) => AddBox(center, size, Quaternion.identity);

    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        _boxes.Add(new LocalBox(center, size, rotation));
        Edited();
        world?.Reindex(this);
    }

    public void Clear()
    {
        _boxes.Clear();
        Edited();
        world?.Reindex(this);
    }

    internal override int PrimCount => _boxes.Count;

    internal override void UpdateShape()
    {
        var t = transform;
        var scale = Abs(t.lossyScale);
        // Kept while the count stands, so moving the object rewrites the boxes in place without
        // allocating.
        if (_world.Length != _boxes.Count) _world = new Obb[_boxes.Count];
        for (var i = 0; i < _boxes.Count; i++)
        {
            var b = _boxes[i];
            // Mirrored scales and negative sizes are made positive, as an Obb takes half extents:
            // a size of 4 at scale -2 gives 2 * 4 * 0.5 = 4.
            _world[i] = new Obb(t.TransformPoint(b.Center), t.rotation * b.Rotation, Vector3.Scale(scale, Abs(b.Size)) * 0.5f);
        }
    }

    internal override Bounds PrimBounds(int sub) => _world.Length == 0 ? new Bounds(transform.position, Vector3.zero) : _world[sub].Aabb();
    internal override bool RayPrim(int sub, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n) => Geometry.RayObb(_world[sub], o, d, maxT, out t, out n);
    internal override bool SweepSpherePrim(int sub, Vector3 o, Vector3 d, float r, float maxT, out float t, out Vector3 n, out Vector3 p)
        => Geometry.SweepSphereObb(_world[sub], o, d, r, maxT, out t, out n, out p);
    internal override bool CapsuleContactPrim(int sub, in Capsule cap, out Contact c) => Geometry.CapsuleObb(cap, _world[sub], out c);
    internal override bool CapsuleTouchesPrim(int sub, in Capsule cap) => Geometry.CapsuleTouchesObb(cap, _world[sub]);
    internal override bool OverlapSpherePrim(int sub, Vector3 c, float r) => Geometry.SphereOverlapsObb(c, r, _world[sub]);
    internal override Vector3 ClosestPointPrim(int sub, Vector3 p) => _world.Length == 0 ? p : _world[sub].ClosestPoint(p);

    internal override void AfterClone()
    {
        base.AfterClone();
        // An empty array makes the clone's first UpdateShape allocate one of its own once it has a
        // box.
        _world = [];
    }
}
