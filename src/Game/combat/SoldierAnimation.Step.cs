namespace Brakmoor.Game;

// The per-frame choice of clips, the speed sampler and the spine aim.
public partial class SoldierAnimation
{
    public const float CrouchIdleSpeed = 0.5f, SlowIdleSpeed = 0.2f;
    /// <summary>Share of the vertical aim the lower spine follows.</summary>
    public const float LowerSpinePitch = 0.35f;

    /// <summary>Runs after the player has posed the body this frame, so the spine writes stand.</summary>
    public override void LateUpdate()
    {
        if (isKilled || !playerWeapons || !doneSetup || soldierAnimationComponent is null) return;
        ApplyWeaponFamily();
        var clip = ChooseLowerBody();
        currentAnimationToPlay = clip;
        if (clip is not null && clip != previousAnimationPlayed)
        {
            previousAnimationPlayed = clip;
            soldierAnimationComponent.CrossFade(clip.name);
        }
        // The aim brings the twitch along; without it the twitch lands on the clips' pose.
        if (!AimSpine() && spine2 is not null && currentHitPosition != Vector2.zero)
            spine2.localEulerAngles += new Vector3(currentHitPosition.x, currentHitPosition.y, 0f);
    }

    private void ApplyWeaponFamily()
    {
        var weapon = playerWeapons!.currentSelectedWeapon;
        // The same weapon as last frame, gone or not, changes nothing: asked by reference, without reading the weapon.
        if (ReferenceEquals(weapon, previousSelectedWeapon) || !weapon) return;
        var type = weapon!.wSettings.fireType;
        var set = FamilyOf(type);
        currentWeaponAnimationSet = set;
        var idle = State(set.idle);
        if (idle is not null)
        {
            if (type is PlayerWeapons.FireType.Knife or PlayerWeapons.FireType.GRENADE_LAUNCHER or PlayerWeapons.FireType.FlashBang)
                idle.speed = SlowIdleSpeed;
            soldierAnimationComponent!.Play(idle.name);
        }
        previousSelectedWeapon = weapon;
    }

    // The last choice and what it was made from: the streamed state and the speeds sampled every 0.15 s stand for
    // frames on end, and with them the clip, the set and the walk's speed as the choice left them.
    private AnimationClip? _chosen;
    private AnimationSet? _chosenSet;
    private int _chosenState = -1, _chosenNames;
    private bool _chosenMoving;
    private float _chosenForward, _chosenStrafe;
    private Animation? _chosenOf;

    // The body player's per-frame part, asked every frame in its place of the player (see Animation.KeptSteps).
    private Animation.KeptSteps? _steps;

    private Animation.KeptSteps Steps()
    {
        var s = _steps;
        // A copy of a body holds its original's, whose player is the original's.
        if (s is null || !ReferenceEquals(s.Player, soldierAnimationComponent)) _steps = s = soldierAnimationComponent!.steps;
        return s;
    }

