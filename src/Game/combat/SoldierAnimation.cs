namespace Brakmoor.Game;

/// <summary>
/// The clip-driven third-person body of a soldier: an upper-body pose and shot per weapon family (mixed from
/// <see cref="spine2"/>), lower-body clips from the streamed movement state and the sampled speed, a spine that
/// bends toward the aim, a twitch on hits, reloads, the bomb plant and the death falls. Set up on remote copies;
/// on the local soldier only the death operations run.
/// </summary>
public partial class SoldierAnimation : Behaviour
{
    /// <summary>The clips of one weapon family: the held pose, one shot and (for some families) its own reload.</summary>
    public sealed class WeaponAnimationSet
    {
        public AnimationClip? idle, fire, ReloadT;
    }

    /// <summary>The lower-body clips standing or crouched; the two strafe clips may be missing.</summary>
    public sealed class AnimationSet
    {
        public AnimationClip? idle, walk_front, walk_front_left, walk_front_right, crouchDie;
    }

    public const int UpperIdleLayer = 3, ReloadLayer = 4, FireLayer = 5;
    /// <summary>Playback speed of the bomb plant, so the clip ends when the plant does.</summary>
    public const float PlantSpeed = 1.2275f;
    public const float SampleInterval = 0.15f;

    public Transform? spine1, spine2;
    public WeaponAnimationSet normalSet = new(), ShotGunSet = new(), pistolSet = new(), knifeSet = new(), bombSet = new(), eliteSet = new(), m246Set = new(), C4Set = new();
    public AnimationSet standingSet = new(), crouchSet = new();
    public AnimationClip? reload, jumpPose;
    public AnimationClip[] killedFalls = [];
    public AnimationClip? HeadFalls, TPose;

    public WeaponAnimationSet? currentWeaponAnimationSet;
    public AnimationSet? currentAnimationSet;
    public AnimationClip? currentWalkAnimation;
    public FPSWeapon? previousSelectedWeapon;
    public float forwardSpeed, strafeSpeed;
    public Vector3 velocity;
    public float speed;
    public Vector3 lastPosition;
    public Animation? soldierAnimationComponent;
    public PlayerWeapons? playerWeapons;
    public PlayerNetwork? playerNetwork;
    /// <summary>Streamed movement state: 0 normal, 1 slow walk, 2 crouched, 3 in the air, 4 on a ladder.</summary>
    public int movementState;
    /// <summary>The displayed body moved more than 0.1 this frame (written by the soldier's interpolation).</summary>
    public bool isMoving;
    public bool isKilled;
    public Vector2 hitPosition, currentHitPosition;
    public AnimationClip? currentAnimationToPlay, previousAnimationPlayed;
    public Quaternion referenceRotation = Quaternion.identity;
    public Quaternion startParentRotationQ = Quaternion.identity, startChildRotationQ = Quaternion.identity;
    public Quaternion startParentRotationQ2 = Quaternion.identity, startChildRotationQ2 = Quaternion.identity;
    public bool doneSetup;

    /// <summary>Counts of replayed actions, for the soldier's own checks.</summary>
    public int fireAnimations, reloadAnimations, hitMovements;

    /// <summary>A death fall has started.</summary>
    public bool killed => isKilled;

    public IEnumerable<WeaponAnimationSet> WeaponSets => [normalSet, ShotGunSet, pistolSet, knifeSet, bombSet, eliteSet, m246Set, C4Set];

    /// <summary>The family of clips a weapon of this fire type is held and fired with.</summary>
    public WeaponAnimationSet FamilyOf(PlayerWeapons.FireType type) => type switch
    {
        PlayerWeapons.FireType.Pistol or PlayerWeapons.FireType.MachinePistol => pistolSet,
        PlayerWeapons.FireType.Shotgun => ShotGunSet,
        PlayerWeapons.FireType.Knife => knifeSet,
        PlayerWeapons.FireType.GRENADE_LAUNCHER or PlayerWeapons.FireType.FlashBang => bombSet,
        PlayerWeapons.FireType.Dual => eliteSet,
        PlayerWeapons.FireType.m246 => m246Set,
        PlayerWeapons.FireType.C4 => C4Set,
        _ => normalSet,
    };

