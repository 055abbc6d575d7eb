/*
 * Checks what a viewer sees and hears of another player's soldier: its name label and its
 * footsteps. The first class spawns a soldier on device 0, takes its copy on device 1 with CopyOn,
 * changes one side and reads the copy after the room has run. The second class leaves the room out
 * and puts SoldierLabel components on a headless device, where a RecordingDraw2D collects the draw
 * calls. There the recorder is installed before the first step, and its calls are cleared before
 * the frame that is counted.
 */
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Combat;

public class NameLabelAndFootstepTests
{
    /// <summary>
    /// The viewer's team decides along with the mode: team 1 sees a team-1 soldier in TDM and
    /// NORMAL but not in FFA, team 2 does not see him, and viewer team 0 sees him even in FFA. A
    /// dead soldier's label is hidden from his own team too.
    /// </summary>
    [Theory]
    [InlineData("TDM", 1, false, true)]
    [InlineData("NORMAL", 1, false, true)]
    [InlineData("FFA", 1, false, false)]
    [InlineData("TDM", 2, false, false)]
    [InlineData("FFA", 0, false, true)]
    [InlineData("TDM", 1, true, false)]
    public void TheLabelShowsToTeamMatesOutsideFreeForAllAndToSpectators(string mode, int viewerTeam, bool dead, bool shown)
    {
        var room = new SoldierRoom(mode, 1, 1);
        // The viewer's team is set on device 1, since the label is judged by whoever looks at it
        // and not by its owner.
        room.On(1, () => GameSettings.ourTeam = viewerTeam);
        room.Spawn(0, new Vector3(0f, 0.05f, 0f));
        var copy = room.CopyOn(0, 1);
        room.On(1, () => copy.playerKilled = dead);
        room.Run(0.2f);
        Assert.Equal(shown, room.On(1, () => copy.nameLabelTransform!.gameObject.activeSelf));
        // The texts are compared in hidden cases as well, because hiding switches the object off
        // and leaves the text filled in.
        Assert.Equal((" P0 ", " P0 "), room.On(1, () => (copy.nameLabel!.text, copy.nameLabelShadow!.text)));
        Assert.Equal(room.On(1, () => GameSettings.teamAColor), room.On(1, () => copy.nameLabel!.color));
    }

    [Fact]
    public void ACopyFollowsItsOwnersTeamWhenItChangesMidLife()
    {
        var room = new SoldierRoom("TDM", 1, 1);
        room.On(1, () => GameSettings.ourTeam = 1);
        room.Spawn(0, new Vector3(0f, 0.05f, 0f));
        var copy = room.CopyOn(0, 1);
        // The last step returns to team 1, so a label that can be hidden by a team change but not
        // brought back would fail.
        foreach (var (team, shown) in new[] { (1, true), (2, false), (1, true) })
        {
            room.SetTeam(0, team);
            room.Run(0.2f);
            Assert.Equal((team, shown), room.On(1, () => (copy.playerTeam, copy.nameLabelTransform!.gameObject.activeSelf)));
        }
    }

    [Fact]
    public void TheLabelSitsOverTheHeadAndGoesOffScreenBehindTheCamera()
    {
        var room = new SoldierRoom("TDM", 1, 1);
        room.On(1, () =>
        {
            GameSettings.ourTeam = 1;
            // The camera is there before the soldier spawns and carries the MainCamera tag, so
            // that the copy can take it as its mainCamera.
            var cam = new SceneObject("Spectator") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.transform.position = new Vector3(0f, 2f, -10f);
        });
        room.Spawn(0, new Vector3(0f, 0.05f, 0f));
        var copy = room.CopyOn(0, 1);
        room.Run(0.3f);
        var p = room.On(1, () => copy.nameLabelTransform!.position);
        // The label's position is in viewport units, not world units. Soldier and camera share x =
        // 0, which gives 0.5 across. The level camera stands at height 2, so a y above 0.5 puts
        // the label higher than that.
        Assert.InRange(p.x, 0.49f, 0.51f);
        Assert.InRange(p.y, 0.55f, 0.9f);
        // Half a turn puts the soldier behind the camera, where a plain projection could still
        // land on the screen; the label is parked at -350 instead.
        room.On(1, () => copy.mainCamera!.transform.rotation = Quaternion.Euler(0f, 180f, 0f));
        room.Run(0.1f);
        Assert.Equal(new Vector3(-350f, -350f, 0f), room.On(1, () => copy.nameLabelTransform!.position));
    }

