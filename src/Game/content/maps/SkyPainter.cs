namespace Brakmoor.Game.Content.Maps;

/// <summary>
/// Paints a map's sky for the sky dome: u runs round the horizon, v from straight down to straight up. The colour
/// fades from the horizon to the zenith, the sun glows where it stands, clouds drift above the horizon and a
/// night sky has stars. A storm sky is see-through between its clouds, where the camera's background (the
/// lightning's flash) shows.
/// </summary>
public static class SkyPainter
{
    public const int Width = 512, Height = 256;

    private static readonly Dictionary<MapLook, Color32[]> Painted = new();

    public static Texture2D Texture(MapLook look)
    {
        Color32[] px;
        lock (Painted)
            if (!Painted.TryGetValue(look, out px!)) Painted[look] = px = Paint(look);
        var t = new Texture2D(Width, Height) { name = "Sky", wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    /// <summary>The direction the sunlight comes from.</summary>
    public static Vector3 SunDirection(MapLook look) => -(Quaternion.Euler(look.SunPitch, look.SunYaw, 0f) * Vector3.forward);

    private static Color32[] Paint(MapLook look)
    {
        var px = new Color32[Width * Height];
        var sun = SunDirection(look);
        var cloud = look.CloudColor ?? Color.Lerp(look.Horizon, Color.white, 0.7f);
        for (var y = 0; y < Height; y++)
        {
            var v = (y + 0.5f) / Height;
            var e = (v - 0.5f) * MathF.PI;
            var up = MathF.Sin(e);
            for (var x = 0; x < Width; x++)
            {
                var u = (x + 0.5f) / Width;
                var a = u * MathF.PI * 2f;
                var dir = new Vector3(MathF.Cos(e) * MathF.Cos(a), up, MathF.Cos(e) * MathF.Sin(a));
                Color c = up >= 0f
                    ? Color.Lerp(look.Horizon, look.Zenith, MathF.Pow(up, 0.55f))
                    : Color.Lerp(look.Horizon, look.Below, Math.Clamp(-up * 5f, 0f, 1f));
                var d = MathF.Max(0f, Vector3.Dot(dir, sun));
                var sunUp = Math.Clamp(sun.y * 4f + 0.6f, 0f, 1f);
                var glow = (MathF.Pow(d, 6f) * 0.35f + MathF.Pow(d, 60f) * 0.6f + (d > 0.9993f ? 1.5f : 0f)) * sunUp;
                c += look.Sun * glow;
                var alpha = 1f;
                if (up > -0.02f)
                {
                    // Clouds on a plane high over the map, so they crowd toward the horizon and fade into its haze.
                    var reach = 1f / (MathF.Max(up, 0f) + 0.1f);
                    float px0 = dir.x * reach * 0.22f, pz0 = dir.z * reach * 0.22f;
                    var n = Math.Clamp((Noise.Fbm(px0, pz0, 4, 5, 101) - 0.5f) * 2.6f + 0.5f, 0f, 1f);
                    var edge = 1f - look.Clouds;
                    var cover = Math.Clamp((n - edge + 0.12f) / 0.3f, 0f, 1f) * Math.Clamp(up * 5f + 0.1f, 0f, 1f);
                    var puff = Noise.Fbm(px0 * 2f, pz0 * 2f, 4, 3, 102);
                    var lit = Color.Lerp(cloud * 0.62f, cloud * 1.1f + look.Sun * 0.2f * sunUp, Math.Clamp(puff * 1.2f - 0.1f + MathF.Pow(d, 3f) * 0.4f, 0f, 1f));
                    c = Color.Lerp(c, lit, cover * 0.9f);
                    if (look.Stars && cover < 0.3f && Noise.Cell(x, y, 103) > 0.994f) c += new Color(0.8f, 0.8f, 0.9f) * (1f - cover * 3f) * Math.Clamp(up * 3f, 0f, 1f);
                    if (look.Storm) alpha = 0.35f + 0.65f * MathF.Max(cover, Math.Clamp(1f - up * 6f, 0f, 1f));
                }
                c.a = alpha;
                px[y * Width + x] = c;
            }
        }
        return px;
    }
}
