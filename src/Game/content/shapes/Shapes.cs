namespace Brakmoor.Game.Content;

/// <summary>
/// Shapes besides boxes for merged meshes: a ramp (a wedge rising along its local +z) and an upright many-sided
/// prism, textured by size like <see cref="MeshBuilder.AddTiledBox"/>.
/// </summary>
internal static class Shapes
{
    public static void Face(MeshBuilder mb, Quaternion rot, Vector3 center, Vector3 a, Vector3 b, Vector3 c, Vector3 d,
        Vector3 n, Vector3 u, Vector3 v, Color tint, float tile, Func<Vector3, Vector3, float>? shade)
    {
        Vector3 wa = center + rot * a, wb = center + rot * b, wc = center + rot * c, wd = center + rot * d;
        Vector3 wn = rot * n, wu = rot * u, wv = rot * v;
        var k = 1f / tile;
        Color C(Vector3 p) { var f = shade?.Invoke(p, wn) ?? 1f; return new Color(tint.r * f, tint.g * f, tint.b * f, tint.a); }
        Vector2 Uv(Vector3 p) => new(Vector3.Dot(p, wu) * k, Vector3.Dot(p, wv) * k);
        mb.AddQuad(wa, wb, wc, wd, wn, C(wa), C(wb), C(wc), C(wd), Uv(wa), Uv(wb), Uv(wc), Uv(wd));
    }

    /// <summary>Floor at the local -z end, full height at +z: a slope, the back, the floor and two triangular sides.</summary>
    public static void Wedge(MeshBuilder mb, Vector3 c, Vector3 size, Quaternion rot, Color tint, float tile, Func<Vector3, Vector3, float>? shade = null)
    {
        var h = size * 0.5f;
        var n = new Vector3(0f, h.z, -h.y).normalized;
        var down = new Vector3(0f, -h.y, -h.z).normalized;
        Face(mb, rot, c, new(-h.x, h.y, h.z), new(-h.x, -h.y, -h.z), new(h.x, -h.y, -h.z), new(h.x, h.y, h.z), n, Vector3.right, down, tint, tile, shade);
        Face(mb, rot, c, new(-h.x, -h.y, h.z), new(-h.x, h.y, h.z), new(h.x, h.y, h.z), new(h.x, -h.y, h.z), Vector3.forward, Vector3.right, Vector3.up, tint, tile, shade);
        Face(mb, rot, c, new(-h.x, -h.y, -h.z), new(-h.x, -h.y, h.z), new(h.x, -h.y, h.z), new(h.x, -h.y, -h.z), Vector3.down, Vector3.right, Vector3.forward, tint, tile, shade);
        Face(mb, rot, c, new(h.x, -h.y, h.z), new(h.x, h.y, h.z), new(h.x, h.y, h.z), new(h.x, -h.y, -h.z), Vector3.right, Vector3.back, Vector3.up, tint, tile, shade);
        Face(mb, rot, c, new(-h.x, -h.y, -h.z), new(-h.x, -h.y, -h.z), new(-h.x, h.y, h.z), new(-h.x, -h.y, h.z), Vector3.left, Vector3.forward, Vector3.up, tint, tile, shade);
    }

    /// <summary>An upright many-sided prism filling the box's footprint, with flat ends.</summary>
    public static void Cylinder(MeshBuilder mb, Vector3 c, Vector3 size, Quaternion rot, Color tint, float tile, Func<Vector3, Vector3, float>? shade = null,
        int sides = 12, BoxFaces ends = BoxFaces.All)
    {
        var h = size * 0.5f;
        Vector3 Rim(int i, float y)
        {
            var a = i * MathF.PI * 2f / sides;
            return new Vector3(MathF.Cos(a) * h.x, y, MathF.Sin(a) * h.z);
        }
        for (var i = 0; i < sides; i++)
        {
            var mid = (i + 0.5f) * MathF.PI * 2f / sides;
            var n = new Vector3(MathF.Cos(mid), 0f, MathF.Sin(mid));
            var u = new Vector3(MathF.Sin(mid), 0f, -MathF.Cos(mid));
            Face(mb, rot, c, Rim(i + 1, -h.y), Rim(i + 1, h.y), Rim(i, h.y), Rim(i, -h.y), n, u, Vector3.up, tint, tile, shade);
        }
        // Each end a fan, two of its triangles to a quad.
        var top = new Vector3(0f, h.y, 0f);
        var bottom = new Vector3(0f, -h.y, 0f);
        for (var i = 0; i < sides; i += 2)
        {
            var j = Math.Min(i + 2, sides);
            if ((ends & BoxFaces.Top) != 0)
                Face(mb, rot, c, top, Rim(i, h.y), Rim(i + 1, h.y), Rim(j, h.y), Vector3.up, Vector3.right, Vector3.back, tint, tile, shade);
            if ((ends & BoxFaces.Bottom) != 0)
                Face(mb, rot, c, bottom, Rim(j, -h.y), Rim(i + 1, -h.y), Rim(i, -h.y), Vector3.down, Vector3.right, Vector3.forward, tint, tile, shade);
        }
    }
}
