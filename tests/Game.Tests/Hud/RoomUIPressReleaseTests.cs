/*
 * Presses and releases the plant and defuse buttons, by touch and by keyboard, and checks that the
 * flags set by the press are cleared by the release. Bomb prepares a planter (team 2) or a defuser
 * (team 1), in or out of a site. Crouching is a request that something else must take, so the
 * tests call TakeCrouch between press and release to tell the two requests apart. Keys connects
 * the keyboard to the same display buttons for the last tests.
 */
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Hud;

/// <summary>A bomb or defuse press and its release leave nothing set behind, wherever the finger is let go.</summary>
public class RoomUIPressReleaseTests
{
    /// <summary>
    /// This point lies inside the square shared by the plant and defuse buttons, so one position
    /// serves both teams.
    /// </summary>
    private const float BombX = 60f, BombY = 70f;

    /// <summary>
    /// Team 2 gets the bomb in hand by matching C4Who to the soldier's name; team 1 gets a bomb
    /// already planted through C4on. inSite raises only the tag that belongs to the given team.
    /// </summary>
    private static (RoomUIRig Rig, PlayerNetwork Pn) Bomb(int team, bool inSite)
    {
        var rig = new RoomUIRig();
        var pn = rig.Soldier(team: team);
        rig.On(() =>
        {
            rig.Rc.currentGameMode = RoomController.ModeNormal;
            pn.MeName = " me ";
            GameSettings.C4Who = team == 2 ? " me " : "";
            GameSettings.C4on = team == 1;
            rig.Rc.C4Tag = inSite && team == 2;
            rig.Rc.DiffuseTag = inSite && team == 1;
        });
        return (rig, pn);
    }

    /// <summary>The movement step takes the crouch request, as it does each frame.</summary>
    private static bool TakeCrouch(RoomUIRig rig) => rig.On(() => { var c = GameSettings.mobileCrounch; GameSettings.mobileCrounch = false; return c; });

    [Theory]
    [InlineData(true, false)]   // plant started, finger let go after leaving the site
    [InlineData(true, true)]
    public void APlantLetGoAnywhereStopsAndStandsUp(bool pressInSite, bool releaseInSite)
    {
        var (rig, _) = Bomb(2, pressInSite);
        rig.Frame((1, TouchPhase.Began, BombX, BombY));
        Assert.Equal((true, true, true), rig.On(() => (GameSettings.C4CreateUI, GameSettings.mobileFiring, rig.Ui.c4Button.isActive)));
        // The press's request has to be taken here; otherwise the release would meet it still
        // pending, and the last assertion could not show that the release made its own.
        Assert.True(TakeCrouch(rig));
        rig.On(() => rig.Rc.C4Tag = releaseInSite);
        rig.Frame((1, TouchPhase.Ended, BombX, BombY));
        rig.On(() =>
        {
            Assert.False(GameSettings.C4CreateUI || GameSettings.mobileFiring || rig.Ui.c4Button.isActive);
            Assert.True(GameSettings.C4idle && GameSettings.AnimOn);
            Assert.Equal(0f, rig.Ui.C4Create);
        });
        Assert.True(TakeCrouch(rig), "the release asks to stand up again");
    }

    [Fact]
    public void APressOutsideASiteLetGoInsideOneLeavesNoCrouch()
    {
        var (rig, _) = Bomb(2, inSite: false);
        rig.Frame((1, TouchPhase.Began, BombX, BombY));
        Assert.True(rig.On(() => GameSettings.AB && rig.Ui.c4Button.isActive));
        Assert.False(TakeCrouch(rig));
        // The finger is still down when the soldier enters the site. Because the press asked for
        // no crouch, the release must not ask either, or he would end up crouching.
        rig.On(() => rig.Rc.C4Tag = true);
        rig.Frame((1, TouchPhase.Ended, BombX, BombY));
        Assert.False(TakeCrouch(rig));
        Assert.False(rig.On(() => GameSettings.C4CreateUI));
    }

