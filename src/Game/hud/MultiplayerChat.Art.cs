namespace Brakmoor.Game;

// Pictures and clips of the window; what the scene leaves unset is generated.
public sealed partial class MultiplayerChat
{
    public Texture2D? CounterText, TerorText, HeadShotTexture, PauseTexture;
    public AudioClip? ctWin, tWin, DiffuseClip;
    /// <summary>Kill-feed pictures set by the scene, by weapon name; the generated ones fill the rest.</summary>
    public Dictionary<string, Texture2D> weaponIcons = new(StringComparer.OrdinalIgnoreCase);
    private bool bannersGenerated;

    private Texture2D HeadShot => HeadShotTexture ??= WeaponIcons.HeadShot;
    private Texture2D Pause => PauseTexture ??= WeaponIcons.Pause;

    public Texture2D? Icon(string weapon) => weaponIcons.TryGetValue(weapon, out var t) && t ? t : WeaponIcons.Get(weapon);

    private void EnsureArt()
    {
        if (!CounterText || !TerorText)
        {
            CounterText ??= Banner("CounterText", GameSettings.teamAColor);
            TerorText ??= Banner("TerorText", GameSettings.teamBColor);
            bannersGenerated = true;
        }
        ctWin ??= MatchSounds.Streak("Hattrick");
        tWin ??= MatchSounds.Streak("Unstoppable");
        DiffuseClip ??= MatchSounds.Streak("DoubleKill");
    }

    /// <summary>A round-win banner: a dark plate with a band of the team colour.</summary>
    private static Texture2D Banner(string name, Color team)
    {
        const int w = 330, h = 181;
        var tex = new Texture2D(w, h) { name = name };
        var px = new Color32[w * h];
        var plate = new Color(0.06f, 0.07f, 0.09f, 0.85f);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var band = MathF.Abs(y - h / 2f) < 34f;
                var edge = x < 3 || x >= w - 3 || y < 3 || y >= h - 3;
                px[y * w + x] = edge ? team : band ? Color.Lerp(plate, team with { a = 1f }, 0.6f) : plate;
            }
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }
}
