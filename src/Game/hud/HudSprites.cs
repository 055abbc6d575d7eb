/*
 * Paints sprites pixel by pixel at run time. The public properties read one lazily built Set,
 * while weapon pictures are painted on demand and cached by name. Each picture takes the same
 * path: a callback draws on a Pixels grid, Paint uploads the grid as a texture, and Make or Sliced
 * wraps it in a sprite. Most shape methods work out how much of a pixel they cover, and Blend lays
 * that colour over what is already there. Later shapes therefore cover earlier ones, and the order
 * of calls inside a callback matters.
 */
namespace Brakmoor.Game;

/// <summary>
/// The display's pictures drawn in code in the game's flat look: light glyphs on dark translucent discs, thin frames
/// and a dark header. Made once per process and shared; each is a whole-texture sprite.
/// </summary>
public static class HudSprites
{
    private static readonly Color Glyph = new(0.95f, 0.96f, 0.97f, 1f);
    private static readonly Color Disc = new(0.08f, 0.09f, 0.11f, 0.55f);
    private static readonly Color Edge = new(0.85f, 0.87f, 0.9f, 0.7f);
    private static readonly Color Dark = new(0.07f, 0.08f, 0.1f, 0.8f);

    /// <summary>
    /// The first read of any property below paints the whole set in one go; one thread builds it
    /// while others wait. Readers share the same sprite objects, so altering one alters it for
    /// everybody.
    /// </summary>
    private static readonly Lazy<Set> All = new(() => new Set(), LazyThreadSafetyMode.ExecutionAndPublication);
    /// <summary>
    /// Guarded by a lock on itself and never emptied. Keys are case-sensitive although GunPicture
    /// ignores case, so "awp" and "AWP" take two entries with the same picture.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Weapons = new(StringComparer.Ordinal);

    public static Sprite White => All.Value.White;
    public static Sprite HitDetector => All.Value.HitDetector;
    public static Sprite Buy => All.Value.Buy;
    public static Sprite Round => All.Value.Round;
    public static Sprite RoundFfa => All.Value.RoundFfa;
    public static Sprite Bar => All.Value.Bar;
    public static Sprite BarFrame => All.Value.BarFrame;
    public static Sprite StickRing => All.Value.StickRing;
    public static Sprite StickKnob => All.Value.StickKnob;
    public static Sprite ButtonBack => All.Value.ButtonBack;
    public static Sprite Fire => All.Value.Fire;
    public static Sprite Reload => All.Value.Reload;
    public static Sprite Aim => All.Value.Aim;
    public static Sprite Jump => All.Value.Jump;
    public static Sprite Crouch => All.Value.Crouch;
    public static Sprite Look => All.Value.Look;
    public static Sprite Auto => All.Value.Auto;
    public static Sprite C4 => All.Value.C4;
    public static Sprite C4Back => All.Value.C4Back;
    public static Sprite Defuse => All.Value.Defuse;
    public static Sprite Grenade => All.Value.Grenade;
    public static Sprite Flash => All.Value.Flash;
    public static Sprite Chat => All.Value.Chat;
    public static Sprite Knife => All.Value.Knife;
    public static Sprite SlotFrame => All.Value.SlotFrame;

    /// <summary>The icon of a weapon by its name, or null for an empty name.</summary>
    public static Sprite? WeaponIcon(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (Weapons)
        {
            // Painting happens inside the lock, so two threads asking for the same new name cannot
            // both paint it; requests for other names wait meanwhile.
            if (!Weapons.TryGetValue(name, out var s)) Weapons[name] = s = Make(name, GunPicture(name));
            return s;
        }
    }