    /// <summary>The lower-body clip of this frame from the movement state and the sampled speeds.</summary>
    private AnimationClip? ChooseLowerBody()
    {
        var anim = soldierAnimationComponent;
        if (movementState == _chosenState && isMoving == _chosenMoving && Same(forwardSpeed, _chosenForward) && Same(strafeSpeed, _chosenStrafe)
            && ReferenceEquals(currentAnimationSet, _chosenSet) && ReferenceEquals(anim, _chosenOf) && Steps().namesVersion == _chosenNames)
            return _chosen;
        var clip = ChooseAgain();
        (_chosen, _chosenSet, _chosenState, _chosenMoving, _chosenForward, _chosenStrafe, _chosenOf, _chosenNames)
            = (clip, currentAnimationSet, movementState, isMoving, forwardSpeed, strafeSpeed, anim, anim?.namesVersion ?? 0);
        return clip;
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private AnimationClip? ChooseAgain()
    {
        switch (movementState)
        {
            case 0 or 1:
                currentAnimationSet = standingSet;
                break;
            case 2:
                if (currentAnimationSet != crouchSet)
                {
                    var idle = State(crouchSet.idle);
                    if (idle is not null) idle.speed = CrouchIdleSpeed;
                }
                currentAnimationSet = crouchSet;
                break;
            case 3:
                return jumpPose;
        }
        var set = currentAnimationSet ??= standingSet;
        AnimationClip? clip;
        if (isMoving && (forwardSpeed > 0.2f || forwardSpeed < -0.2f))
        {
            var strafes = set.walk_front_left is not null && set.walk_front_right is not null;
            clip = strafes && strafeSpeed > 0.3f ? set.walk_front_left
                : strafes && strafeSpeed < -0.3f ? set.walk_front_right
                : set.walk_front;
            // A negative speed runs the clip backwards: walking backwards plays the forward walk in reverse.
            var s = WalkState(clip);
            if (s is not null && s.speed != forwardSpeed + 0.2f) s.speed = forwardSpeed + 0.2f;
        }
        else clip = set.idle;
        currentWalkAnimation = clip;
        return clip;
    }

    // The walk clip's state as last found: the walk is asked for every frame, and the player's states and names seldom change.
    private AnimationClip? _walkClip;
    private string? _walkName;
    private AnimationState? _walkState;
    private Animation? _walkOf;
    private int _walkNames;

    private AnimationState? WalkState(AnimationClip? clip)
    {
        var anim = soldierAnimationComponent;
        if (clip is not null && _walkState is not null && ReferenceEquals(clip, _walkClip) && ReferenceEquals(clip.name, _walkName)
            && ReferenceEquals(anim, _walkOf) && anim!.namesVersion == _walkNames) return _walkState;
        var s = State(clip);
        (_walkClip, _walkName, _walkState, _walkOf, _walkNames) = (clip, clip?.name, s, anim, anim?.namesVersion ?? 0);
        return s;
    }

    /// <summary>True once the spine's reference pose has been captured.</summary>
    public bool ReferenceCaptured => Quaternion.Dot(startParentRotationQ, Quaternion.identity) <= 0.999999f;

    /// <summary>Captures the spine's look frames in the idle pose, so the bones keep their offsets when aiming.</summary>
    public void RecalculateBoneRotations()
    {
        if (!gameObject.activeInHierarchy || !playerWeapons || spine1 is null || spine2 is null) return;
        var cam = playerWeapons!.playerCamera;
        if (!cam) return;
        var c = cam!.position;
        var f = transform.forward;
        var up = spine1.position - spine2.position;
        startParentRotationQ = Quaternion.LookRotation(c + f - spine1.position, up);
        startChildRotationQ = spine1.rotation;
        startParentRotationQ2 = Quaternion.LookRotation(c + 5f * f - spine2.position, up);
        startChildRotationQ2 = spine2.rotation;
    }

    /// <summary>Samples the body's speed: twice the forward and leftward displacement since the last sample.</summary>
    public void CalculatePlayerSpeed()
    {
        if (!doneSetup) return;
        if (!isMoving)
        {
            speed = 0f;
            velocity = Vector3.zero;
            forwardSpeed = strafeSpeed = 0f;
            return;
        }
        var dt = Time.deltaTime;
        if (dt <= 0f) return;
        var position = transform.position;
        velocity = (position - lastPosition) / dt;
        speed = velocity.magnitude;
        lastPosition = position;
        if (speed <= 0f) return;
        var local = transform.InverseTransformDirection(velocity);
        forwardSpeed = local.z * dt * 2f;
        strafeSpeed = local.x * dt * -2f;
        // Pure strafing runs the strafe clip forward.
        if ((strafeSpeed > 0.3f || strafeSpeed < -0.3f) && forwardSpeed > -0.2f && forwardSpeed < 0.2f)
            forwardSpeed = MathF.Abs(strafeSpeed);
    }
}
