using Brakmoor.Game.Cases;

namespace Brakmoor.Game.Content.Cases;

/// <summary>
/// The case game's sounds, made from tones at start like the rest of the game's sounds: the button click, the
/// purchase and reward chimes, the strip's tick, one win jingle per rarity (longer and brighter for rarer skins), and
/// a playlist of three short synth tracks. Loudness is in the samples, so every effect's own volume is 1.
/// </summary>
public static class CaseSounds
{
    private const int Rate = 22050;

    private static readonly Lazy<(string Name, AudioClip Clip)[]> Effects = new(BuildEffects);
    private static readonly Lazy<AudioClip[]> Tracks = new(() => [Track("Track1", 110f, 92f, 0), Track("Track2", 98f, 84f, 1), Track("Track3", 123.47f, 100f, 2)]);

    /// <summary>Every effect the game plays by name, rarity sounds included.</summary>
    public static SoundList BuildSounds()
    {
        var list = new SoundList();
        foreach (var (name, clip) in Effects.Value) list.Add(new Sound { soundName = name, audioClip = clip, volume = 1f, pitch = 1f });
        return list;
    }

    public static AudioClipList BuildPlaylist()
    {
        var list = new AudioClipList();
        foreach (var t in Tracks.Value) list.Add(t);
        return list;
    }

    /// <summary>The music source's own volume, which a new save starts from.</summary>
    public const float MusicVolume = 0.6f;

    private static (string, AudioClip)[] BuildEffects()
    {
        var effects = new List<(string, AudioClip)>
        {
            ("UIClick", Clip("UIClick", 0.05f, b => { Tone(b, 1500f, 0f, 0.04f, 0.35f, 90f); Noise(b, 0f, 0.012f, 0.12f, 7); })),
            ("UIBuy", Clip("UIBuy", 0.45f, b => { Tone(b, 880f, 0f, 0.2f, 0.3f, 14f); Tone(b, 1318.5f, 0.1f, 0.3f, 0.3f, 10f); })),
            ("Reward", Clip("Reward", 0.9f, b => Arpeggio(b, [523.25f, 659.26f, 783.99f, 1046.5f], 0.09f, 0.45f, 0.28f))),
            ("GameScroll", Clip("GameScroll", 0.03f, b => { Tone(b, 2400f, 0f, 0.025f, 0.25f, 160f); Noise(b, 0f, 0.008f, 0.15f, 11); })),
        };
        // One jingle per rarity, from a single soft note to a shimmering five-note fanfare.
        float[][] notes =
        [
            [440f],
            [440f, 659.26f],
            [523.25f, 659.26f, 783.99f],
            [523.25f, 659.26f, 783.99f, 1046.5f],
            [523.25f, 659.26f, 783.99f, 1046.5f, 1318.5f],
        ];
        for (var i = 0; i < CaseCatalogue.Rarities.Count; i++)
        {
            var n = notes[Math.Min(i, notes.Length - 1)];
            var shimmer = i >= 3;
            var seconds = 0.4f + 0.16f * n.Length + (shimmer ? 0.4f : 0f);
            var name = CaseCatalogue.Rarities[i].Sound;
            effects.Add((name, Clip(name, seconds, b =>
            {
                Arpeggio(b, n, 0.11f, 0.5f, 0.26f);
                if (shimmer) for (var k = 0; k < 10; k++) Tone(b, 2093f + 180f * k, 0.3f + 0.05f * k, 0.3f, 0.05f, 9f);
            })));
        }
        return effects.ToArray();
    }

    private static AudioClip Clip(string name, float seconds, Action<float[]> fill)
    {
        var data = new float[(int)(seconds * Rate)];
        fill(data);
        for (var i = 0; i < data.Length; i++) data[i] = Math.Clamp(data[i], -1f, 1f);
        return AudioClip.Create(name, data, 1, Rate);
    }

    private static void Arpeggio(float[] b, float[] notes, float step, float length, float amp)
    {
        for (var i = 0; i < notes.Length; i++)
        {
            Tone(b, notes[i], i * step, length, amp, 5f);
            Tone(b, notes[i] * 2f, i * step, length * 0.6f, amp * 0.25f, 8f);
        }
    }

    /// <summary>Adds a sine note with a 5 ms attack and an exponential decay.</summary>
    private static void Tone(float[] b, float freq, float start, float length, float amp, float decay)
    {
        var s0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        for (var i = 0; i < n && s0 + i < b.Length; i++)
        {
            var t = (float)i / Rate;
            var env = MathF.Min(1f, t / 0.005f) * MathF.Exp(-decay * t);
            b[s0 + i] += amp * env * MathF.Sin(2f * MathF.PI * freq * t);
        }
    }

    private static void Noise(float[] b, float start, float length, float amp, int seed)
    {
        var rng = new System.Random(seed);
        var s0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        for (var i = 0; i < n && s0 + i < b.Length; i++)
            b[s0 + i] += amp * (1f - (float)i / n) * (float)(rng.NextDouble() * 2 - 1);
    }

    /// <summary>Sixteen bars of soft chords under an eighth-note arpeggio, in a minor key rooted at <paramref name="root"/>.</summary>
    private static AudioClip Track(string name, float root, float bpm, int variant)
    {
        var beat = 60f / bpm;
        var bars = 8;
        var seconds = bars * 4 * beat + 1f;
        // Chord roots as semitones over the key's root, one per bar.
        int[][] progressions = [[0, 8, 3, 10], [0, 5, 8, 7], [0, 3, 10, 5]];
        var progression = progressions[variant % progressions.Length];
        return Clip(name, seconds, b =>
        {
            for (var bar = 0; bar < bars; bar++)
            {
                var chordRoot = root * MathF.Pow(2f, progression[bar % progression.Length] / 12f);
                var at = bar * 4 * beat;
                foreach (var interval in new[] { 0, 3, 7 })
                    Pad(b, chordRoot * 2f * MathF.Pow(2f, interval / 12f), at, 4 * beat, 0.045f);
                Tone(b, chordRoot, at, 4 * beat, 0.08f, 0.8f);
                int[] arp = [0, 7, 12, 15, 19, 15, 12, 7];
                for (var k = 0; k < 8; k++)
                    Tone(b, chordRoot * 4f * MathF.Pow(2f, arp[(k + variant) % arp.Length] / 12f), at + k * beat / 2f, beat, 0.035f, 6f);
            }
        });
    }

    /// <summary>A slow-swelling note that fades out at its end: the chord bed.</summary>
    private static void Pad(float[] b, float freq, float start, float length, float amp)
    {
        var s0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        for (var i = 0; i < n && s0 + i < b.Length; i++)
        {
            var t = (float)i / Rate;
            var env = MathF.Min(1f, t / 0.4f) * MathF.Min(1f, (length - t) / 0.4f);
            b[s0 + i] += amp * env * (MathF.Sin(2f * MathF.PI * freq * t) + 0.3f * MathF.Sin(2f * MathF.PI * freq * 2.003f * t));
        }
    }
}
