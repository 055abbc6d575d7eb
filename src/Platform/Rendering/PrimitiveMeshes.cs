/*
 * Builds simple shapes in code on first request and then hands out the same Mesh object, so a
 * change a caller makes to one shows wherever that shape is used. One lock guards both the
 * primitive cache and the sky sphere. Boxes come straight from MeshBuilder, and flat sheets are
 * boxes cut down by KeepFaces. Round shapes list vertices, normals and indices themselves and pass
 * through Oriented, so their loops need not care about winding as long as the normals are right.
 */
namespace Brakmoor.Platform;

/// <summary>The unit shapes behind primitives: cube 1, sphere of diameter 1, capsule and cylinder 2 high and 1 wide, plane 10 x 10, quad 1 x 1.</summary>
public static class PrimitiveMeshes
{
    private static readonly Dictionary<PrimitiveType, Mesh> Cache = new();
    private static readonly object Gate = new();

    public static Mesh Get(PrimitiveType type)
    {
        lock (Gate)
        {
            // Building happens inside the lock, so two threads asking at once can't make two
            // meshes for one type. An unknown type throws in Make before anything is stored.
            if (!Cache.TryGetValue(type, out var m)) Cache[type] = m = Make(type);
            return m;
        }
    }

    private static Mesh Make(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => new MeshBuilder().AddBox(Vector3.zero, Vector3.one, Color.white).Build("Cube"),
        PrimitiveType.Plane => new MeshBuilder().AddBox(Vector3.zero, new Vector3(10, 0, 10), Color.white).Build("Plane").KeepFaces(Vector3.up),
        PrimitiveType.Quad => new MeshBuilder().AddBox(Vector3.zero, new Vector3(1, 1, 0), Color.white).Build("Quad").KeepFaces(Vector3.back),
        PrimitiveType.Sphere => Revolve("Sphere", 24, 16, t => MathF.Sin(t * MathF.PI) * 0.5f, t => -MathF.Cos(t * MathF.PI) * 0.5f),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Cylinder => Cylinder(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    private static Mesh? _sky;

    /// <summary>
    /// A unit sphere seen from inside, for skies: u runs once round the horizon, v from the nadir (0) through the
    /// horizon (0.5) to the zenith (1).
    /// </summary>
    public static Mesh SkyDome
    {
        get
        {
            // Unit radius, with height -cos(t * pi): t = 0 is y = -1, 0.5 the horizon and 1 the
            // top. Inward normals make Oriented wind the triangles to face the centre.
            lock (Gate) return _sky ??= Revolve("SkyDome", 32, 16, t => MathF.Sin(t * MathF.PI), t => -MathF.Cos(t * MathF.PI), inward: true);
        }
    }

    /// <summary>Keeps only the faces whose normal points along <paramref name="dir"/> (a flat box becomes a one-sided sheet).</summary>
    private static Mesh KeepFaces(this Mesh m, Vector3 dir)
    {
        var b = new MeshBuilder();
        var v = m.vertices; var n = m.normals; var uv = m.uv; var t = m.triangles;
        var keptV = new List<Vector3>(); var keptN = new List<Vector3>(); var keptUv = new List<Vector2>(); var keptT = new List<int>();
        var map = new Dictionary<int, int>();
        for (var i = 0; i < t.Length; i += 3)
        {
            // The first corner's normal stands for the whole triangle, which suits flat faces with
            // unshared corners. With dir of unit length, 0.9 admits normals within about 26
            // degrees.
            if (Vector3.Dot(n[t[i]], dir) < 0.9f) continue;
            for (var k = 0; k < 3; k++)
            {
                var src = t[i + k];
                // Renumbers vertices in order of first use and drops the unused ones: source
                // corners 8, 9, 10 become 0, 1, 2, and a corner shared by two kept triangles is
                // added once.
                if (!map.TryGetValue(src, out var dst))
                {
                    dst = keptV.Count; map[src] = dst;
                    keptV.Add(v[src]); keptN.Add(n[src]); keptUv.Add(uv[src]);
                }
                keptT.Add(dst);
            }
        }
        b.AddTriangles(keptV, keptN, keptUv, keptT, Color.white);
        return b.Build(m.name);
    }

    /// <summary>A surface of revolution about y: radius and height as functions of t in 0..1 (bottom to top).</summary>
    private static Mesh Revolve(string name, int segments, int rings, Func<float, float> radius, Func<float, float> height, bool smooth = true, bool inward = false)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var tris = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            var t = (float)r / rings;
            var rad = radius(t);
            var y = height(t);
            // One vertex more than there are segments: the last lies on the first but has u = 1
            // instead of 0, so the texture does not run backwards across the seam. The sphere thus
            // has 25 * 17 = 425 vertices.
            for (var s = 0; s <= segments; s++)
            {
                var a = s * MathF.PI * 2f / segments;
                var p = new Vector3(MathF.Cos(a) * rad, y, MathF.Sin(a) * rad);
                v.Add(p);
                // The direction from the origin is the true normal only for a sphere centred
                // there; otherwise the normal is taken as purely horizontal.
                var normal = smooth ? p.normalized : new Vector3(p.x, 0, p.z).normalized;
                n.Add(inward ? -normal : normal);
                uv.Add(new Vector2((float)s / segments, t));
            }
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                // a and b are neighbours on one ring, c and d the points above them. At a pole the
                // ring shrinks to a point, so one triangle of each pair there has practically no
                // area.
                int a = r * (segments + 1) + s, b = a + 1, c = a + segments + 1, d = c + 1;
                tris.AddRange([a, c, b, b, c, d]);
            }
        return Oriented(name, v, n, uv, tris);
    }

