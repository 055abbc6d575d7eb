/*
 * Drives the lobby's immediate-mode windows as a player would, by clicks at pixel positions and
 * typed text, and checks the menu's state and what was drawn. A test sets the window through the
 * rig, records drawing with Record, and steps frames with Frame or Click. Recorded calls pile up
 * across frames, so a test clears them before the frame it wants to judge. Click positions are the
 * window's corner plus an offset inside it, so moving a window or a control means changing the
 * numbers here.
 */
using Brakmoor.Platform;
using Brakmoor.Game.Lobby;

namespace Brakmoor.Game.Tests.Lobby;

public class WindowTests
{
    /// <summary>
    /// Replaces the device's drawing with a recorder, so text can be looked up by content and its
    /// rectangle reused as a click target.
    /// </summary>
    private static RecordingDraw2D Record(Device d)
    {
        var draw = new RecordingDraw2D();
        Draw2DProvider.Of(d).Draw = draw;
        return draw;
    }

    /// <summary>
    /// The input goes in after BeginFrame and before Step, so that the stepped frame sees it as
    /// new; a key pressed earlier would belong to the frame before.
    /// </summary>
    private static void Frame(LobbyRig rig, Device d, Action<InputState>? input = null)
    {
        d.Input.BeginFrame();
        input?.Invoke(d.Input);
        rig.Host.Step();
    }

    /// <summary>A click at a point given top-left, y down, as the GUI sees it.</summary>
    private static void Click(LobbyRig rig, Device d, float x, float y)
    {
        // The input system counts y from the bottom, so the given y is taken from the screen
        // height.
        d.Input.mousePosition = new Vector3(x, Draw2DProvider.DefaultHeight - y, 0);
        // Press and release need a frame each, because a button acts on a press followed by a
        // release.
        Frame(rig, d, i => i.Press(KeyCode.Mouse0));
        Frame(rig, d, i => i.Release(KeyCode.Mouse0));
    }

    private static bool Drawn(RecordingDraw2D draw, string text) => draw.TextCalls(text).Any();

    [Theory]
    [InlineData(ConnectMenu.CurrentWindow.Main, false)]
    [InlineData(ConnectMenu.CurrentWindow.Options, false)]
    [InlineData(ConnectMenu.CurrentWindow.None, false)]
    [InlineData(ConnectMenu.CurrentWindow.PlayAfter, true)]
    public void OnlyThePlayAfterMenuDrawsItsFiveButtons(ConnectMenu.CurrentWindow window, bool drawn)
    {
        var rig = new LobbyRig(1);
        var draw = Record(rig[0]);
        rig.Do(rig[0], m => m.currentWindow = window);
        draw.Clear();
        Frame(rig, rig[0]);
        var menu = LobbyRig.Menu(rig[0]);
        // Captions 5 to 9 label the five buttons, so one missing or one stray button is enough to
        // fail.
        foreach (var n in new[] { 5, 6, 7, 8, 9 }) Assert.Equal(drawn, Drawn(draw, menu.Caption(n)));
    }

    // From the canvas play menu: the join-by-name window's close button, and the search screen's cancel.
    [Theory]
    [InlineData("JoinByNameButton", 636f, 195f)]
    [InlineData("QuickPlayButton", 860f, 532f)]
    public void BackOnTheCanvasPlayMenuNoImmediateModeCopyOfItIsDrawnOverIt(string opener, float closeX, float closeY)
    {
        var rig = new LobbyRig(1);
        var d = rig[0];
        CanvasInput.Click(rig.Host, d, "PlayButton");
        rig.Host.RunFor(1.2f);
        CanvasInput.Click(rig.Host, d, opener);
        var menu = LobbyRig.Menu(d);
        // Proves that the opener left the main window; otherwise the closing click would have
        // nothing to undo and the checks below would pass for nothing.
        Assert.NotEqual(ConnectMenu.CurrentWindow.Main, menu.currentWindow);
        var draw = Record(d);
        Click(rig, d, closeX, closeY);
        draw.Clear();
        Frame(rig, d);
        Frame(rig, d);
        // The canvas writes its captions in capitals; the immediate-mode buttons as the language file has them.
        Assert.DoesNotContain(draw.TextCalls(menu.Caption(5)), c => c.Text == menu.Caption(5));
        Assert.Equal(ConnectMenu.CurrentWindow.Main, menu.currentWindow);
        Assert.True(d.Run(() => menu.MenuPanels!.interactable), "the canvas play menu stayed dimmed");
    }

