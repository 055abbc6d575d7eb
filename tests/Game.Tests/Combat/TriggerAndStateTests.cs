/*
 * Checks how a soldier reacts to bomb triggers, to shared game state and to the conditions that
 * stop or move it. Each test builds a SoldierRoom, spawns a soldier, changes GameSettings or the
 * scene inside room.On for one device, and lets the room run so that the game's own frame code
 * responds. Results are then read on the device whose behaviour matters, which for the bomb on the
 * back is the one watching the copy.
 */
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Combat;

public class TriggerAndStateTests
{
    /// <summary>
    /// Tag and team decide together: "C4" raises the defuse flag only for team 1, "C4Box" the
    /// pick-up flag only for team 2. A soldier who is already the carrier picks up nothing.
    /// </summary>
    [Theory]
    [InlineData(1, "C4", false, false, true, false)]
    [InlineData(2, "C4", false, false, false, false)]
    [InlineData(2, "C4Box", false, false, false, true)]
    [InlineData(2, "C4Box", true, false, false, false)]
    [InlineData(1, "C4Box", false, false, false, false)]
    [InlineData(2, "B", false, true, false, false)]
    public void BombTriggersRaiseTheirFlagsByTeam(int team, string tag, bool carrier, bool site, bool defuse, bool pickedUp)
    {
        var room = new SoldierRoom("NORMAL", team);
        // Spawned 5 m away, outside the 2 m zone, and moved in only once the zone exists, so that
        // it really enters the trigger.
        var pn = room.Spawn(0, new Vector3(-5f, 0.05f, 0f));
        room.On(0, () =>
        {
            if (carrier) GameSettings.C4Who = pn.name;
            // Stands apart from the trigger zone, to show whether a pick-up removes the box from
            // the scene.
            new SceneObject("C4Box(Clone)") { tag = BombTemplate.BoxTag };
            SoldierRoom.Trigger("Zone", tag, new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
            pn.transform.position = new Vector3(0f, 0.05f, 0f);
        });
        room.Run(0.2f);
        var fc = room.On(0, () => pn.fpsController!);
        Assert.Equal((site, defuse, pickedUp), (fc.C4tg, fc.Diffusetg, fc.C4XTG));
        Assert.Equal(!pickedUp, room.On(0, () => SceneObject.Find("C4Box(Clone)") is not null));
    }

    [Fact]
    public void PickingUpTheBombBoxTakesTheBoxNotATeamMateNamedAfterIt()
    {
        // A soldier takes its owner's network name, which a player may pick to be the box's.
        var room = new SoldierRoom("NORMAL", [2, 2], [null, "C4Box(Clone)"]);
        var pn = room.Spawn(0, new Vector3(-5f, 0.05f, 0f));
        room.Spawn(1, new Vector3(5f, 0.05f, 0f));
        // Makes sure the clash of names really exists; without it the test would pass for the
        // wrong reason.
        Assert.Equal("C4Box(Clone)", room.On(0, () => room.CopyOn(1, 0).gameObject.name));
        room.On(0, () =>
        {
            new SceneObject("C4Box(Clone)") { tag = BombTemplate.BoxTag };
            SoldierRoom.Trigger("Zone", "C4Box", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
            pn.transform.position = new Vector3(0f, 0.05f, 0f);
        });
        room.Run(0.2f);
        Assert.True(room.On(0, () => pn.fpsController!.C4XTG));
        Assert.Empty(room.On(0, () => SceneObject.FindGameObjectsWithTag(BombTemplate.BoxTag)));
        // Copy may return an object that is already destroyed, so the reference is tested for null
        // and for being alive.
        Assert.True(room.On(0, () => room.Copy(1, room[0]) is { } mate && mate), "the team-mate's soldier went instead of the box");
    }

    [Theory]
    [InlineData("NORMAL", true, false, false, true)]
    [InlineData("NORMAL", true, true, false, false)]
    [InlineData("NORMAL", true, false, true, false)]
    [InlineData("NORMAL", false, false, false, false)]
    [InlineData("TDM", true, false, false, false)]
    public void TheBombRidesOnTheCarriersBackUntilPlantedOrDecided(string mode, bool carrier, bool planted, bool decided, bool shown)
    {
        var room = new SoldierRoom(mode, 2, 1);
        room.Spawn(0, new Vector3(0f, 0.05f, 0f));
        var copy = room.CopyOn(0, 1);
        room.On(1, () =>
        {
            // Set on the watching device only: it decides from its own state whether the copy
            // shows the bomb.
            GameSettings.C4Who = carrier ? copy.MeName : " someone ";
            GameSettings.C4on = planted;
            GameSettings.TimeOff = decided;
        });
        room.Run(0.1f);
        Assert.Equal(shown, room.On(1, () => copy.C4Box!.activeSelf));
    }

    [Fact]
    public void AWindowStopsTheStickSmoothlyAndDiscardsJumpAndCrouch()
    {
        var room = new SoldierRoom("TDM", 1);
        var pn = room.Spawn(0, new Vector3(0f, 0.05f, 0f));
        var fc = room.On(0, () => pn.fpsController!);
        room.On(0, () => GameSettings.moveDirection = new Vector2(0f, 1f));
        room.Run(0.5f);
        // The stick stays pushed forward while the window opens, so only the window can bring the
        // input down to zero.
        room.On(0, () => { GameSettings.menuOpened = true; GameSettings.mobileJumping = GameSettings.mobileCrounch = true; });
        room.Host.Step();
        var y1 = room.On(0, () => fc.inputY);
        // One step later the input has dropped but is not zero yet: it eases out rather than being
        // cut.
        Assert.InRange(y1, 0.1f, 0.95f);
        room.Run(0.5f);
        Assert.Equal(0f, room.On(0, () => fc.inputY), 2);
        Assert.Equal((false, false, false), room.On(0, () => (GameSettings.mobileJumping, GameSettings.mobileCrounch, fc.isCrouching)));
        // Still near the ground, so the jump was thrown away and not kept for later.
        Assert.True(room.On(0, () => pn.transform.position.y) < 0.2f);
    }

    [Fact]
    public void ADeadSoldierComesToRestAndIgnoresTheStick()
    {
        var room = new SoldierRoom("TDM", 1);
        var pn = room.Spawn(0, new Vector3(0f, 0.05f, 0f));
        room.On(0, () => GameSettings.moveDirection = new Vector2(1f, 0f));
        room.Run(0.5f);
        room.On(0, () => pn.playerKilled = true);
        // At 60 steps a second each step keeps 1 - 1.5 / 60 = 0.975 of the motion, and 0.975 to
        // the power of 180 is about 0.01.
        room.Run(3f);
        var x = room.On(0, () => pn.transform.position.x);
        room.Run(1f);
        // The motion fades by 1.5 x frame time a frame: after 3 s only about 1 % is left.
        Assert.InRange(room.On(0, () => pn.transform.position.x) - x, 0f, 0.1f);
        Assert.False(room.On(0, () => pn.rs!.enabled || pn.fbes!.enabled));
    }

    [Fact]
    public void AGroundTooSteepToStandOnSlidesTheSoldierDown()
    {
        var room = new SoldierRoom("TDM", 1);
        room.On(0, () =>
        {
            var slope = SoldierRoom.Solid("Slope", new Vector3(0f, 3f, 0f), new Vector3(6f, 0.5f, 12f));
            // Tilts the slab by 60 degrees, too steep for the controller to stand on.
            slope.transform.rotation = Quaternion.Euler(-60f, 0f, 0f);
        });
        var pn = room.Spawn(0, new Vector3(0f, 4.5f, -1.2f));
        var fc = room.On(0, () => pn.fpsController!);
        var sawSlide = false;
        for (var i = 0; i < 120; i++)
        {
            room.Host.Step();
            // Collected over all 120 steps, as the soldier slides only while it touches the slope
            // and may have left it by the end.
            sawSlide |= room.On(0, () => fc.sliding);
        }
        Assert.True(sawSlide, "never slid");
        Assert.True(room.On(0, () => pn.transform.position.y) < 3f, "stayed on the slope at " + room.On(0, () => pn.transform.position));
    }
}
