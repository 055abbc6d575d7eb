using System.Runtime.CompilerServices;
using Brakmoor.Game.Content.Soldiers;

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
        Templates.Define(TeamA, () => Build(TeamA, TagA, FigureStyles.Counter), networked: true);
        Templates.Define(TeamASecond, () => Build(TeamASecond, TagA, FigureStyles.CounterSecond), networked: true);
        Templates.Define(TeamB, () => Build(TeamB, TagB, FigureStyles.Terrorist), networked: true);
        Templates.Define(TeamBSecond, () => Build(TeamBSecond, TagB, FigureStyles.TerroristSecond), networked: true);
    }

    public static SceneObject Build(string name, string tag, FigureStyle style)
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

        var body = SoldierTemplate.Figure(root, "Body", style);
        body.SetActive(true);
        // The team's rifle in the hands (the bot's clips move only hips and legs, so the held pose stays).
        bot.muzzleFlash = SoldierTemplate.Holding(body, WeaponTable.Rows.First(r => r.Name == (tag == TagA ? "M4A1" : "AK47")));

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