    /// <summary>
    /// Coordinates count up from the bottom left. That is why the arrow in Jump, with its tip at y
    /// 54 above a base at 32, points up, and the one in Crouch, with its tip at 22 below a base at
    /// 44, points down.
    /// </summary>
    private sealed class Set
    {
        public readonly Sprite White = Make("whiteTexture", Solid(8, 8, Color.white));
        public readonly Sprite HitDetector = Make("hitDetector", HitArc());
        public readonly Sprite Buy = Make("buy", Paint(64, 64, p => { p.Disc(32, 32, 30, new Color(0.1f, 0.35f, 0.1f, 0.7f)); p.Ring(32, 32, 27, 30, Glyph); p.Dollar(32, 32, Glyph); }));
        public readonly Sprite Round = Make("round", Header(true));
        public readonly Sprite RoundFfa = Make("roundFFA", Header(false));
        public readonly Sprite Bar = Make("bomb", Solid(8, 8, Color.white));
        public readonly Sprite BarFrame = Make("bombBorder", Paint(300, 15, p => { p.Box(0, 0, 300, 15, new Color(0f, 0f, 0f, 0.45f)); p.Frame(0, 0, 300, 15, 1.5f, Color.white); }));
        public readonly Sprite StickRing = Make("navigationCircle", Paint(160, 160, p => { p.Disc(80, 80, 78, new Color(0.08f, 0.09f, 0.11f, 0.3f)); p.Ring(80, 80, 74, 78, Edge); }));
        public readonly Sprite StickKnob = Make("navigationSke", Paint(80, 80, p => { p.Disc(40, 40, 38, new Color(0.85f, 0.87f, 0.9f, 0.55f)); p.Ring(40, 40, 35, 38, Glyph); }));
        public readonly Sprite ButtonBack = Make("navigationButton", Paint(90, 90, p => { p.Disc(45, 45, 43, Disc); p.Ring(45, 45, 40, 43, Edge); }));
        public readonly Sprite Fire = Make("gunFire", Icon(p => { p.Ring(32, 32, 13, 16, Glyph); p.Line(32, 6, 32, 22, 3, Glyph); p.Line(32, 42, 32, 58, 3, Glyph); p.Line(6, 32, 22, 32, 3, Glyph); p.Line(42, 32, 58, 32, 3, Glyph); p.Disc(32, 32, 3, Glyph); }));
        /// <summary>
        /// The arc runs from 40 to 320 degrees, leaving an 80 degree gap on the right; the triangle
        /// sits at the upper end of the gap as an arrowhead.
        /// </summary>
        public readonly Sprite Reload = Make("gunReload", Icon(p => { p.Arc(32, 32, 15, 20, 40, 320, Glyph); p.Triangle(46, 46, 58, 36, 44, 30, Glyph); }));
        public readonly Sprite Aim = Make("gunAim", Icon(p => { p.Ring(32, 32, 20, 23, Glyph); p.Line(32, 12, 32, 52, 2, Glyph); p.Line(12, 32, 52, 32, 2, Glyph); }));
        public readonly Sprite Jump = Make("jump", Icon(p => { p.Triangle(32, 54, 14, 32, 50, 32, Glyph); p.Box(26, 12, 38, 34, Glyph); }));
        public readonly Sprite Crouch = Make("crouch", Icon(p => { p.Triangle(32, 22, 14, 44, 50, 44, Glyph); p.Box(26, 42, 38, 56, Glyph); p.Box(12, 10, 52, 15, Glyph); }));
        /// <summary>
        /// The order makes the eye: the dark disc must follow the light ellipse, and the small
        /// light disc must come last, or it would be covered.
        /// </summary>
        public readonly Sprite Look = Make("look", Icon(p => { p.Ellipse(32, 32, 24, 13, Glyph); p.Disc(32, 32, 9, Dark); p.Disc(32, 32, 4, Glyph); }));
        /// <summary>
        /// The three rounds are centred at x 18, 32 and 46, each 8 wide with 6 between them.
        /// </summary>
        public readonly Sprite Auto = Make("automaticFire", Icon(p => { for (var i = 0; i < 3; i++) { var x = 18 + i * 14; p.Box(x - 4, 14, x + 4, 40, Glyph); p.Disc(x, 42, 4, Glyph); } }));
        public readonly Sprite C4 = Make("C4", Icon(p => { p.Box(10, 16, 54, 46, new Color(0.55f, 0.45f, 0.3f, 1f)); p.Box(18, 26, 46, 38, new Color(0.1f, 0.1f, 0.1f, 1f)); p.Line(14, 46, 24, 56, 2, new Color(0.9f, 0.1f, 0.1f, 1f)); p.Line(50, 46, 40, 56, 2, new Color(0.2f, 0.4f, 1f, 1f)); p.Disc(40, 32, 3, new Color(1f, 0.2f, 0.2f, 1f)); }));
        public readonly Sprite C4Back = Make("C4Back", Paint(64, 64, p => { p.Disc(32, 32, 30, new Color(0.3f, 0.08f, 0.06f, 0.6f)); p.Ring(32, 32, 27, 30, Edge); }));
        public readonly Sprite Defuse = Make("diffuse", Icon(p => { p.Line(18, 14, 42, 46, 5, Glyph); p.Line(46, 14, 22, 46, 5, Glyph); p.Ring(20, 50, 5, 8, Glyph); p.Ring(44, 50, 5, 8, Glyph); }));
        public readonly Sprite Grenade = Make("grenade", Icon(p => { p.Ellipse(32, 28, 14, 18, new Color(0.35f, 0.45f, 0.25f, 1f)); p.Box(26, 44, 38, 52, Glyph); p.Line(38, 50, 48, 38, 3, Glyph); }));
        public readonly Sprite Flash = Make("flash", Icon(p => { p.Box(22, 10, 42, 46, Glyph); p.Box(26, 46, 38, 54, new Color(0.6f, 0.6f, 0.6f, 1f)); p.Box(22, 24, 42, 30, Dark); }));
        public readonly Sprite Chat = Make("chat", Icon(p => { p.Ellipse(32, 36, 26, 18, Color.white); p.Triangle(14, 12, 20, 28, 30, 22, Color.white); }));
        public readonly Sprite Knife = Make("KNIFE", Paint(150, 100, p => { p.Triangle(40, 56, 140, 60, 40, 44, Glyph); p.Box(10, 44, 42, 58, new Color(0.3f, 0.22f, 0.15f, 1f)); }));
        /// <summary>
        /// The border of 6 contains the whole 1.5 pixel frame, so a sliced image stretches only the
        /// plain middle and keeps the frame's thickness.
        /// </summary>
        public readonly Sprite SlotFrame = Sliced("slot", Paint(24, 24, p => { p.Box(0, 0, 24, 24, new Color(0.06f, 0.07f, 0.09f, 0.6f)); p.Frame(0, 0, 24, 24, 1.5f, Edge); }), 6);
    }

