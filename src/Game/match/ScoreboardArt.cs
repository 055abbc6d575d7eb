namespace Brakmoor.Game;

/// <summary>
/// Pictures of the scoreboard drawn in code in the game's flat look: the two team-selection buttons (a soldier's
/// silhouette on a dark panel lit in the team colour) and the leaving notice's backdrop.
/// </summary>
public static class ScoreboardArt
{
    public const int ButtonWidth = 253, ButtonHeight = 272;

    private static readonly Color Panel = new(0.09f, 0.1f, 0.12f, 1f);

    /// <summary>The picture of team 1 or 2's button.</summary>
    public static Texture2D TeamPicture(int team)
    {
        var tint = team == 1 ? SoldierTemplate.TeamA : SoldierTemplate.TeamB;
        var tex = new Texture2D(ButtonWidth, ButtonHeight) { name = team == 1 ? "CounterText" : "TerorText" };
        var px = new Color32[ButtonWidth * ButtonHeight];
        float cx = ButtonWidth / 2f, cy = ButtonHeight * 0.5f;
        for (var y = 0; y < ButtonHeight; y++)
        {
            for (var x = 0; x < ButtonWidth; x++)
            {
                // Row 0 is the bottom: a glow of the team colour rising from below.
                var glow = Mathf.Clamp01(1f - y / (ButtonHeight * 0.8f));
                var c = Color.Lerp(Panel, tint, 0.45f * glow * glow);
                if (InSilhouette(x - cx, y - cy)) c = Color.Lerp(new Color(0.05f, 0.05f, 0.06f, 1f), tint, 0.55f + 0.3f * glow);
                else if (InSilhouette((x - cx) * 0.96f, (y - cy + 3f) * 0.96f)) c = Color.Lerp(c, Color.white, 0.35f);
                if (x < 4 || x >= ButtonWidth - 4 || y < 4 || y >= ButtonHeight - 4) c = tint;
                else if (y < 46) c = Color.Lerp(c, tint, 0.7f);
                px[y * ButtonWidth + x] = c;
            }
        }
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    /// <summary>Head, shoulders and chest of a soldier, centred on the picture, in pixels from its middle (y up).</summary>
    private static bool InSilhouette(float x, float y)
    {
        var head = x * x + (y - 62f) * (y - 62f) < 30f * 30f;
        var helmet = y > 62f && y < 100f && MathF.Abs(x) < 36f && x * x + (y - 66f) * (y - 66f) < 36f * 36f;
        var neck = MathF.Abs(x) < 14f && y > 20f && y < 40f;
        var shoulders = y > -70f && y < 28f && MathF.Abs(x) < 78f - MathF.Max(0f, y - 4f) * 1.6f;
        return head || helmet || neck || shoulders;
    }

    /// <summary>A dark backdrop, lighter in the middle.</summary>
    public static Texture2D LeavingBackground()
    {
        const int size = 64;
        var tex = new Texture2D(size, size) { name = "LeavingBackground" };
        var px = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x - size / 2f) / size;
                var dy = (y - size / 2f) / size;
                var v = Mathf.Clamp01(1f - 2f * MathF.Sqrt(dx * dx + dy * dy));
                px[y * size + x] = Color.Lerp(new Color(0.02f, 0.02f, 0.03f, 1f), new Color(0.12f, 0.13f, 0.16f, 1f), v);
            }
        }
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }
}
