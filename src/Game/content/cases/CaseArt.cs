/*
 * Paints the case game's textures and sprites in code on first request and keeps them for later
 * calls. Fixed shapes sit in Lazy fields, while pictures that depend on a name or size sit in
 * dictionaries that are read and filled under one lock. A skin's texture and its icon both take
 * their colours from PatternAt with the same name-derived seed, so the two show the same pattern.
 * For an icon, GunShape first draws the weapon as a mask, which is then coloured and outlined.
 * Coordinates have y growing upwards.
 */
using Brakmoor.Game.Cases;

namespace Brakmoor.Game.Content.Cases;

/// <summary>
/// The case game's pictures, painted at start: a skin's pattern (the texture its weapon is drawn with), a skin's icon
/// (that weapon's side view in the skin's pattern), case crates in their colour, and the strip's cards.
/// </summary>
public static class CaseArt
{
    /// <summary>
    /// Guards the four dictionaries below. Painting happens while it is held, so two threads asking
    /// for the same key cannot paint it twice; the Lazy sprites do their own locking.
    /// </summary>
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Texture2D> Patterns = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite> Icons = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite> Crates = new(StringComparer.Ordinal);
    private static readonly Lazy<Sprite> CardSprite = new(() => Make("StripCard", Paint(96, 72, p => Rounded(p, 0, 0, 96, 72, 8, Color.white))));
    private static readonly Lazy<Sprite> WhiteSprite = new(() => Make("White", Paint(4, 4, p => p.Box(0, 0, 4, 4, Color.white))));

    private static readonly Lazy<Sprite> RoundedSprite = new(() =>
    {
        // The corner radius of 12 stays inside the border of 14 set below, so stretching the
        // middle of the sprite never bends the curves. Make is not used here because the sprite
        // needs that border.
        var tex = Paint(48, 48, p => Rounded(p, 0, 0, 48, 48, 12, Color.white));
        tex.name = "Rounded";
        var s = Sprite.Create(tex, new Rect(0, 0, 48, 48), new Vector2(0.5f, 0.5f), 100f, 0, 0, new Vector4Border(14, 14, 14, 14));
        s.name = "Rounded";
        return s;
    });
    private static readonly Lazy<Sprite> CoinSprite = new(() => Make("Coin", Paint(40, 40, p =>
    {
        p.Disc(20, 20, 19, new Color(0.72f, 0.48f, 0.10f, 1f));
        p.Disc(20, 20, 16, new Color(1.00f, 0.78f, 0.25f, 1f));
        p.Ring(20, 20, 11, 13, new Color(0.80f, 0.55f, 0.12f, 1f));
        p.Box(18, 12, 22, 28, new Color(0.80f, 0.55f, 0.12f, 1f));
    })));
    private static readonly Lazy<Sprite> MarkerSprite = new(() => Make("Marker", Paint(32, 20, p => p.Triangle(0, 20, 32, 20, 16, 0, Color.white))));
    private static readonly Lazy<Sprite> MarkerUpSprite = new(() => Make("MarkerUp", Paint(32, 20, p => p.Triangle(0, 0, 32, 0, 16, 20, Color.white))));
    private static readonly Lazy<Sprite> CheckSprite = new(() => Make("Check", Paint(32, 32, p =>
    {
        // The strokes share the point (13, 9), the low corner of the tick, so they join without a
        // gap.
        p.Line(6, 17, 13, 9, 5, Color.white);
        p.Line(13, 9, 27, 25, 5, Color.white);
    })));
    private static readonly Lazy<Sprite> KnobSprite = new(() => Make("Knob", Paint(32, 32, p => p.Disc(16, 16, 15, Color.white))));

    private static readonly Dictionary<(int, int, int), Sprite> Cards = new();

    /// <summary>A white card with rounded corners, tinted by whoever draws it.</summary>
    public static Sprite Card => CardSprite.Value;