    /// <summary>The reload clip of a fire type: some families have their own, the rest share one.</summary>
    public AnimationClip? ReloadClipOf(PlayerWeapons.FireType type) => type switch
    {
        PlayerWeapons.FireType.Shotgun => ShotGunSet.ReloadT,
        PlayerWeapons.FireType.m246 => m246Set.ReloadT,
        PlayerWeapons.FireType.Dual => eliteSet.ReloadT,
        PlayerWeapons.FireType.Pistol or PlayerWeapons.FireType.MachinePistol => pistolSet.ReloadT,
        _ => reload,
    };

    /// <summary>Prepares the clip states; run once by the set-up of a remote soldier.</summary>
    public void Setup()
    {
        soldierAnimationComponent = GetComponent<Animation>();
        var anim = soldierAnimationComponent;
        if (anim is not null)
        {
            anim.playAutomatically = false;
            // A remote body is mostly not looked at: its bones are posed when something reads them.
            anim.posesOnRead = true;
            foreach (var set in WeaponSets) SetMixedTransforms(set);
            SetWalkAnimations(standingSet);
            SetWalkAnimations(crouchSet);
            foreach (var r in new[] { reload, ShotGunSet.ReloadT, pistolSet.ReloadT, eliteSet.ReloadT, m246Set.ReloadT })
                Configure(r, WrapMode.Once, ReloadLayer);
            Configure(jumpPose, WrapMode.Loop, null);
            foreach (var f in killedFalls) Configure(f, WrapMode.Once, null);
        }
        movementState = 1;
        // A copy of a body holds its original's last choices, made on the original's player.
        _chosenOf = null;
        _spineOn = null;
        // The body stands in its idle pose before anything plays, so the spine's reference pose is the idle one.
        standingSet.idle?.SampleAnimation(gameObject, 0f);
        lastPosition = transform.position;
        Invoke(nameof(RecalculateBoneRotations), SampleInterval);
        InvokeRepeating(nameof(CalculatePlayerSpeed), 0f, SampleInterval);
        doneSetup = true;
    }

    public void SetMixedTransforms(WeaponAnimationSet anmset)
    {
        var anim = soldierAnimationComponent;
        if (anim is null || anmset.idle is null || anmset.fire is null) return;
        var idle = Configure(anmset.idle, WrapMode.Loop, UpperIdleLayer);
        var fire = Configure(anmset.fire, WrapMode.Once, FireLayer);
        if (spine2 is null) return;
        idle?.AddMixingTransform(spine2);
        fire?.AddMixingTransform(spine2);
    }

    public void SetWalkAnimations(AnimationSet anmset)
    {
        Configure(anmset.idle, WrapMode.Loop, null);
        Configure(anmset.walk_front, WrapMode.Loop, null);
        Configure(anmset.walk_front_left, WrapMode.Loop, null);
        Configure(anmset.walk_front_right, WrapMode.Loop, null);
    }

    private AnimationState? Configure(AnimationClip? clip, WrapMode wrap, int? layer)
    {
        var s = State(clip);
        if (s is null) return null;
        s.wrapMode = wrap;
        if (layer is { } l) s.layer = l;
        return s;
    }

    /// <summary>The body's state of a clip, added under the clip's name if the player lacks it.</summary>
    public AnimationState? State(AnimationClip? clip)
    {
        var anim = soldierAnimationComponent;
        if (clip is null || anim is null) return null;
        var s = anim[clip.name];
        if (s is null)
        {
            anim.AddClip(clip, clip.name);
            s = anim[clip.name];
        }
        return s;
    }
}
