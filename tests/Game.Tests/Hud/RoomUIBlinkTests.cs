/*
 * Times the bomb's blinking icons and the plant bar by stepping a headless host in small fixed
 * frames. Each test builds a RoomUIRig, sets the room and bomb state through rig.On, advances the
 * host, and reads colours or visibility back the same way. The fuse test measures a whole white
 * phase with FirstPhase, while the other tests sample at chosen moments.
 */
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Hud;

public class RoomUIBlinkTests
{
    private static readonly Color Red = new(1, 0, 0, 1), Green = new(0, 1, 0, 1);

    /// <summary>Seconds the first colour of the run started this frame lasts, stepping 10 ms frames; null if none started.</summary>
    private static float? FirstPhase(RoomUIRig rig, Func<Color> colour, Color first)
    {
        // Red is a marker: if the next frame leaves the icon alone it is still red, differs from
        // the expected colour, and the method returns null.
        rig.On(() => rig.Ui.roundBombIcon!.color = Red);
        rig.Host.Step(0.01f);
        if (colour() != first) return null;
        // Time counts from the end of the frame that started the colour, in 0.01 s steps, so the
        // result can miss the true length by about a frame. The 5 s cap ends the loop if the
        // colour never changes.
        var t = 0f;
        while (colour() == first && t < 5f)
        {
            rig.Host.Step(0.01f);
            t += 0.01f;
        }
        return t;
    }

    /// <summary>The planted bomb's icon blinks faster band by band; the upper band wins where two meet.</summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(0.555f, 2f)]
    [InlineData(0.55f, 1f)]
    [InlineData(0.31f, 0.35f)]
    [InlineData(0.17f, 0.225f)]
    [InlineData(0.1f, 0.07f)]
    [InlineData(0.005f, null)]
    public void ThePlantedBombsIconStartsWhiteAndStaysWhiteForItsBand(float fuseLeft, float? white)
    {
        var rig = new RoomUIRig();
        rig.On(() =>
        {
            rig.Rc.currentGameMode = RoomController.ModeNormal;
            GameSettings.C4on = true;
            // The first planted frame burns one frame of the fuse before the band is chosen.
            rig.Ui.bombTime = fuseLeft + 0.01f / 45f;
        });
        var phase = FirstPhase(rig, () => rig.On(() => rig.Ui.roundBombIcon!.color), Color.white);
        rig.On(() =>
        {
            Assert.True(rig.Ui.roundBombIcon!.gameObject.activeSelf);
            Assert.False(rig.Ui.roundTimeText!.gameObject.activeSelf);
        });
        if (white is null)
        {
            Assert.Null(phase);
            Assert.False(rig.On(() => rig.Ui.pip1));
            return;
        }
        Assert.NotNull(phase);
        Assert.InRange(phase!.Value, white.Value - 0.02f, white.Value + 0.03f);
    }

    [Fact]
    public void TheCarriersBombButtonBlinksInASiteAndTurnsWhiteOnLeaving()
    {
        var rig = new RoomUIRig();
        var pn = rig.Soldier(team: 2);
        rig.On(() =>
        {
            rig.Rc.currentGameMode = RoomController.ModeNormal;
            // Making both names equal marks this soldier as the bomb's carrier; C4Tag then places
            // him in a site.
            pn.MeName = GameSettings.C4Who = " me ";
            rig.Rc.C4Tag = true;
        });
        rig.Host.Step(0.01f);
        Assert.Equal((Green, true), rig.On(() => (rig.Ui.c4Button.icon!.color, rig.Ui.c4Button.icon.gameObject.activeSelf)));
        // The samples fall at about 0.01 s (green), 0.21 s (white) and 0.36 s (green), away from
        // the colour changes.
        rig.Host.RunFor(0.2f, 0.01f);
        Assert.Equal(Color.white, rig.On(() => rig.Ui.c4Button.icon!.color));
        rig.Host.RunFor(0.15f, 0.01f);
        Assert.Equal(Green, rig.On(() => rig.Ui.c4Button.icon!.color));
        rig.On(() => rig.Rc.C4Tag = false);
        rig.Host.Step(0.01f);
        Assert.Equal((Color.white, false), rig.On(() => (rig.Ui.c4Button.icon!.color, rig.Ui.colorC4)));
        rig.On(() => GameSettings.TimeOff = true);
        rig.Host.Step(0.01f);
        Assert.False(rig.On(() => rig.Ui.c4Button.icon!.gameObject.activeSelf));
    }

    [Fact]
    public void HoldingThePlantFillsTheBarAndPlantsAfterAboutThreeSeconds()
    {
        var rig = new RoomUIRig();
        var pn = rig.Soldier(team: 2);
        rig.On(() =>
        {
            rig.Rc.currentGameMode = RoomController.ModeNormal;
            pn.MeName = GameSettings.C4Who = " me ";
            rig.Rc.C4Tag = true;
        });
        // The touch gets no Ended event, so it counts as held through the following runs. Its
        // point lies inside the c4Button square.
        rig.Frame((1, TouchPhase.Began, 60f, 70f));
        rig.Host.RunFor(2.9f, 0.02f);
        rig.On(() =>
        {
            Assert.False(GameSettings.C4Fire);
            Assert.True(rig.Ui.BombI!.gameObject.activeSelf);
            Assert.InRange(rig.Ui.BombI.rectTransform.sizeDelta.x, 255f, 272f);
        });
        // This brings the hold to about 3.15 s. Completion sets C4Fire, ends the planting state
        // and hides the bar.
        rig.Host.RunFor(0.25f, 0.02f);
        Assert.True(rig.On(() => GameSettings.C4Fire && !GameSettings.C4CreateUI && !rig.Ui.BombI!.gameObject.activeSelf));
    }
}
