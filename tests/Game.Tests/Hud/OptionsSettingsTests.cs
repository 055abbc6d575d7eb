/*
 * Checks the options window in the lobby and in a match: what it reads at start, what it changes
 * at once and what it keeps. OptionsRig starts a lobby device on a data folder, and a second rig
 * on the same folder stands for the next start of the game. Tests open the window with the real
 * menu button, click controls by the rectangles OptionsSettings exposes, then look at live
 * settings, stored preferences and recorded drawing. Its static helpers take any device, so the
 * match test uses them too.
 */
using System.Globalization;
using Brakmoor.Game;
using Brakmoor.Game.Lobby;
using Brakmoor.Game.Tests.Match;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Hud;

/// <summary>One lobby device whose preferences live in a folder that outlasts it, so a second rig is the next start.</summary>
internal sealed class OptionsRig
{
    public HeadlessHost Host { get; } = new();
    public Device D { get; }
    public RecordingDraw2D Draw { get; } = new();

    public OptionsRig(string dataPath, Action? seedPrefs = null)
    {
        var server = new InProcessServer(Host);
        D = Host.AddDevice(new DeviceOptions { EchoLog = false, DataPath = dataPath });
        // Preferences are seeded before the game is installed and the scene loaded, because the
        // window reads them during start-up and would miss later ones.
        if (seedPrefs is not null) D.Run(seedPrefs);
        GameBoot.Install(D, leaderboards: false);
        server.Attach(D);
        // The recorder goes in before the scene loads, so the menu draws into it from its first
        // frame.
        Draw2DProvider.Of(D).Draw = Draw;
        D.Scenes.LoadNow(2);
        Host.RunFrames(2);
    }

    /// <summary>
    /// The name is new on every call, so tests do not see each other's preferences. A test that
    /// wants a restart keeps the string and passes it to a second rig.
    /// </summary>
    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "brakmoor-options-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Looked up on the device at each use and not cached, as the instance belongs to the loaded
    /// scene.
    /// </summary>
    public ConnectMenu Menu => D.Run(() => ConnectMenu.Instance!);
    public OptionsSettings Window => Menu.optionsWindow!;
    public T On<T>(Func<T> f) => D.Run(f);

    public void Frame(Action<InputState>? input = null) => Frame(D, Host, input);

    public static void Frame(Device d, HeadlessHost host, Action<InputState>? input = null)
    {
        d.Input.BeginFrame();
        input?.Invoke(d.Input);
        host.Step();
    }

    /// <summary>A click at a point given top-left, y down, as the GUI sees it.</summary>
    public static void Click(Device d, HeadlessHost host, float x, float y)
    {
        // Turns the top-based y into the bottom-based one that mousePosition expects.
        d.Input.mousePosition = new Vector3(x, Draw2DProvider.DefaultHeight - y, 0);
        Frame(d, host, i => i.Press(KeyCode.Mouse0));
        Frame(d, host, i => i.Release(KeyCode.Mouse0));
    }

    /// <summary>A click at a point of the options window, in the window's own coordinates.</summary>
    public static void ClickInWindow(Device d, HeadlessHost host, float x, float y)
    {
        // The window's place is worked out for the default screen size, so this holds only while
        // the device keeps that size.
        var w = OptionsSettings.WindowRect(Draw2DProvider.DefaultWidth, Draw2DProvider.DefaultHeight);
        Click(d, host, w.x + x, w.y + y);
    }

    public void ClickInWindow(Rect control) => ClickInWindow(D, Host, control.center.x, control.center.y);

    /// <summary>Opens the window with the main menu's options button.</summary>
    public void Open()
    {
        // Corners 0 and 2 lie opposite each other, so their mean is the centre: (100, 200) and
        // (300, 240) give (200, 220).
        var centre = On(() =>
        {
            var corners = new Vector3[4];
            SceneObject.Find("OptionsButton")!.GetComponent<Brakmoor.Platform.UI.RectTransform>()!.GetWorldCorners(corners);
            return (corners[0] + corners[2]) * 0.5f;
        });
        // World corners count y from the bottom and Click wants it from the top, hence the
        // subtraction, which Click then undoes.
        Click(D, Host, centre.x, Draw2DProvider.DefaultHeight - centre.y);
        Assert.True(On(() => Window.enabled), "the options button did not open the window");
        // The main panel held the pointer in the frame before the window first showed.
        Frame();
    }

