namespace Brakmoor.Platform;

/// <summary>The faces of a box, in its own axes: the one facing +x, -x, +y, -y, +z and -z.</summary>
[Flags]
public enum BoxFaces { None = 0, Right = 1, Left = 2, Top = 4, Bottom = 8, Front = 16, Back = 32, All = 63 }

/// <summary>
/// Collects many shapes into one vertex-coloured mesh, so a map of thousands of boxes draws in a few calls.
/// Front faces wind counter-clockwise as seen from outside (the order the window culls by).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Color32> _c = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _t = new();

    public int VertexCount => _v.Count;
    public int TriangleCount => _t.Count / 3;

    // Per face: outward normal and two in-plane axes with u x v = n, which makes the corners below counter-clockwise from outside.
    private static readonly (Vector3 N, Vector3 U, Vector3 V)[] Faces =
    [
        (Vector3.right, Vector3.back, Vector3.up),
        (Vector3.left, Vector3.forward, Vector3.up),
        (Vector3.up, Vector3.right, Vector3.back),
        (Vector3.down, Vector3.right, Vector3.forward),
        (Vector3.forward, Vector3.right, Vector3.up),
        (Vector3.back, Vector3.left, Vector3.up),
    ];

    /// <summary>Adds a box of full size <paramref name="size"/> centred at <paramref name="center"/>.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        var h = size * 0.5f;
        foreach (var (n, u, v) in Faces)
        {
            var c = Vector3.Scale(n, h);
            var du = Vector3.Scale(u, h);
            var dv = Vector3.Scale(v, h);
            AddQuadRaw(center, rotation, c - du - dv, c - du + dv, c + du + dv, c + du - dv, rotation * n, color);
        }
        return this;
    }

    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color) => AddBox(center, size, Quaternion.identity, color);

    /// <summary>
    /// Adds a box whose texture repeats every <paramref name="tile"/> world units on each face, continuing across
    /// neighbouring boxes in the same plane. <paramref name="shade"/>, when given, scales the colour at each corner
    /// from its world position and normal (darker feet of walls, for one); <paramref name="faces"/> leaves out the
    /// faces that can never be seen (the underside of what stands on the ground, the back of a sign on a wall).
    /// </summary>
    public MeshBuilder AddTiledBox(Vector3 center, Vector3 size, Quaternion rotation, Color color, float tile, Func<Vector3, Vector3, float>? shade = null,
        BoxFaces faces = BoxFaces.All)
    {
        var h = size * 0.5f;
        var k = 1f / MathF.Max(tile, 1e-4f);
        Span<Vector3> p = stackalloc Vector3[4];
        for (var face = 0; face < Faces.Length; face++)
        {
            if (((int)faces & (1 << face)) == 0) continue;
            var (n, u, v) = Faces[face];
            var c = Vector3.Scale(n, h);
            var du = Vector3.Scale(u, h);
            var dv = Vector3.Scale(v, h);
            Vector3 wu = rotation * u, wv = rotation * v, wn = rotation * n;
            p[0] = center + rotation * (c - du - dv); p[1] = center + rotation * (c - du + dv);
            p[2] = center + rotation * (c + du + dv); p[3] = center + rotation * (c + du - dv);
            var i = _v.Count;
            for (var q = 0; q < 4; q++)
            {
                _v.Add(p[q]);
                _n.Add(wn);
                var f = shade?.Invoke(p[q], wn) ?? 1f;
                _c.Add(new Color(color.r * f, color.g * f, color.b * f, color.a));
                _uv.Add(new Vector2(Vector3.Dot(p[q], wu) * k, Vector3.Dot(p[q], wv) * k));
            }
            _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
            _t.Add(i); _t.Add(i + 2); _t.Add(i + 3);
        }
        return this;
    }

    /// <summary>Adds a quad with its own normal, corner colours and texture coordinates; corners counter-clockwise from the front.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color ca, Color cb, Color cc, Color cd,
        Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        var i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c); _v.Add(d);
        for (var k = 0; k < 4; k++) _n.Add(normal);
        _c.Add(ca); _c.Add(cb); _c.Add(cc); _c.Add(cd);
        _uv.Add(ua); _uv.Add(ub); _uv.Add(uc); _uv.Add(ud);
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
        _t.Add(i); _t.Add(i + 2); _t.Add(i + 3);
        return this;
    }

    /// <summary>Adds a quad from four corners given counter-clockwise as seen from its front.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = Vector3.Cross(c - a, b - a).normalized;
        AddQuadRaw(Vector3.zero, Quaternion.identity, a, b, c, d, n, color);
        return this;
    }

    private void AddQuadRaw(Vector3 origin, Quaternion rot, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color32 color)
    {
        var i = _v.Count;
        _v.Add(origin + rot * a); _v.Add(origin + rot * b); _v.Add(origin + rot * c); _v.Add(origin + rot * d);
        for (var k = 0; k < 4; k++) { _n.Add(normal); _c.Add(color); }
        _uv.Add(new Vector2(0, 0)); _uv.Add(new Vector2(0, 1)); _uv.Add(new Vector2(1, 1)); _uv.Add(new Vector2(1, 0));
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
        _t.Add(i); _t.Add(i + 2); _t.Add(i + 3);
    }

    /// <summary>Appends another mesh moved by a pose and tinted.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color tint)
    {
        var start = _v.Count;
        var verts = mesh.vertices;
        var norms = mesh.normals;
        var cols = mesh.colors32;
        var uvs = mesh.uv;
        Color32 t32 = tint;
        for (var i = 0; i < verts.Length; i++)
        {
            _v.Add(position + rotation * Vector3.Scale(scale, verts[i]));
            _n.Add(i < norms.Length ? (rotation * Vector3.Scale(Inverse(scale), norms[i])).normalized : Vector3.up);
            _c.Add(i < cols.Length ? (Color32)((Color)cols[i] * tint) : t32);
            _uv.Add(i < uvs.Length ? uvs[i] : Vector2.zero);
        }
        foreach (var t in mesh.triangles) _t.Add(start + t);
        return this;
    }

    private static Vector3 Inverse(Vector3 s) => new(s.x == 0 ? 0 : 1 / s.x, s.y == 0 ? 0 : 1 / s.y, s.z == 0 ? 0 : 1 / s.z);

    /// <summary>Adds a raw triangle list; used by the primitive shapes.</summary>
    internal void AddTriangles(IReadOnlyList<Vector3> verts, IReadOnlyList<Vector3> normals, IReadOnlyList<Vector2> uvs, IReadOnlyList<int> tris, Color color)
    {
        var start = _v.Count;
        for (var i = 0; i < verts.Count; i++) { _v.Add(verts[i]); _n.Add(normals[i]); _uv.Add(uvs[i]); _c.Add(color); }
        foreach (var t in tris) _t.Add(start + t);
    }

    public Mesh Build(string name = "Merged")
    {
        var m = new Mesh { name = name };
        m.normals = _n.ToArray();
        m.colors32 = _c.ToArray();
        m.uv = _uv.ToArray();
        m.triangles = _t.ToArray();
        m.vertices = _v.ToArray();
        return m;
    }
}
