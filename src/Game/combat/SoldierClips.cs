namespace Brakmoor.Game;

/// <summary>
/// The box figure's clips, keyed in code as bone rotations (and the hip height): held poses and shots per weapon
/// family, standing and crouched idles and walks, the jump pose, reloads, the bomb plant and the death falls.
/// </summary>
public static class SoldierClips
{
    public const string Spine1 = "spine1", Spine2 = "spine1/spine2", Head = "spine1/spine2/head";
    public const string ArmL = "spine1/spine2/arm_L", ArmR = "spine1/spine2/arm_R", LegL = "spine1/leg_L", LegR = "spine1/leg_R";

    public const float StandHip = 0.95f, CrouchHip = 0.6f, LyingHip = 0.15f;
    /// <summary>The plant clip's length at normal speed; played at <see cref="SoldierAnimation.PlantSpeed"/> it lasts the plant.</summary>
    public const float PlantLength = 3.25f;

    /// <summary>Gives a figure (bones already built) its clip player and its animation with every clip.</summary>
    public static SoldierAnimation Attach(SceneObject body)
    {
        var player = body.AddComponent<Animation>();
        player.playAutomatically = false;
        var a = body.AddComponent<SoldierAnimation>();
        a.spine1 = body.transform.Find(Spine1);
        a.spine2 = body.transform.Find(Spine2);
        Fill(a);
        foreach (var clip in AllClips(a)) player.AddClip(clip, clip.name);
        return a;
    }

    public static IEnumerable<AnimationClip> AllClips(SoldierAnimation a)
    {
        var clips = new List<AnimationClip?> { a.reload, a.jumpPose, a.HeadFalls, a.TPose };
        foreach (var w in a.WeaponSets) clips.AddRange([w.idle, w.fire, w.ReloadT]);
        foreach (var s in new[] { a.standingSet, a.crouchSet }) clips.AddRange([s.idle, s.walk_front, s.walk_front_left, s.walk_front_right, s.crouchDie]);
        clips.AddRange(a.killedFalls);
        return clips.OfType<AnimationClip>().Distinct();
    }

    // Arms hang down at rest; a negative x turn raises an arm forward and a positive y turn swings it to the body's right
    // (inward for the left arm). These are the right arm's held turns; the pistol's meets the left hand in front.
    private static readonly Vector3 RifleArm = new(-75f, 0f, 0f), ShotgunArm = new(-70f, 0f, 0f), PistolArm = new(-88f, -12f, 0f),
        EliteArm = new(-88f, 8f, 0f), MachineGunArm = new(-55f, 0f, 0f), KnifeArm = new(-40f, 0f, 0f), ThrowArm = new(-30f, 0f, 0f), BombArm = new(-35f, 0f, 0f);

    /// <summary>The right arm's turn in the held pose of a weapon's family, which a weapon in that hand cancels to point ahead.</summary>
    public static Vector3 HeldRightArm(PlayerWeapons.FireType type) => type switch
    {
        PlayerWeapons.FireType.Pistol or PlayerWeapons.FireType.MachinePistol => PistolArm,
        PlayerWeapons.FireType.Shotgun => ShotgunArm,
        PlayerWeapons.FireType.Knife => KnifeArm,
        PlayerWeapons.FireType.GRENADE_LAUNCHER or PlayerWeapons.FireType.FlashBang => ThrowArm,
        PlayerWeapons.FireType.Dual => EliteArm,
        PlayerWeapons.FireType.m246 => MachineGunArm,
        PlayerWeapons.FireType.C4 => BombArm,
        _ => RifleArm,
    };