    /// <summary>How often a text was drawn in one fresh frame.</summary>
    public int Drawn(string text)
    {
        // Calls pile up in the recorder, so it is emptied first and the count covers exactly one
        // frame. Each use of Drawn therefore also moves the host on by a frame.
        Draw.Clear();
        Frame();
        return Draw.TextCalls(text).Count(c => c.Text == text);
    }
}

public class OptionsSettingsTests
{
    /// <summary>
    /// Drawn once while the window is up and not at all when it is closed, so its count serves as
    /// the test for an open window.
    /// </summary>
    private const string QualityCaption = "Graphics Quality";

    /// <summary>
    /// Levels 0 to 4 are accepted and anything else falls back to 2. The look speed is instead held
    /// between 0.1 and 7, so 50 becomes 7 and -2 becomes 0.1, and just a missing or wrongly typed
    /// value gives 1.7.
    /// </summary>
    [Theory]
    [InlineData(null, null, 2, 1.7f)]
    [InlineData("4", "3.25", 4, 3.25f)]
    [InlineData("0", "0.1", 0, 0.1f)]
    [InlineData("9", "0", 2, 0.1f)]
    [InlineData("-1", "50", 2, 7f)]
    [InlineData("5", "-2", 2, 0.1f)]
    [InlineData("text", "int", 2, 1.7f)]
    public void StoredValuesAreCheckedAndPutIntoEffectAtStart(string? quality, string? sensitivity, int level, float look)
    {
        var rig = new OptionsRig(OptionsRig.NewFolder(), () =>
        {
            // The words "text" and "int" are markers: they store a value of the wrong type under
            // the key, a string for the level and an integer for the speed.
            if (quality == "text") PlayerPrefs.SetString(OptionsSettings.QualityKey, "High");
            else if (quality is not null) PlayerPrefs.SetInt(OptionsSettings.QualityKey, int.Parse(quality, CultureInfo.InvariantCulture));
            if (sensitivity == "int") PlayerPrefs.SetInt(OptionsSettings.MouseSensitivityKey, 3);
            else if (sensitivity is not null) PlayerPrefs.SetFloat(OptionsSettings.MouseSensitivityKey, float.Parse(sensitivity, CultureInfo.InvariantCulture));
        });
        rig.On(() =>
        {
            var w = rig.Window;
            // The window has not been opened, yet the stored values already apply, so loading them
            // does not depend on the player visiting it.
            Assert.False(w.enabled);
            Assert.Equal(QualitySettings.names, w.availableQualities);
            Assert.Equal((level, level), (w.selectedQuality, QualitySettings.GetQualityLevel()));
            Assert.Equal((look, look), (w.mouseSensitivity, GameSettings.mouseSensitivity));
            return 0;
        });
    }

    [Fact]
    public void TheLobbyOpensItWithItsOwnTextsAndTheCloseButtonGoesBackToTheMainPanel()
    {
        var rig = new OptionsRig(OptionsRig.NewFolder());
        Assert.Equal(0, rig.Drawn(QualityCaption));
        rig.Open();
        Assert.Equal(ConnectMenu.CurrentWindow.Options, rig.Menu.currentWindow);
        Assert.Equal(1, rig.Drawn(QualityCaption));
        // The canvas menu underneath is held still while the window is up.
        Assert.False(rig.On(() => rig.Menu.MenuPanels!.interactable));
        // With nothing stored the level is 2, so its name is the one on show.
        Assert.Equal(1, rig.Drawn(rig.On(() => QualitySettings.names[2])));

        rig.ClickInWindow(OptionsSettings.CloseRect);
        Assert.False(rig.On(() => rig.Window.enabled));
        Assert.Equal(ConnectMenu.CurrentWindow.Main, rig.Menu.currentWindow);
        Assert.Equal(0, rig.Drawn(QualityCaption));
        // If the panels stayed locked after closing, the main menu could not be used and the
        // second Open would fail.
        Assert.True(rig.On(() => rig.Menu.MenuPanels!.interactable));
        // It opens again after closing.
        rig.Open();
        Assert.Equal(1, rig.Drawn(QualityCaption));
    }