    /// <summary>A white card of a shape, for pictures stretched whole (not nine-sliced), with corners of radius r.</summary>
    public static Sprite RoundedCard(int w, int h, int r)
    {
        lock (Gate)
        {
            // The radius is part of the key, though not of the sprite's name, so cards of one size
            // with different corners stay separate.
            if (Cards.TryGetValue((w, h, r), out var s)) return s;
            s = Make("Card " + w + "x" + h, Paint(w, h, p => Rounded(p, 0, 0, w, h, r, Color.white)));
            Cards[(w, h, r)] = s;
            return s;
        }
    }
    /// <summary>A white nine-sliced rectangle with rounded corners, for panels and buttons.</summary>
    public static Sprite Panel => RoundedSprite.Value;
    public static Sprite Coin => CoinSprite.Value;
    /// <summary>A white triangle pointing down.</summary>
    public static Sprite Marker => MarkerSprite.Value;
    public static Sprite MarkerUp => MarkerUpSprite.Value;
    public static Sprite Check => CheckSprite.Value;
    public static Sprite Knob => KnobSprite.Value;
    public static Sprite White => WhiteSprite.Value;

    /// <summary>The colour of a skin's pattern at (u, v), both 0..1 with v up.</summary>
    public static Color PatternAt(SkinLook look, int seed, float u, float v)
    {
        // The result depends only on the arguments, so the same look and seed give the same
        // colours at any picture size.
        Color a = look.Primary, b = look.Secondary;
        switch (look.Pattern)
        {
            case SkinPattern.Stripes:
                // Five bands of each colour fit across u and three along v. Both are whole
                // numbers, so the stripes meet at the edges when the texture repeats. At v = 0, u
                // = 0.05 gives 0.25 and colour a, u = 0.15 gives 0.75 and colour b.
                return Frac((u + v * 0.6f) * 5f) < 0.5f ? a : b;
            case SkinPattern.Camo:
            {
                // Large blotches plus finer detail from a second, differently seeded layer. The
                // weights add up to 1, so n stays within 0..1 and the thresholds below can be read
                // as parts of that range.
                var n = Smooth(u * 4f, v * 4f, seed) * 0.65f + Smooth(u * 9f, v * 9f, seed + 17) * 0.35f;
                return n < 0.42f ? a : n < 0.6f ? b : Color.Lerp(a, Color.black, 0.35f);
            }
            case SkinPattern.Digital:
            {
                // Truncation gives all points of a cell in a 16 by 16 grid the same hash, so each
                // cell is one flat colour; in the 64-pixel texture a cell is 4 pixels wide. About
                // half the cells get a, a third b and the rest a lighter b.
                var h = Hash((int)(u * 16f), (int)(v * 16f), seed);
                return h < 0.5f ? a : h < 0.85f ? b : Color.Lerp(b, Color.white, 0.35f);
            }
            case SkinPattern.Fade:
                return Color.Lerp(a, b, Mathf.SmoothStep(0f, 1f, u * 0.8f + v * 0.2f));
            case SkinPattern.Checker:
                // The parity of column plus row picks the colour: u = 0.3, v = 0.1 is column 2,
                // row 0, an even sum, so a.
                return ((int)(u * 8f) + (int)(v * 8f)) % 2 == 0 ? a : b;
            default:
                // Plain skins are pure a at the top and shift towards b by a quarter at the
                // bottom.
                return Color.Lerp(a, b, 0.25f * (1f - v));
        }
    }

    /// <summary>The texture a skin puts on its weapon's materials, named after the skin so a worn skin can be told by name.</summary>
    public static Texture2D SkinTexture(string skinName, SkinLook look)
    {
        lock (Gate)
        {
            // The name alone is the key, so a name must always come with the same look; a
            // different look under a known name has no effect.
            if (Patterns.TryGetValue(skinName, out var t)) return t;
            var seed = Seed(skinName);
            t = Paint(64, 64, p =>
            {
                // The half-pixel offset samples each pixel at its centre, so u and v run from
                // 1/128 to 127/128 and never reach 0 or 1.
                for (var y = 0; y < 64; y++)
                    for (var x = 0; x < 64; x++) p.Blend(x, y, PatternAt(look, seed, (x + 0.5f) / 64f, (y + 0.5f) / 64f));
            });
            t.name = skinName;
            t.wrapMode = TextureWrapMode.Repeat;
            Patterns[skinName] = t;
            return t;
        }
    }

