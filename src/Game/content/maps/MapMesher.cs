namespace Brakmoor.Game.Content.Maps;

/// <summary>
/// Turns map boxes into merged geometry, one mesh per surface: boxes, ramps and cylinders with textures tiled
/// by world size, feet of walls a little darker and a small tone change from box to box.
/// </summary>
internal static class MapMesher
{
    private const int CylinderSides = 12;

    public static void Add(MeshBuilder mb, MapBox box)
    {
        var tile = Surfaces.Tile(box.Surface);
        var baseY = box.Center.y - box.Size.y * 0.5f;
        var glow = box.Surface == Surface.Neon;
        var tint = glow ? box.Tint : Vary(box.Tint, box.Center);
        // A soft darkening toward the foot of each box, strongest on the ground.
        Func<Vector3, Vector3, float>? shade = glow ? null : (p, n) =>
            n.y < -0.5f ? 0.62f : n.y > 0.5f ? 1f : 0.74f + 0.26f * Math.Clamp((p.y - baseY) / 2.5f, 0f, 1f);
        switch (box.Shape)
        {
            case BoxShape.Wedge: Wedge(mb, box, tint, tile, shade); break;
            case BoxShape.Cylinder: Cylinder(mb, box, tint, tile, shade); break;
            default: mb.AddTiledBox(box.Center, box.Size, box.Rotation, tint, tile, shade); break;
        }
    }

    /// <summary>A few percent lighter or darker per box, from its position, so repeated boxes do not look stamped.</summary>
    private static Color Vary(Color c, Vector3 at)
    {
        var h = Noise.Cell((int)MathF.Round(at.x * 7f), (int)MathF.Round(at.z * 7f + at.y * 3f), 5);
        var f = 0.94f + h * 0.1f;
        return new Color(c.r * f, c.g * f, c.b * f, c.a);
    }

    private static void Face(MeshBuilder mb, Quaternion rot, Vector3 center, Vector3 a, Vector3 b, Vector3 c, Vector3 d,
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
    private static void Wedge(MeshBuilder mb, MapBox box, Color tint, float tile, Func<Vector3, Vector3, float>? shade)
    {
        var h = box.Size * 0.5f;
        var rot = box.Rotation;
        var c = box.Center;
        var n = new Vector3(0f, h.z, -h.y).normalized;
        var down = new Vector3(0f, -h.y, -h.z).normalized;
        Face(mb, rot, c, new(-h.x, h.y, h.z), new(-h.x, -h.y, -h.z), new(h.x, -h.y, -h.z), new(h.x, h.y, h.z), n, Vector3.right, down, tint, tile, shade);
        Face(mb, rot, c, new(-h.x, -h.y, h.z), new(-h.x, h.y, h.z), new(h.x, h.y, h.z), new(h.x, -h.y, h.z), Vector3.forward, Vector3.right, Vector3.up, tint, tile, shade);
        Face(mb, rot, c, new(-h.x, -h.y, -h.z), new(-h.x, -h.y, h.z), new(h.x, -h.y, h.z), new(h.x, -h.y, -h.z), Vector3.down, Vector3.right, Vector3.forward, tint, tile, shade);
        Face(mb, rot, c, new(h.x, -h.y, h.z), new(h.x, h.y, h.z), new(h.x, h.y, h.z), new(h.x, -h.y, -h.z), Vector3.right, Vector3.back, Vector3.up, tint, tile, shade);
        Face(mb, rot, c, new(-h.x, -h.y, -h.z), new(-h.x, -h.y, -h.z), new(-h.x, h.y, h.z), new(-h.x, -h.y, h.z), Vector3.left, Vector3.forward, Vector3.up, tint, tile, shade);
    }

    /// <summary>An upright many-sided prism filling the box's footprint, with flat ends.</summary>
    private static void Cylinder(MeshBuilder mb, MapBox box, Color tint, float tile, Func<Vector3, Vector3, float>? shade)
    {
        var h = box.Size * 0.5f;
        var rot = box.Rotation;
        var c = box.Center;
        Vector3 Rim(int i, float y)
        {
            var a = i * MathF.PI * 2f / CylinderSides;
            return new Vector3(MathF.Cos(a) * h.x, y, MathF.Sin(a) * h.z);
        }
        for (var i = 0; i < CylinderSides; i++)
        {
            var mid = (i + 0.5f) * MathF.PI * 2f / CylinderSides;
            var n = new Vector3(MathF.Cos(mid), 0f, MathF.Sin(mid));
            var u = new Vector3(MathF.Sin(mid), 0f, -MathF.Cos(mid));
            Face(mb, rot, c, Rim(i + 1, -h.y), Rim(i + 1, h.y), Rim(i, h.y), Rim(i, -h.y), n, u, Vector3.up, tint, tile, shade);
            var top = new Vector3(0f, h.y, 0f);
            Face(mb, rot, c, top, Rim(i, h.y), Rim(i + 1, h.y), Rim(i + 1, h.y), Vector3.up, Vector3.right, Vector3.back, tint, tile, shade);
            var bottom = new Vector3(0f, -h.y, 0f);
            Face(mb, rot, c, bottom, Rim(i + 1, -h.y), Rim(i, -h.y), Rim(i, -h.y), Vector3.down, Vector3.right, Vector3.forward, tint, tile, shade);
        }
    }
}
