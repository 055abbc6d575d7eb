using System.Runtime.CompilerServices;

namespace Brakmoor.Game;

/// <summary>
/// The four networked bot templates, two per team, built in code on the soldier's box figure: capsule, agent,
/// clips, sounds, muzzle flash and the pose the spectator camera copies.
/// </summary>
public static class BotTemplates
{
    public const string TeamA = "botAi", TeamASecond = "botAiSas", TeamB = "botAiTr", TeamBSecond = "botAiTrArtic";
    public const string TagA = "Ai", TagB = "AiTr";
    public const float Height = 2f, Radius = 0.4f;

    public static string TagOf(int team) => team == 1 ? TagA : TagB;

    /// <summary>The template name for a team; the second model of each team when <paramref name="second"/>.</summary>
    public static string NameFor(int team, bool second) => team == 1 ? (second ? TeamASecond : TeamA) : (second ? TeamBSecond : TeamB);

#pragma warning disable CA2255 // the templates are defined as soon as the game's code loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Templates.Define(TeamA, () => Build(TeamA, TagA, SoldierTemplate.TeamA, new Color(0.18f, 0.22f, 0.28f, 1f)));
        Templates.Define(TeamASecond, () => Build(TeamASecond, TagA, new Color(0.2f, 0.3f, 0.45f, 1f), new Color(0.12f, 0.12f, 0.14f, 1f)));
        Templates.Define(TeamB, () => Build(TeamB, TagB, SoldierTemplate.TeamB, new Color(0.45f, 0.36f, 0.22f, 1f)));
        Templates.Define(TeamBSecond, () => Build(TeamBSecond, TagB, new Color(0.85f, 0.88f, 0.9f, 1f), new Color(0.6f, 0.62f, 0.65f, 1f)));
    }

    public static SceneObject Build(string name, string tag, Color shirt, Color trousers)
    {
        var root = SceneObject.CreateTemplate(name);
        root.tag = tag;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.height = Height;
        capsule.radius = Radius;
        capsule.center = new Vector3(0f, Height / 2f, 0f);
        root.AddComponent<NetworkView>();
        var agent = root.AddComponent<NavAgent>();
        agent.speed = 3.5f;
        agent.radius = Radius;
        agent.acceleration = 2f;
        var animation = root.AddComponent<Animation>();
        var bot = root.AddComponent<BotAi>();
        bot.nma = agent;
        bot.animationController = animation;

        var body = SoldierTemplate.Figure(root, "Body", shirt, trousers);
        body.SetActive(true);
        var flash = WeaponRig.Model.Box(body.transform.Find("spine1/spine2")!.gameObject, "MuzzleFlash",
            new Vector3(0.25f, 0.3f, 0.75f), new Vector3(0.12f, 0.12f, 0.2f), new Color(1f, 0.85f, 0.3f, 1f));
        bot.muzzleFlash = flash.GetComponent<MeshRenderer>();
        WeaponRig.Model.Box(body.transform.Find("spine1/spine2")!.gameObject, "Rifle",
            new Vector3(0.25f, 0.3f, 0.35f), new Vector3(0.07f, 0.1f, 0.7f), new Color(0.15f, 0.15f, 0.15f, 1f));

        bot.idle = Clip("idle", 0f, 0f, 1f);
        bot.Walk = Clip("Walk", 20f, 0f, 0.8f);
        bot.crounc = Clip("crounc", 0f, -0.35f, 1f);
        bot.die = [Fall("die1", -90f), Fall("die2", 90f)];
        foreach (var clip in new[] { bot.idle, bot.Walk, bot.crounc }.Concat(bot.die)) animation.AddClip(clip, clip.name);

        bot.walkingAudio = SoldierTemplate.Source(new SceneObject("WalkingAudio", root.transform));
        bot.walkingSounds = SoldierSounds.Footsteps()[0];
        var shot = new SceneObject("ShootAudio", root.transform);
        shot.transform.localPosition = new Vector3(0f, 1.5f, 0f);
        bot.ShootAudio = SoldierTemplate.Source(shot);
        bot.ShootSounds = WeaponSounds.Shot(tag == TagA ? "bot_m4" : "bot_ak", 0.8f, tag == TagA ? 61 : 62);
        bot.DieAi = SoldierSounds.Hit();

        var follow = new SceneObject("CameraFollow", root.transform);
        follow.transform.localPosition = new Vector3(0f, 2.6f, -3.2f);
        follow.transform.localRotation = Quaternion.Euler(20f, 0f, 0f);
        bot.CameraFollow = follow;
        return root;
    }

    /// <summary>A small bone sway: the legs swing by <paramref name="legSwing"/> degrees, the hips sink by <paramref name="hipDrop"/>.</summary>
    private static AnimationClip Clip(string name, float legSwing, float hipDrop, float length)
    {
        var clip = new AnimationClip(name) { length = length };
        clip.SetCurve("Body/spine1", typeof(Transform), "localPosition.y", AnimationCurve.Linear(0f, 0.95f + hipDrop, length, 0.95f + hipDrop));
        if (legSwing != 0f)
        {
            var swing = new AnimationCurve(new Keyframe(0f, legSwing), new Keyframe(length / 2f, -legSwing), new Keyframe(length, legSwing));
            var back = new AnimationCurve(new Keyframe(0f, -legSwing), new Keyframe(length / 2f, legSwing), new Keyframe(length, -legSwing));
            clip.SetCurve("Body/spine1/leg_L", typeof(Transform), "localEulerAngles.x", swing);
            clip.SetCurve("Body/spine1/leg_R", typeof(Transform), "localEulerAngles.x", back);
        }
        return clip;
    }

    /// <summary>The body tips over to one side and lies on the ground.</summary>
    private static AnimationClip Fall(string name, float roll)
    {
        var clip = new AnimationClip(name) { length = 0.6f };
        clip.SetCurve("Body", typeof(Transform), "localEulerAngles.z", AnimationCurve.EaseInOut(0f, 0f, 0.6f, roll));
        clip.SetCurve("Body", typeof(Transform), "localPosition.y", AnimationCurve.EaseInOut(0f, 0f, 0.6f, 0.25f));
        return clip;
    }
}