    /// <summary>The skin's weapon seen from the side, painted in the skin's pattern with a dark outline.</summary>
    public static Sprite SkinIcon(string skinName, string weapon, SkinLook look)
    {
        lock (Gate)
        {
            // Keyed by skin name only: weapon and look count just for the first call with that
            // name.
            if (Icons.TryGetValue(skinName, out var s)) return s;
            const int w = 256, h = 128;
            // The silhouette goes into its own buffer first, because the outline test has to look
            // at neighbouring pixels of the finished shape.
            var mask = new Pixels(w, h);
            GunShape(mask, weapon, w, h);
            var seed = Seed(skinName);
            var tex = Paint(w, h, p =>
            {
                for (var y = 0; y < h; y++)
                    for (var x = 0; x < w; x++)
                    {
                        var m = mask.Data[y * w + x].a;
                        if (m > 0f)
                        {
                            var c = PatternAt(look, seed, x / (float)w, y / (float)h);
                            // Darkens the lower part and slightly brightens the top, from 0.78 at
                            // the bottom row to about 1.08 at the top one, as if lit from above.
                            var shade = 0.78f + 0.3f * (y / (float)h);
                            p.Blend(x, y, new Color(c.r * shade, c.g * shade, c.b * shade, m));
                        }
                        else if (Near(mask, x, y, w, h, 2)) p.Blend(x, y, new Color(0.04f, 0.04f, 0.05f, 0.9f));
                    }
            });
            s = Make("Icon " + skinName, tex);
            Icons[skinName] = s;
            return s;
        }
    }

    /// <summary>A crate in the case's colour, with bands, corner plates and a latch.</summary>
    public static Sprite CaseIcon(string caseName, Color color)
    {
        lock (Gate)
        {
            // As with skins, the colour counts only when a case name is first seen.
            if (Crates.TryGetValue(caseName, out var s)) return s;
            var dark = Color.Lerp(color, Color.black, 0.55f);
            var light = Color.Lerp(color, Color.white, 0.35f);
            var tex = Paint(160, 128, p =>
            {
                p.Box(14, 10, 146, 20, new Color(0, 0, 0, 0.35f));
                // Order matters, as later shapes cover earlier ones: the dark body is drawn first
                // and the coloured one 4 pixels inside it, which leaves the dark rim.
                Rounded(p, 10, 16, 150, 104, 10, dark);
                Rounded(p, 14, 20, 146, 100, 8, color);
                p.Box(14, 66, 146, 100, light);
                p.Box(14, 60, 146, 66, dark);
                foreach (var x in new[] { 40f, 120f }) p.Box(x - 5, 20, x + 5, 100, Color.Lerp(color, Color.black, 0.3f));
                p.Box(68, 48, 92, 74, new Color(0.85f, 0.86f, 0.88f, 1f));
                p.Box(74, 52, 86, 62, new Color(0.25f, 0.26f, 0.28f, 1f));
                foreach (var (x, y) in new[] { (18f, 24f), (134f, 24f), (18f, 88f), (134f, 88f) })
                    p.Box(x, y, x + 8, y + 8, new Color(0.8f, 0.8f, 0.82f, 1f));
            });
            s = Make("Case " + caseName, tex);
            Crates[caseName] = s;
            return s;
        }
    }

