namespace Brakmoor.Game.Content.Maps;

// Props: crates, drums, trees, cars and the like, in boxes and cylinders.
internal sealed partial class MapKit
{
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

    /// <summary>A palm: a leaning trunk of stacked drums and a crown of drooping fronds.</summary>
    public void Palm(float x, float z, float height = 6f)
    {
        var trunk = new Color(0.55f, 0.42f, 0.3f);
        var leaf = new Color(0.32f, 0.5f, 0.22f);
        for (var y = 0f; y < height; y += 2f)
            Column(Surface.Wood, Shade(trunk, 0.9f + 0.05f * (y % 4f)), x + y * 0.04f, z, y, MathF.Min(y + 2.04f, height), 0.22f - y * 0.012f, y < 2f ? BoxKind.Solid : BoxKind.Deco);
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

    /// <summary>A leafy tree: a trunk and a crown of three turned blocks.</summary>
    public void Tree(float x, float z, float height, Color leaf)
    {
        Column(Surface.Wood, new Color(0.45f, 0.33f, 0.24f), x, z, 0f, height * 0.55f, 0.22f);
        for (var i = 0; i < 3; i++)
        {
            var size = height * (0.5f - i * 0.1f);
            Turned(Surface.Plaster, Shade(leaf, 0.85f + 0.1f * i), new Vector3(x, height * (0.55f + 0.15f * i), z), new Vector3(size, size * 0.7f, size), i * 30f + 15f, BoxKind.Deco);
        }
    }

    /// <summary>A fir: a trunk and stacked tiers narrowing upward, white-topped when <paramref name="snow"/>.</summary>
    public void Pine(float x, float z, float height, bool snow)
    {
        Column(Surface.Wood, new Color(0.38f, 0.27f, 0.2f), x, z, 0f, height * 0.3f, 0.2f);
        var green = new Color(0.18f, 0.32f, 0.22f);
        for (var i = 0; i < 4; i++)
        {
            var w = height * (0.55f - i * 0.12f);
            var y = height * (0.22f + i * 0.19f);
            Turned(Surface.Plaster, green, new Vector3(x, y, z), new Vector3(w, height * 0.16f, w), i * 22f, BoxKind.Deco);
            if (snow) Turned(Surface.Snow, Color.white, new Vector3(x, y + height * 0.085f, z), new Vector3(w * 0.85f, 0.12f, w * 0.85f), i * 22f, BoxKind.Deco);
        }
    }

    /// <summary>A shipping container, 6 long and 2.6 high, heading <paramref name="yaw"/>, with door frames at its ends.</summary>
    public void Container(float x, float z, float y, float yaw, Color paint)
    {
        var rot = Quaternion.Euler(0f, yaw, 0f);
        var c = new Vector3(x, y + 1.3f, z);
        Turned(Surface.Metal, paint, c, new Vector3(2.44f, 2.6f, 6.06f), yaw);
        var frame = Shade(paint, 0.7f);
        foreach (var end in new[] { -1f, 1f })
        {
            Turned(Surface.Metal, frame, c + rot * new Vector3(0f, 1.2f, end * 3f), new Vector3(2.5f, 0.2f, 0.12f), yaw, BoxKind.Deco);
            Turned(Surface.Metal, frame, c + rot * new Vector3(0f, -1.2f, end * 3f), new Vector3(2.5f, 0.2f, 0.12f), yaw, BoxKind.Deco);
            Turned(Surface.Metal, frame, c + rot * new Vector3(0f, 0f, end * 3.04f), new Vector3(0.08f, 2.4f, 0.04f), yaw, BoxKind.Deco);
        }
    }

    /// <summary>A storage tank on legs of concrete, with a rim round its top.</summary>
    public void Tank(float x, float z, float radius, float height, Color paint)
    {
        Column(Surface.Concrete, new Color(0.6f, 0.6f, 0.58f), x, z, 0f, 0.6f, radius + 0.3f);
        Column(Surface.Metal, paint, x, z, 0.6f, height, radius);
        Column(Surface.Metal, Shade(paint, 0.75f), x, z, height, height + 0.25f, radius * 0.6f, BoxKind.Deco);
        foreach (var band in new[] { 0.35f, 0.7f })
            Column(Surface.Metal, Shade(paint, 0.8f), x, z, height * band, height * band + 0.15f, radius + 0.04f, BoxKind.Deco);
    }

    /// <summary>A pipe lying along x (alongX) or z from <paramref name="from"/> to <paramref name="to"/> at height <paramref name="y"/>.</summary>
    public void Pipe(bool alongX, float fixedAt, float from, float to, float y, float radius, Color paint, BoxKind kind = BoxKind.Deco)
    {
        var mid = (from + to) / 2f;
        var center = alongX ? new Vector3(mid, y, fixedAt) : new Vector3(fixedAt, y, mid);
        var euler = alongX ? new Vector3(0f, 0f, 90f) : new Vector3(90f, 0f, 0f);
        Boxes.Add(new MapBox(Next("Pipe"), center, new Vector3(radius * 2f, MathF.Abs(to - from), radius * 2f), Surface.Metal, paint, null, kind, euler, BoxShape.Cylinder));
    }

    /// <summary>A beach umbrella: a pole and a canopy of two crossed squares.</summary>
    public void Umbrella(float x, float z, Color cloth)
    {
        Column(Surface.Metal, new Color(0.85f, 0.85f, 0.85f), x, z, 0f, 2.4f, 0.05f, BoxKind.Deco);
        Turned(Surface.Plaster, cloth, new Vector3(x, 2.4f, z), new Vector3(2.6f, 0.12f, 2.6f), 0f, BoxKind.Deco);
        Turned(Surface.Plaster, Color.Lerp(cloth, Color.white, 0.5f), new Vector3(x, 2.47f, z), new Vector3(2f, 0.1f, 2f), 45f, BoxKind.Deco);
    }

    /// <summary>A sun lounger heading <paramref name="yaw"/>: a low frame and a raised back.</summary>
    public void Lounger(float x, float z, float yaw, Color cloth)
    {
        var rot = Quaternion.Euler(0f, yaw, 0f);
        var at = new Vector3(x, 0f, z);
        Turned(Surface.Wood, new Color(0.9f, 0.9f, 0.88f), at + Vector3.up * 0.2f, new Vector3(0.7f, 0.4f, 1.9f), yaw);
        Turned(Surface.Plaster, cloth, at + Vector3.up * 0.43f, new Vector3(0.65f, 0.06f, 1.8f), yaw, BoxKind.Deco);
        Boxes.Add(new MapBox(Next("Back"), at + rot * new Vector3(0f, 0.65f, 0.75f), new Vector3(0.65f, 0.06f, 0.7f), Surface.Plaster, cloth, null,
            BoxKind.Deco, new Vector3(-50f, yaw, 0f)));
    }

    /// <summary>A park bench heading <paramref name="yaw"/>.</summary>
    public void Bench(float x, float z, float yaw)
    {
        var rot = Quaternion.Euler(0f, yaw, 0f);
        var at = new Vector3(x, 0f, z);
        var wood = new Color(0.6f, 0.42f, 0.26f);
        Turned(Surface.Wood, wood, at + Vector3.up * 0.45f, new Vector3(1.8f, 0.08f, 0.5f), yaw);
        Turned(Surface.Wood, wood, at + rot * new Vector3(0f, 0.8f, 0.22f), new Vector3(1.8f, 0.4f, 0.06f), yaw, BoxKind.Deco);
        foreach (var sx in new[] { -0.8f, 0.8f })
            Turned(Surface.Metal, new Color(0.2f, 0.2f, 0.22f), at + rot * new Vector3(sx, 0.22f, 0f), new Vector3(0.08f, 0.44f, 0.5f), yaw, BoxKind.Deco);
    }

    /// <summary>A street lamp: a post with a glowing head and its light.</summary>
    public void StreetLamp(float x, float z, float height, Color glow, bool lit = true)
    {
        Column(Surface.Metal, new Color(0.22f, 0.23f, 0.25f), x, z, 0f, height, 0.09f);
        Deco(Surface.Neon, glow, x - 0.25f, height, z - 0.25f, x + 0.25f, height + 0.35f, z + 0.25f);
        if (lit) Lamp(x, height - 0.2f, z, glow, 10f, 0.9f);
    }

    /// <summary>A glowing strip between two corners.</summary>
    public void Neon(Color glow, float x0, float y0, float z0, float x1, float y1, float z1) => Deco(Surface.Neon, glow, x0, y0, z0, x1, y1, z1);
}