    [Fact]
    public void AJoinUnderWayHidesEveryWindow()
    {
        var rig = new LobbyRig(1);
        var draw = Record(rig[0]);
        // The search window stays the current one throughout; loadingMap alone decides whether it
        // is drawn.
        rig.Do(rig[0], m => { m.currentWindow = ConnectMenu.CurrentWindow.SearchNow; m.loadingMap = true; });
        draw.Clear();
        Frame(rig, rig[0]);
        var menu = LobbyRig.Menu(rig[0]);
        Assert.False(Drawn(draw, menu.Caption(11)));
        // The same caption must come back once the flag drops, which shows that its absence above
        // was due to the flag and not to a wrong caption.
        rig.Do(rig[0], m => m.loadingMap = false);
        draw.Clear();
        Frame(rig, rig[0]);
        Assert.True(Drawn(draw, menu.Caption(11)));
    }

    [Fact]
    public void CancellingTheSearchBeforeItsDelayMeansItNeverRuns()
    {
        var rig = new LobbyRig(2);
        // Gives the search a room it could join, so staying outside shows that the cancel worked
        // and not that nothing was found.
        rig.Create(rig[0], "Echo");
        rig.Do(rig[1], m => m.StartQuickSearch(4f));
        rig.Host.RunFor(2f);
        rig.Do(rig[1], m => m.CancelSearch());
        // The cancel comes after 2 of the 4 seconds; 8 more go well past the moment the search
        // would have run.
        rig.Host.RunFor(8f);
        Assert.False(rig.InRoom(rig[1]));
        rig.Do(rig[1], m =>
        {
            Assert.Equal(ConnectMenu.CurrentWindow.PlayAfter, m.currentWindow);
            Assert.False(m.loadingMap);
            // No delayed call may be left waiting, or it would start the search later.
            Assert.False(m.IsInvoking());
        });
    }

    [Fact]
    public void TheCreateFormMakesTheRoomItShowsAndRemembersTheChoices()
    {
        var rig = new LobbyRig(1);
        var d = rig[0];
        var draw = Record(d);
        Frame(rig, d);
        var menu = LobbyRig.Menu(d);
        Assert.Equal(ConnectMenu.CurrentWindow.Main, menu.currentWindow);
        // The PlayAfter menu, as a cancelled search or a closed small window leaves it.
        rig.Do(d, m => m.currentWindow = ConnectMenu.CurrentWindow.PlayAfter);
        // PlayAfter menu at x = 175, buttons 40 high from y = hh - 60 in steps of 50 (hh = 281).
        Click(rig, d, 287, 391);
        // The buttons start at 281 - 60 = 221, so the fourth spans 371 to 411 and y = 391 is its
        // middle.
        Assert.Equal((ConnectMenu.CurrentWindow.PlayNowMaybe, true), (menu.currentWindow, menu.createRoom));

        // The browser window sits at (125, 68.5); the game mode's ">" at (410, 190) inside it.
        draw.Clear();
        Frame(rig, d);
        Assert.False(Drawn(draw, "30"));
        // The offset is twelve pixels into the button: 410 + 12 and 190 + 12. Each click moves one
        // mode on, and two reach index 2, whose form also shows the kill limit.
        Click(rig, d, 125 + 422, 68.5f + 202);
        Click(rig, d, 125 + 422, 68.5f + 202);
        Assert.Equal(2, menu.selectedGameMode);
        draw.Clear();
        Frame(rig, d);
        Assert.True(Drawn(draw, "30"));
        Assert.True(Drawn(draw, "FFA"));

        // Create at (W - 130, H - 60).
        Click(rig, d, 125 + 670, 68.5f + 380);
        // The click marks the join as under way at once; the map arrives frames later, hence the
        // wait.
        Assert.True(menu.loadingMap);
        Assert.True(rig.Until(() => rig.Scene(d) == "Dust2"));
        d.Run(() =>
        {
            var room = Network.CurrentRoom!;
            // The casts unbox, so the properties must hold exactly these types: a duration stored
            // as an int would throw here instead of comparing equal to 900.
            Assert.Equal(("FFA", 900f, 30), ((string)room.Get("GameMode")!, (float)room.Get("RoundDuration")!, (int)room.Get("KillLimit")!));
            Assert.Equal(2, PlayerPrefs.GetInt("SelectedGameMode"));
            Assert.True(PlayerPrefs.HasKey("SelectedMap"));
        });
    }