    /// <summary>The side view of a weapon of the weapon table, from its look's proportions, as a white mask.</summary>
    private static void GunShape(Pixels p, string weapon, int w, int h)
    {
        var white = Color.white;
        var row = WeaponTable.Rows.FirstOrDefault(r => string.Equals(r.Name, weapon, StringComparison.Ordinal));
        // A name that is not in the weapon table gets the knife's shape too. These coordinates are
        // fixed for the 256 by 128 icon and do not follow w and h.
        if (row is null || row.Fire == PlayerWeapons.FireType.Knife)
        {
            p.Box(38, 54, 98, 74, white);
            p.Box(94, 50, 104, 78, white);
            p.Triangle(104, 56, 104, 76, 226, 70, white);
            p.Box(104, 62, 200, 76, white);
            return;
        }
        var look = row.Look;
        if (!look.Stock)
        {
            Pistol(p, row.Fire == PlayerWeapons.FireType.Dual, w, h);
            return;
        }
        var stock = look.Stock ? 0.18f : 0f;
        var total = stock + look.Length + look.Barrel;
        // Fits the weapon's length into the width less 18 pixels at each side. The floor of 0.7
        // keeps short weapons from being blown up to full width: with w = 256, a total of 1.0
        // gives scale 220 and a 220-pixel drawing, a total of 0.5 gives about 314 and only 157
        // pixels.
        var scale = (w - 36f) / MathF.Max(total, 0.7f);
        var x0 = (w - total * scale) / 2f;
        var bodyH = MathF.Max(16f, look.Height * scale * 1.2f);
        // The body sits above the middle to leave room for the grip and magazine, which reach 30
        // and 28 pixels below it.
        var cy = h * 0.58f;
        var bx = x0 + stock * scale;
        var bl = look.Length * scale;
        // The stock runs 2 pixels into the body, as the barrel does further down, so that no seam
        // shows where the parts meet.
        if (look.Stock) p.Triangle(x0, cy - bodyH * 0.9f, bx + 2, cy + bodyH * 0.35f, bx + 2, cy - bodyH * 0.4f, white);
        if (look.Stock) p.Box(x0, cy - bodyH * 0.9f, x0 + 10, cy + bodyH * 0.1f, white);
        p.Box(bx, cy - bodyH / 2f, bx + bl, cy + bodyH / 2f, white);
        if (look.Barrel > 0f) p.Box(bx + bl - 2, cy + bodyH * 0.05f, bx + bl + look.Barrel * scale, cy + bodyH * 0.3f, white);
        var grip = bx + bl * (look.Stock ? 0.22f : 0.18f);
        p.Line(grip + 6, cy - bodyH / 2f, grip - 4, cy - bodyH / 2f - 30f, 13f, white);
        if (row.Clip > 1 && look.Stock) p.Box(bx + bl * 0.42f, cy - bodyH / 2f - 28f, bx + bl * 0.42f + 14f, cy - bodyH / 2f + 2, white);
        if (look.Scope) p.Box(bx + bl * 0.3f, cy + bodyH / 2f + 2, bx + bl * 0.72f, cy + bodyH / 2f + 14f, white);
        if (row.Fire == PlayerWeapons.FireType.Dual) p.Box(bx + 6, cy + bodyH / 2f, bx + bl - 4, cy + bodyH / 2f + 5, white);
    }

    /// <summary>A handgun: a slide over a shorter frame, a raked grip and a trigger guard; two of them, offset, for a pair.</summary>
    private static void Pistol(Pixels p, bool pair, int w, int h)
    {
        // Draws one handgun from its left edge x0; cy is the lower edge of the slide, not the
        // middle of the gun. The frame overlaps the slide by 2 pixels to close the seam.
        void One(float x0, float cy, float len)
        {
            var white = Color.white;
            p.Box(x0, cy, x0 + len, cy + 22, white);
            p.Box(x0 + len * 0.06f, cy - 12, x0 + len * 0.72f, cy + 2, white);
            p.Line(x0 + len * 0.2f, cy - 6, x0 + len * 0.06f, cy - 52, 26, white);
            p.Arc(x0 + len * 0.42f, cy - 14, 6, 10, 180, 360, white);
            p.Box(x0 + len - 6, cy + 22, x0 + len - 2, cy + 26, white);
        }
        if (pair)
        {
            // Both guns go into the same mask, so where they overlap they merge into one
            // silhouette with a single outline.
            One(w * 0.16f, h * 0.62f, 120);
            One(w * 0.38f, h * 0.50f, 120);
        }
        else One(w * 0.22f, h * 0.58f, 150);
    }