    private static Mesh Capsule()
    {
        // Two hemispheres of radius 0.5 joined by a 1-high side; normals point away from the core segment.
        const int seg = 24, half = 8;
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var tris = new List<int>();
        var rows = new List<(float Y, float R, float CoreY)>();
        // The lower half runs from y = -1 to -0.5 and the upper from 0.5 to 1, nine rows each. The
        // ninth and tenth rows both have radius 0.5, so the ordinary strip between them forms the
        // straight side.
        for (var i = 0; i <= half; i++) { var a = -MathF.PI / 2 + i * MathF.PI / 2 / half; rows.Add((-0.5f + MathF.Sin(a) * 0.5f, MathF.Cos(a) * 0.5f, -0.5f)); }
        for (var i = 0; i <= half; i++) { var a = i * MathF.PI / 2 / half; rows.Add((0.5f + MathF.Sin(a) * 0.5f, MathF.Cos(a) * 0.5f, 0.5f)); }
        for (var r = 0; r < rows.Count; r++)
            for (var s = 0; s <= seg; s++)
            {
                var a = s * MathF.PI * 2f / seg;
                var p = new Vector3(MathF.Cos(a) * rows[r].R, rows[r].Y, MathF.Sin(a) * rows[r].R);
                v.Add(p);
                // Measured from the centre of the row's own hemisphere, the normal is horizontal
                // at both ends of the side, so shading runs smoothly from side to cap.
                n.Add((p - new Vector3(0, rows[r].CoreY, 0)).normalized);
                // v follows height, not distance along the surface: y = -0.5 gives 0.25.
                uv.Add(new Vector2((float)s / seg, (rows[r].Y + 1f) / 2f));
            }
        for (var r = 0; r + 1 < rows.Count; r++)
            for (var s = 0; s < seg; s++)
            {
                int a = r * (seg + 1) + s, b = a + 1, c = a + seg + 1, d = c + 1;
                tris.AddRange([a, c, b, b, c, d]);
            }
        return Oriented("Capsule", v, n, uv, tris);
    }

    private static Mesh Cylinder()
    {
        const int seg = 24;
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var tris = new List<int>();
        for (var s = 0; s <= seg; s++)
        {
            var a = s * MathF.PI * 2f / seg;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            v.Add(dir * 0.5f + Vector3.down); n.Add(dir); uv.Add(new Vector2((float)s / seg, 0));
            v.Add(dir * 0.5f + Vector3.up); n.Add(dir); uv.Add(new Vector2((float)s / seg, 1));
        }
        // Side vertices alternate bottom and top, so a and a + 1 make one upright edge and a + 2
        // and a + 3 the next.
        for (var s = 0; s < seg; s++) { var a = s * 2; tris.AddRange([a, a + 1, a + 2, a + 2, a + 1, a + 3]); }
        foreach (var y in new[] { -1f, 1f })
        {
            // The caps get vertices of their own, because their normals point straight down or up
            // while the side's point outwards; sharing them would round off the rim.
            var center = v.Count;
            v.Add(new Vector3(0, y, 0)); n.Add(new Vector3(0, y, 0)); uv.Add(new Vector2(0.5f, 0.5f));
            for (var s = 0; s <= seg; s++)
            {
                var a = s * MathF.PI * 2f / seg;
                v.Add(new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f)); n.Add(new Vector3(0, y, 0));
                uv.Add(new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
            }
            // Both caps are wound alike here although they face opposite ways; Oriented turns the
            // one that is wrong. The ring holds 25 points, so the last index, center + 25, exists.
            for (var s = 0; s < seg; s++) tris.AddRange([center, center + 1 + s, center + 2 + s]);
        }
        return Oriented("Cylinder", v, n, uv, tris);
    }

    /// <summary>Builds the mesh after turning every triangle to face along its vertex normals.</summary>
    private static Mesh Oriented(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> tris)
    {
        for (var i = 0; i < tris.Count; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            // Front faces are those where (c - a) x (b - a) agrees with the normals. Corners
            // (0,0,0), (1,0,0), (0,1,0) give -z, so with +z normals the last two are swapped. A
            // triangle without area gives 0 and stays as it is.
            var face = Vector3.Cross(v[c] - v[a], v[b] - v[a]);
            if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0) (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
        }
        var mb = new MeshBuilder();
        mb.AddTriangles(v, n, uv, tris, Color.white);
        return mb.Build(name);
    }
}
