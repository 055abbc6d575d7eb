/*
 * Checks the lobby's buttons: timed panel moves behind a fade to black, the cases scene, the sound
 * switches, the create-room form and the information panel. Timed tests step the clock in fixed
 * frames and look just before and just after a mark. Panel and colour state is read inside a
 * device's Run, which the small helpers wrap. The moves are kept in a table, so one test covers
 * their shared timing.
 */
using Brakmoor.Game.Lobby;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Lobby;

public class MenuButtonsTests
{
    /// <summary>
    /// The marks lie between or on multiples of this frame, so the tests sample at least one frame
    /// away from a switch.
    /// </summary>
    private const float Dt = 0.05f;

    private static MenuButtons Buttons(LobbyRig rig) => rig[0].Run(() => MenuButtons.Instance!);

    private static float Alpha(LobbyRig rig, MenuButtons b) => rig[0].Run(() => b.fadeImage!.color.a);

    /// <summary>Steps the fake clock from <paramref name="from"/> to <paramref name="to"/> seconds in fixed frames.</summary>
    private static float RunTo(LobbyRig rig, float from, float to)
    {
        // Rounds because a float quotient can land just under a whole number, and a plain cast
        // would then lose a frame. From 0 to 0.80 is 16 frames. The time reached is returned so
        // that the next call can go on from it.
        var steps = (int)MathF.Round((to - from) / Dt);
        rig.Host.RunFrames(steps, Dt);
        return from + steps * Dt;
    }

    /// <summary>
    /// A missing object counts as off, so a check that something is shown fails on null while a
    /// check that it is hidden passes.
    /// </summary>
    private static bool On(LobbyRig rig, SceneObject? go) => rig[0].Run(() => go is not null && go.activeSelf);

    /// <summary>Each move by name, with the panels it shows and hides at its 0.95 s mark.</summary>
    public static readonly Dictionary<string, (Action<MenuButtons> Start, Func<MenuButtons, IEnumerable<SceneObject?>> Shown, Func<MenuButtons, IEnumerable<SceneObject?>> Hidden)> Moves = new()
    {
        ["PlayOn"] = (b => b.PlayOn(), b => b.Creates.Take(8), b => [b.Play, b.CaseOnOff]),
        ["CreatesLobi"] = (b => b.CreatesLobi(), b => b.Loobys.Take(4), b => b.Creates.Take(8)),
        ["BackLooby"] = (b => b.BackLooby(), b => b.Creates.Take(8), b => [.. b.Loobys.Take(4), .. b.CreateRoom.Take(15)]),
        ["OffAll"] = (b => b.OffAll(), b => [b.Play, b.CaseOnOff],
            b => [.. b.Creates.Take(8), .. b.Loobys.Take(4), .. b.CreateRoom.Take(15), b.OnlyOneText]),
    };

    /// <summary>
    /// The theory gets only the names, since the table's delegates can't be written as plain test
    /// data; a new move in the table is tested by itself.
    /// </summary>
    public static TheoryData<string> MoveNames => new(Moves.Keys);

    [Theory]
    [MemberData(nameof(MoveNames))]
    public void APanelMoveIsBlackFrom085SwitchesAt095AndIsClearAt195(string move)
    {
        var rig = new LobbyRig(1);
        var b = Buttons(rig);
        var (start, shown, hidden) = Moves[move];
        // Every panel starts the other way round, so the switch shows.
        rig[0].Run(() =>
        {
            foreach (var go in shown(b)) go!.SetActive(false);
            foreach (var go in hidden(b)) go!.SetActive(true);
        });
        // Compared with the count after the move, as each move must add exactly one click.
        var clicks = rig[0].Run(() => b.clicks);
        rig[0].Run(() => start(b));
        Assert.Equal(clicks + 1, rig[0].Run(() => b.clicks));

        var t = RunTo(rig, 0f, 0.80f);
        // The screen darkens evenly over 0.85 seconds, so at 0.80 alpha is about 0.94: nearly
        // black, but not yet 1.
        Assert.InRange(Alpha(rig, b), 0.85f, 0.99f);
        t = RunTo(rig, t, 0.90f);
        Assert.Equal(1f, Alpha(rig, b));
        // Already black, but the panels have not switched; the change at 0.95 must happen unseen.
        Assert.All(shown(b), go => Assert.False(On(rig, go)));
        t = RunTo(rig, t, 1.0f);
        Assert.All(shown(b), go => Assert.True(On(rig, go)));
        Assert.All(hidden(b), go => Assert.False(On(rig, go)));
        // Clearing starts at 0.95 and takes one second, so at 1.0 alpha has dropped only to about
        // 0.95.
        Assert.InRange(Alpha(rig, b), 0.9f, 1f);
        RunTo(rig, t, 2.0f);
        Assert.Equal(0f, Alpha(rig, b));
        Assert.False(rig[0].Run(() => b.fade.İsInTransition));
    }