    /// <summary>
    /// Tells whether a solid mask pixel lies in the square of r pixels around (x, y); with r = 2
    /// that is 5 by 5.
    /// </summary>
    private static bool Near(Pixels mask, int x, int y, int w, int h, int r)
    {
        for (var dy = -r; dy <= r; dy++)
            for (var dx = -r; dx <= r; dx++)
            {
                int nx = x + dx, ny = y + dy;
                // A negative coordinate cast to uint becomes huge, so one comparison rejects both
                // ends of the range before the index is used.
                if ((uint)nx < (uint)w && (uint)ny < (uint)h && mask.Data[ny * w + nx].a > 0.5f) return true;
            }
        return false;
    }

    /// <summary>
    /// Fills a rounded rectangle from a full-height middle box, two side boxes shortened by r at
    /// each end, and a disc in each corner. The radius must not exceed half the shorter side, or
    /// the boxes turn inside out.
    /// </summary>
    private static void Rounded(Pixels p, float x0, float y0, float x1, float y1, float r, Color c)
    {
        p.Box(x0 + r, y0, x1 - r, y1, c);
        p.Box(x0, y0 + r, x0 + r, y1 - r, c);
        p.Box(x1 - r, y0 + r, x1, y1 - r, c);
        foreach (var (cx, cy) in new[] { (x0 + r, y0 + r), (x1 - r, y0 + r), (x0 + r, y1 - r), (x1 - r, y1 - r) })
            p.Disc(cx, cy, r, c);
    }

    /// <summary>
    /// Floor, unlike truncation, keeps the result from going negative: -0.25 gives 0.75.
    /// </summary>
    private static float Frac(float f) => f - MathF.Floor(f);

    /// <summary>
    /// Used instead of string.GetHashCode, which differs between runs of .NET, so a skin keeps its
    /// pattern from one start to the next. Overflow wraps; "ab" gives (17 * 31 + 97) * 31 + 98 =
    /// 19442.
    /// </summary>
    private static int Seed(string name)
    {
        var h = 17;
        foreach (var ch in name) h = unchecked(h * 31 + ch);
        return h;
    }

    /// <summary>
    /// Scrambles a lattice point and seed into a repeatable value. Only 24 bits are kept, which a
    /// float holds exactly, so the result is at least 0 and always below 1.
    /// </summary>
    private static float Hash(int x, int y, int seed)
    {
        var n = unchecked((uint)(x * 374761393 + y * 668265263 + seed * 982451653));
        n = (n ^ (n >> 13)) * 1274126177u;
        return ((n ^ (n >> 16)) & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>Value noise: hashed lattice values blended smoothly.</summary>
    private static float Smooth(float x, float y, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        // Eases the blend so that its slope is zero at the lattice lines and neighbouring cells
        // join without creases: 0.25 becomes about 0.156, while 0, 0.5 and 1 stay put.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        var a = Hash(ix, iy, seed) + (Hash(ix + 1, iy, seed) - Hash(ix, iy, seed)) * fx;
        var b = Hash(ix, iy + 1, seed) + (Hash(ix + 1, iy + 1, seed) - Hash(ix, iy + 1, seed)) * fx;
        return a + (b - a) * fy;
    }

    private static Texture2D Paint(int w, int h, Action<Pixels> draw) => Pixels.Paint(w, h, draw);

    /// <summary>
    /// Names the texture as well as the sprite, replacing any name the texture had.
    /// </summary>
    private static Sprite Make(string name, Texture2D tex)
    {
        tex.name = name;
        var s = Sprite.FromTexture(tex);
        s.name = name;
        return s;
    }
}
