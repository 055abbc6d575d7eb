/*
 * Computes the menu's pictures pixel by pixel instead of loading them. The static properties read
 * one Set through All, and building a Set draws its pictures together in the field initialisers.
 * Rounded makes the stretchable shapes, using the distance from Outside for rim and edge, while
 * SpinnerRing and RippleTexture each fill a texture of their own.
 */
namespace Brakmoor.Game.Lobby;

/// <summary>The menu's generated pictures: rounded panels and buttons (nine-sliced), a spinner ring, a water ripple.</summary>
internal static class MenuArt
{
    private sealed class Set
    {
        public readonly Sprite Panel = Rounded(new Color(0.10f, 0.11f, 0.14f, 0.90f), new Color(0.05f, 0.06f, 0.08f, 0.90f), new Color(1f, 1f, 1f, 0.13f), 8);
        // A modal panel hides what it stands over: through the translucent one a store's countdown read beside its title.
        public readonly Sprite Modal = Rounded(new Color(0.10f, 0.11f, 0.14f, 1f), new Color(0.05f, 0.06f, 0.08f, 1f), new Color(1f, 1f, 1f, 0.13f), 8);
        public readonly Sprite Button = Rounded(new Color(0.24f, 0.26f, 0.31f, 0.96f), new Color(0.14f, 0.15f, 0.19f, 0.96f), new Color(1f, 1f, 1f, 0.18f), 5);
        public readonly Sprite Accent = Rounded(new Color(1f, 0.66f, 0.20f, 1f), new Color(0.86f, 0.42f, 0.06f, 1f), new Color(1f, 0.88f, 0.60f, 0.8f), 5);
        /// <summary>
        /// With a rim alpha of 0 the rim blend changes nothing, so the shape stays plain white and
        /// takes a tint evenly.
        /// </summary>
        public readonly Sprite Chip = Rounded(Color.white, Color.white, new Color(1f, 1f, 1f, 0f), 4);
        public readonly Sprite Ring = SpinnerRing();
        public readonly Texture2D Ripple = RippleTexture();
    }

    private static readonly DeviceLocal<Set> All = new(() => new Set());

    public static Sprite Panel => All.Value.Panel;
    /// <summary>The panel of a modal notice, opaque.</summary>
    public static Sprite Modal => All.Value.Modal;
    public static Sprite Button => All.Value.Button;
    public static Sprite Accent => All.Value.Accent;
    /// <summary>A white rounded shape, tinted by the image colour.</summary>
    public static Sprite Chip => All.Value.Chip;
    public static Sprite Ring => All.Value.Ring;
    public static Texture2D Ripple => All.Value.Ripple;

    /// <summary>A rounded rectangle with a vertical gradient and a one-pixel rim, sliced so it stretches to any size.</summary>
    private static Sprite Rounded(Color top, Color bottom, Color rim, int radius)
    {
        const int n = 32;
        var pixels = new Color32[n * n];
        for (var y = 0; y < n; y++)
        {
            // Row 0 gets the bottom colour and row 31 the top one.
            var fill = Color.Lerp(bottom, top, y / (n - 1f));
            for (var x = 0; x < n; x++)
            {
                var d = Outside(x + 0.5f, y + 0.5f, n, radius);
                // The rim's target alpha is never below the fill's, so a faint rim tints without
                // thinning: Panel's 0.90 stays 0.90 under a rim of 0.13.
                var c = d > -1.5f ? Color.Lerp(fill, new Color(rim.r, rim.g, rim.b, Math.Max(fill.a, rim.a)), rim.a) : fill;
                // Smooths the outline over one pixel: full at d = -0.5, half at 0, gone at 0.5.
                c.a *= Mathf.Clamp01(0.5f - d);
                pixels[y * n + x] = c;
            }
        }
        var tex = new Texture2D(n, n) { name = "menu panel" };
        tex.SetPixels32(pixels);
        tex.Apply();
        // The border must cover the whole corner, or stretching would bend the curve; radius 8
        // gives 10 pixels a side and leaves 12 to stretch.
        float b = radius + 2;
        return Sprite.Create(tex, new Rect(0, 0, n, n), new Vector2(0.5f, 0.5f), 100f, 0, 0, new Vector4Border(b, b, b, b));
    }

    /// <summary>Signed distance from the rounded rectangle's edge: negative inside.</summary>
    private static float Outside(float px, float py, int n, int radius)
    {
        // Half the side of the inner square that the radius is rolled around. For n = 32 and
        // radius 8 it is 8: the corner pixel centre (0.5, 0.5) gives about 2.6, outside, and (0.5,
        // 16) gives -0.5, on the rim.
        var half = n / 2f - radius;
        var qx = MathF.Abs(px - n / 2f) - half;
        var qy = MathF.Abs(py - n / 2f) - half;
        float ox = Math.Max(qx, 0f), oy = Math.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + Math.Min(Math.Max(qx, qy), 0f) - radius;
    }

    private static Sprite SpinnerRing()
    {
        const int n = 64;
        var pixels = new Color32[n * n];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                float dx = x - n / 2f + 0.5f, dy = y - n / 2f + 0.5f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                // Shifts Atan2's half turns into 0 to 1, so straight down in y, -0.25, becomes
                // 0.75. Used as alpha, it makes the ring fade out along its length.
                var angle = (MathF.Atan2(dy, dx) / (2f * MathF.PI) + 1f) % 1f;
                // Solid within 1.25 pixels of radius 24 and gone at 3.75, which keeps the ring
                // inside the 64-pixel texture.
                var ring = Mathf.Clamp01(1.5f - MathF.Abs(r - 24f) / 2.5f);
                pixels[y * n + x] = new Color(1f, 0.68f, 0.2f, ring * angle);
            }
        }
        var tex = new Texture2D(n, n) { name = "spinner" };
        tex.SetPixels32(pixels);
        tex.Apply();
        return Sprite.FromTexture(tex);
    }

    private static Texture2D RippleTexture()
    {
        const int n = 64;
        var pixels = new Color32[n * n];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                // Both waves run whole periods across the texture, 3 in x for the first, 2 in x
                // and 4 in y for the second, so the repeated tiles join without a seam. The sum
                // stays within 0 to 1.
                var w = 0.5f + 0.25f * MathF.Sin(x * MathF.PI * 2f / n * 3f) + 0.25f * MathF.Sin((x + y * 2) * MathF.PI * 2f / n * 2f);
                pixels[y * n + x] = new Color(0.55f + 0.35f * w, 0.7f + 0.25f * w, 0.9f + 0.1f * w, 1f);
            }
        }
        var tex = new Texture2D(n, n) { name = "ripple", wrapMode = TextureWrapMode.Repeat };
        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }
}
