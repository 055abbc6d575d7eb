/*
 * Checks how SoldierAnimation chooses clips, sets their speeds and bends the spine, first on a
 * lone body without a server and then on a remote copy in a CombatRoom. SoldierBody builds the
 * lone body on its own headless host. The tests hold a weapon, set the movement fields inside On,
 * which runs the code on the device, and step the host so that the component can react. They then
 * read the enabled animation states by layer, or the bone rotations. The order matters: a changed
 * field shows in the clips only after a frame has run, while the Play calls take effect at once.
 */
using Brakmoor.Platform;
using FireType = Brakmoor.Game.PlayerWeapons.FireType;

namespace Brakmoor.Game.Tests.Combat;

/// <summary>A team body and its rig copied from the soldier template, with the weapon in hand chosen by fire type.</summary>
internal sealed class SoldierBody
{
    public HeadlessHost Host { get; } = new();
    public Device D { get; }
    public SceneObject Root { get; private set; } = null!;
    public SoldierAnimation A { get; private set; } = null!;
    public Animation Player { get; private set; } = null!;
    public PlayerWeapons W { get; private set; } = null!;
    private SceneObject _weapons = null!;

    /// <summary>
    /// With setup false the animation gets neither its weapons nor the Setup call, which is how a
    /// soldier's own local body is left. The closing step runs one frame before a test touches the
    /// body.
    /// </summary>
    public SoldierBody(bool setup = true)
    {
        D = Host.AddDevice(new DeviceOptions { EchoLog = false });
        D.Run(() =>
        {
            var t = Templates.Get(SoldierTemplate.Name)!;
            Root = new SceneObject("Soldier");
            var body = EngineObject.Instantiate(t.transform.Find("PlayerC")!.gameObject, Root.transform);
            body.SetActive(true);
            // The rig stays inactive: only its camera is read, as on a remote copy.
            var rig = EngineObject.Instantiate(t.transform.Find("WeaponC")!.gameObject, Root.transform);
            _weapons = new SceneObject("HeldWeapons");
            // Hold hangs its weapons under this inactive object, so they are inactive in the scene
            // and serve as data for the animation to read.
            _weapons.SetActive(false);
            A = body.GetComponent<SoldierAnimation>()!;
            Player = body.GetComponent<Animation>()!;
            W = rig.GetComponent<PlayerWeapons>()!;
            if (!setup) return;
            A.playerWeapons = W;
            A.Setup();
        });
        Host.Step();
    }

    public T On<T>(Func<T> f) => D.Run(f);
    public void On(Action a) => D.Run(a);

    /// <summary>
    /// Adds a new weapon on each call and makes it the selected one; earlier weapons stay under the
    /// parent. The pose changes only in later frames, so run some before checking it.
    /// </summary>
    public void Hold(FireType type) => On(() =>
    {
        var w = new SceneObject(type.ToString(), _weapons.transform).AddComponent<FPSWeapon>();
        w.wSettings.fireType = type;
        W.currentSelectedWeapon = w;
    });

    public Transform Bone(string path) => On(() => A.transform.Find(path)!);

    /// <summary>Names of the states playing on a layer.</summary>
    public string[] Playing(int layer) => On(() => Player.Where(s => s.enabled && s.layer == layer).Select(s => s.name).ToArray());

    /// <summary>
    /// Fails with a null reference when no state has that name, so a missing clip shows up as an
    /// error and not as a speed of zero.
    /// </summary>
    public float Speed(string state) => On(() => Player[state]!.speed);
}

