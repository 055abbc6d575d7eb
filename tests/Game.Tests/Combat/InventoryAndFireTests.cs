/*
 * Checks weapon slots, fire rate, aiming, bullet passage, impact marks and knife reach.
 * Single-player tests use Solo and drive the inventory through the shared GameSettings flags, then
 * step the host so that it can react. Two-player tests use CombatRoom, where device 1 usually
 * shoots at device 0's soldier. Hit points are read on device 0, while marks are counted on the
 * device that drew them.
 */
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Combat;

public class InventoryAndFireTests
{
    private static (SoldierRoom Room, PlayerNetwork Pn) Solo()
    {
        var room = new SoldierRoom("TDM", 1);
        var pn = room.Spawn(0, new Vector3(0f, 0.05f, 0f));
        // With the movement controller disabled, the flags and frames of these tests act on the
        // inventory alone.
        room.On(0, () => pn.fpsController!.enabled = false);
        return (room, pn);
    }

    private static string InHand(SoldierRoom room, PlayerNetwork pn) => room.On(0, () => pn.playerWeapons!.currentSelectedWeapon?.name ?? "");

    /// <summary>
    /// Without a primary (0), slot 1 is the Glock and 2 the Knife, so 3 wraps to 1. With one, slot
    /// 1 is the primary and 3 the Knife, so only 4 wraps.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Glock", 1)]
    [InlineData(0, 2, "Knife", 2)]
    [InlineData(0, 3, "Glock", 1)]
    [InlineData(5, 1, "AK47", 1)]
    [InlineData(6, 3, "Knife", 3)]
    [InlineData(5, 4, "AK47", 1)]
    public void SlotsSelectByWhetherAPrimaryIsOwnedAndWrapToOne(int primary, int slot, string weapon, int slotAfter)
    {
        var (room, pn) = Solo();
        // Slot 2 is selected first, so that a following request for slot 1 is a real change.
        room.On(0, () => { pn.playerWeapons!.selectedPrimary = primary; GameSettings.switchWeaponIndex = 2; });
        room.Host.RunFrames(2);
        room.On(0, () => GameSettings.switchWeaponIndex = slot);
        room.Host.RunFrames(2);
        Assert.Equal((weapon, slotAfter), (InHand(room, pn), room.On(0, () => GameSettings.switchWeaponIndex)));
    }

    /// <summary>
    /// At 0.05 s a shot, 60 frames of 1/60 s last 1 s and owe 20 shots. Five frames of 0.1 s last
    /// 0.5 s and owe 10, which needs two shots in a frame.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 20)]
    [InlineData(0.1f, 5, 10)]
    public void TheFireLoopFiresWhatTheRateOwesForTheElapsedTime(float frame, int frames, int shots)
    {
        var (room, pn) = Solo();
        room.On(0, () => { pn.playerWeapons!.selectedPrimary = WeaponTable.In(WeaponList.Primary).ToList().FindIndex(r => r.Name == "M249"); GameSettings.switchWeaponIndex = 2; });
        room.Host.RunFrames(2);
        room.On(0, () => GameSettings.switchWeaponIndex = 1);
        // Two seconds let the weapon switch finish before the trigger is held.
        room.Run(2f);
        var w = room.On(0, () => pn.playerWeapons!.currentSelectedWeapon!);
        room.On(0, () => { w.wSettings.fireRate = 0.05f; GameSettings.mobileFiring = true; });
        room.Host.RunFrames(frames, frame);
        room.On(0, () => GameSettings.mobileFiring = false);
        room.Host.Step(frame);
        // The clip starts at 100 rounds. One shot more than owed is allowed, since the first may
        // leave at once when the trigger goes down.
        Assert.InRange(100 - room.On(0, () => w.bulletsLeft), shots, shots + 1);
        Assert.False(room.On(0, () => pn.playerWeapons!.isFiring));
    }

    [Fact]
    public void AimingAScopedWeaponZoomsShowsTheScopeAndReplaysTheSwitchOnTheOtherDevice()
    {
        var c = new CombatRoom();
        var w = c.Arm(0, "AUG");
        c.Room.On(0, () => GameSettings.mobileAiming = true);
        c.Room.Run(0.5f);
        var pw = c.Soldiers[0].playerWeapons!;
        Assert.True(c.Room.On(0, () => pw.isAimed && GameSettings.currentScopeTexture is not null && pw.scopeModel!.activeSelf));
        Assert.Equal(35f, c.Room.On(0, () => pw.mainPlayerCamera!.fieldOfView), 1);
        Assert.Equal(35f, c.Room.On(0, () => GameSettings.currentFOV));
        // Raising the same flag again ends the aim, so it works as a toggle: the view returns from
        // 35 to 60 degrees and the scope texture is cleared.
        c.Room.On(0, () => GameSettings.mobileAiming = true);
        c.Room.Run(0.5f);
        Assert.Equal(60f, c.Room.On(0, () => pw.mainPlayerCamera!.fieldOfView), 1);
        Assert.Null(c.Room.On(0, () => GameSettings.currentScopeTexture));

        var copy = c.Copy(0, 1);
        Assert.Equal("AUG", c.Room.On(1, () => copy.playerWeapons!.currentSelectedWeapon?.name));
        Assert.True(c.Room.On(1, () => copy.playerWeapons!.currentSelectedWeapon!.isThirdPerson));
        c.AimAt(0, new Vector3(0f, 30f, 30f));
        c.Shoot(0);
        Assert.InRange(c.Room.On(1, () => copy.soldierAnimation!.fireAnimations), 1, 2);
        Assert.Equal(w.wSettings.bulletsPerClip, c.Room.On(0, () => w.bulletsLeft));
    }

