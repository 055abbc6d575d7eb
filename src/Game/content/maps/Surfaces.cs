/*
 * Paints surface textures from noise and hands out a cached material for each surface and device.
 * Material is the way in: on a miss it calls Texture, which fills a new texture with pixels that
 * Paint made once for the whole process and that a Lazy keeps. Paint walks the square pixel by
 * pixel and gives each pixel's place to the painter of that surface, which returns its colour.
 * Painters that draw bricks, ribs, planks or tiles fit a whole number of them into the square, so
 * the pattern runs on across the edge of a repeat.
 */
namespace Brakmoor.Game.Content.Maps;

/// <summary>What a map box is made of: its texture, how large one repeat of it is, and how bullets mark it.</summary>
public enum Surface { Sand, Plaster, Brick, Concrete, Metal, Wood, Tiles, Water, Snow, Neon }

/// <summary>
/// The surface textures, painted in code the first time a map needs them and shared by every device of the
/// process: tileable 256-pixel squares whose colours a box's tint multiplies.
/// </summary>
public static class Surfaces
{
    /// <summary>
    /// Pixels along one side. The painters' 16, 32 and 128 pixel patterns must divide it, or the
    /// last brick, plank or slab would be cut at the edge.
    /// </summary>
    public const int Size = 256;

    /// <summary>
    /// Indexed by the enum's number, which works because the Surface values run from 0 without
    /// gaps. Lazy lets one thread paint while others asking for the same surface wait.
    /// </summary>
    private static readonly Lazy<Color32[]>[] Pixels = Enum.GetValues<Surface>().Select(s => new Lazy<Color32[]>(() => Paint(s))).ToArray();
    private static readonly DeviceLocal<Dictionary<Surface, Material>> Materials = new(() => new Dictionary<Surface, Material>());

    /// <summary>World units covered by one repeat of the texture.</summary>
    public static float Tile(Surface s) => s switch
    {
        Surface.Sand => 6f,
        Surface.Plaster => 3f,
        Surface.Brick => 2.5f,
        Surface.Concrete => 4f,
        Surface.Metal => 3f,
        Surface.Wood => 2.5f,
        Surface.Tiles => 2f,
        Surface.Water => 5f,
        Surface.Snow => 6f,
        _ => 1f,
    };

    /// <summary>The tag a surface gives its colliders, which picks the bullet mark ("Metal" sparks, "Walo" none).</summary>
    public static string Tag(Surface s) => s == Surface.Metal ? "Metal" : "Untagged";

    /// <summary>This device's material of a surface: its texture, lit, and see-through for water; glowing for neon.</summary>
    public static Material Material(Surface s)
    {
        var cache = Materials.Value;
        if (cache.TryGetValue(s, out var m)) return m;
        // Water's see-through look comes from this 0.72 alpha alone, since Paint writes opaque
        // pixels.
        m = new Material(s == Surface.Water ? new Color(1f, 1f, 1f, 0.72f) : Color.white) { name = s.ToString() };
        if (s == Surface.Neon) m.unlit = true;
        else m.mainTexture = Texture(s);
        return cache[s] = m;
    }

    /// <summary>
    /// Builds a new texture on each call; the cache in Material is what keeps it to one per surface
    /// and device.
    /// </summary>
    public static Texture2D Texture(Surface s)
    {
        var t = new Texture2D(Size, Size) { name = s.ToString(), wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Trilinear };
        t.SetPixels32(Pixels[(int)s].Value);
        t.Apply();
        return t;
    }