    [Fact]
    public void ANameTypedInTheWindowFormStaysThereAndNamesTheRoom()
    {
        var rig = new LobbyRig(1);
        var d = rig[0];
        Frame(rig, d);
        var menu = LobbyRig.Menu(d);
        // The same window shows the create form or the room list, depending on createRoom.
        rig.Do(d, m => { m.createRoom = true; m.currentWindow = ConnectMenu.CurrentWindow.PlayNowMaybe; });
        Frame(rig, d);
        // The form's name field at (150, 70) in the browser window at (125, 68.5); the canvas field keeps its text.
        Click(rig, d, 125 + 200, 68.5f + 82);
        // The backspaces first remove the name already in the field; if that grew beyond eight
        // characters, its start would remain before "Night".
        Frame(rig, d, i => i.inputString = new string('\b', 8) + "Night");
        // More frames give the canvas field the chance to write its own text back over the typed
        // name.
        for (var i = 0; i < 3; i++) Frame(rig, d);
        Assert.Equal("Night", menu.roomName);

        Click(rig, d, 125 + 670, 68.5f + 380);
        Assert.True(rig.Until(() => rig.Scene(d) == "Dust2"));
        Assert.Equal("Night", d.Run(() => Network.CurrentRoom!.Name));
    }

    [Fact]
    public void PrivateRoomsCannotBePickedAndARefreshClearsThePick()
    {
        var rig = new LobbyRig(3);
        rig.Do(rig[0], m => m.StartCoroutine(m.JoinCreateRoom("Secret", "Dust2", 10, "TDM", "OPEN", 600, -1)));
        Assert.True(rig.Until(() => rig.Scene(rig[0]) == "Dust2"));
        rig.Create(rig[1], "Public");
        var d = rig[2];
        rig.Refresh(d);
        var draw = Record(d);
        rig.Do(d, m => { m.currentWindow = ConnectMenu.CurrentWindow.PlayNowMaybe; m.createRoom = false; });
        draw.Clear();
        Frame(rig, d);
        var menu = LobbyRig.Menu(d);
        // A private room's row shows caption 34 in place of its name.
        Assert.True(Drawn(draw, menu.Caption(34)));
        Assert.False(Drawn(draw, "Secret"));
        var publicRow = draw.TextCalls("Public").First().Rect;
        var privateRow = draw.TextCalls(menu.Caption(34)).First().Rect;
        // The pick is an index into availableRooms, so it is looked up by name and does not depend
        // on the order in which the rooms arrive.
        var secretIndex = menu.availableRooms.FindIndex(r => r.Name == "Secret");

        Click(rig, d, privateRow.x + 5, privateRow.y + 5);
        Assert.NotEqual(secretIndex, menu.selectedRoom);
        Click(rig, d, publicRow.x + 5, publicRow.y + 5);
        Assert.Equal(menu.availableRooms.FindIndex(r => r.Name == "Public"), menu.selectedRoom);

        rig.Refresh(d);
        // A refresh gathers the list anew, so an old index could point at another room; -1 means
        // no pick.
        Assert.Equal(-1, menu.selectedRoom);
    }

    [Fact]
    public void TheProfileWindowStepsAndStoresTheLanguageAndRefusesANameOfSpaces()
    {
        var rig = new LobbyRig(1);
        var d = rig[0];
        Record(d);
        var menu = LobbyRig.Menu(d);
        var before = menu.playerName;
        // The edited text lives in tmpPlayerName and reaches playerName when it is saved.
        rig.Do(d, m => { m.currentWindow = ConnectMenu.CurrentWindow.Profile; m.tmpPlayerName = "   "; });
        Frame(rig, d);
        // The window sits at (350, 116); its language arrows at (50, 162) and (224, 162), save at (90, 290).
        Click(rig, d, 350 + 64, 116 + 176);
        // The left arrow stops at the first language and does not wrap to the last. The right
        // arrow stores its step at once, without the save button.
        Assert.Equal(0, menu.selectedLanguages);
        Click(rig, d, 350 + 238, 116 + 176);
        Assert.Equal(1, menu.selectedLanguages);
        Assert.Equal(1, d.Run(() => PlayerPrefs.GetInt("SelectedLanguages")));
        Click(rig, d, 350 + 150, 116 + 304);
        // A refused name leaves both the old name and the open window as they were.
        Assert.Equal((before, ConnectMenu.CurrentWindow.Profile), (menu.playerName, menu.currentWindow));

        rig.Do(d, m => m.tmpPlayerName = "Rook");
        Click(rig, d, 350 + 150, 116 + 304);
        Assert.Equal(("Rook", ConnectMenu.CurrentWindow.Main), (menu.playerName, menu.currentWindow));
        Assert.Equal("Rook", d.Run(() => PlayerPrefs.GetString("PlayerName")));
    }

    /// <summary>
    /// Spaces around a letter do no harm; a name needs at least one character that is not a space.
    /// </summary>
    [Theory]
    [InlineData("   ", false)]
    [InlineData("", false)]
    [InlineData(" a ", true)]
    public void NamesOfSpacesOnlyAreNotAccepted(string name, bool accepted) => Assert.Equal(accepted, ConnectMenu.HasText(name));
}