    private static Sprite Make(string name, Texture2D tex)
    {
        tex.name = name;
        var s = Sprite.FromTexture(tex);
        s.name = name;
        return s;
    }

    private static Sprite Sliced(string name, Texture2D tex, float edge)
    {
        tex.name = name;
        var s = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), 100f, 0, 0, new Vector4Border(edge, edge, edge, edge));
        s.name = name;
        return s;
    }

    private static Texture2D Solid(int w, int h, Color c) => Paint(w, h, p => p.Box(0, 0, w, h, c));

    /// <summary>
    /// Callbacks given to Icon draw on a 64 × 64 grid, so 32, 32 is the centre.
    /// </summary>
    private static Texture2D Icon(Action<Pixels> draw) => Paint(64, 64, draw);

    private static Texture2D Paint(int w, int h, Action<Pixels> draw) => Pixels.Paint(w, h, draw);

    /// <summary>A red wedge fading toward its ends, pointing up from its base.</summary>
    private static Texture2D HitArc() => Paint(128, 31, p =>
    {
        for (var y = 0; y < 31; y++)
        for (var x = 0; x < 128; x++)
        {
            // Runs from about -0.99 at the left column to 0.99 at the right, so the parabola below
            // peaks near row 30 in the middle and drops to about row 8 at both ends. A band some
            // nine rows deep is kept under it, and opacity falls from about 0.9 to almost 0.
            var u = (x - 63.5f) / 64f;
            var top = 30f - 22f * u * u;
            if (y > top || y < top - 9f) continue;
            p.Blend(x, y, new Color(0.95f, 0.1f, 0.08f, 0.9f * (1f - MathF.Abs(u))));
        }
    });

    /// <summary>A dark band with slanted ends; the team look tints the two score slots in the team colours.</summary>
    private static Texture2D Header(bool teams) => Paint(520, 57, p =>
    {
        for (var y = 0; y < 57; y++)
        {
            // The band narrows downwards: the top row, 56, has no inset and spans 40 to 480, while
            // row 0 is inset by 50.4 on each side.
            var inset = (56 - y) * 0.9f;
            for (var x = 0; x < 520; x++)
            {
                if (x < 40 + inset || x > 480 - inset) continue;
                var c = new Color(0.06f, 0.07f, 0.09f, 0.78f);
                // Lerp mixes alpha too, so a tinted slot is also more opaque: 0.78 moves 55% of
                // the way to 1, giving about 0.9.
                if (teams && y > 18 && x > 128 && x < 198) c = Color.Lerp(c, GameSettingsColors.TeamA, 0.55f);
                if (teams && y > 18 && x > 321 && x < 391) c = Color.Lerp(c, GameSettingsColors.TeamB, 0.55f);
                if (y < 20) c = Color.Lerp(c, Edge, 0.08f);
                p.Blend(x, y, c);
            }
        }
        p.Box(60, 18, 460, 19.5f, Edge);
    });

    /// <summary>A side view of a gun whose length and stock follow the kind its name suggests.</summary>
    private static Texture2D GunPicture(string weaponName) => Paint(240, 100, p =>
    {
        var name = weaponName.ToUpperInvariant();
        var pistol = name is "USP" or "P228" or "FIVESEVEN" or "DEAGLE" or "GLOCK" or "ELITE" or "TEC9";
        var body = new Color(0.88f, 0.9f, 0.92f, 1f);
        // A name outside these lists gets the 200 pixel rifle shape. Every x below is a fraction
        // of this length from x0, so the gun stays centred: 200 starts at 20, and a 110 pixel
        // pistol at 65.
        var length = pistol ? 110f : name is "AWP" or "G3SG1" or "SG550" ? 225f : name is "MP5" or "P90" or "MAC10" ? 160f : 200f;
        var x0 = (240f - length) / 2f;
        p.Box(x0 + length * 0.3f, 52, x0 + length, 66, body);
        p.Box(x0 + length * 0.3f, 40, x0 + length * 0.45f, 56, body);
        p.Line(x0 + length * 0.35f, 46, x0 + length * 0.28f, 18, pistol ? 12 : 9, body);
        if (!pistol)
        {
            p.Triangle(x0, 40, x0 + length * 0.3f, 66, x0 + length * 0.3f, 50, body);
            p.Box(x0 + length * 0.5f, 32, x0 + length * 0.56f, 54, body);
        }
        // The sight is chosen separately from the length, so AUG and SG552 carry one on the
        // standard 200 pixel body.
        if (name is "AWP" or "G3SG1" or "SG550" or "AUG" or "SG552") p.Box(x0 + length * 0.45f, 68, x0 + length * 0.7f, 76, body);
    });
}