    /// <summary>
    /// The interval is a stride divided by a speed. State 0 uses the walkSpeed set below, 3.5 /
    /// 6.75 = about 0.52 seconds; state 1 gives 3.5 / 11 = about 0.32 and state 4 gives 2.5 / 6.5 =
    /// about 0.38. States 2 and 3 give 0, which must also mean that no next step is scheduled.
    /// </summary>
    [Theory]
    [InlineData(0, 3.5f / 6.75f)]
    [InlineData(1, 3.5f / 11f)]
    [InlineData(4, 2.5f / 6.5f)]
    [InlineData(2, 0f)]
    [InlineData(3, 0f)]
    public void StepsComeAtTheIntervalOfTheMovementStateAndNotCrouchedOrInTheAir(int state, float interval)
    {
        var room = new SoldierRoom("TDM", 1, 1);
        room.Spawn(0, new Vector3(0f, 0.05f, 0f));
        var copy = room.CopyOn(0, 1);
        room.On(1, () =>
        {
            copy.fpsController!.walkSpeed = 6.75f;
            // The state is written directly and PlayWalkingSound called in the same action, so no
            // frame can overwrite the state in between.
            copy.movementStateLocal = state;
            copy.PlayWalkingSound();
        });
        Assert.Equal(interval, copy.stepLength, 4);
        Assert.Equal(interval > 0f, room.On(1, () => copy.IsInvoking(nameof(PlayerNetwork.PlayWalkingSoundInvoke))));
    }

    [Fact]
    public void StepClipsComeFromTheWholeListAndAnEmptyListGivesNone()
    {
        // A fixed seed makes the 200 picks repeatable, so the test cannot fail by chance.
        var d = new HeadlessHost().AddDevice(new DeviceOptions { EchoLog = false, Seed = 7 });
        var seen = d.Run(() => Enumerable.Range(0, 200).Select(_ => PlayerNetwork.PickClip(new[] { "a", "b", "c" })).ToHashSet());
        // Comparing whole sets catches a pick that never reaches the first or last clip, as an
        // index range one too short would cause.
        Assert.Equal(new HashSet<string?> { "a", "b", "c" }, seen);
        Assert.Null(d.Run(() => PlayerNetwork.PickClip(Array.Empty<string>())));
    }

    [Fact]
    public void AWalkingRemoteSoldierPlaysStepsAndADeadOneIsSilent()
    {
        var room = new SoldierRoom("TDM", 1, 1);
        var owner = room.Spawn(0, new Vector3(0f, 0.05f, 0f));
        var copy = room.CopyOn(0, 1);
        // The stick is pushed on the owner's device while the sound is listened for on the other,
        // so the walking state has to travel to the copy first.
        room.On(0, () => GameSettings.moveDirection = new Vector2(0f, 1f));
        var played = false;
        for (var i = 0; i < 90; i++)
        {
            room.Host.Step();
            // The result is accumulated over the steps because a clip may have ended, or not yet
            // begun, at the moment of a single look.
            played |= room.On(1, () => copy.walkingAudio!.isPlaying);
        }
        Assert.True(played);
        Assert.Contains(room.On(1, () => copy.walkingAudio!.clip), room.On(1, () => copy.walkingSounds));
        // The owner's stick is still held forward, so the silence has to come from the copy being
        // dead and not from the soldier standing still.
        room.On(1, () => copy.playerKilled = true);
        room.Run(0.1f);
        Assert.False(room.On(1, () => copy.walkingAudio!.isPlaying));
        Assert.NotNull(owner);
    }
}

