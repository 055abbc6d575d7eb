namespace Brakmoor.Game;

/// <summary>Weapon sounds made from noise and tones at start: shots, reload clicks, take-in, blasts and the flash ring.</summary>
public static class WeaponSounds
{
    private const int Rate = 22050;

    /// <summary>A shot: a noise crack whose weight follows the weapon's damage.</summary>
    public static AudioClip Shot(string name, float weight, int seed)
    {
        var seconds = 0.12f + 0.2f * weight;
        return Noise("shot_" + name, seconds, 2000f - 1200f * weight, 9f - 4f * weight, 1.6f, seed);
    }

    public static AudioClip ClipOut() => Click("clip_out", 900f, 0.06f, 41);
    public static AudioClip ClipIn() => Click("clip_in", 1300f, 0.05f, 42);
    public static AudioClip ClipPull() => Click("clip_pull", 650f, 0.09f, 43);
    public static AudioClip TakeIn() => Click("take_in", 500f, 0.08f, 44);
    public static AudioClip Knife() => Noise("knife", 0.15f, 4000f, 20f, 0.6f, 45);
    public static AudioClip Explosion() => Noise("explosion", 1.2f, 300f, 3.5f, 2.2f, 46);
    /// <summary>The flash ring, made once per device: every soldier's flash effect asks for it when it starts.</summary>
    public static AudioClip Flash() => FlashRing.Value is { } ring && ring ? ring : FlashRing.Value = MakeFlash();

    private static readonly DeviceLocal<AudioClip?> FlashRing = new((AudioClip?)null);

    private static AudioClip MakeFlash()
    {
        var n = (int)(2.5f * Rate);
        var data = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            data[i] = 0.3f * MathF.Sin(2f * MathF.PI * 3500f * t) * MathF.Exp(-0.8f * t);
        }
        return AudioClip.Create("flash_ring", data, 1, Rate);
    }

    /// <summary>Low-passed noise with an exponential decay: thuds, shots and blasts.</summary>
    internal static AudioClip Noise(string name, float seconds, float cutoff, float decay, float gain, int seed)
    {
        var rng = new System.Random(seed);
        var n = Math.Max(1, (int)(seconds * Rate));
        var data = new float[n];
        var a = MathF.Min(1f, 2f * MathF.PI * MathF.Max(50f, cutoff) / Rate);
        var y = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / n;
            y += a * ((float)(rng.NextDouble() * 2 - 1) - y);
            data[i] = Math.Clamp(y * gain * MathF.Exp(-decay * t), -1f, 1f);
        }
        return AudioClip.Create(name, data, 1, Rate);
    }

    private static AudioClip Click(string name, float pitch, float seconds, int seed)
    {
        var rng = new System.Random(seed);
        var n = (int)(seconds * Rate);
        var data = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            data[i] = (0.5f * MathF.Sin(2f * MathF.PI * pitch * t) + 0.3f * (float)(rng.NextDouble() * 2 - 1)) * MathF.Exp(-60f * t);
        }
        return AudioClip.Create(name, data, 1, Rate);
    }
}
