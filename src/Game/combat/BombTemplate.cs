using System.Runtime.CompilerServices;

namespace Brakmoor.Game;

/// <summary>
/// The planted bomb "C4n" and the dropped bomb box "C4Box", built in code from boxes. The bomb's copies are
/// named "C4n(Clone)" and the box's "C4Box(Clone)"; the round logic finds both by their tags, as a soldier takes its
/// owner's network name and any player may be named like them.
/// </summary>
public static class BombTemplate
{
    public const string BombName = "C4n", BoxName = "C4Box";
    /// <summary>Tag of the dropped box's root, found by the round clean-up; its pickup trigger is tagged "C4Box".</summary>
    public const string BoxTag = "C4Box(Clone)";
    private const int Rate = 22050;

#pragma warning disable CA2255 // the templates are defined as soon as the game's code loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Templates.Define(BombName, BuildBomb);
        Templates.Define(BoxName, BuildBox);
    }

    /// <summary>This device's bomb template.</summary>
    public static SceneObject Bomb => Templates.Get(BombName)!;
    /// <summary>This device's dropped-box template.</summary>
    public static SceneObject DroppedBox => Templates.Get(BoxName)!;

    private static SceneObject BuildBomb()
    {
        var root = SceneObject.CreateTemplate(BombName);
        root.tag = C4.Tag;
        root.AddComponent<NetworkView>();
        // The defuse zone: a defender touching it may defuse.
        var zone = root.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.center = new Vector3(0f, 0.5f, 0f);
        zone.size = new Vector3(2.5f, 2f, 2.5f);

        var body = new SceneObject("C4Tp", root.transform);
        Charge(body);
        var lamp = new SceneObject("BlinkLight", root.transform);
        lamp.transform.localPosition = new Vector3(0.08f, 0.16f, 0f);
        var light = lamp.AddComponent<Light>();
        light.color = new Color(1f, 0.1f, 0.1f, 1f);
        light.range = 0f;

        var audio = root.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        audio.spatialBlend = 1f;
        audio.maxDistance = 60f;

        var c4 = root.AddComponent<C4>();
        c4.C4Tp = body;
        c4.ownLight = light;
        c4.audioSource = audio;
        c4.pip = Tone("c4_pip", 0.09f, 2600f, 0f);
        c4.bombpl = Tone("c4_armed", 0.35f, 900f, 1400f);
        c4.explode = WeaponSounds.Noise("c4_explode", 2f, 220f, 2.5f, 2.4f, 166);
        c4.particleEffect = Explosion();
        return root;
    }

    /// <summary>The charge: a brick of blocks, a keypad and two wires.</summary>
    private static void Charge(SceneObject body)
    {
        var brick = new Color(0.55f, 0.45f, 0.3f, 1f);
        WeaponRig.Model.Box(body, "Block1", new Vector3(-0.09f, 0.05f, 0f), new Vector3(0.17f, 0.1f, 0.3f), brick);
        WeaponRig.Model.Box(body, "Block2", new Vector3(0.09f, 0.05f, 0f), new Vector3(0.17f, 0.1f, 0.3f), brick);
        WeaponRig.Model.Box(body, "Keypad", new Vector3(0f, 0.11f, 0.02f), new Vector3(0.16f, 0.03f, 0.18f), new Color(0.1f, 0.1f, 0.1f, 1f));
        WeaponRig.Model.Box(body, "Screen", new Vector3(0f, 0.13f, -0.05f), new Vector3(0.1f, 0.01f, 0.04f), new Color(0.2f, 0.9f, 0.3f, 1f));
        WeaponRig.Model.Box(body, "WireRed", new Vector3(-0.06f, 0.11f, 0.13f), new Vector3(0.015f, 0.015f, 0.08f), new Color(0.9f, 0.1f, 0.1f, 1f));
        WeaponRig.Model.Box(body, "WireBlue", new Vector3(0.06f, 0.11f, 0.13f), new Vector3(0.015f, 0.015f, 0.08f), new Color(0.2f, 0.4f, 1f, 1f));
    }

    private static SceneObject BuildBox()
    {
        var root = SceneObject.CreateTemplate(BoxName);
        root.tag = BoxTag;
        root.layer = 11;
        WeaponRig.Model.Box(root, "Pack", Vector3.zero, new Vector3(0.3f, 0.2f, 0.12f), new Color(0.2f, 0.3f, 0.15f, 1f));
        root.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.2f, 0.12f);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 1f;
        rb.bounciness = 0.1f;
        // A team-B soldier walking into this picks the bomb up.
        var pickup = new SceneObject("Pickup", root.transform) { tag = "C4Box" };
        var t = pickup.AddComponent<BoxCollider>();
        t.isTrigger = true;
        t.size = new Vector3(1.2f, 1.2f, 1.2f);
        var lamp = new SceneObject("BoxLight", root.transform);
        lamp.transform.localPosition = new Vector3(0f, 0.12f, 0f);
        var light = lamp.AddComponent<Light>();
        light.color = new Color(1f, 0.1f, 0.1f, 1f);
        light.range = 0f;
        root.AddComponent<C4TerroristOn>().fadeLight = lamp;
        return root;
    }

    private static SceneObject Explosion()
    {
        var root = SceneObject.CreateTemplate("C4Explosion");
        var ps = root.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.shape = ParticleShape.Sphere;
        ps.startLifetime = 1f;
        ps.startSpeed = 12f;
        ps.startSize = 0.9f;
        ps.startColor = new Color(1f, 0.5f, 0.1f, 1f);
        ps.maxParticles = 150;
        root.AddComponent<ImpactBurst>().count = 120;
        var light = root.AddComponent<Light>();
        light.color = new Color(1f, 0.6f, 0.2f, 1f);
        light.range = 30f;
        var ex = root.AddComponent<ExplosionScript>();
        ex.lightFlash = light;
        ex.lightDuration = 0.1f;
        ex.despawnTime = 1.5f;
        return root;
    }

    /// <summary>A tone gliding from one pitch to another (no glide when the second is 0), fading out.</summary>
    private static AudioClip Tone(string name, float seconds, float from, float to)
    {
        var n = (int)(seconds * Rate);
        var data = new float[n];
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var k = (float)i / n;
            var f = to > 0f ? from + (to - from) * k : from;
            phase += 2f * MathF.PI * f / Rate;
            data[i] = MathF.Sin(phase) * 0.5f * (1f - k);
        }
        return AudioClip.Create(name, data, 1, Rate);
    }
}
