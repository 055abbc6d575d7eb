namespace Brakmoor.Game.Content.Maps;

// Buildings: solid blocks with their windows and doors, and hollow rooms with doorways and a roof.
internal sealed partial class MapKit
{
    /// <summary>
    /// A solid building block from <paramref name="y"/> up <paramref name="h"/>: a parapet round a tarred roof with a
    /// few boxes on it, a plinth, and on each face a scatter of windows (some shuttered) and a door.
    /// </summary>
    public void Building(float x0, float z0, float x1, float z1, float h, Color tint, Surface s = Surface.Plaster, bool windows = true, float y = 0f)
    {
        var top = y + h;
        Box(s, tint, x0, y, z0, x1, top, z1);
        var trim = Color.Lerp(tint, Color.white, 0.3f);
        const float p = 0.35f;
        Deco(s, trim, x0 - 0.1f, top, z0 - 0.1f, x1 + 0.1f, top + 0.5f, z0 + p);
        Deco(s, trim, x0 - 0.1f, top, z1 - p, x1 + 0.1f, top + 0.5f, z1 + 0.1f);
        Deco(s, trim, x0 - 0.1f, top, z0 + p, x0 + p, top + 0.5f, z1 - p);
        Deco(s, trim, x1 - p, top, z0 + p, x1 + 0.1f, top + 0.5f, z1 - p);
        Deco(Surface.Concrete, Color.Lerp(tint, new Color(0.9f, 0.84f, 0.74f), 0.6f), x0 + p, top, z0 + p, x1 - p, top + 0.04f, z1 - p);
        Deco(s, Shade(tint, 0.8f), x0 - 0.08f, y, z0 - 0.08f, x1 + 0.08f, y + 0.5f, z1 + 0.08f);
        var seed = (int)(x0 * 13f + z0 * 7f + x1 * 3f);
        // A couple of units and a tank on the roof.
        for (var i = 0; i < 3; i++)
        {
            var rx = x0 + 1.5f + Noise.Cell(seed, i, 1) * MathF.Max(0.1f, x1 - x0 - 3f);
            var rz = z0 + 1.5f + Noise.Cell(seed, i, 2) * MathF.Max(0.1f, z1 - z0 - 3f);
            if (i == 2) Column(Surface.Metal, new Color(0.75f, 0.75f, 0.72f), rx, rz, top, top + 1.6f, 0.7f, BoxKind.Deco);
            else Deco(Surface.Metal, new Color(0.7f, 0.72f, 0.74f), rx - 0.6f, top, rz - 0.4f, rx + 0.6f, top + 0.8f, rz + 0.4f);
        }
        if (!windows) return;
        var glass = new Color(0.13f, 0.15f, 0.18f);
        var shutter = Noise.Cell(seed, 9, 3) > 0.5f ? new Color(0.25f, 0.45f, 0.55f) : new Color(0.45f, 0.32f, 0.2f);
        var face = 0;
        foreach (var (alongX, plane, outward, from, to) in new[] { (true, z0, -1f, x0, x1), (true, z1, 1f, x0, x1), (false, x0, -1f, z0, z1), (false, x1, 1f, z0, z1) })
        {
            face++;
            var length = to - from;
            if (length < 3f) continue;
            var door = from + 1.5f + Noise.Cell(seed, face, 4) * (length - 3f);
            var o = outward;
            Sign(s, Shade(tint, 0.75f), alongX, plane, o, 0.03f, door - 0.75f, y, door + 0.75f, y + 2.6f);
            Sign(Surface.Wood, shutter, alongX, plane, o, 0.06f, door - 0.6f, y, door + 0.6f, y + 2.4f);
            var row = 0;
            for (var sill = y + 1.5f; sill + 1.5f < top - 0.3f; sill += 3f, row++)
            {
                for (var at = from + 1.6f; at < to - 1.2f; at += 3.4f)
                {
                    var pick = Noise.Cell(seed + face * 17 + row, (int)(at * 3f), 5);
                    if (pick < 0.35f || (row == 0 && MathF.Abs(at - door) < 1.6f)) continue;
                    var shut = pick > 0.8f;
                    Window(alongX, plane, o, at, sill, 1f, 1.4f, shut ? shutter : glass, trim);
                }
            }
        }
    }

    /// <summary>One window on a wall face: a frame and, standing a little out of it, its pane (or closed shutters).</summary>
    public void Window(bool alongX, float plane, float outward, float at, float sill, float w, float h, Color pane, Color frame)
    {
        Sign(Surface.Plaster, frame, alongX, plane, outward, 0.03f, at - w / 2f - 0.12f, sill - 0.15f, at + w / 2f + 0.12f, sill + h + 0.1f);
        Sign(pane == frame ? Surface.Plaster : Surface.Metal, pane, alongX, plane, outward, 0.05f, at - w / 2f, sill, at + w / 2f, sill + h);
    }

    /// <summary>
    /// A row of windows on a wall face: the face is the plane x = <paramref name="plane"/> (alongX false) or
    /// z = <paramref name="plane"/> (alongX true), windows from <paramref name="from"/> to <paramref name="to"/> along it,
    /// every <paramref name="every"/> units, sills at <paramref name="sill"/>; <paramref name="outward"/> is +1 or -1.
    /// </summary>
    public void Windows(bool alongX, float plane, float outward, float from, float to, float every, float sill, float w, float h, Color glass, Color frame)
    {
        for (var p = from + every / 2f; p < to; p += every) Window(alongX, plane, outward, p, sill, w, h, glass, frame);
    }

    /// <summary>
    /// A room to walk into: four walls of <paramref name="thick"/> with doorways given per side ('S' at z0, 'N' at z1,
    /// 'W' at x0, 'E' at x1; offset from the side's low end, width), a roof slab and a trim under its edge.
    /// </summary>
    public void Hollow(float x0, float z0, float x1, float z1, float h, Surface s, Color tint, float thick = 0.5f, bool roof = true,
        params (char Side, float At, float Width)[] doors)
    {
        (float, float)[] On(char side) => doors.Where(d => d.Side == side).Select(d => (d.At, d.Width)).ToArray();
        Wall(s, tint, x0, z0 + thick / 2f, x1, z0 + thick / 2f, 0f, h, thick, On('S'));
        Wall(s, tint, x0, z1 - thick / 2f, x1, z1 - thick / 2f, 0f, h, thick, On('N'));
        Wall(s, tint, x0 + thick / 2f, z0 + thick, x0 + thick / 2f, z1 - thick, 0f, h, thick, On('W').Select(d => (d.Item1 - thick, d.Item2)).ToArray());
        Wall(s, tint, x1 - thick / 2f, z0 + thick, x1 - thick / 2f, z1 - thick, 0f, h, thick, On('E').Select(d => (d.Item1 - thick, d.Item2)).ToArray());
        if (!roof) return;
        Box(Surface.Concrete, Shade(tint, 0.85f), x0 - 0.2f, h, z0 - 0.2f, x1 + 0.2f, h + 0.5f, z1 + 0.2f);
        Deco(s, Color.Lerp(tint, Color.white, 0.3f), x0 - 0.3f, h - 0.3f, z0 - 0.3f, x1 + 0.3f, h, z1 + 0.3f);
    }
}
