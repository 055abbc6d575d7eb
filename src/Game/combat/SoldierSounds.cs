namespace Brakmoor.Game;

/// <summary>The soldier's sounds, made from noise at start: footsteps on the ground and on ladder rungs, and a hit.</summary>
public static class SoldierSounds
{
    private const int Rate = 22050;

    public static AudioClip[] Footsteps() => [Step("step1", 0.09f, 900f, 11), Step("step2", 0.1f, 750f, 12), Step("step3", 0.085f, 1000f, 13), Step("step4", 0.095f, 820f, 14)];

    public static AudioClip[] LadderSteps() => [Ring("ladder1", 0.14f, 420f, 21), Ring("ladder2", 0.14f, 470f, 22)];

    public static AudioClip Hit() => Step("hit", 0.12f, 300f, 31);

    /// <summary>A soft thud: low-passed noise with a fast decay.</summary>
    private static AudioClip Step(string name, float seconds, float cutoff, int seed)
        => WeaponSounds.Noise(name, seconds, cutoff, 7f, 2.2f, seed);

    /// <summary>A short metallic ring for a rung.</summary>
    private static AudioClip Ring(string name, float seconds, float pitch, int seed)
    {
        var rng = new System.Random(seed);
        var n = (int)(seconds * Rate);
        var data = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            var tone = MathF.Sin(2f * MathF.PI * pitch * t) + 0.5f * MathF.Sin(2f * MathF.PI * pitch * 2.7f * t);
            data[i] = (0.4f * tone + 0.15f * (float)(rng.NextDouble() * 2 - 1)) * MathF.Exp(-25f * t);
        }
        return AudioClip.Create(name, data, 1, Rate);
    }
}
