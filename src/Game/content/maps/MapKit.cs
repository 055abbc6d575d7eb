using System.Globalization;

namespace Brakmoor.Game.Content.Maps;

/// <summary>
/// The authoring kit the maps are written with: boxes by corners, walls with doorways, stairs, ramps, crates,
/// ladders, water, windows and painted site letters. Every piece lands in the lists a <see cref="MapData"/> takes.
/// </summary>
internal sealed class MapKit
{
    public readonly List<MapBox> Boxes = new();
    public readonly List<MapLadder> Ladders = new();
    public readonly List<MapWater> Water = new();
    public readonly List<MapLamp> Lamps = new();
    private int _n;

    private string Next(string kind) => kind + (++_n).ToString(CultureInfo.InvariantCulture);

    /// <summary>A solid box between two corners.</summary>
    public MapBox Box(Surface s, Color tint, float x0, float y0, float z0, float x1, float y1, float z1, BoxKind kind = BoxKind.Solid, string? tag = null)
    {
        var lo = new Vector3(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Min(z0, z1));
        var hi = new Vector3(MathF.Max(x0, x1), MathF.Max(y0, y1), MathF.Max(z0, z1));
        var b = new MapBox(Next(s.ToString()), (lo + hi) * 0.5f, hi - lo, s, tint, tag, kind);
        Boxes.Add(b);
        return b;
    }

    /// <summary>A box drawn only: trims, windows, paint and signs that nothing bumps into.</summary>
    public void Deco(Surface s, Color tint, float x0, float y0, float z0, float x1, float y1, float z1)
        => Box(s, tint, x0, y0, z0, x1, y1, z1, BoxKind.Deco);

    /// <summary>An invisible wall that keeps soldiers inside the map; bullets leave no mark on it.</summary>
    public void Clip(float x0, float y0, float z0, float x1, float y1, float z1)
        => Box(Surface.Concrete, Color.white, x0, y0, z0, x1, y1, z1, BoxKind.Clip, "Walo");

    /// <summary>A box centred on a point with a size and a turn about y.</summary>
    public void Turned(Surface s, Color tint, Vector3 center, Vector3 size, float yaw, BoxKind kind = BoxKind.Solid)
        => Boxes.Add(new MapBox(Next(s.ToString()), center, size, s, tint, null, kind, new Vector3(0f, yaw, 0f)));

    /// <summary>A ground slab whose top is at <paramref name="y"/>.</summary>
    public void Ground(Surface s, Color tint, float x0, float z0, float x1, float z1, float y = 0f) => Box(s, tint, x0, y - 1f, z0, x1, y, z1);

    /// <summary>
    /// A wall along x (z0 == z1) or along z (x0 == x1), centred on the line, with doorways given as
    /// (offset of the gap's centre from the first end, gap width); a wall above a doorway's 3-unit head height is kept.
    /// </summary>
    public void Wall(Surface s, Color tint, float x0, float z0, float x1, float z1, float y0, float height, float thick = 0.6f, params (float At, float Width)[] doors)
    {
        var alongX = MathF.Abs(z1 - z0) < 1e-4f;
        var a = alongX ? MathF.Min(x0, x1) : MathF.Min(z0, z1);
        var b = alongX ? MathF.Max(x0, x1) : MathF.Max(z0, z1);
        var line = alongX ? z0 : x0;
        void Part(float from, float to, float bottom, float top)
        {
            if (to - from < 0.01f || top - bottom < 0.01f) return;
            if (alongX) Box(s, tint, from, bottom, line - thick / 2f, to, top, line + thick / 2f);
            else Box(s, tint, line - thick / 2f, bottom, from, line + thick / 2f, top, to);
        }
        var cursor = a;
        foreach (var (at, width) in doors.OrderBy(d => d.At))
        {
            var g0 = a + at - width / 2f;
            var g1 = a + at + width / 2f;
            Part(cursor, g0, y0, y0 + height);
            if (height > 3.2f) Part(g0, g1, y0 + 3f, y0 + height);
            cursor = g1;
        }
        Part(cursor, b, y0, y0 + height);
    }

