namespace Brakmoor.Game;

/// <summary>
/// Kill-feed and buy-window pictures drawn in code, one per weapon and named as the weapon: a side view built
/// from the weapon table's look, plus the grenade, the bomb, a fall, the head-shot mark and the pause button.
/// </summary>
public static class WeaponIcons
{
    public const int Width = 112, Height = 56;
    public const int PreviewWidth = 150, PreviewHeight = 75;
    public const string Grenade = "GRENADE", Bomb = "C4", Fall = "SK";

    /// <summary>Weapon names of the kill lines the feed knows besides the table's.</summary>
    private static readonly string[] FeedNames =
    [
        "USP", "P228", "FIVESEVEN", "DEAGLE", "TEC9", "AK47", "M4A1", "SG552", "M249", "MAC10",
        "P90", "MP5", "AUG", "M3", "XM1014", "M4A4", "SG550", "AWP", "FAMAS", "KNIFE",
    ];

    private static readonly Lazy<Dictionary<string, Texture2D>> Icons = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Dictionary<string, Texture2D>> Previews = new(
        () => Icons.Value.ToDictionary(p => p.Key, p => Framed(p.Value), StringComparer.OrdinalIgnoreCase), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Texture2D> HeadShotIcon = new(() => Mark("HeadShot", DrawHead), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Texture2D> PauseIcon = new(() => Mark("Pause", DrawPause), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every weapon name with a picture, the table's first; compared without case.</summary>
    public static IReadOnlyCollection<string> Names => Icons.Value.Keys;

    /// <summary>The picture of a weapon by name (any case), or null for a name the feed does not know.</summary>
    public static Texture2D? Get(string name) => Icons.Value.TryGetValue(name, out var t) ? t : null;

    /// <summary>The buy window's picture of a weapon by name (any case), or null for a name the feed does not know.</summary>
    public static Texture2D? Preview(string name) => Previews.Value.TryGetValue(name, out var t) ? t : null;

    public static Texture2D HeadShot => HeadShotIcon.Value;
    public static Texture2D Pause => PauseIcon.Value;

    private static Dictionary<string, Texture2D> Build()
    {
        var icons = new Dictionary<string, Texture2D>(StringComparer.OrdinalIgnoreCase);
        foreach (var row in WeaponTable.Rows)
        {
            if (row.IsEmpty || icons.ContainsKey(row.Name)) continue;
            icons[row.Name] = row.Fire switch
            {
                PlayerWeapons.FireType.GRENADE_LAUNCHER or PlayerWeapons.FireType.FlashBang => Mark(row.Name, (p, w, h) => DrawGrenade(p, w, h, row.Look)),
                PlayerWeapons.FireType.C4 => Mark(row.Name, DrawBomb),
                PlayerWeapons.FireType.Knife => Mark(row.Name, DrawKnife),
                _ => Mark(row.Name, (p, w, h) => DrawGun(p, w, h, row.Look)),
            };
        }
        foreach (var name in FeedNames)
            if (!icons.ContainsKey(name)) icons[name] = Mark(name, (p, w, h) => DrawGun(p, w, h, Generic(name)));
        if (!icons.ContainsKey(Grenade)) icons[Grenade] = Mark(Grenade, (p, w, h) => DrawGrenade(p, w, h, new WeaponLook(0.1f, 0.12f, 0f, 0.25f, 0.32f, 0.18f)));
        if (!icons.ContainsKey(Bomb)) icons[Bomb] = Mark(Bomb, DrawBomb);
        icons[Fall] = Mark(Fall, DrawFall);
        return icons;
    }

    /// <summary>A look for a feed name the table lacks: pistols short, the rest rifles.</summary>
    private static WeaponLook Generic(string name) => name switch
    {
        "P228" or "FIVESEVEN" or "TEC9" => new(0.22f, 0.13f, 0.05f, 0.15f, 0.15f, 0.16f, Stock: false),
        "MAC10" => new(0.3f, 0.14f, 0.05f, 0.12f, 0.12f, 0.12f, Stock: false),
        "SG550" => new(0.85f, 0.14f, 0.3f, 0.2f, 0.24f, 0.2f, Scope: true),
        _ => new(0.62f, 0.13f, 0.22f, 0.2f, 0.2f, 0.2f),
    };

    private delegate void Painter(Color32[] px, int w, int h);

    private static Texture2D Mark(string name, Painter paint)
    {
        var tex = new Texture2D(Width, Height) { name = name };
        var px = new Color32[Width * Height];
        paint(px, Width, Height);
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    // The buy window lays a preview over 150 × 75 with its price from 125 px right of the preview's left edge and its
    // name from 49 px below its top: stretched over all of that, a gun ran under both. The feed picture sits at its own
    // size in the upper left instead, its empty top rows cut.
    private static Texture2D Framed(Texture2D icon)
    {
        const int left = 4, bottom = 21;
        var src = icon.GetPixels32();
        var px = new Color32[PreviewWidth * PreviewHeight];
        for (var y = 0; y < Height && y + bottom < PreviewHeight; y++)
            Array.Copy(src, y * Width, px, (y + bottom) * PreviewWidth + left, Width);
        var tex = new Texture2D(PreviewWidth, PreviewHeight) { name = icon.name };
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    // Rows count from the bottom; rectangles are in pixels, clipped to the picture.
    private static void Fill(Color32[] px, int w, int h, float x0, float y0, float x1, float y1, Color c)
    {
        for (var y = Math.Max(0, (int)y0); y < Math.Min(h, (int)MathF.Ceiling(y1)); y++)
            for (var x = Math.Max(0, (int)x0); x < Math.Min(w, (int)MathF.Ceiling(x1)); x++)
                px[y * w + x] = c;
    }

    private static void Disc(Color32[] px, int w, int h, float cx, float cy, float r, Color c)
    {
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) px[y * w + x] = c;
    }

    private static Color Light(WeaponLook look) => Color.Lerp(new Color(look.R, look.G, look.B, 1f), Color.white, 0.55f);

    /// <summary>A side view pointing right: stock, body, barrel, grip, magazine and an optional scope.</summary>
    private static void DrawGun(Color32[] px, int w, int h, WeaponLook look)
    {
        var c = Light(look);
        var total = Math.Max(0.2f, look.Length + look.Barrel);
        var scale = (w - 8f) / Math.Max(total, 0.55f);
        var bodyLen = look.Length * scale;
        var bodyH = Math.Clamp(look.Height * scale * 0.9f, 8f, 18f);
        var left = (w - (look.Length + look.Barrel) * scale) / 2f;
        var top = h * 0.7f;
        Fill(px, w, h, left, top - bodyH, left + bodyLen, top, c);
        if (look.Barrel > 0f) Fill(px, w, h, left + bodyLen, top - bodyH * 0.45f, left + bodyLen + look.Barrel * scale, top - bodyH * 0.2f, c);
        if (look.Stock) Fill(px, w, h, left - 2f, top - bodyH * 1.3f, left + bodyLen * 0.18f, top - bodyH * 0.2f, c);
        var gripX = left + bodyLen * (look.Stock ? 0.3f : 0.15f);
        Fill(px, w, h, gripX, top - bodyH - 16f, gripX + 8f, top - bodyH, c);
        var magX = left + bodyLen * 0.55f;
        if (look.Stock) Fill(px, w, h, magX, top - bodyH - 14f, magX + 7f, top - bodyH, c);
        if (look.Scope) Fill(px, w, h, left + bodyLen * 0.35f, top + 1f, left + bodyLen * 0.8f, top + 7f, c);
    }

    private static void DrawKnife(Color32[] px, int w, int h)
    {
        var c = new Color(0.85f, 0.85f, 0.88f, 1f);
        Fill(px, w, h, 14, 22, 40, 34, new Color(0.35f, 0.3f, 0.25f, 1f));
        Fill(px, w, h, 40, 20, 44, 36, c);
        for (var x = 44; x < 100; x++)
        {
            var t = (x - 44) / 56f;
            Fill(px, w, h, x, 24, x + 1, 34 - 8f * t * t, c);
        }
    }

    private static void DrawGrenade(Color32[] px, int w, int h, WeaponLook look)
    {
        var c = Light(look);
        Disc(px, w, h, w / 2f, h / 2f - 4f, 17f, c);
        Fill(px, w, h, w / 2f - 6f, h / 2f + 11f, w / 2f + 6f, h / 2f + 19f, c);
        Fill(px, w, h, w / 2f + 6f, h / 2f + 14f, w / 2f + 16f, h / 2f + 17f, c);
    }

    private static void DrawBomb(Color32[] px, int w, int h)
    {
        var c = new Color(0.75f, 0.7f, 0.45f, 1f);
        Fill(px, w, h, 24, 12, 88, 40, c);
        Fill(px, w, h, 30, 30, 50, 36, new Color(0.2f, 0.9f, 0.2f, 1f));
        Fill(px, w, h, 56, 16, 82, 22, new Color(0.85f, 0.15f, 0.1f, 1f));
    }

    /// <summary>A fall: a figure's arrow pointing down onto a ground line.</summary>
    private static void DrawFall(Color32[] px, int w, int h)
    {
        var c = Color.white;
        Fill(px, w, h, 20, 4, 92, 8, c);
        Fill(px, w, h, 52, 22, 60, 50, c);
        for (var y = 10; y < 24; y++) Fill(px, w, h, 56 - (y - 10), y, 56 + (y - 10), y + 1, c);
    }

    private static void DrawHead(Color32[] px, int w, int h)
    {
        Disc(px, w, h, w / 2f, h / 2f + 3f, 20f, Color.white);
        Disc(px, w, h, w / 2f - 8f, h / 2f + 5f, 5f, new Color(0.75f, 0f, 0f, 1f));
        Disc(px, w, h, w / 2f + 8f, h / 2f + 5f, 5f, new Color(0.75f, 0f, 0f, 1f));
        Fill(px, w, h, w / 2f - 10f, h / 2f - 22f, w / 2f + 10f, h / 2f - 12f, Color.white);
    }

    private static void DrawPause(Color32[] px, int w, int h)
    {
        Fill(px, w, h, w * 0.3f, h * 0.15f, w * 0.43f, h * 0.85f, Color.white);
        Fill(px, w, h, w * 0.57f, h * 0.15f, w * 0.7f, h * 0.85f, Color.white);
    }
}