    private static void Fill(SoldierAnimation a)
    {
        a.normalSet = Family("rifle", RifleArm, new(-85f, 20f, 0f), kick: 8f, spineKick: 3f);
        a.ShotGunSet = Family("shotgun", ShotgunArm, new(-80f, 20f, 0f), kick: 16f, spineKick: 6f, reload: Pump("shotgun_ReloadT"));
        a.pistolSet = Family("pistol", PistolArm, new(-84f, 32f, 0f), kick: 12f, spineKick: 1f, reload: Reload("pistol_ReloadT", 0.8f, PistolArm));
        a.eliteSet = Family("elite", EliteArm, new(-88f, -8f, 0f), kick: 12f, spineKick: 1f, bothKick: true, reload: Reload("elite_ReloadT", 1.2f, new(-40f, 0f, 0f)));
        a.m246Set = Family("m246", MachineGunArm, new(-65f, 25f, 0f), kick: 6f, spineKick: 4f, reload: Reload("m246_ReloadT", 2.5f, MachineGunArm));
        a.knifeSet = new SoldierAnimation.WeaponAnimationSet { idle = Held("knife_idle", KnifeArm, new(-10f, 0f, 0f)), fire = Swing("knife_fire") };
        a.bombSet = new SoldierAnimation.WeaponAnimationSet { idle = Held("bomb_idle", ThrowArm, new(-5f, 0f, 0f)), fire = Throw("bomb_fire") };
        a.C4Set = new SoldierAnimation.WeaponAnimationSet { idle = Held("C4_idle", BombArm, BombArm), fire = Plant("C4_fire") };
        a.reload = Reload("reload", 1.5f, RifleArm);
        a.standingSet = new SoldierAnimation.AnimationSet
        {
            idle = LegsStill("stand_idle", StandHip, 0f, 0f),
            walk_front = Walk("stand_walk_front", StandHip, 0f, 0f, 30f, 0f),
            walk_front_left = Walk("stand_walk_front_left", StandHip, 0f, 0f, 15f, 20f),
            walk_front_right = Walk("stand_walk_front_right", StandHip, 0f, 0f, 15f, -20f),
        };
        // Straight box legs reach the floor from the crouched hip at 53 degrees: one forward, one back.
        // Crouched walking has no strafe clips: it always walks with walk_front.
        a.crouchSet = new SoldierAnimation.AnimationSet
        {
            idle = LegsStill("crouch_idle", CrouchHip, -53f, 53f),
            walk_front = Walk("crouch_walk_front", CrouchHip, -53f, 53f, 12f, 0f),
            crouchDie = Fall("crouch_crouchDie", CrouchHip, -90f, 0.8f),
        };
        a.jumpPose = Jump("jumpPose");
        a.killedFalls = [Fall("fall_back", StandHip, -90f, 1.0f), Fall("fall_forward", StandHip, 90f, 1.1f), Fall("fall_side", StandHip, -90f, 1.2f, roll: 25f)];
        a.HeadFalls = Fall("HeadFalls", StandHip, -90f, 0.6f, headSnap: true);
        a.TPose = Held("TPose", new(0f, 0f, 90f), new(0f, 0f, -90f));
    }

    private static AnimationClip New(string name, WrapMode wrap) => new(name) { wrapMode = wrap };

    private static void Rot(AnimationClip c, string bone, params (float t, Vector3 euler)[] keys)
    {
        foreach (var (t, e) in keys) c.AddRotationKey(bone, t, Quaternion.Euler(e));
    }

    private static void Hip(AnimationClip c, params (float t, float y)[] keys)
    {
        foreach (var (t, y) in keys) c.AddPositionKey(Spine1, t, new Vector3(0f, y, 0f));
    }

    private static SoldierAnimation.WeaponAnimationSet Family(string name, Vector3 right, Vector3 left, float kick, float spineKick,
        bool bothKick = false, AnimationClip? reload = null)
    {
        var fire = New(name + "_fire", WrapMode.Once);
        var kicked = right + new Vector3(-kick, 0f, 0f);
        Rot(fire, ArmR, (0f, right), (0.05f, kicked), (0.2f, right));
        Rot(fire, ArmL, (0f, left), (0.05f, bothKick ? left + new Vector3(-kick, 0f, 0f) : left + new Vector3(-kick / 2f, 0f, 0f)), (0.2f, left));
        Rot(fire, Spine2, (0f, Vector3.zero), (0.05f, new Vector3(-spineKick, 0f, 0f)), (0.2f, Vector3.zero));
        return new SoldierAnimation.WeaponAnimationSet { idle = Held(name + "_idle", right, left), fire = fire, ReloadT = reload };
    }