    [Theory]
    [InlineData(2, "Mittel", "Hoch")]
    [InlineData(3, "Среднее", "Высокое")]
    public void TheQualityLevelReadsInThePlayersLanguage(int language, string medium, string high)
    {
        var rig = new OptionsRig(OptionsRig.NewFolder(), () => PlayerPrefs.SetInt("SelectedLanguages", language));
        rig.Open();
        // The English name must be gone as well, which rules out both names being drawn together.
        Assert.Equal((1, 0), (rig.Drawn(medium), rig.Drawn("Medium")));
        // One step right goes from level 2 to 3, whose name must be translated too.
        rig.ClickInWindow(OptionsSettings.QualityRightRect);
        Assert.Equal((1, 0), (rig.Drawn(high), rig.Drawn("High")));
    }

    [Fact]
    public void TheScoreboardOpensItInAMatchWithTheMatchTextsAndClosingClearsTheFlag()
    {
        var room = new MatchRoom("TDM");
        room.Join("Ann");
        var rc = room.Rc(0);
        var draw = new RecordingDraw2D();
        Draw2DProvider.Of(room[0]).Draw = draw;
        // Calls the scoreboard's handler directly, since the subject is the window and not the
        // button's place.
        room.On(0, () => rc.sb!.PressOptions());
        room.Frames(2);
        Assert.True(room.On(0, () => rc.os!.enabled));
        // Opened from a match, the window is tied to the match controller and has no lobby menu,
        // which decides where closing leads.
        Assert.Same(rc, rc.os!.rc);
        Assert.Null(rc.os.cm);
        draw.Clear();
        room.Frames(1);
        Assert.Single(draw.TextCalls(QualityCaption));

        OptionsRig.ClickInWindow(room[0], room.Host, OptionsSettings.CloseRect.center.x, OptionsSettings.CloseRect.center.y);
        room.Frames(1);
        // The flag has to clear along with the window. The two are checked separately because
        // either could be left behind.
        Assert.False(rc.showOptions);
        Assert.False(room.On(0, () => rc.os.enabled));
        draw.Clear();
        room.Frames(1);
        Assert.Empty(draw.TextCalls(QualityCaption));
    }

    [Fact]
    public void QualityStepsApplyAtOnceStopAtTheEndsAndOnlySaveKeepsThemForTheNextStart()
    {
        var folder = OptionsRig.NewFolder();
        var rig = new OptionsRig(folder);
        rig.Open();
        rig.ClickInWindow(OptionsSettings.QualityRightRect);
        // The window's own choice and the engine's level move together, from 2 to 3, before
        // anything is saved.
        Assert.Equal((3, 3), rig.On(() => (rig.Window.selectedQuality, QualitySettings.GetQualityLevel())));
        Assert.False(rig.On(() => PlayerPrefs.HasKey(OptionsSettings.QualityKey)));
        rig.ClickInWindow(OptionsSettings.CloseRect);
        // Closed without saving: the new level holds for now, and the next start restores the stored one.
        Assert.Equal(3, rig.On(QualitySettings.GetQualityLevel));

        rig = new OptionsRig(folder);
        // The unsaved 3 is gone: the folder holds no level, so the start falls back to 2.
        Assert.Equal(2, rig.On(QualitySettings.GetQualityLevel));
        rig.Open();
        // Four steps from 2 pass the end on purpose: 3, 4, and then 4 twice more.
        for (var i = 0; i < 4; i++) rig.ClickInWindow(OptionsSettings.QualityRightRect);
        Assert.Equal(4, rig.On(QualitySettings.GetQualityLevel));
        rig.ClickInWindow(OptionsSettings.SaveRect);
        // Saving also closes the window and returns to the main panel, so the test needs no click
        // on the close button.
        Assert.False(rig.On(() => rig.Window.enabled));
        Assert.Equal(ConnectMenu.CurrentWindow.Main, rig.Menu.currentWindow);
        Assert.Equal(4, rig.On(() => PlayerPrefs.GetInt(OptionsSettings.QualityKey, -1)));

        rig = new OptionsRig(folder);
        Assert.Equal(4, rig.On(QualitySettings.GetQualityLevel));
        rig.Open();
        // Six steps down from 4 are two more than needed, which shows that the level stops at 0
        // and does not wrap.
        for (var i = 0; i < 6; i++) rig.ClickInWindow(OptionsSettings.QualityLeftRect);
        Assert.Equal((0, 0), rig.On(() => (rig.Window.selectedQuality, QualitySettings.GetQualityLevel())));
    }

