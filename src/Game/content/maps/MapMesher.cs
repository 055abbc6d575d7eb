namespace Brakmoor.Game.Content.Maps;

/// <summary>
/// Turns map boxes into merged geometry, one mesh per surface: boxes, ramps and cylinders with textures tiled
/// by world size, feet of walls a little darker and a small tone change from box to box.
/// </summary>
internal static class MapMesher
{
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
            case BoxShape.Wedge: Shapes.Wedge(mb, box.Center, box.Size, box.Rotation, tint, tile, shade); break;
            case BoxShape.Cylinder: Shapes.Cylinder(mb, box.Center, box.Size, box.Rotation, tint, tile, shade, box.Size.x < 0.6f ? 8 : 12, Visible(box)); break;
            default: mb.AddTiledBox(box.Center, box.Size, box.Rotation, tint, tile, shade, Visible(box)); break;
        }
    }

    /// <summary>
    /// The faces worth drawing: no one stands under the ground, so what rests on it (or lies lower) shows no underside,
    /// and a sheet flat on the ground only its top.
    /// </summary>
    private static BoxFaces Visible(MapBox box)
    {
        var faces = box.Faces;
        if (box.Euler != Vector3.zero) return faces;
        var bottom = box.Center.y - box.Size.y / 2f;
        if (bottom <= 0.01f) faces &= ~BoxFaces.Bottom;
        if (box.Kind == BoxKind.Deco && box.Size.y <= 0.05f) faces &= BoxFaces.Top;
        return faces;
    }

    /// <summary>A few percent lighter or darker per box, from its position, so repeated boxes do not look stamped.</summary>
    private static Color Vary(Color c, Vector3 at)
    {
        var h = Noise.Cell((int)MathF.Round(at.x * 7f), (int)MathF.Round(at.z * 7f + at.y * 3f), 5);
        var f = 0.94f + h * 0.1f;
        return new Color(c.r * f, c.g * f, c.b * f, c.a);
    }
}
