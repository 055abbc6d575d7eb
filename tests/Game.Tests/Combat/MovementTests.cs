/*
 * Drives a soldier through simulated time and checks how it jumps, crouches, falls, walks, climbs
 * and reacts to water and zones. Solo builds the room, spawns the soldier and lets half a second
 * pass. A test then writes input into GameSettings or the look components, advances the room with
 * Run or Host.Step, and reads the result back. These reads and writes go through room.On, which
 * runs them in the context of device 0. Input set without advancing the room has no effect to
 * observe, so the order is input, time, then assertion.
 */
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Combat;

public class MovementTests
{
    /// <summary>One device with its own team-1 soldier on the floor, free to move.</summary>
    private static (SoldierRoom Room, PlayerNetwork Pn, FPSController Fc) Solo(Vector3? at = null, string mode = "TDM", Action? scene = null)
    {
        var room = new SoldierRoom(mode, 1);
        // The scene is built before the spawn, so that floors, ladders and water are already there
        // while the soldier settles.
        if (scene is not null) room.On(0, scene);
        var pn = room.Spawn(0, at ?? new Vector3(0f, 0.05f, 0f));
        // Half a second lets a soldier spawned 0.05 above the floor come to rest. One spawned high
        // up is still falling when Solo returns, so the caller must run the rest of the fall.
        room.Run(0.5f);
        return (room, pn, room.On(0, () => pn.fpsController!));
    }