    [Fact]
    public void APlantPressedAndLetGoInOneFrameCancelsItsOwnCrouch()
    {
        var (rig, _) = Bomb(2, inSite: true);
        // Both events arrive before any request is taken, so the release has to withdraw the
        // pending crouch instead of adding a second request.
        rig.Frame((1, TouchPhase.Began, BombX, BombY), (1, TouchPhase.Ended, BombX, BombY));
        Assert.False(TakeCrouch(rig));
        Assert.False(rig.On(() => GameSettings.C4CreateUI || GameSettings.mobileFiring));
    }

    [Fact]
    public void ADefuseLetGoAwayFromTheBombStopsAndStandsUp()
    {
        var (rig, _) = Bomb(1, inSite: true);
        rig.Frame((1, TouchPhase.Began, BombX, BombY));
        Assert.True(rig.On(() => rig.Rc.DiffuseCreateUI && rig.Ui.DiffuseButton.isActive && rig.Ui.diffuseSound));
        Assert.True(TakeCrouch(rig));
        // Leaving the bomb before letting go checks that the release cleans up without relying on
        // DiffuseTag still being set.
        rig.On(() => rig.Rc.DiffuseTag = false);
        rig.Frame((1, TouchPhase.Ended, BombX, BombY));
        Assert.False(rig.On(() => rig.Rc.DiffuseCreateUI || rig.Ui.DiffuseButton.isActive || rig.Ui.diffuseSound));
        Assert.True(TakeCrouch(rig));
    }

    /// <summary>The keyboard and mouse drive the display's buttons for this soldier.</summary>
    private static void Keys(RoomUIRig rig, PlayerNetwork pn) => rig.On(() =>
    {
        pn.teamWhoSelect = true;
        GameSettings.rc = rig.Rc;
        rig.Rc.ru = rig.Ui;
        rig.Device.GetOrAddSystem<KeyboardMouseInput>().SoldierReady(pn);
    });

    [Fact]
    public void HoldingTheUseKeyPlantsThroughTheSameButtonAndCompletesTheBar()
    {
        var (rig, pn) = Bomb(2, inSite: true);
        Keys(rig, pn);
        rig.Device.Input.Press(KeyCode.F);
        rig.Host.Step();
        rig.Device.Input.BeginFrame();
        Assert.True(rig.On(() => rig.Ui.c4Button.isActive && GameSettings.C4CreateUI));
        // The hold runs past the roughly three seconds a plant takes, so the bar completes while
        // the key is still down.
        rig.Host.RunFor(3.2f);
        Assert.True(rig.On(() => GameSettings.C4Fire && !GameSettings.C4CreateUI));
        rig.Device.Input.Release(KeyCode.F);
        rig.Host.Step();
        Assert.False(rig.On(() => rig.Ui.c4Button.isActive));
    }

    [Fact]
    public void AUseKeyLetGoWhileATextFieldHasTheKeysStopsThePlant()
    {
        var (rig, pn) = Bomb(2, inSite: true);
        Keys(rig, pn);
        rig.Device.Input.Press(KeyCode.F);
        rig.Host.Step();
        Assert.True(rig.On(() => GameSettings.C4CreateUI && GameSettings.mobileFiring));
        // The chat opened over the held key: its field holds the keys back, the release included.
        for (var i = 0; i < 200; i++)
        {
            rig.Device.Input.BeginFrame();
            // The focus flag is set again after each BeginFrame, so the text field holds the keys
            // at every step. The release at pass 10 happens under that focus, and the remaining
            // passes give a plant that was not stopped time to go on.
            rig.Device.Input.textFocus = true;
            if (i == 10) rig.Device.Input.Release(KeyCode.F);
            rig.Host.Step();
        }
        rig.On(() =>
        {
            Assert.False(GameSettings.C4Fire, "planted with the key let go");
            Assert.False(GameSettings.C4CreateUI || GameSettings.mobileFiring || rig.Ui.c4Button.isActive);
        });
    }
}