    [Fact]
    public void ASecondMoveRestartsTheFadeAndEachActsAtItsOwnMark()
    {
        var rig = new LobbyRig(1);
        var b = Buttons(rig);
        rig[0].Run(() => b.PlayOn());
        var t = RunTo(rig, 0f, 0.5f);
        // The second move starts at 0.5, so its panels switch at 1.45 while the first still
        // switches at 0.95. That is why the creating panels are on at 1.0 and off again at 1.5.
        rig[0].Run(() => b.CreatesLobi());
        Assert.Equal(0f, rig[0].Run(() => b.fade.transition));
        t = RunTo(rig, t, 1.0f);
        Assert.True(On(rig, b.Creates[0]));
        Assert.False(On(rig, b.Loobys[0]));
        RunTo(rig, t, 1.5f);
        Assert.False(On(rig, b.Creates[0]));
        Assert.True(On(rig, b.Loobys[0]));
    }

    /// <summary>
    /// The times lie on both sides of the marks: 0.70 is still darkening, 0.80 and 0.95 are black,
    /// and 1.80 is past the end at 1.75.
    /// </summary>
    [Theory]
    [InlineData(0.70f, false, false)]
    [InlineData(0.80f, true, false)]
    [InlineData(0.95f, true, false)]
    [InlineData(1.80f, false, true)]
    public void TheStandAloneFadeIsBlackFromAQuarterToOneSecondAndClearAt175(float at, bool black, bool clear)
    {
        var rig = new LobbyRig(1);
        var fades = rig[0].Run(() => FadeManager.Instance!);
        rig[0].Run(() => fades.fadeOnOff());
        RunTo(rig, 0f, at);
        var a = rig[0].Run(() => fades.fadeImage!.color.a);
        if (black) Assert.Equal(1f, a);
        else if (clear) Assert.Equal(0f, a);
        else Assert.InRange(a, 0.01f, 0.99f);
    }

    [Theory]
    [InlineData(true, 0.5f, 0.6f, 1f)]
    [InlineData(false, 0.5f, 0.6f, 0f)]
    [InlineData(true, 1f, 0.25f, 0.25f)]
    [InlineData(true, 0f, 0.1f, 1f)]
    public void AFadeLongerThanItsFrameRunsPartWayAShorterOneEndsInOneFrame(bool darken, float duration, float frame, float alpha)
    {
        var fade = new ScreenFade();
        fade.Fade(darken, duration);
        fade.Step(frame, null);
        // The raw value may overshoot: a 0.6 second frame on a 0.5 second fade gives 1.2, or -0.2
        // when clearing, so it is clamped first. A quarter second of a one-second fade gives 0.25
        // and leaves it running; a zero duration ends at once.
        Assert.Equal(alpha, Mathf.Clamp01(fade.transition), 3);
        Assert.Equal(frame < duration, fade.İsInTransition);
    }

    [Fact]
    public void TheCasesButtonIsDisabledAndDoesNothingUntilTheCaseSceneExists()
    {
        // A build holding the lobby alone, without the case-opening scene.
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        d.Scenes.Register(2, LobbyScenes.LobbyScene, () => LobbyScenes.BuildLobby());
        d.Scenes.LoadNow(2);
        host.RunFrames(2);
        var b = d.Run(() => MenuButtons.Instance!);
        Assert.False(d.Run(() => b.CaseOnOff!.GetComponent<Brakmoor.Platform.UI.Button>()!.interactable));
        // Called directly, past the disabled button, because the method itself must also refuse.
        d.Run(() => b.CaseOnn());
        host.RunFor(2f);
        Assert.Equal(LobbyScenes.LobbyScene, d.Scenes.Active.name);
        Assert.Equal(0f, d.Run(() => b.fadeImage!.color.a));
    }

