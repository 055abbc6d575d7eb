namespace Brakmoor.Game.Lobby;

/// <summary>The menu's ambient loops, generated: wind over the map and a parked car's idling engine.</summary>
internal static class LobbySounds
{
    private const int Rate = 22050;

    /// <summary>Soft wind: low-passed noise swelling and easing, four seconds that loop without a seam.</summary>
    public static AudioClip Wind()
    {
        const float seconds = 4f;
        var n = (int)(Rate * seconds);
        var samples = new float[n];
        var rng = new System.Random(7);
        float lp = 0f, lp2 = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / n;
            lp += (float)(rng.NextDouble() * 2.0 - 1.0 - lp) * 0.02f;
            lp2 += (lp - lp2) * 0.05f;
            var swell = 0.55f + 0.45f * MathF.Sin(t * MathF.PI * 2f) * MathF.Sin(t * MathF.PI * 6f + 1f);
            samples[i] = lp2 * 3.5f * swell;
        }
        return AudioClip.Create("wind", Seamless(samples, Rate / 4), 1, Rate);
    }

    /// <summary>An idling engine: a low firing pulse with its harmonics and a little roughness, two seconds a loop.</summary>
    public static AudioClip Engine()
    {
        const float seconds = 2f, firing = 34f;
        var n = (int)(Rate * seconds);
        var samples = new float[n];
        var rng = new System.Random(11);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            var phase = 2f * MathF.PI * firing * t;
            var tone = 0.5f * MathF.Sin(phase) + 0.3f * MathF.Sin(2f * phase + 0.4f) + 0.15f * MathF.Sin(3f * phase + 1.1f);
            var pulse = 0.7f + 0.3f * MathF.Sin(2f * MathF.PI * 8f * t);
            samples[i] = (tone * pulse + (float)(rng.NextDouble() - 0.5) * 0.08f) * 0.35f;
        }
        return AudioClip.Create("engine", Seamless(samples, Rate / 10), 1, Rate);
    }

    /// <summary>
    /// Blends the tail into the head and drops the tail, so the last sample runs on into the first: no click where
    /// the loop starts again.
    /// </summary>
    private static float[] Seamless(float[] s, int length)
    {
        length = Math.Min(length, s.Length / 2);
        var tail = s.Length - length;
        var result = s[..tail];
        for (var i = 0; i < length; i++)
        {
            var k = (float)i / length;
            result[i] = s[i] * k + s[tail + i] * (1f - k);
        }
        return result;
    }
}
