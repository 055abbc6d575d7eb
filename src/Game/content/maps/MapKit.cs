using System.Globalization;

namespace Brakmoor.Game.Content.Maps;

/// <summary>
/// The authoring kit the maps are written with: boxes by corners, walls with doorways, stairs, ramps, crates,
/// ladders, water, windows and painted site letters. Every piece lands in the lists a <see cref="MapData"/> takes.
/// </summary>
internal sealed partial class MapKit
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

    /// <summary>
    /// A flat sign on a wall face: the plane x = <paramref name="plane"/> (alongX false) or z = <paramref name="plane"/>,
    /// standing <paramref name="off"/> out of it toward <paramref name="outward"/> (+1 or -1), drawn as its front alone.
    /// </summary>
    public void Sign(Surface s, Color tint, bool alongX, float plane, float outward, float off, float a0, float y0, float a1, float y1)
    {
        var at = plane + outward * off;
        var face = alongX ? (outward > 0 ? BoxFaces.Front : BoxFaces.Back) : (outward > 0 ? BoxFaces.Right : BoxFaces.Left);
        var lo = new Vector3(alongX ? a0 : at - 0.005f, y0, alongX ? at - 0.005f : a0);
        var hi = new Vector3(alongX ? a1 : at + 0.005f, y1, alongX ? at + 0.005f : a1);
        Boxes.Add(new MapBox(Next("Sign"), (lo + hi) * 0.5f, hi - lo, s, tint, null, BoxKind.Deco, default, BoxShape.Box, face));
    }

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

    /// <summary>The finished map: everything the kit laid down, its light and its markers.</summary>
    public MapData Map(string name, MapLook look, MapMarker welcome, MapMarker c4, MapMarker[] grenades, MapMarker[] spawns,
        MapMarker[] normal, MapMarker[] waypoints) => new()
    {
        Name = name,
        Look = look,
        Boxes = Boxes,
        Ladders = Ladders,
        Water = Water,
        Lamps = Lamps,
        WelcomeCamera = welcome,
        C4Point = c4,
        GrenadeSpots = grenades,
        SpawnPoints = spawns,
        NormalSpawnPoints = normal,
        BotWaypoints = waypoints,
    };
}