    [Fact]
    public void TheCasesButtonLoadsTheCaseSceneOnceTheScreenIsBlack()
    {
        // Registering a scene under the cases index is what enables the button here; the shell
        // object only gives it something to load.
        var rig = new LobbyRig(1, d => d.Scenes.Register(MenuButtons.CasesScene, "Cases", () => new SceneObject("CaseShell")));
        var b = Buttons(rig);
        Assert.True(rig[0].Run(() => b.CaseOnOff!.GetComponent<Brakmoor.Platform.UI.Button>()!.interactable));
        CanvasInput.Click(rig.Host, rig[0], b.CaseOnOff!);
        // The click has already used two default frames, so the count starts there instead of at
        // zero.
        var t = RunTo(rig, 2 * HeadlessHost.DefaultFrame, 0.9f);
        // At 0.9 the screen is fully black and the lobby still active; the load must come by 1.0.
        Assert.Equal(("Lobby", 1f), (rig.Scene(rig[0]), Alpha(rig, b)));
        RunTo(rig, t, 1.0f);
        Assert.Equal(MenuButtons.CasesScene, rig[0].Scenes.Active.buildIndex);
    }

    [Fact]
    public void TheSoundSwitchesStopAndRestartTheAmbientLoopsAndSetTheBombBeep()
    {
        var rig = new LobbyRig(1);
        var b = Buttons(rig);
        var (wind, car, beep) = rig[0].Run(() => (SceneObject.FindWithTag("Dust2")!.GetComponent<AudioSource>()!,
            SceneObject.FindWithTag("car")!.GetComponent<AudioSource>()!, SceneObject.FindWithTag("c4bip")!.GetComponent<AudioSource>()!));
        Assert.True(rig[0].Run(() => wind.isPlaying && car.isPlaying));
        // Set to a value that neither switch uses, so that the later 0 and 0.5 can only come from
        // the switches. Turning sound on sets 0.5 and does not bring back 0.9.
        rig[0].Run(() => beep.volume = 0.9f);
        rig[0].Run(() => b.FalseSounds());
        Assert.Equal((false, false, 0f), rig[0].Run(() => (wind.isPlaying, car.isPlaying, beep.volume)));
        Assert.Equal((true, false), (On(rig, b.ButtonFalse), On(rig, b.ButtonTrue)));
        rig.Host.RunFor(0.5f);
        rig[0].Run(() => b.TrueSounds());
        Assert.Equal((true, true, 0.5f), rig[0].Run(() => (wind.isPlaying, car.isPlaying, beep.volume)));
        // The loops begin again from zero rather than going on from where they stopped.
        Assert.Equal((0f, 0f), rig[0].Run(() => (wind.time, car.time)));
        Assert.Equal((false, true), (On(rig, b.ButtonFalse), On(rig, b.ButtonTrue)));
    }

    [Theory]
    [InlineData("CreaterBombMode", "BOMB MODE")]
    [InlineData("CreaterTeamMode", "TEAM MODE")]
    [InlineData("CreaterOnlyOne", "ONLY ONE")]
    public void AModeButtonLabelsTheFormAndTheWayBackKeepsTheLabel(string op, string label)
    {
        var rig = new LobbyRig(1);
        var b = Buttons(rig);
        rig[0].Run(() =>
        {
            b.CreateRoomEnabled();
            Assert.False(b.MainObject!.activeSelf);
            Assert.True(b.CrObject!.activeSelf);
            // Found by name through reflection, so renaming one of these public methods breaks the
            // test only when it runs.
            typeof(MenuButtons).GetMethod(op)!.Invoke(b, null);
            Assert.Equal((label, label), (b.ModeLabel, b.ModeTex!.text));
            Assert.Equal((false, true), (b.CrObject.activeSelf, b.CrGameObject!.activeSelf));
            b.CreateGameRoomEnabled();
            Assert.Equal((true, false), (b.CrObject.activeSelf, b.CrGameObject.activeSelf));
            // Going back hides the second form but must leave the label chosen on it.
            Assert.Equal(label, b.ModeTex.text);
            b.MainMenuEnabled();
            Assert.Equal((true, false, false), (b.MainObject.activeSelf, b.CrObject.activeSelf, b.LobyObject!.activeSelf));
        });
    }

    [Fact]
    public void TheInformationButtonsOpenAndCloseThePanel()
    {
        var rig = new LobbyRig(1);
        var b = Buttons(rig);
        // Read as panel, opening button, closing button: the two buttons swap with the panel, so
        // one of them is there to click in either state.
        Assert.Equal((false, true, false), (On(rig, b.İnfo), On(rig, b.İnfoOnn), On(rig, b.İnfoOfff)));
        CanvasInput.Click(rig.Host, rig[0], b.İnfoOnn!);
        Assert.Equal((true, false, true), (On(rig, b.İnfo), On(rig, b.İnfoOnn), On(rig, b.İnfoOfff)));
        CanvasInput.Click(rig.Host, rig[0], b.İnfoOfff!);
        Assert.Equal((false, true, false), (On(rig, b.İnfo), On(rig, b.İnfoOnn), On(rig, b.İnfoOfff)));
    }
}