/// <summary>The team colours the header is tinted with, the same as the shared defaults.</summary>
internal static class GameSettingsColors
{
    /// <summary>
    /// These are 63, 129, 186 and, below, 255, 145, 0 as fractions of 255. Header bakes them into
    /// its texture once, so a later change of team colours elsewhere does not reach it.
    /// </summary>
    public static readonly Color TeamA = new(0.24705882f, 0.5058824f, 0.7294118f, 1f);
    public static readonly Color TeamB = new(1f, 0.5686275f, 0f, 1f);
}

/// <summary>A small painter over a pixel grid (row 0 at the bottom) with soft edges.</summary>
internal sealed class Pixels(int w, int h)
{
    /// <summary>
    /// Row by row from the bottom, the order SetPixels takes. New entries are fully transparent, so
    /// whatever is not painted stays see-through.
    /// </summary>
    public readonly Color[] Data = new Color[w * h];

    /// <summary>A texture of the given size painted by <paramref name="draw"/>.</summary>
    public static Texture2D Paint(int w, int h, Action<Pixels> draw)
    {
        var p = new Pixels(w, h);
        draw(p);
        var tex = new Texture2D(w, h);
        tex.SetPixels(p.Data);
        tex.Apply();
        return tex;
    }

    public void Blend(int x, int y, Color c)
    {
        // The unsigned casts reject negatives together with values that are too large, since -1
        // becomes a huge number. Callers may therefore draw past the edges.
        if ((uint)x >= (uint)w || (uint)y >= (uint)h || c.a <= 0f) return;
        ref var d = ref Data[y * w + x];
        // Source-over blending with colours not premultiplied: 0.5 over 0.5 gives 0.75. Dividing
        // by the result keeps the colour from darkening, and over an empty pixel it gives exactly
        // the new colour.
        var a = c.a + d.a * (1f - c.a);
        if (a <= 0f) return;
        d = new Color((c.r * c.a + d.r * d.a * (1f - c.a)) / a, (c.g * c.a + d.g * d.a * (1f - c.a)) / a, (c.b * c.a + d.b * d.a * (1f - c.a)) / a, a);
    }