    private static Color32[] Paint(Surface s)
    {
        var px = new Color32[Size * Size];
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            // Samples at the pixel's centre, so u and v stay strictly between 0 and 1: x = 0 gives
            // 0.5 / 256, x = 255 gives 255.5 / 256.
            var u = (x + 0.5f) / Size;
            var v = (y + 0.5f) / Size;
            var c = s switch
            {
                Surface.Sand => Sand(u, v),
                Surface.Plaster => Plaster(u, v),
                Surface.Brick => Brick(x, y, u, v),
                Surface.Concrete => Concrete(x, y, u, v),
                Surface.Metal => Metal(x, u, v),
                Surface.Wood => Wood(x, y, u, v),
                Surface.Tiles => Tiles(x, y, u, v),
                Surface.Water => Water(u, v),
                Surface.Snow => Snow(u, v),
                _ => Color.white,
            };
            c.a = 1f;
            px[y * Size + x] = c;
        }
        return px;
    }

    private static Color Shade(Color c, float f) => new(c.r * f, c.g * f, c.b * f, 1f);

    private static Color Sand(float u, float v)
    {
        var broad = Noise.Fbm(u, v, 4, 3, 11);
        var grain = Noise.Value(u, v, 128, 12);
        // Ten full waves fit the height, so the ripples join at the edge; the noise only bends
        // them. The result is moved from -1..1 to 0..1.
        var ripple = MathF.Sin((v * 10f + Noise.Fbm(u, v, 4, 2, 13) * 3f) * MathF.PI * 2f) * 0.5f + 0.5f;
        var c = Color.Lerp(new Color(0.80f, 0.66f, 0.46f), new Color(0.93f, 0.82f, 0.62f), broad);
        // Grains above 0.93 turn into dark specks: with no ripple, 0.93 gives a brightness of
        // about 1.01 but 0.95 gives about 0.86.
        return Shade(c, 0.9f + grain * 0.12f + ripple * 0.05f - (grain > 0.93f ? 0.15f : 0f));
    }

    private static Color Plaster(float u, float v)
    {
        var blotch = Noise.Fbm(u, v, 4, 4, 21);
        var grain = Noise.Value(u, v, 128, 22);
        // Noise up to 0.55 leaves no stain; 0.65 takes 0.06 off the brightness.
        var stain = MathF.Max(0f, Noise.Fbm(u, v * 0.5f, 6, 3, 23) - 0.55f) * 0.6f;
        return Shade(new Color(0.95f, 0.92f, 0.86f), 0.9f + blotch * 0.1f + grain * 0.05f - stain);
    }

    private static Color Brick(int x, int y, float u, float v)
    {
        const int w = 32, h = 16;
        var row = y / h;
        // Odd rows move by half a brick, 16 pixels. The 16 rows are an even count, so the
        // alternation carries on over the top edge.
        var shift = (row & 1) * w / 2;
        // Wrapping by Size gives both halves of a brick cut by the edge one column, hence one
        // tone: in row 1, x = 250 and x = 5 both give column 0.
        var col = ((x + shift) % Size) / w;
        var bx = (x + shift) % w;
        var by = y % h;
        var grain = Noise.Value(u, v, 64, 31);
        if (bx < 2 || by < 2) return Shade(new Color(0.72f, 0.69f, 0.64f), 0.85f + grain * 0.2f);
        var tone = Noise.Cell(col, row, 32);
        var c = Color.Lerp(new Color(0.55f, 0.25f, 0.17f), new Color(0.72f, 0.38f, 0.26f), tone);
        // Darkens a two-pixel border inside the mortar: 2, 3, 30 and 31 across, and 2, 3, 14 and
        // 15 up.
        var edge = bx < 4 || by < 4 || bx > w - 3 || by > h - 3 ? 0.9f : 1f;
        return Shade(c, (0.85f + Noise.Fbm(u, v, 16, 2, 33) * 0.3f) * edge);
    }

    private static Color Concrete(int x, int y, float u, float v)
    {
        var blotch = Noise.Fbm(u, v, 4, 4, 41);
        var grain = Noise.Value(u, v, 128, 42);
        var pit = Noise.Value(u, v, 64, 43) > 0.9f ? 0.82f : 1f;
        // Seams two pixels wide every 128 pixels make two by two slabs per repeat.
        var seam = x % 128 < 2 || y % 128 < 2 ? 0.78f : 1f;
        return Shade(new Color(0.66f, 0.66f, 0.64f), (0.82f + blotch * 0.2f + grain * 0.08f) * pit * seam);
    }

    private static Color Metal(int x, float u, float v)
    {
        // Sixteen whole cosine waves, one rib per 16 pixels, so the first and last rib join.
        var rib = MathF.Cos(x * MathF.PI * 2f * 16f / Size);
        var streak = Noise.Fbm(u * 4f % 1f, v, 4, 3, 51);
        // Rust starts above 0.6, and the factor stretches the rest to 0..1: noise of 0.8 gives an
        // even mix of steel and rust.
        var rust = MathF.Max(0f, Noise.Fbm(u, v, 4, 4, 52) - 0.6f) * 2.5f;
        var c = Color.Lerp(new Color(0.62f, 0.64f, 0.66f), new Color(0.55f, 0.36f, 0.22f), rust);
        return Shade(c, 0.88f + rib * 0.1f + streak * 0.08f);
    }

    private static Color Wood(int x, int y, float u, float v)
    {
        const int plank = 32;
        var p = y / plank;
        var py = y % plank;
        if (py < 2) return new Color(0.2f, 0.14f, 0.09f);
        var tone = Noise.Cell(p, 0, 61);
        // The sampled height runs through 0..1 once per plank, and the plank's tone offsets it so
        // that planks of different tone show different grain.
        var grain = Noise.Fbm(u, (v * 8f + tone) % 1f, 2, 3, 62);
        var lines = MathF.Sin((v * 64f + grain * 6f) * MathF.PI) * 0.5f + 0.5f;
        var c = Color.Lerp(new Color(0.50f, 0.34f, 0.20f), new Color(0.70f, 0.52f, 0.32f), tone);
        var knot = Noise.Value(u, v, 16, 63) > 0.93f ? 0.75f : 1f;
        return Shade(c, (0.85f + lines * 0.15f) * knot * (x % 128 < 2 ? 0.7f : 1f));
    }

    private static Color Tiles(int x, int y, float u, float v)
    {
        const int t = 32;
        if (x % t < 2 || y % t < 2) return new Color(0.70f, 0.72f, 0.72f);
        var tone = Noise.Cell(x / t, y / t, 71);
        var sheen = Noise.Fbm(u, v, 8, 2, 72);
        return Shade(new Color(0.93f, 0.95f, 0.96f), 0.9f + tone * 0.08f + sheen * 0.05f);
    }

    private static Color Water(float u, float v)
    {
        var warp = Noise.Fbm(u, v, 4, 3, 81);
        // The first noise pushes the place where the second is read; the remainder brings it back
        // into 0..1.
        var cell = Noise.Fbm((u + warp * 0.2f) % 1f, (v + warp * 0.2f) % 1f, 8, 2, 82);
        // Bright where the noise is near 0.5, and the sixth power thins that to lines: 0.5 gives
        // 1, 0.6 about 0.26, 0.75 about 0.02.
        var caustic = MathF.Pow(1f - MathF.Abs(cell * 2f - 1f), 6f);
        var c = Color.Lerp(new Color(0.12f, 0.45f, 0.62f), new Color(0.22f, 0.62f, 0.78f), warp);
        return new Color(c.r + caustic * 0.5f, c.g + caustic * 0.5f, c.b + caustic * 0.45f);
    }

    private static Color Snow(float u, float v)
    {
        var drift = Noise.Fbm(u, v, 4, 4, 91);
        var sparkle = Noise.Value(u, v, 128, 92) > 0.96f ? 0.06f : 0f;
        var c = Color.Lerp(new Color(0.80f, 0.85f, 0.93f), new Color(0.97f, 0.98f, 1f), drift);
        return new Color(c.r + sparkle, c.g + sparkle, c.b + sparkle);
    }
}
