namespace Brakmoor.Game;

/// <summary>
/// The match core's sounds, synthesised once per process: the death sting, the nine kill-streak announcements,
/// the cash register and the button click. Clips are shared, read-only assets.
/// </summary>
public static class MatchSounds
{
    private const int Rate = 22050;

    /// <summary>Clip names of the streak announcements, in the order of <see cref="Streak"/>.</summary>
    public static readonly string[] StreakNames =
        ["killingSpree", "headShot", "DoubleKill", "Hattrick", "Unstoppable", "MonsterKill", "MegaKill", "UltraKill", "GodLike"];

    private static readonly Lazy<AudioClip> _death = new(() => Sweep("KillNormalDie", 0.7f, 520f, 140f));
    private static readonly Lazy<AudioClip> _cash = new(MakeCash);
    private static readonly Lazy<AudioClip> _click = new(() => Blip("ClickSong", 0.045f, 1250f));
    private static readonly Lazy<AudioClip[]> _streaks = new(() => StreakNames.Select((n, i) => Fanfare(n, i)).ToArray());

    public static AudioClip KillNormalDie => _death.Value;
    public static AudioClip Click => _click.Value;

    /// <summary>The announcement clip named <paramref name="name"/> (one of <see cref="StreakNames"/>).</summary>
    public static AudioClip Streak(string name)
    {
        var i = Array.IndexOf(StreakNames, name);
        return _streaks.Value[i < 0 ? 0 : i];
    }

    public static AudioClip Cash => _cash.Value;

    private static AudioClip MakeCash()
    {
        // A click of the drawer, then two bright bells.
        var n = (int)(0.45f * Rate);
        var data = new float[n];
        var rng = new System.Random(41);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            var click = t < 0.03f ? (float)(rng.NextDouble() * 2 - 1) * (1f - t / 0.03f) * 0.6f : 0f;
            var bell = 0f;
            if (t > 0.05f)
            {
                var u = t - 0.05f;
                bell = (MathF.Sin(2f * MathF.PI * 2093f * u) + 0.7f * MathF.Sin(2f * MathF.PI * 2637f * u)) * 0.3f * MathF.Exp(-7f * u);
            }
            data[i] = click + bell;
        }
        return AudioClip.Create("cashRegisterSound", data, 1, Rate);
    }

    /// <summary>A falling tone with a fading tail.</summary>
    private static AudioClip Sweep(string name, float seconds, float from, float to)
    {
        var n = (int)(seconds * Rate);
        var data = new float[n];
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var k = (float)i / n;
            phase += 2f * MathF.PI * (from + (to - from) * k) / Rate;
            data[i] = (MathF.Sin(phase) + 0.3f * MathF.Sin(2f * phase)) * 0.45f * (1f - k);
        }
        return AudioClip.Create(name, data, 1, Rate);
    }

    private static AudioClip Blip(string name, float seconds, float pitch)
    {
        var n = (int)(seconds * Rate);
        var data = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            data[i] = MathF.Sin(2f * MathF.PI * pitch * t) * 0.5f * MathF.Exp(-60f * t);
        }
        return AudioClip.Create(name, data, 1, Rate);
    }

    /// <summary>A rising run of notes; a longer and higher run for a longer streak.</summary>
    private static AudioClip Fanfare(string name, int rank)
    {
        var notes = 2 + Math.Min(rank, 6) / 2;
        var noteSeconds = 0.11f;
        var n = (int)((notes * noteSeconds + 0.25f) * Rate);
        var data = new float[n];
        var root = 330f * MathF.Pow(2f, rank / 12f);
        int[] steps = [0, 4, 7, 12, 16, 19];
        for (var k = 0; k < notes; k++)
        {
            var f = root * MathF.Pow(2f, steps[k % steps.Length] / 12f);
            var start = (int)(k * noteSeconds * Rate);
            var last = k == notes - 1;
            var len = (int)((last ? noteSeconds + 0.25f : noteSeconds) * Rate);
            for (var i = 0; i < len && start + i < n; i++)
            {
                var t = (float)i / Rate;
                var env = MathF.Min(1f, t * 200f) * MathF.Exp(-(last ? 5f : 14f) * t);
                data[start + i] += (MathF.Sin(2f * MathF.PI * f * t) + 0.4f * MathF.Sin(2f * MathF.PI * 2f * f * t)) * 0.35f * env;
            }
        }
        return AudioClip.Create(name, data, 1, Rate);
    }
}