    /// <summary>
    /// Shapes may return any number as coverage: zero or less paints nothing, and anything above 1
    /// counts as 1 before it scales the alpha.
    /// </summary>
    private void Cover(Color c, float coverage, int x, int y)
    {
        if (coverage > 0f) Blend(x, y, new Color(c.r, c.g, c.b, c.a * Mathf.Clamp01(coverage)));
    }

    /// <summary>
    /// Visits the bounding box widened by a pixel for the soft edge and clipped to the grid.
    /// Coverage is asked for at the pixel's centre, hence the added 0.5.
    /// </summary>
    private void Each(float x0, float y0, float x1, float y1, Func<float, float, float> coverage, Color c)
    {
        for (var y = Math.Max(0, (int)y0 - 1); y <= Math.Min(h - 1, (int)y1 + 1); y++)
        for (var x = Math.Max(0, (int)x0 - 1); x <= Math.Min(w - 1, (int)x1 + 1); x++)
            Cover(c, coverage(x + 0.5f, y + 0.5f), x, y);
    }

    /// <summary>
    /// Coverage is the distance to the nearest edge plus 0.5. Whole-number edges come out sharp:
    /// with x0 at 10, pixel 9 gets 0 and pixel 10 gets 1. An edge at 19.5 leaves pixel 19 half
    /// covered.
    /// </summary>
    public void Box(float x0, float y0, float x1, float y1, Color c) =>
        Each(x0, y0, x1, y1, (x, y) => Mathf.Clamp01(MathF.Min(MathF.Min(x - x0, x1 - x) + 0.5f, MathF.Min(y - y0, y1 - y) + 0.5f)), c);

    /// <summary>
    /// The side strips run only between the bottom and top ones, so a translucent colour is not
    /// laid twice at full strength in the corners.
    /// </summary>
    public void Frame(float x0, float y0, float x1, float y1, float t, Color c)
    {
        Box(x0, y0, x1, y0 + t, c);
        Box(x0, y1 - t, x1, y1, c);
        Box(x0, y0 + t, x0 + t, y1 - t, c);
        Box(x1 - t, y0 + t, x1, y1 - t, c);
    }