public class SoldierAnimationTests
{
    /// <summary>
    /// Walk clips run at forward speed plus 0.2: 0.6 gives 0.8, 0.5 gives 0.7, and -0.6 gives -0.4,
    /// which plays the front clip backwards. Positive strafe means left. States 0 and 1 stand, 2
    /// crouches and 3 jumps. The 0.15 and 0.2 row is moving but too slow to leave idle, and the row
    /// that is not moving stays idle despite its forward speed.
    /// </summary>
    public static TheoryData<int, bool, float, float, FireType, string, float, string> Choices => new()
    {
        // state, moving, forward, strafe, weapon → lower-body clip, its speed, upper-body pose
        { 1, false, 0f, 0f, FireType.MachineGun, "stand_idle", 1f, "rifle_idle" },
        { 0, true, 0.6f, 0f, FireType.Pistol, "stand_walk_front", 0.8f, "pistol_idle" },
        { 0, true, 0.5f, 0.5f, FireType.MachinePistol, "stand_walk_front_left", 0.7f, "pistol_idle" },
        { 1, true, 0.5f, -0.5f, FireType.Shotgun, "stand_walk_front_right", 0.7f, "shotgun_idle" },
        { 0, true, -0.6f, 0f, FireType.SniperRifle, "stand_walk_front", -0.4f, "rifle_idle" },
        { 0, true, 0.15f, 0.2f, FireType.SniperRifleAuto, "stand_idle", 1f, "rifle_idle" },
        { 0, false, 0.6f, 0f, FireType.Dual, "stand_idle", 1f, "elite_idle" },
        { 2, false, 0f, 0f, FireType.Knife, "crouch_idle", 0.5f, "knife_idle" },
        { 2, true, 0.5f, 0.5f, FireType.Dual, "crouch_walk_front", 0.7f, "elite_idle" },
        { 3, true, 0.6f, 0f, FireType.GRENADE_LAUNCHER, "jumpPose", 1f, "bomb_idle" },
        { 3, false, 0f, 0f, FireType.FlashBang, "jumpPose", 1f, "bomb_idle" },
        { 1, true, 0.6f, 0f, FireType.m246, "stand_walk_front", 0.8f, "m246_idle" },
        { 0, false, 0f, 0f, FireType.C4, "stand_idle", 1f, "C4_idle" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void TheMovementStateAndTheWeaponChooseTheClips(int state, bool moving, float forward, float strafe, FireType weapon,
        string lower, float lowerSpeed, string upper)
    {
        var b = new SoldierBody();
        b.Hold(weapon);
        b.On(() =>
        {
            b.A.movementState = state;
            b.A.isMoving = moving;
            b.A.forwardSpeed = forward;
            b.A.strafeSpeed = strafe;
        });
        // Playing lists any enabled state, so a clip still fading out would break the single-name
        // checks below. Thirty frames let the choice settle.
        b.Host.RunFrames(30);
        Assert.Equal(lower, b.On(() => b.A.currentAnimationToPlay!.name));
        Assert.Equal([lower], b.Playing(0));
        Assert.Equal(lowerSpeed, b.Speed(lower), 4);
        Assert.Equal([upper], b.Playing(SoldierAnimation.UpperIdleLayer));
        // These three poses play at a fifth of normal speed; the other weapons in the table, C4
        // included, keep 1.
        var slow = weapon is FireType.Knife or FireType.GRENADE_LAUNCHER or FireType.FlashBang;
        Assert.Equal(slow ? 0.2f : 1f, b.Speed(upper), 4);
    }

    /// <summary>The poses stand on the floor and hold the weapon in front, standing and crouched.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheFeetReachTheFloorAndTheRifleIsHeldForward(int state)
    {
        // A point one unit down each leg bone stands for the sole and must lie within 0.08 of y =
        // 0, where the body was placed.
        var b = new SoldierBody();
        b.Hold(FireType.MachineGun);
        b.On(() => b.A.movementState = state);
        b.Host.RunFrames(30);
        b.On(() =>
        {
            foreach (var leg in new[] { SoldierClips.LegL, SoldierClips.LegR })
                Assert.InRange(b.A.transform.Find(leg)!.TransformPoint(new Vector3(0f, -1f, 0f)).y, -0.08f, 0.08f);
            // A hanging arm would give a z difference near 0. Raised by 75 degrees, a point 0.6
            // along it lies about 0.58 ahead, well over the 0.4 asked for.
            var arm = b.A.transform.Find(SoldierClips.ArmR)!;
            Assert.True(arm.TransformPoint(new Vector3(0f, -0.6f, 0f)).z - arm.position.z > 0.4f, "the arm points forward");
        });
    }

    /// <summary>
    /// The weapons held in both hands bring the left hand in across the chest toward the right one, and neither hand
    /// strays outside its shoulder: seen from the front the arms close in on the weapon instead of opening sideways.
    /// </summary>
    [Theory]
    [InlineData(FireType.MachineGun)]
    [InlineData(FireType.Shotgun)]
    [InlineData(FireType.Pistol)]
    [InlineData(FireType.MachinePistol)]
    [InlineData(FireType.m246)]
    public void TwoHandedWeaponsAreHeldWithTheHandsClosingInFront(FireType weapon)
    {
        var b = new SoldierBody();
        b.Hold(weapon);
        b.Host.RunFrames(30);
        b.On(() =>
        {
            // Shoulders and hands are measured in the chest's own space, so a lean or turn of the
            // chest does not count as movement of the hands.
            var chest = b.A.transform.Find(SoldierClips.Spine2)!;
            (Vector3 shoulder, Vector3 hand) Arm(string path)
            {
                var arm = b.A.transform.Find(path)!;
                return (chest.InverseTransformPoint(arm.position), chest.InverseTransformPoint(arm.TransformPoint(WeaponRig.Model.Hand)));
            }
            var (shoulderL, handL) = Arm(SoldierClips.ArmL);
            var (shoulderR, handR) = Arm(SoldierClips.ArmR);
            // Left is negative x here, so the left hand comes inward by growing in x, while the
            // right hand must not pass its shoulder by more than 0.01.
            Assert.True(handL.x - shoulderL.x > 0.1f, $"the left hand comes in: {handL} from {shoulderL}");
            Assert.True(handR.x <= shoulderR.x + 0.01f, $"the right hand stays inside its shoulder: {handR} from {shoulderR}");
            Assert.True(handL.z > 0.4f && handR.z > 0.4f, $"both hands are ahead: {handL}, {handR}");
        });
    }

    [Fact]
    public void AJumpWhileCrouchedShowsTheJumpPoseAndSwitchingWeaponsReplacesThePose()
    {
        // The state and the weapon change together while the crouch and rifle clips are playing.
        // Each layer must end with its new clip alone, so a leftover from before the switch fails
        // the test.
        var b = new SoldierBody();
        b.Hold(FireType.MachineGun);
        b.On(() => b.A.movementState = 2);
        b.Host.RunFrames(5);
        b.On(() => b.A.movementState = 3);
        b.Hold(FireType.Knife);
        b.Host.RunFrames(30);
        Assert.Equal(["jumpPose"], b.Playing(0));
        Assert.Equal(["knife_idle"], b.Playing(SoldierAnimation.UpperIdleLayer));
    }

    [Fact]
    public void PureStrafingSampledFromThePositionRunsTheStrafeClipForward()
    {
        var b = new SoldierBody();
        b.Hold(FireType.MachineGun);
        b.Host.RunFrames(3);
        b.On(() =>
        {
            b.A.isMoving = true;
            // Starting from the current position makes the step measured by CalculatePlayerSpeed
            // exactly the move made on the next line.
            b.A.lastPosition = b.A.transform.position;
            // A quarter unit to the left and a little forward in one frame.
            b.Root.transform.position += new Vector3(-0.25f, 0f, 0.05f);
            b.A.CalculatePlayerSpeed();
            Assert.Equal(0.5f, b.A.strafeSpeed, 3);
            Assert.Equal(0.5f, b.A.forwardSpeed, 3);
        });
        b.Host.RunFrames(30);
        Assert.Equal(["stand_walk_front_left"], b.Playing(0));
        // Both sampled speeds are 0.5, so the clip runs at 0.5 + 0.2 = 0.7. A negative forward
        // speed would have sent it towards playing backwards.
        Assert.Equal(0.7f, b.Speed("stand_walk_front_left"), 3);
        b.On(() => { b.A.isMoving = false; b.A.CalculatePlayerSpeed(); });
        Assert.Equal((0f, 0f), b.On(() => (b.A.forwardSpeed, b.A.speed)));
    }

    [Theory]
    [InlineData(false)] // the walk's state is replaced by one of the same name
    [InlineData(true)] // the walk's state takes another name: the walk is asked for under its clip's name again
    public void AWalkWhoseStateChangesUnderItRunsAtTheWalkSpeedAgain(bool rename)
    {
        var b = new SoldierBody();
        b.Hold(FireType.MachineGun);
        b.On(() => { b.A.movementState = 0; b.A.isMoving = true; b.A.forwardSpeed = 0.6f; });
        b.Host.RunFrames(5);
        var name = b.On(() =>
        {
            // Adding a clip under a name in use puts a fresh state with speed 1 in place of the
            // old one, while renaming leaves nothing under the clip's name. Either way a state
            // remembered from earlier frames is no longer the one to drive.
            var clip = b.A.standingSet.walk_front!;
            if (rename) b.Player[clip.name]!.name = "renamed";
            else b.Player.AddClip(clip, clip.name);
            Assert.Null(rename ? b.Player[clip.name] : null);
            return clip.name;
        });
        if (!rename) Assert.Equal(1f, b.Speed(name), 4);
        b.Host.RunFrames(1);
        // One frame is enough to find the state again and set 0.6 + 0.2. The next change, to -0.4,
        // must reach that same state as -0.2.
        Assert.Equal(0.8f, b.Speed(name), 4);
        b.On(() => b.A.forwardSpeed = -0.4f);
        b.Host.RunFrames(1);
        Assert.Equal(-0.2f, b.Speed(name), 4);
    }

    [Fact]
    public void AShotOverAWalkMovesTheUpperBodyOnlyAndThenThePoseReturns()
    {
        var b = new SoldierBody();
        b.Hold(FireType.MachineGun);
        b.On(() => { b.A.movementState = 0; b.A.isMoving = true; b.A.forwardSpeed = 0.8f; });
        // Lets the walk and the rifle pose blend in fully, since the arm is compared with its held
        // rotation to within half a degree.
        b.Host.RunFrames(40);
        var armR = b.Bone(SoldierClips.ArmR);
        var legL = b.Bone(SoldierClips.LegL);
        var held = Quaternion.Euler(-75f, 0f, 0f);
        Assert.True(b.On(() => Quaternion.Angle(armR.localRotation, held)) < 0.5f, "the rifle is held");

        b.On(() => b.A.PlayFireAnimation());
        // A short step lands inside the fire clip, where the arm is away from its held rotation; a
        // long one could run past the kick.
        b.Host.Step(0.03f);
        Assert.Equal(["rifle_fire"], b.Playing(SoldierAnimation.FireLayer));
        Assert.True(b.On(() => Quaternion.Angle(armR.localRotation, held)) > 2f, "the shot kicks the arm");
        // The walk still owns the legs while the shot plays.
        var walk = b.On(() => b.Player["stand_walk_front"]!);
        var legBefore = b.On(() => legL.localRotation);
        b.Host.Step(0.03f);
        // Full weight shows that the shot did not fade the walk, and the leg must also turn
        // between two steps, so a walk that is enabled but frozen fails.
        Assert.True(b.On(() => walk.enabled && walk.weight == 1f));
        Assert.True(b.On(() => Quaternion.Angle(legL.localRotation, legBefore)) > 0.1f, "the legs keep walking");

        b.Host.RunFrames(20);
        Assert.Empty(b.Playing(SoldierAnimation.FireLayer));
        Assert.True(b.On(() => Quaternion.Angle(armR.localRotation, held)) < 0.5f, "back to the held pose");
        Assert.Equal(1, b.On(() => b.A.fireAnimations));
    }

    [Theory]
    [InlineData(FireType.Shotgun, "shotgun_ReloadT")]
    [InlineData(FireType.m246, "m246_ReloadT")]
    [InlineData(FireType.Dual, "elite_ReloadT")]
    [InlineData(FireType.MachinePistol, "pistol_ReloadT")]
    [InlineData(FireType.SniperRifle, "reload")]
    public void AReloadIsStretchedToTheWeaponsReloadTime(FireType weapon, string clip)
    {
        var b = new SoldierBody();
        b.Hold(weapon);
        b.Host.RunFrames(2);
        b.On(() => b.A.PlayReloadAnimation(3f));
        Assert.Equal([clip], b.Playing(SoldierAnimation.ReloadLayer));
        // Speed is clip length over reload time, so a 1.5 second clip would run at 0.5 and fill
        // the 3 seconds. The wait of 3.1 seconds ends just after that.
        Assert.Equal(b.On(() => b.Player[clip]!.length) / 3f, b.Speed(clip), 4);
        b.Host.RunFor(3.1f);
        Assert.Empty(b.Playing(SoldierAnimation.ReloadLayer));
        // A reload time of zero cannot be divided by, so the clip keeps its normal speed.
        b.On(() => b.A.PlayReloadAnimation(0f));
        Assert.Equal(1f, b.Speed(clip));
    }

    [Fact]
    public void ThePlantRunsAtItsOwnSpeedAndStoppingItBringsBackTheHeldBomb()
    {
        var b = new SoldierBody();
        b.Hold(FireType.C4);
        b.Host.RunFrames(2);
        b.On(() => b.A.PlayFireAnimationC4());
        Assert.Equal(["C4_fire"], b.Playing(SoldierAnimation.FireLayer));
        Assert.Equal(SoldierAnimation.PlantSpeed, b.Speed("C4_fire"));
        // No frame runs between this call and the checks, so the plant clip must be stopped within
        // the call and not faded out later.
        b.On(() => b.A.PlayIdleC4());
        Assert.Empty(b.Playing(SoldierAnimation.FireLayer));
        Assert.Equal(["C4_idle"], b.Playing(SoldierAnimation.UpperIdleLayer));
    }

    /// <summary>
    /// Crouched, head and body kills share one fall; standing, a head kill has its own. A null fall
    /// stands for a clip chosen from the fall_ group, of which only the prefix can be checked.
    /// </summary>
    [Theory]
    [InlineData(2, true, "crouch_crouchDie")]
    [InlineData(2, false, "crouch_crouchDie")]
    [InlineData(1, true, "HeadFalls")]
    [InlineData(0, false, null)]
    public void ADeathStopsEverythingAndPlaysTheFall(int state, bool head, string? fall)
    {
        var b = new SoldierBody();
        b.Hold(FireType.MachineGun);
        b.On(() => { b.A.movementState = state; b.A.isMoving = true; b.A.forwardSpeed = 0.6f; });
        b.Host.RunFrames(20);
        b.On(() => { if (head) b.A.PlayKillAnimationHead(); else b.A.PlayKillAnimation(); });
        // Read over all layers straight after the kill: walk, weapon pose and fall were on
        // different layers, and only the fall may remain enabled.
        var playing = b.On(() => b.Player.Where(s => s.enabled).Select(s => s.name).ToArray());
        var only = Assert.Single(playing);
        if (fall is not null) Assert.Equal(fall, only);
        else Assert.StartsWith("fall_", only);
        // Changes the movement state of a dead soldier to tempt the clip choice into starting
        // again; the killed flag has to hold it back for the two seconds that follow.
        b.On(() => b.A.movementState = 0);
        b.Host.RunFor(2f);
        Assert.True(b.On(() => b.A.killed));
        Assert.Equal(SoldierClips.LyingHip, b.Bone(SoldierClips.Spine1).localPosition.y, 3);
        Assert.False(b.On(() => b.Player.isPlaying), "nothing starts again after the fall");
    }

    [Fact]
    public void EveryFallCanBeChosenAndTheLocalBodyFallsWithoutSetUp()
    {
        var b = new SoldierBody();
        var seen = new HashSet<string>();
        // Were the three falls equally likely, the chance of missing one in sixty tries would be
        // below one in a billion. No frame is needed between tries, as the fall starts within the
        // call.
        for (var i = 0; i < 60; i++)
        {
            b.On(() => b.A.PlayKillAnimation());
            seen.UnionWith(b.Playing(0));
        }
        Assert.Equal(["fall_back", "fall_forward", "fall_side"], seen.Order(StringComparer.Ordinal));

        var local = new SoldierBody(setup: false);
        local.On(() => local.A.PlayKillAnimationHead());
        local.Host.RunFor(1f);
        Assert.Equal(SoldierClips.LyingHip, local.Bone(SoldierClips.Spine1).localPosition.y, 3);
    }

    [Fact]
    public void TheSpineFollowsTheAimOnlyOnceItsReferenceIsCapturedAndTheHipsLessSteeply()
    {
        var b = new SoldierBody();
        b.Hold(FireType.MachineGun);
        var cam = b.On(() => b.W.playerCamera!);
        var spine1 = b.Bone(SoldierClips.Spine1);
        var spine2 = b.Bone(SoldierClips.Spine2);
        // The camera is already pitched during the first frames, before a reference exists. The
        // aim must then leave the spine alone, so the chest stays within 2.5 degrees of upright.
        b.On(() => cam.localRotation = Quaternion.Euler(-40f, 0f, 0f));
        b.Host.RunFrames(3, 0.02f);
        Assert.False(b.On(() => b.A.ReferenceCaptured));
        Assert.True(b.On(() => Quaternion.Angle(spine2.localRotation, Quaternion.identity)) < 2.5f, "still the idle pose");

        b.On(() => cam.localRotation = Quaternion.identity);
        b.Host.RunFor(0.2f, 0.02f);
        Assert.True(b.On(() => b.A.ReferenceCaptured));
        // Rest rotations are taken after the capture with a level camera, so the turns measured
        // below come from the aim alone.
        var rest1 = b.On(() => spine1.rotation);
        var rest2 = b.On(() => spine2.rotation);
        b.On(() => cam.localRotation = Quaternion.Euler(-40f, 0f, 0f));
        b.Host.RunFrames(2, 0.02f);
        var turn1 = b.On(() => Quaternion.Angle(spine1.rotation, rest1));
        var turn2 = b.On(() => Quaternion.Angle(spine2.rotation, rest2));
        Assert.InRange(turn2, 10f, 60f);
        // The hips must turn, but at least 5 degrees less than the chest: with the chest at 30
        // degrees, anything from 1 to 25 passes.
        Assert.InRange(turn1, 1f, turn2 - 5f);
    }

    /// <summary>The bend is worked out in the world: a soldier moved and turned bends its spine as one at home does.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-35f)]
    public void TheAimBendsTheSpineAlikeWhereverTheSoldierStands(float turn)
    {
        var home = new SoldierBody();
        var away = new SoldierBody();
        away.On(() =>
        {
            var root = away.Root.transform;
            root.position = new Vector3(40f, 3f, -12f);
            root.rotation = Quaternion.Euler(0f, turn, 0f);
        });
        var bodies = new[] { home, away };
        foreach (var b in bodies) b.Hold(FireType.MachineGun);
        // Runs long enough with a level camera for both bodies to capture their reference before
        // they aim; the moved body captures its own where it stands.
        foreach (var b in bodies) b.Host.RunFor(0.3f, 0.02f);
        var rest = home.On(() => home.Bone(SoldierClips.Spine2).localRotation);
        foreach (var b in bodies)
        {
            b.On(() => b.W.playerCamera!.localRotation = Quaternion.Euler(-30f, 15f, 0f));
            b.Host.RunFrames(4, 0.02f);
        }
        foreach (var bone in new[] { SoldierClips.Spine1, SoldierClips.Spine2, SoldierClips.LegL })
        {
            var at = bodies.Select(b => b.On(() => b.Bone(bone).localRotation)).ToArray();
            Assert.True(Quaternion.Angle(at[0], at[1]) < 0.05f, $"{bone}: {at[0]} at home, {at[1]} away");
        }
        // Two spines that both ignored the aim would also match, so the chest must have left its
        // rest rotation.
        Assert.True(home.On(() => Quaternion.Angle(home.Bone(SoldierClips.Spine2).localRotation, rest)) > 5f, "the chest bends");
    }

    [Fact]
    public void AHitTwitchesTheChestAndSettlesAndASecondHitRestartsIt()
    {
        var b = new SoldierBody();
        b.Hold(FireType.MachineGun);
        b.Host.RunFrames(3);
        b.On(() => b.A.DoHitMovement());
        var target = b.On(() => b.A.hitPosition);
        Assert.InRange(target.x, -15f, 14f);
        // Three frames leave the first twitch unfinished, so the second hit arrives in the middle
        // of it.
        b.Host.RunFrames(3);
        b.On(() => b.A.DoHitMovement());
        b.Host.RunFrames(3);
        Assert.NotEqual(Vector2.zero, b.On(() => b.A.currentHitPosition));
        b.Host.RunFor(3f);
        // The twitch fades towards zero without having to reach it exactly, hence a small limit in
        // place of equality.
        Assert.True(b.On(() => b.A.currentHitPosition.magnitude) <= 0.01f);
        Assert.Equal(2, b.On(() => b.A.hitMovements));
    }
}

/// <summary>
/// Runs a soldier owned by device 0 and reads its copy on device 1, where the body is animated and
/// the weapon's marker gets its radar tag; the owner's own body is left without setup.
/// </summary>
public class RemoteSoldierAnimationTests
{
    [Fact]
    public void TheCopyOfASoldierHoldsItsWeaponFiresWithItAndMarksTheShooterForTheRadar()
    {
        var c = new CombatRoom();
        c.Arm(0, "AUG");
        c.Room.Run(0.5f);
        var copy = c.Copy(0, 1);
        var a = c.Room.On(1, () => copy.soldierAnimation!);
        var player = c.Room.On(1, () => a.GetComponent<Animation>()!);
        string[] Playing(int layer) => c.Room.On(1, () => player.Where(s => s.enabled && s.layer == layer).Select(s => s.name).ToArray());
        Assert.True(c.Room.On(1, () => a.doneSetup && a.ReferenceCaptured));
        Assert.Equal(["rifle_idle"], Playing(SoldierAnimation.UpperIdleLayer));
        Assert.False(c.Room.On(0, () => c.Soldiers[0].soldierAnimation!.doneSetup), "the own body is never set up");

        c.AimAt(0, new Vector3(0f, 30f, 30f));
        // Firing is held for a single step and then released. The short run that follows gives the
        // shot time to reach the other device while the fire clip is still playing there.
        c.Room.On(0, () => GameSettings.mobileFiring = true);
        c.Room.Host.Step();
        c.Room.On(0, () => GameSettings.mobileFiring = false);
        c.Room.Run(0.1f);
        Assert.Equal(["rifle_fire"], Playing(SoldierAnimation.FireLayer));
        var marker = c.Room.On(1, () => copy.playerWeapons!.currentSelectedWeapon!.CounterTag!);
        Assert.Equal("Counter", c.Room.On(1, () => marker.tag));
        Assert.Contains(marker, c.Room.On(1, () => SceneObject.FindGameObjectsWithTag("Counter")));
        // The marker loses its tag by itself once the soldier has stopped shooting; eight seconds
        // are enough for that.
        c.Room.Run(8f);
        Assert.Equal("Null", c.Room.On(1, () => marker.tag));
    }
}