    /// <summary>
    /// With a take-off speed of 8 and gravity of 20 the flight lasts 2 * 8 / 20 = 0.8 seconds.
    /// </summary>
    [Fact]
    public void AJumpRisesAndLandsAndTheFlagIsConsumed()
    {
        var (room, pn, fc) = Solo();
        Assert.True(room.On(0, () => fc.isGrounded));
        room.On(0, () => GameSettings.mobileJumping = true);
        var top = 0f;
        var states = new HashSet<int>();
        for (var i = 0; i < 120; i++)
        {
            room.Host.Step();
            // The height and state are sampled after each step because the peak and the airborne
            // state 3 are gone by the time the loop ends.
            room.On(0, () => { top = MathF.Max(top, pn.transform.position.y); states.Add(fc.movementState); });
        }
        // v^2 / 2g = 64 / 40 = 1.6
        Assert.InRange(top, 1.3f, 1.7f);
        Assert.Contains(3, states);
        Assert.False(room.On(0, () => GameSettings.mobileJumping));
        Assert.True(room.On(0, () => fc.isGrounded));
        Assert.Empty(pn.appliedDamage);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void JumpWhileCrouchedStandsUpOnlyWithHeadRoom(bool lowCeiling, bool staysCrouched)
    {
        // The ceiling is 0.4 thick and centred at 2.0, so its underside is at 1.8, too low for
        // standing up but not for crouching.
        var (room, pn, fc) = Solo(scene: lowCeiling ? () => SoldierRoom.Solid("Ceiling", new Vector3(0f, 2.0f, 0f), new Vector3(6f, 0.4f, 6f)) : null);
        room.On(0, () => GameSettings.mobileCrounch = true);
        room.Run(0.5f);
        Assert.Equal((true, 2, FPSController.CrouchWalkSpeed), room.On(0, () => (fc.isCrouching, fc.movementState, fc.walkSpeed)));
        Assert.Equal(SoldierTemplate.Height / 1.5f, room.On(0, () => fc.controller!.height), 3);
        room.On(0, () => GameSettings.mobileJumping = true);
        var top = 0f;
        for (var i = 0; i < 40; i++)
        {
            room.Host.Step();
            top = MathF.Max(top, room.On(0, () => pn.transform.position.y));
        }
        Assert.Equal(staysCrouched, room.On(0, () => fc.isCrouching));
        // Jumping out of a crouch spends the press on standing up. A real jump would reach about
        // 1.6, so 0.3 leaves room for small shifts of the body but not for a leap.
        Assert.True(top < 0.3f, "jumped to " + top);
        room.Run(1f);
        var eye = staysCrouched ? SoldierTemplate.EyeHeight / 1.5f : SoldierTemplate.EyeHeight;
        Assert.Equal(eye, room.On(0, () => fc.firstPersonView!.transform.localPosition.y), 1);
        Assert.False(room.On(0, () => GameSettings.mobileJumping));
    }

    /// <summary>
    /// The crouch press has to survive the flight: it stays raised while airborne and is consumed
    /// on landing, when the crouch begins.
    /// </summary>
    [Fact]
    public void ACrouchPressedInTheAirTakesEffectOnLanding()
    {
        var (room, _, fc) = Solo();
        room.On(0, () => GameSettings.mobileJumping = true);
        room.Run(0.1f);
        Assert.False(room.On(0, () => fc.isGrounded));
        room.On(0, () => GameSettings.mobileCrounch = true);
        room.Run(0.1f);
        Assert.Equal((true, false), room.On(0, () => (GameSettings.mobileCrounch, fc.isCrouching)));
        // Together with the 0.2 seconds already flown this goes well past the 0.8 second flight,
        // so the soldier has landed.
        room.Run(1.2f);
        Assert.Equal((false, true), room.On(0, () => (GameSettings.mobileCrounch, fc.isCrouching)));
    }

    /// <summary>
    /// The expected damage matches whole units fallen times three: 12.2 counts as 12 and gives -36,
    /// 10.6 counts as 10 and gives -30. A fall of 9 stays under the limit and records nothing.
    /// </summary>
    [Theory]
    [InlineData(9f, 0)]
    [InlineData(12.2f, -36)]
    [InlineData(10.6f, -30)]
    public void AFallFromMoreThanTenUnitsHurtsThreePointsAUnit(float height, int damage)
    {
        var (room, pn, _) = Solo(new Vector3(0f, height, 0f));
        room.Run(1.5f);
        var hurt = room.On(0, () => pn.appliedDamage.ToArray());
        // Assert.Single also proves that one landing is recorded as one hit and not repeated on
        // later frames.
        if (damage == 0) Assert.Empty(hurt);
        else Assert.Equal([damage, -35, -1], Assert.Single(hurt));
        if (damage != 0) Assert.Contains(room[0].Log, l => l.Message.StartsWith("Ouch! Fell ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheStickWalksAtTheWeaponSpeedAndNormalModeHoldsItUntilMovementIsOn()
    {
        var (room, pn, fc) = Solo(mode: "NORMAL");
        room.On(0, () =>
        {
            // The controller is enabled by hand and the stick held forward, so what keeps the
            // soldier in place at first is the mode and not a missing input.
            fc.enabled = true;
            pn.playerWeapons!.currentSelectedWeapon = pn.playerWeapons.gameObject.AddComponent<FPSWeapon>();
            pn.playerWeapons.currentSelectedWeapon.wSettings.fireType = PlayerWeapons.FireType.Knife;
            GameSettings.moveDirection = new Vector2(0f, 1f);
        });
        room.Run(1f);
        Assert.Equal(0f, room.On(0, () => pn.transform.position.z), 2);
        // The stick is still held from before; nothing here sets MoveOn, which has to come up by
        // itself as time passes.
        room.Run(3.2f);
        Assert.True(room.On(0, () => GameSettings.MoveOn));
        // The start is measured after movement is released, so the distance covers exactly one
        // second and can be compared with the knife's speed of 7.1.
        var z0 = room.On(0, () => pn.transform.position.z);
        room.Run(1f);
        Assert.Equal(7.1f, room.On(0, () => fc.walkSpeed));
        Assert.InRange(room.On(0, () => pn.transform.position.z) - z0, 6.6f, 7.3f);
    }

    [Fact]
    public void ALadderClimbsUpLooksDownToClimbDownAndLetsGoWhenTurnedAway()
    {
        var (room, pn, fc) = Solo(new Vector3(0f, 0.05f, -0.3f), scene: () =>
        {
            // The wall's near face is at z = 0.5, where the ladder volume, from z = -0.1 to 0.5
            // and 8 units high, ends. The soldier starts just in front of it.
            SoldierRoom.Solid("Wall", new Vector3(0f, 5f, 1f), new Vector3(4f, 10f, 1f));
            Content.Maps.MapFeatures.Ladder(new Content.Maps.MapLadder("Ladder", new Vector3(0f, 4f, 0.2f), new Vector3(1.2f, 8f, 0.6f)), null);
        });
        Assert.True(room.On(0, () => fc.currentLadder is not null));
        room.On(0, () => GameSettings.moveDirection = new Vector2(0f, 1f));
        room.Run(0.6f);
        var y = room.On(0, () => pn.transform.position.y);
        Assert.True(y > 1.5f, "climbed to " + y);
        Assert.Equal(4, room.On(0, () => fc.movementState));

        // The stick stays forward; looking down is what turns the climb into a descent.
        room.On(0, () => pn.cameraMouseLook!.rotationY = -50f);
        room.Run(0.3f);
        Assert.True(room.On(0, () => pn.transform.position.y) < y - 0.5f, "did not climb down");

        // Turning by 180 degrees with the stick released must be enough to drop the ladder.
        room.On(0, () => { GameSettings.moveDirection = Vector2.zero; pn.localMouseLook!.rotationX = 180f; });
        room.Run(0.1f);
        Assert.Null(room.On(0, () => fc.currentLadder));
        room.Run(1.5f);
        Assert.True(room.On(0, () => fc.isGrounded));
        // The ladder is 8 units high, so letting go cannot reach the ten-unit fall that starts to
        // hurt.
        Assert.Empty(room.On(0, () => pn.appliedDamage));
    }

    [Fact]
    public void WaterSlowsAndSoftensAndZonesRaiseTheirFlags()
    {
        var (room, pn, fc) = Solo(new Vector3(-10f, 0.05f, 0f), scene: () =>
        {
            Content.Maps.MapFeatures.WaterZone(new Content.Maps.MapWater("Pond", new Vector3(0f, 0.6f, 0f), new Vector3(4f, 1.2f, 4f)), null);
            SoldierRoom.Trigger("SiteA", "A", new Vector3(10f, 1f, 0f), new Vector3(4f, 2f, 4f));
        });
        // The pond spans x from -2 to 2 and the site from 8 to 12, so x = 0, 10 and -10 mean in
        // water, in the site and in neither.
        void Teleport(float x) => room.On(0, () => { pn.transform.position = new Vector3(x, 0.05f, 0f); });
        Teleport(0f);
        room.Run(0.2f);
        Assert.Equal((4.5f, 5f, 3f), room.On(0, () => (fc.gravity, fc.jumpSpeed, fc.walkSpeed)));
        Teleport(10f);
        room.Run(0.2f);
        // Leaving the water must restore gravity, jump and walk speed together; a value left
        // behind would keep the soldier slow on dry land.
        Assert.Equal((20f, 8f, FPSController.StandWalkSpeed), room.On(0, () => (fc.gravity, fc.jumpSpeed, fc.walkSpeed)));
        // The flag is read from the class and through IZoneTags, so the two views must agree.
        Assert.True(room.On(0, () => fc.C4tg && ((IZoneTags)fc).C4tg));
        Teleport(-10f);
        room.Run(0.2f);
        Assert.False(room.On(0, () => fc.C4tg));
    }
}