    /// <summary>
    /// A flight of steps of at most 0.25 rise climbing <paramref name="rise"/> from <paramref name="foot"/> (the middle
    /// of the lowest step's front edge) toward the heading <paramref name="yaw"/> (0 along +z, 90 along +x).
    /// Each step is solid down to the floor.
    /// </summary>
    public void Stairs(Surface s, Color tint, Vector3 foot, float yaw, float width, float rise, float tread = 0.5f)
    {
        var steps = Math.Max(1, (int)MathF.Ceiling(rise / 0.25f));
        var each = rise / steps;
        var dir = Quaternion.Euler(0f, yaw, 0f) * Vector3.forward;
        for (var i = 0; i < steps; i++)
        {
            var top = foot.y + each * (i + 1);
            var center = foot + dir * (tread * (i + 0.5f));
            center.y = (foot.y + top) / 2f;
            Turned(s, tint, center, new Vector3(width, top - foot.y, tread), yaw);
        }
    }

    /// <summary>A ramp from <paramref name="foot"/> (middle of its low edge) climbing <paramref name="rise"/> over <paramref name="run"/> toward <paramref name="yaw"/>.</summary>
    public void Ramp(Surface s, Color tint, Vector3 foot, float yaw, float width, float run, float rise)
    {
        var dir = Quaternion.Euler(0f, yaw, 0f) * Vector3.forward;
        var center = foot + dir * (run / 2f) + Vector3.up * (rise / 2f);
        Boxes.Add(new MapBox(Next("Ramp"), center, new Vector3(width, rise, run), s, tint, null, BoxKind.Solid, new Vector3(0f, yaw, 0f), BoxShape.Wedge));
    }

    /// <summary>A wooden crate standing on <paramref name="y"/>, with a darker frame drawn round its faces.</summary>
    public void Crate(float x, float z, float y = 0f, float size = 1.3f, float yaw = 0f, Color? tint = null)
    {
        var t = tint ?? new Color(0.95f, 0.85f, 0.7f);
        Turned(Surface.Wood, t, new Vector3(x, y + size / 2f, z), new Vector3(size, size, size), yaw);
        var frame = new Color(t.r * 0.55f, t.g * 0.55f, t.b * 0.55f);
        var e = size + 0.04f;
        var bar = 0.12f;
        foreach (var dy in new[] { -1f, 1f })
            Turned(Surface.Wood, frame, new Vector3(x, y + size / 2f + dy * (size / 2f - bar / 2f), z), new Vector3(e, bar, e), yaw, BoxKind.Deco);
    }

    /// <summary>A steel drum.</summary>
    public void Barrel(float x, float z, Color tint, float y = 0f)
        => Boxes.Add(new MapBox(Next("Barrel"), new Vector3(x, y + 0.6f, z), new Vector3(0.8f, 1.2f, 0.8f), Surface.Metal, tint, null, BoxKind.Solid, default, BoxShape.Cylinder));

    /// <summary>An upright cylinder (pillars, trunks, posts, pipes stood on end).</summary>
    public void Column(Surface s, Color tint, float x, float z, float y0, float y1, float radius, BoxKind kind = BoxKind.Solid)
        => Boxes.Add(new MapBox(Next("Column"), new Vector3(x, (y0 + y1) / 2f, z), new Vector3(radius * 2f, y1 - y0, radius * 2f), s, tint, null, kind, default, BoxShape.Cylinder));