    /// <summary>A held pose with a slow breath of the chest.</summary>
    private static AnimationClip Held(string name, Vector3 right, Vector3 left)
    {
        var c = New(name, WrapMode.Loop);
        Rot(c, ArmR, (0f, right), (2f, right));
        Rot(c, ArmL, (0f, left), (2f, left));
        Rot(c, Spine2, (0f, Vector3.zero), (1f, new Vector3(-2f, 0f, 0f)), (2f, Vector3.zero));
        Rot(c, Head, (0f, Vector3.zero), (2f, Vector3.zero));
        return c;
    }

    /// <summary>The left hand goes down to the belt for a clip and back; the right keeps the weapon up.</summary>
    private static AnimationClip Reload(string name, float length, Vector3 right)
    {
        var c = New(name, WrapMode.Once);
        Rot(c, ArmR, (0f, right), (length, right));
        Rot(c, ArmL, (0f, new Vector3(-85f, 20f, 0f)), (length * 0.3f, new Vector3(-10f, 0f, -10f)), (length * 0.6f, new Vector3(-10f, 0f, -10f)), (length, new Vector3(-85f, 20f, 0f)));
        return c;
    }

    private static AnimationClip Pump(string name)
    {
        var c = New(name, WrapMode.Once);
        Rot(c, ArmR, (0f, new Vector3(-70f, 0f, 0f)), (1f, new Vector3(-70f, 0f, 0f)));
        Rot(c, ArmL, (0f, new Vector3(-80f, 20f, 0f)), (0.25f, new Vector3(-60f, 20f, 0f)), (0.5f, new Vector3(-80f, 20f, 0f)), (0.75f, new Vector3(-60f, 20f, 0f)), (1f, new Vector3(-80f, 20f, 0f)));
        return c;
    }

    private static AnimationClip Swing(string name)
    {
        var c = New(name, WrapMode.Once);
        Rot(c, ArmR, (0f, new Vector3(-40f, 0f, 0f)), (0.1f, new Vector3(-100f, 0f, 40f)), (0.35f, new Vector3(-40f, 0f, 0f)));
        Rot(c, Spine2, (0f, Vector3.zero), (0.1f, new Vector3(0f, -15f, 0f)), (0.35f, Vector3.zero));
        return c;
    }

    private static AnimationClip Throw(string name)
    {
        var c = New(name, WrapMode.Once);
        Rot(c, ArmR, (0f, new Vector3(-30f, 0f, 0f)), (0.25f, new Vector3(-170f, 0f, 0f)), (0.45f, new Vector3(-60f, 0f, 0f)), (0.7f, new Vector3(-30f, 0f, 0f)));
        Rot(c, Spine2, (0f, Vector3.zero), (0.25f, new Vector3(8f, 0f, 0f)), (0.45f, new Vector3(-12f, 0f, 0f)), (0.7f, Vector3.zero));
        return c;
    }

    /// <summary>Both hands down at the floor, tapping the keys.</summary>
    private static AnimationClip Plant(string name)
    {
        var c = New(name, WrapMode.Once);
        var down = new Vector3(-35f, 0f, 0f);
        Rot(c, Spine2, (0f, Vector3.zero), (0.4f, new Vector3(-35f, 0f, 0f)), (PlantLength - 0.4f, new Vector3(-35f, 0f, 0f)), (PlantLength, Vector3.zero));
        Rot(c, ArmR, (0f, down), (0.4f, new Vector3(-50f, 0f, 0f)), (1.2f, new Vector3(-40f, 0f, 0f)), (2f, new Vector3(-50f, 0f, 0f)), (PlantLength, down));
        Rot(c, ArmL, (0f, down), (0.4f, new Vector3(-50f, 0f, 0f)), (PlantLength, down));
        return c;
    }

