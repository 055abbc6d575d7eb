namespace Brakmoor.Game;

// The soldier template's radar look: drawn icons, a round backdrop and a compass, in the top-right corner.
public partial class RadarSystem
{
    public static readonly Color EnemyFireColor = new(0.9f, 0.15f, 0.1f, 1f), MateColor = new(0.3f, 0.9f, 0.35f, 1f), BombColor = new(1f, 0.85f, 0.1f, 1f);

    /// <summary>Gives a template radar its tags, icons and place; entries 2, 3 and 5 are filled each frame by team.</summary>
    public static void Dress(RadarSystem r)
    {
        r.Size = 160f;
        r.PositionAlignment = Alignment.RightTop;
        r.PositionOffset = new Vector2(-10f, 10f);
        r.EnemyTag = ["", "", "", "", "", ""];
        var fire = Disc(10, EnemyFireColor);
        var mate = Disc(10, MateColor);
        var bomb = Disc(12, BombColor);
        r.Navtexture = [null, null, fire, mate, null, bomb];
        r.NavBG = Disc(128, new Color(0f, 0f, 0f, 0.35f));
        r.NavCompass = Arrow(16);
    }

    private static Texture2D Disc(int size, Color c)
    {
        var t = new Texture2D(size, size) { name = "RadarDisc" };
        var px = new Color[size * size];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - r; var dy = y + 0.5f - r;
                px[y * size + x] = dx * dx + dy * dy <= r * r ? c : new Color(0f, 0f, 0f, 0f);
            }
        t.SetPixels(px);
        t.Apply();
        return t;
    }

    /// <summary>A white wedge pointing up the screen: the soldier's facing.</summary>
    private static Texture2D Arrow(int size)
    {
        var t = new Texture2D(size, size) { name = "RadarCompass" };
        var px = new Color[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                px[y * size + x] = MathF.Abs(x + 0.5f - size / 2f) <= (size - y) / 3f ? Color.white : new Color(0f, 0f, 0f, 0f);
        t.SetPixels(px);
        t.Apply();
        return t;
    }
}