    /// <summary>
    /// A ladder against a wall face, from <paramref name="bottom"/> (at the wall, on the floor) up <paramref name="height"/>;
    /// <paramref name="yaw"/> is the direction from the wall toward the climber. Rails and rungs are drawn in steel.
    /// </summary>
    public void Ladder(Vector3 bottom, float yaw, float height, Color? tint = null)
    {
        var rot = Quaternion.Euler(0f, yaw, 0f);
        var outward = rot * Vector3.forward;
        var side = rot * Vector3.right;
        var c = tint ?? new Color(0.55f, 0.55f, 0.58f);
        // The trigger reaches above the top so the climber rises past the edge before stepping off.
        Ladders.Add(new MapLadder(Next("Ladder"), bottom + outward * 0.35f + Vector3.up * ((height + 1.2f) / 2f), new Vector3(1.2f, height + 1.2f, 0.7f), yaw + 180f));
        foreach (var sx in new[] { -0.45f, 0.45f })
            Turned(Surface.Metal, c, bottom + side * sx + outward * 0.12f + Vector3.up * (height / 2f + 0.5f), new Vector3(0.08f, height + 1f, 0.08f), yaw, BoxKind.Deco);
        for (var y = 0.3f; y < height + 0.5f; y += 0.35f)
            Turned(Surface.Metal, c, bottom + outward * 0.12f + Vector3.up * y, new Vector3(0.9f, 0.05f, 0.05f), yaw, BoxKind.Deco);
    }

    /// <summary>Water whose surface is at <paramref name="top"/>, down to <paramref name="bottom"/>.</summary>
    public void Pool(float x0, float z0, float x1, float z1, float bottom, float top)
        => Water.Add(new MapWater(Next("Water"), new Vector3((x0 + x1) / 2f, (bottom + top) / 2f, (z0 + z1) / 2f), new Vector3(MathF.Abs(x1 - x0), top - bottom, MathF.Abs(z1 - z0))));

    public void Lamp(float x, float y, float z, Color color, float range, float intensity = 1f) => Lamps.Add(new MapLamp(new Vector3(x, y, z), color, range, intensity));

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
    /// A bomb site's letter painted flat on the floor at <paramref name="y"/>, <paramref name="size"/> tall, readable
    /// from the south (looking along +z).
    /// </summary>
    public void FloorLetter(char letter, float x, float z, float y, float size, Color paint)
    {
        var s = size / 5f;
        void Stroke(float ax, float az, float bx, float bz)
            => Deco(Surface.Plaster, paint, x + ax * s, y, z + az * s, x + bx * s, y + 0.03f, z + bz * s);
        if (letter == 'A')
        {
            Stroke(-1.5f, -2.5f, -0.7f, 2.5f);
            Stroke(0.7f, -2.5f, 1.5f, 2.5f);
            Stroke(-0.7f, 1.7f, 0.7f, 2.5f);
            Stroke(-0.7f, -0.4f, 0.7f, 0.4f);
        }
        else
        {
            Stroke(-1.5f, -2.5f, -0.7f, 2.5f);
            Stroke(-0.7f, 1.7f, 0.9f, 2.5f);
            Stroke(-0.7f, -0.4f, 0.9f, 0.4f);
            Stroke(-0.7f, -2.5f, 0.9f, -1.7f);
            Stroke(0.9f, 0.3f, 1.6f, 1.8f);
            Stroke(0.9f, -1.8f, 1.6f, -0.3f);
        }
    }

    /// <summary>A bomb site's trigger volume, tagged "A" or "B", standing on <paramref name="y"/>.</summary>
    public void Site(string tag, float x0, float z0, float x1, float z1, float y = 0f)
        => Boxes.Add(new MapBox("BombSite" + tag, new Vector3((x0 + x1) / 2f, y + 2f, (z0 + z1) / 2f),
            new Vector3(MathF.Abs(x1 - x0), 4f, MathF.Abs(z1 - z0)), Surface.Concrete, Color.white, tag, BoxKind.Trigger));

    public static Color Shade(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);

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
        Deco(Surface.Concrete, new Color(0.74f, 0.69f, 0.62f), x0 + p, top, z0 + p, x1 - p, top + 0.04f, z1 - p);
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
            if (alongX)
            {
                Deco(s, Shade(tint, 0.75f), door - 0.75f, y, plane + o * 0.02f, door + 0.75f, y + 2.6f, plane + o * 0.1f);
                Deco(Surface.Wood, shutter, door - 0.6f, y, plane + o * 0.04f, door + 0.6f, y + 2.4f, plane + o * 0.12f);
            }
            else
            {
                Deco(s, Shade(tint, 0.75f), plane + o * 0.02f, y, door - 0.75f, plane + o * 0.1f, y + 2.6f, door + 0.75f);
                Deco(Surface.Wood, shutter, plane + o * 0.04f, y, door - 0.6f, plane + o * 0.12f, y + 2.4f, door + 0.6f);
            }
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