    /// <summary>
    /// Full up to half a pixel inside the rim, half on the rim, and nothing from half a pixel
    /// outside it.
    /// </summary>
    public void Disc(float cx, float cy, float r, Color c) =>
        Each(cx - r, cy - r, cx + r, cy + r, (x, y) => r - MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) + 0.5f, c);

    /// <summary>
    /// Both radii must be above zero because they divide. Scaling by the smaller one turns the
    /// relative distance into roughly pixels: exact along the short axis, a softer edge along the
    /// long one.
    /// </summary>
    public void Ellipse(float cx, float cy, float rx, float ry, Color c) =>
        Each(cx - rx, cy - ry, cx + rx, cy + ry, (x, y) => (1f - MathF.Sqrt((x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry))) * MathF.Min(rx, ry) + 0.5f, c);

    public void Ring(float cx, float cy, float r0, float r1, Color c) => Arc(cx, cy, r0, r1, 0f, 360f, c);

    /// <summary>A ring between two radii over an angle range in degrees, counter-clockwise from the right.</summary>
    public void Arc(float cx, float cy, float r0, float r1, float from, float to, Color c) =>
        Each(cx - r1, cy - r1, cx + r1, cy + r1, (x, y) =>
        {
            var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            var a = MathF.Atan2(y - cy, x - cx) * 180f / MathF.PI;
            // Atan2 returns -180 to 180; this moves it to 0 to 360. The range must therefore have
            // from no greater than to, and an arc crossing the right-hand side needs two calls.
            // The ends are cut hard; only the inner and outer rims are soft.
            if (a < 0) a += 360f;
            if (a < from || a > to) return 0f;
            return MathF.Min(d - r0, r1 - d) + 0.5f;
        }, c);

    public void Line(float x0, float y0, float x1, float y1, float thick, Color c)
    {
        var dx = x1 - x0;
        var dy = y1 - y0;
        // The floor avoids dividing by zero when both ends coincide; the line then becomes a round
        // dot.
        var len2 = MathF.Max(1e-4f, dx * dx + dy * dy);
        Each(MathF.Min(x0, x1) - thick, MathF.Min(y0, y1) - thick, MathF.Max(x0, x1) + thick, MathF.Max(y0, y1) + thick, (x, y) =>
        {
            // Finds the nearest point on the segment. Clamping it to the ends gives round caps.
            // With thickness 3, pixels within 1 of the axis are full and those 2 away are empty.
            var t = Mathf.Clamp01(((x - x0) * dx + (y - y0) * dy) / len2);
            var px = x0 + t * dx - x;
            var py = y0 + t * dy - y;
            return thick / 2f - MathF.Sqrt(px * px + py * py) + 0.5f;
        }, c);
    }

    /// <summary>
    /// Side gives the signed distance to an edge's line; the smallest of the three is positive only
    /// inside the triangle.
    /// </summary>
    public void Triangle(float ax, float ay, float bx, float by, float cx, float cy, Color c)
    {
        static float Side(float px, float py, float x0, float y0, float x1, float y1)
        {
            var ex = x1 - x0;
            var ey = y1 - y0;
            return ((px - x0) * ey - (py - y0) * ex) / MathF.Max(1e-4f, MathF.Sqrt(ex * ex + ey * ey));
        }
        // Lets the corners come in either turning order by making the inside positive. The third
        // corner of Jump's arrow gives a negative side, so flip is -1; Crouch's gives a positive
        // one, so it is 1.
        var flip = Side(cx, cy, ax, ay, bx, by) < 0 ? -1f : 1f;
        Each(MathF.Min(ax, MathF.Min(bx, cx)), MathF.Min(ay, MathF.Min(by, cy)), MathF.Max(ax, MathF.Max(bx, cx)), MathF.Max(ay, MathF.Max(by, cy)), (x, y) =>
            MathF.Min(flip * Side(x, y, ax, ay, bx, by), MathF.Min(flip * Side(x, y, bx, by, cx, cy), flip * Side(x, y, cx, cy, ax, ay))) + 0.5f, c);
    }

    /// <summary>A dollar sign: an S of two arcs crossed by a bar.</summary>
    public void Dollar(float cx, float cy, Color c)
    {
        Arc(cx, cy + 7, 6, 10, 20, 270, c);
        // The lower bow runs from 200 degrees through 0 to 90, which Arc cannot do in one call, so
        // it is split at 360. The bows overlap around cy, joining the S.
        Arc(cx, cy - 7, 6, 10, 200, 360, c);
        Arc(cx, cy - 7, 6, 10, 0, 90, c);
        Line(cx, cy - 22, cx, cy + 22, 3, c);
    }
}