/// <summary>
/// Tests SoldierLabel by what reaches the recorder: a visible label gives two text calls a frame,
/// one for its shadow and one for itself. The label draws both, so the shadow component is just a
/// holder of text and settings.
/// </summary>
public class SoldierLabelDrawingTests
{
    // Viewport points (x, y) of the label; a label whose rectangle reaches onto the screen draws, one far off does not.
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(-0.05f, 0.5f, true)]
    [InlineData(1.05f, 0.5f, true)]
    [InlineData(-350f, -350f, false)]
    [InlineData(-1f, 0.5f, false)]
    [InlineData(2f, 0.5f, false)]
    public void ALabelDrawsItsTextAndShadowOnlyWhenItReachesTheScreen(float x, float y, bool drawn)
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        var draw = new RecordingDraw2D();
        d.Run(() =>
        {
            Draw2DProvider.Of(d).Draw = draw;
            var label = new SceneObject("NameLabel").AddComponent<SoldierLabel>();
            var shadow = new SceneObject("NameLabelShadow").AddComponent<SoldierLabel>();
            label.text = shadow.text = " P0 ";
            label.shadow = shadow;
            // The transform holds viewport fractions, so 0.5 is the middle of the screen, and
            // -0.05 or 1.05 is a point slightly outside whose rectangle still overlaps it.
            label.transform.position = new Vector3(x, y, 0f);
        });
        // The first frame makes the label's style, which tells whether its text wraps inside its rectangle.
        host.Step();
        // Two frames are checked, each from an empty recorder, so a label that stops or doubles
        // its drawing after a frame is caught.
        for (var frame = 0; frame < 2; frame++)
        {
            draw.Calls.Clear();
            host.Step();
            Assert.Equal(drawn ? 2 : 0, draw.TextCalls(" P0 ").Count());
        }
    }

    // A label with no shadow (a shadow itself) draws nothing and leaves the GUI pass; given a shadow later, it draws.
    [Fact]
    public void ALabelGivenItsShadowLateDrawsFromThen()
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        var draw = new RecordingDraw2D();
        SoldierLabel? label = null;
        d.Run(() =>
        {
            Draw2DProvider.Of(d).Draw = draw;
            label = new SceneObject("NameLabel").AddComponent<SoldierLabel>();
            label.text = " P0 ";
            label.transform.position = new Vector3(0.5f, 0.5f, 0f);
        });
        // Two frames without a shadow give the label time to leave the GUI pass before the shadow
        // arrives.
        host.Step();
        host.Step();
        Assert.Empty(draw.TextCalls(" P0 "));
        d.Run(() =>
        {
            var shadow = new SceneObject("NameLabelShadow").AddComponent<SoldierLabel>();
            shadow.text = " P0 ";
            // Assigning the shadow is what has to bring the label back; nothing else on it is
            // touched.
            label!.shadow = shadow;
        });
        host.Step();
        // The frame after the assignment is left out of the count, and the next one must hold
        // exactly the text and its shadow.
        draw.Calls.Clear();
        host.Step();
        Assert.Equal(2, draw.TextCalls(" P0 ").Count());
    }

    // Labels share a style where theirs would be alike: each still draws at its own size, and a label first drawn
    // after the skin changed takes the new skin's label, while one drawn before keeps the old.
    [Fact]
    public void LabelsDrawAtTheirOwnSizeAndWithTheSkinOfTheirFirstDrawing()
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        var draw = new RecordingDraw2D();
        // Builds a label with its shadow at mid-height; it has to be called inside d.Run so that
        // the objects belong to the device. The size is set on the label alone, and the shadow is
        // expected to be drawn at it as well.
        SoldierLabel Label(string text, int size, float x)
        {
            var label = new SceneObject("NameLabel").AddComponent<SoldierLabel>();
            var shadow = new SceneObject("NameLabelShadow").AddComponent<SoldierLabel>();
            label.text = shadow.text = text;
            label.fontSize = size;
            label.shadow = shadow;
            label.transform.position = new Vector3(x, 0.5f, 0f);
            return label;
        }
        d.Run(() =>
        {
            Draw2DProvider.Of(d).Draw = draw;
            Label(" A ", 14, 0.2f);
            Label(" B ", 20, 0.5f);
        });
        // This frame is the first drawing of A and B and ties them to the skin in use now; without
        // it they would first be drawn under the red skin.
        host.Step();
        var red = new Color(1f, 0f, 0f, 1f);
        d.Run(() =>
        {
            // A fresh skin is made and assigned, so the one that A and B were drawn with is not
            // altered.
            var skin = DefaultSkin.Create();
            skin.label.normal.textColor = red;
            GUI.skin = skin;
            Label(" C ", 14, 0.8f);
        });
        draw.Calls.Clear();
        host.Step();

        // A and C share size 14 and B has 20. Two entries each, text and shadow, show that sharing
        // a style does not carry one label's size over to another.
        Assert.Equal([14f, 14f], draw.TextCalls(" A ").Select(c => c.Size));
        Assert.Equal([20f, 20f], draw.TextCalls(" B ").Select(c => c.Size));
        Assert.Equal([14f, 14f], draw.TextCalls(" C ").Select(c => c.Size));
        // Green tells the skins apart: it is 0 in the red label colour and above one half in the
        // earlier skin's.
        Assert.All(draw.TextCalls(" A ").Concat(draw.TextCalls(" B ")), c => Assert.True(c.Color.g > 0.5f));
        Assert.All(draw.TextCalls(" C "), c => Assert.Equal(0f, c.Color.g));
    }
}