    /// <summary>One window on a wall face: a frame and its pane (or closed shutters).</summary>
    public void Window(bool alongX, float plane, float outward, float at, float sill, float w, float h, Color pane, Color frame)
    {
        float f0 = plane + outward * 0.02f, f1 = plane + outward * 0.08f, g1 = plane + outward * 0.1f;
        if (alongX)
        {
            Deco(Surface.Plaster, frame, at - w / 2f - 0.12f, sill - 0.15f, f0, at + w / 2f + 0.12f, sill + h + 0.1f, f1);
            Deco(pane == frame ? Surface.Plaster : Surface.Metal, pane, at - w / 2f, sill, f0, at + w / 2f, sill + h, g1);
        }
        else
        {
            Deco(Surface.Plaster, frame, f0, sill - 0.15f, at - w / 2f - 0.12f, f1, sill + h + 0.1f, at + w / 2f + 0.12f);
            Deco(pane == frame ? Surface.Plaster : Surface.Metal, pane, f0, sill, at - w / 2f, g1, sill + h, at + w / 2f);
        }
    }

    /// <summary>A palm: a leaning trunk of stacked drums and a crown of drooping fronds.</summary>
    public void Palm(float x, float z, float height = 6f)
    {
        var trunk = new Color(0.55f, 0.42f, 0.3f);
        var leaf = new Color(0.32f, 0.5f, 0.22f);
        for (var y = 0f; y < height; y += 1f)
            Column(Surface.Wood, Shade(trunk, 0.9f + 0.1f * (y % 2f)), x + y * 0.04f, z, y, y + 1.02f, 0.22f - y * 0.012f, y < 2f ? BoxKind.Solid : BoxKind.Deco);
        var top = new Vector3(x + height * 0.04f, height, z);
        for (var i = 0; i < 7; i++)
        {
            var yaw = i * 360f / 7f + 10f;
            var dir = Quaternion.Euler(0f, yaw, 0f) * Vector3.forward;
            Boxes.Add(new MapBox(Next("Frond"), top + dir * 1.3f - Vector3.up * 0.35f, new Vector3(0.7f, 0.06f, 2.8f), Surface.Plaster, leaf,
                null, BoxKind.Deco, new Vector3(22f, yaw, 0f)));
        }
    }

    /// <summary>A parked car, heading <paramref name="yaw"/>: body, cabin, windows and four wheels.</summary>
    public void Car(float x, float z, float yaw, Color paint)
    {
        var rot = Quaternion.Euler(0f, yaw, 0f);
        var at = new Vector3(x, 0f, z);
        Turned(Surface.Metal, paint, at + Vector3.up * 0.75f, new Vector3(1.9f, 0.8f, 4.4f), yaw);
        Turned(Surface.Metal, paint, at + rot * new Vector3(0f, 1.5f, -0.3f), new Vector3(1.75f, 0.7f, 2.3f), yaw);
        Turned(Surface.Metal, new Color(0.12f, 0.14f, 0.17f), at + rot * new Vector3(0f, 1.5f, -0.3f), new Vector3(1.8f, 0.5f, 2.1f), yaw, BoxKind.Deco);
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            Boxes.Add(new MapBox(Next("Wheel"), at + rot * new Vector3(sx * 0.9f, 0.38f, sz * 1.4f), new Vector3(0.76f, 0.3f, 0.76f),
                Surface.Metal, new Color(0.1f, 0.1f, 0.1f), null, BoxKind.Deco, new Vector3(0f, yaw, 90f), BoxShape.Cylinder));
    }
}
