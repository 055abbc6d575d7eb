namespace Brakmoor.Game.Content.Maps;

/// <summary>The lightning of the maps that have a storm: its light, bolt sprites and generated thunder.</summary>
public static class MapWeather
{
    /// <summary>Adds the storm of a stormy map; a map without one gets nothing.</summary>
    public static LightningScript? Build(MapData map)
    {
        if (!map.Look.Storm) return null;
        var go = new SceneObject("Lightning");
        var script = go.AddComponent<LightningScript>();

        var flash = new SceneObject("LightningLight", go.transform);
        flash.transform.position = new Vector3(0f, 40f, 40f);
        var light = flash.AddComponent<Light>();
        light.type = LightType.Point;
        light.range = 150f;
        light.color = new Color(0.8f, 0.85f, 1f, 1f);
        light.enabled = false;
        script.lightObject = light;

        var bolt = new SceneObject("LightningSprite", go.transform);
        var sr = bolt.AddComponent<SpriteRenderer>();
        sr.enabled = false;
        script.lightningSpriteRenderer = sr;
        script.lightningSprites = [Bolt(1), Bolt(2), Bolt(3)];

        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = WeaponSounds.Noise("thunder", 2.5f, 140f, 2f, 1.6f, 71);
        script.lightningSound = source;

        // Seen through the breaks of the storm clouds.
        script.mainBackgroundColor = map.Look.Horizon;
        script.lightningBackgroundColor = new Color(0.78f, 0.8f, 0.9f, 1f);
        script.minSize = 12f;
        script.maxSize = 25f;
        return script;
    }

    /// <summary>A jagged white bolt down a transparent strip.</summary>
    private static Sprite Bolt(int seed)
    {
        const int w = 32, h = 128;
        var rng = new System.Random(seed);
        var tex = new Texture2D(w, h) { name = "lightning" + seed };
        var pixels = new Color[w * h];
        var cx = w / 2f;
        for (var row = h - 1; row >= 0; row--)
        {
            if (row % 8 == 0) cx = Math.Clamp(cx + rng.Next(-5, 6), 4f, w - 5f);
            for (var col = 0; col < w; col++)
            {
                var a = Math.Clamp(1.6f - MathF.Abs(col - cx) * 0.6f, 0f, 1f);
                pixels[row * w + col] = new Color(0.9f, 0.92f, 1f, a);
            }
        }
        tex.SetPixels(pixels);
        tex.Apply();
        return Sprite.FromTexture(tex);
    }
}