    private static AnimationClip LegsStill(string name, float hip, float thighL, float thighR)
    {
        var c = New(name, WrapMode.Loop);
        Hip(c, (0f, hip), (2f, hip));
        Rot(c, Spine1, (0f, Vector3.zero), (2f, Vector3.zero));
        Rot(c, LegL, (0f, new Vector3(thighL, 0f, 0f)), (2f, new Vector3(thighL, 0f, 0f)));
        Rot(c, LegR, (0f, new Vector3(thighR, 0f, 0f)), (2f, new Vector3(thighR, 0f, 0f)));
        return c;
    }

    /// <summary>One stride cycle of a second: legs swing <paramref name="swing"/> degrees forward and back, sideways by <paramref name="side"/>.</summary>
    private static AnimationClip Walk(string name, float hip, float thighL, float thighR, float swing, float side)
    {
        var c = New(name, WrapMode.Loop);
        Hip(c, (0f, hip), (0.25f, hip - 0.03f), (0.5f, hip), (0.75f, hip - 0.03f), (1f, hip));
        Rot(c, Spine1, (0f, new Vector3(0f, side / 2f, 0f)), (1f, new Vector3(0f, side / 2f, 0f)));
        Vector3 Leg(float thigh, float phase) => new(thigh + swing * phase, 0f, side * MathF.Abs(phase));
        Rot(c, LegL, (0f, Leg(thighL, 0f)), (0.25f, Leg(thighL, -1f)), (0.5f, Leg(thighL, 0f)), (0.75f, Leg(thighL, 1f)), (1f, Leg(thighL, 0f)));
        Rot(c, LegR, (0f, Leg(thighR, 0f)), (0.25f, Leg(thighR, 1f)), (0.5f, Leg(thighR, 0f)), (0.75f, Leg(thighR, -1f)), (1f, Leg(thighR, 0f)));
        return c;
    }

    private static AnimationClip Jump(string name)
    {
        var c = New(name, WrapMode.Loop);
        Hip(c, (0f, StandHip), (0.5f, StandHip));
        Rot(c, Spine1, (0f, Vector3.zero), (0.5f, Vector3.zero));
        Rot(c, LegL, (0f, new Vector3(-45f, 0f, 0f)), (0.5f, new Vector3(-45f, 0f, 0f)));
        Rot(c, LegR, (0f, new Vector3(-10f, 0f, 0f)), (0.5f, new Vector3(-10f, 0f, 0f)));
        return c;
    }

    /// <summary>The whole body drops to the floor, tipping <paramref name="pitch"/> degrees (negative: on its back).</summary>
    private static AnimationClip Fall(string name, float hip, float pitch, float length, float roll = 0f, bool headSnap = false)
    {
        var c = New(name, WrapMode.Once);
        Hip(c, (0f, hip), (length * 0.6f, LyingHip + 0.1f), (length, LyingHip));
        Rot(c, Spine1, (0f, Vector3.zero), (length * 0.6f, new Vector3(pitch * 0.7f, 0f, roll)), (length, new Vector3(pitch, 0f, roll)));
        Rot(c, Spine2, (0f, Vector3.zero), (length, new Vector3(pitch * 0.1f, 0f, 0f)));
        Rot(c, Head, (0f, Vector3.zero), (length * 0.2f, new Vector3(headSnap ? -40f : 0f, 0f, 0f)), (length, new Vector3(headSnap ? -20f : 10f, 0f, 0f)));
        var arms = new Vector3(-150f, 0f, 0f);
        Rot(c, ArmR, (0f, new Vector3(-75f, 0f, 0f)), (length, arms + new Vector3(0f, 0f, 30f)));
        Rot(c, ArmL, (0f, new Vector3(-75f, 0f, 0f)), (length, arms + new Vector3(0f, 0f, -30f)));
        Rot(c, LegL, (0f, Vector3.zero), (length, new Vector3(-20f, 0f, 0f)));
        Rot(c, LegR, (0f, Vector3.zero), (length, new Vector3(-5f, 0f, 0f)));
        return c;
    }
}