    /// <summary>
    /// Matches by the start of the name, so a suffix on an instantiated copy does no harm. Marks
    /// whose time ran out are deactivated for reuse and not counted.
    /// </summary>
    private static int Marks(CombatRoom c, int d, string kind) => c.Room.On(d, () => EngineObject.FindObjectsOfType<BulletAutoDestroy>().Count(m => m.name.StartsWith(kind, StringComparison.Ordinal)));

    [Theory]
    [InlineData("Untagged", "MP5", 24, 1)]
    [InlineData("Walo", "MP5", 24, 0)]
    [InlineData("Metal", "MP5", 0, 0)]
    public void ABulletGoesThroughTheFirstSurfaceUnlessItIsMetal(string tag, string weapon, int damage, int concrete)
    {
        var c = new CombatRoom();
        c.PastShield();
        // The wall stands only on device 1, yet it decides the damage on device 0, because the
        // shooter's device traces the bullet.
        c.Room.On(1, () => SoldierRoom.Solid("Wall", new Vector3(0f, 1.5f, 5f), new Vector3(4f, 3f, 0.2f)).tag = tag);
        c.Arm(1, weapon);
        c.AimAt(1, c.Zone(0, 1, HitBox.BodyPart.Torso));
        c.Shoot(1);
        Assert.Equal(100 - damage, c.Hp(0, 0));
        Assert.Equal(concrete, Marks(c, 1, "ConcreteImpact"));
        Assert.Equal(tag == "Metal" ? 1 : 0, Marks(c, 1, "MetalImpact"));
        // Blood appears only where the bullet reached the soldier, so the metal wall, which stops
        // it, leaves none.
        Assert.Equal(damage > 0 ? 1 : 0, Marks(c, 1, "BloodImpact"));
    }

    /// <summary>Where the marks of one kind stand on the wall's near face (z 5.1) on a device.</summary>
    private static Vector3[] MarksOnWall(CombatRoom c, int d, string kind) => c.Room.On(d, () => EngineObject.FindObjectsOfType<BulletAutoDestroy>()
        .Where(m => m.name.StartsWith(kind, StringComparison.Ordinal) && Mathf.Abs(m.transform.position.z - 5.1f) < 0.05f)
        .Select(m => m.transform.position).ToArray());

    [Fact]
    public void MarksStayFiveSecondsAndTheNextShotsMarksStandWhereTheyLandOnBothDevices()
    {
        var c = new CombatRoom();
        // Each device draws its own marks, so both need the wall for the replayed shot to land on
        // something.
        foreach (var d in new[] { 0, 1 })
            c.Room.On(d, () => SoldierRoom.Solid("Wall", new Vector3(0f, 1.5f, 5f), new Vector3(6f, 3f, 0.2f)));
        c.Arm(1, "MP5");
        // The copy on device 0 replays the shot from its weapon toward the aim streamed to it, so its marks stand elsewhere.
        var replayed = new List<Vector3>();
        // The aims lie 3 and then 1 unit apart, well over the 0.5 demanded below, so a reused mark
        // left at its old place would be noticed.
        foreach (var x in new[] { -1.5f, 1.5f, 0.5f })
        {
            var aim = new Vector3(x, 1.5f, 5.1f);
            c.AimAt(1, aim);
            c.Shoot(1);
            var mark = Assert.Single(MarksOnWall(c, 1, "ConcreteImpact"));
            Assert.True(Vector3.Distance(aim, mark) < 0.01f, $"mark at {mark}, aimed at {aim}");
            replayed.Add(Assert.Single(MarksOnWall(c, 0, "ConcreteImpact")));
            // With the time spent in Shoot, 4.5 s is still within the mark's 5 s, and the next 0.3
            // s goes past it.
            c.Room.Run(4.5f);
            Assert.Single(MarksOnWall(c, 1, "ConcreteImpact"));
            c.Room.Run(0.3f);
            Assert.Empty(MarksOnWall(c, 1, "ConcreteImpact"));
            Assert.Empty(MarksOnWall(c, 0, "ConcreteImpact"));
        }
        // A mark placed again stands where its new shot landed, not where it stood before.
        Assert.True(Vector3.Distance(replayed[0], replayed[1]) > 0.5f && Vector3.Distance(replayed[1], replayed[2]) > 0.5f, string.Join(" ", replayed));
    }

    [Theory]
    [InlineData(2.9f, 50)]
    [InlineData(3.5f, 0)]
    public void AKnifeReachesThreeUnits(float distance, int damage)
    {
        var c = new CombatRoom();
        // The shooter stands 0.15 further off than the tested distance: 2.9 puts it at z 3.05 and
        // hits, 3.5 puts it at 3.65 and misses.
        c.Room.On(1, () => c.Soldiers[1].transform.position = new Vector3(0f, 0.05f, 0.15f + distance));
        // Gives the moved position time to reach device 0, which checks the shooter's reach before
        // it subtracts a hit.
        c.Room.Run(0.6f);
        c.PastShield();
        c.Arm(1, "Knife");
        c.AimAt(1, c.Zone(0, 1, HitBox.BodyPart.Torso));
        c.Shoot(1);
        Assert.Equal(100 - damage, c.Hp(0, 0));
        Assert.Equal(0, Marks(c, 1, "ConcreteImpact"));
    }
}