    [Theory]
    [InlineData(0f, 0.1f, "0.10")]
    [InlineData(1f, 7f, "7.00")]
    public void TheSliderSetsTheLookAtOnceAndASavedValueIsReadBackOnTheNextStart(float along, float value, string shown)
    {
        var folder = OptionsRig.NewFolder();
        var rig = new OptionsRig(folder);
        rig.Open();
        var s = OptionsSettings.SliderRect;
        // Keeps the click one unit inside both ends: for a width of 200, along 0 lands at x + 1
        // and along 1 at x + 199. On the very edge it could miss the control.
        OptionsRig.ClickInWindow(rig.D, rig.Host, s.x + 1 + along * (s.width - 2), s.center.y);
        Assert.Equal((value, value), rig.On(() => (rig.Window.mouseSensitivity, GameSettings.mouseSensitivity)));
        Assert.Equal(1, rig.Drawn(shown));
        // Moving the slider changes the look at once but stores nothing until Save is clicked.
        Assert.False(rig.On(() => PlayerPrefs.HasKey(OptionsSettings.MouseSensitivityKey)));
        rig.ClickInWindow(OptionsSettings.SaveRect);

        rig = new OptionsRig(folder);
        Assert.Equal((value, value), rig.On(() => (rig.Window.mouseSensitivity, GameSettings.mouseSensitivity)));
    }

    [Fact]
    public void TheResolutionRowStepsOnlyThroughItsListAndAppliesNothingUntilAsked()
    {
        var rig = new OptionsRig(OptionsRig.NewFolder());
        rig.Open();
        Assert.Equal(1, rig.Drawn("1000 x 562"));
        // Remembers what the screen has been asked for so far, so later checks can show that
        // stepping through the row asks for nothing new.
        var asked = rig.On(() => (Screen.State.pendingResolution, Screen.State.pendingFullScreen));
        // The list is still empty here, and the row shows the current size. Both arrows must leave
        // the index at 0.
        rig.ClickInWindow(OptionsSettings.ResolutionRightRect);
        rig.ClickInWindow(OptionsSettings.ResolutionLeftRect);
        rig.On(() =>
        {
            Assert.Equal(0, rig.Window.selectedResolution);
            // With nothing to apply, the full-screen switch does nothing.
            rig.Window.SetFullscreen();
            Assert.Equal(asked, (Screen.State.pendingResolution, Screen.State.pendingFullScreen));
            // Fills the list by hand, so the outcome does not depend on the modes a real display
            // offers.
            rig.Window.screenReolsutions.AddRange([new Resolution(1280, 720), new Resolution(1600, 900)]);
            return 0;
        });
        rig.ClickInWindow(OptionsSettings.ResolutionRightRect);
        // The second step has nowhere to go: with two entries the index stays at 1, the 1600 x 900
        // one.
        rig.ClickInWindow(OptionsSettings.ResolutionRightRect);
        Assert.Equal(1, rig.On(() => rig.Window.selectedResolution));
        Assert.Equal(1, rig.Drawn("1600 x 900"));
        rig.On(() =>
        {
            Assert.Equal(asked.pendingResolution, Screen.State.pendingResolution);
            rig.Window.SetFullscreen();
            // The size is requested with its own full-screen flag false, and full screen is asked
            // for separately, so both pending values are checked.
            Assert.Equal((1600, 900, false), Screen.State.pendingResolution);
            Assert.True(Screen.State.pendingFullScreen);
            return 0;
        });
    }
}
