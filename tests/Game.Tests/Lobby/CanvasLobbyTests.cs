/*
 * Drives the connect menu on headless devices and checks what a player would see in the room list,
 * the selected-room panel, the loading screen, the name field and the rules text. Most tests build
 * a LobbyRig with a number of devices, create rooms on some of them and act on another, either by
 * clicks through CanvasInput or by calling the menu directly. Progress comes only from stepping
 * the rig's host, so an action is followed by a run of frames or by Until polling a condition.
 * Canvas values are mostly read inside the device's Run, which gives them that device's context.
 */
using Brakmoor.Game.Content.Maps;
using Brakmoor.Game.Lobby;
using Brakmoor.Platform;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Tests.Lobby;

public class CanvasLobbyTests
{
    /// <summary>From the main menu through the play menu into the room list, as the buttons do it.</summary>
    private static void OpenRoomList(LobbyRig rig, Device d)
    {
        // Each click looks its button up by name at that moment and throws when none is found, so
        // simulated time passes between the clicks.
        CanvasInput.Click(rig.Host, d, "PlayButton");
        rig.Host.RunFor(1.2f);
        CanvasInput.Click(rig.Host, d, "RoomListButton");
        rig.Host.RunFor(1.2f);
        Assert.True(rig.Until(() => !LobbyRig.Menu(d).refreshingRooms), "the list did not arrive");
        rig.Host.RunFrames(2);
    }

    /// <summary>
    /// Rows come in child order from the list's parent. A child without a RoomListSee would still
    /// take up a place as null, so the array's length counts the children.
    /// </summary>
    private static RoomListSee[] Rows(Device d) => d.Run(() =>
    {
        var parent = LobbyRig.Menu(d).parentTransform!;
        return Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i).gameObject.GetComponent<RoomListSee>()!).ToArray();
    });

    /// <summary>
    /// Tuples compare by value, so a whole list can be checked in one Assert.Equal, the colour of
    /// the player count included.
    /// </summary>
    private static (string Name, string Mode, string Players, Color PlayersColor, string Map, string Ping)[] RowTexts(Device d)
        => d.Run(() => Rows(d).Select(r => (r.RoomName!.text, r.GameMode!.text, r.Players!.text, r.Players.color, r.Map!.text, r.Pings!.text)).ToArray());

    [Fact]
    public void TwoLobbiesListTheSameRoomsAsRowsWithFullRoomsInRed()
    {
        var rig = new LobbyRig(4);
        rig.Create(rig[0], "Alpha", "FFA", killLimit: 30, round: 900);
        rig.Create(rig[1], "Solo", "NORMAL", max: 1, round: 240);
        foreach (var d in new[] { rig[2], rig[3] })
        {
            OpenRoomList(rig, d);
            // Sorting by name keeps the check free of the order in which the lobby lists its
            // rooms.
            var rows = RowTexts(d).OrderBy(r => r.Name, StringComparer.Ordinal).ToArray();
            // No frame runs between reading the rows and reading this ping, so both show the same
            // value.
            var ping = LobbyRig.Menu(d).currentPing.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Solo allows one player and its creator fills it, hence 1/1 in the full colour; Alpha
            // keeps the rig's default limit and shows 1/10 in the free one.
            Assert.Equal(
            [
                ("Alpha", "FFA", "1/10", RoomListSee.FreeColor, MapList.All[0].Name, ping),
                ("Solo", "NORMAL", "1/1", RoomListSee.FullColor, MapList.All[0].Name, ping),
            ], rows);
            Assert.False(CanvasInput.Shown(d, LobbyRig.Menu(d).NoRooms));
        }
        // A refresh from either button draws the list once, not on top of the last one.
        CanvasInput.Click(rig.Host, rig[2], "Refresh");
        Assert.True(rig.Until(() => !LobbyRig.Menu(rig[2]).refreshingRooms));
        rig.Do(rig[2], m => m.RefreshRoomss());
        // A flag that is still down would end the wait below at once, so a frame runs first.
        rig.Host.RunFrames(1);
        Assert.True(rig.Until(() => !LobbyRig.Menu(rig[2]).refreshingRooms));
        rig.Host.RunFrames(2);
        // Opening the list and refreshing it twice fetches two rooms each time; rows that piled up
        // would number six.
        Assert.Equal(2, Rows(rig[2]).Length);
    }

    [Fact]
    public void AnEmptyListShowsTheNoticeAndNoRow()
    {
        var rig = new LobbyRig(1);
        OpenRoomList(rig, rig[0]);
        Assert.Empty(Rows(rig[0]));
        Assert.True(CanvasInput.Shown(rig[0], LobbyRig.Menu(rig[0]).NoRooms));
        // The refresh notice must be gone too, which tells a list that arrived empty from one
        // still on its way.
        Assert.False(CanvasInput.Shown(rig[0], LobbyRig.Menu(rig[0]).Refreshing));
    }

    [Fact]
    public void ClickingARowFillsTheSelectedRoomPanelAndItsJoinEntersThatRoom()
    {
        var rig = new LobbyRig(2);
        rig.Create(rig[0], "Bravo", "TDM");
        var d = rig[1];
        OpenRoomList(rig, d);
        var menu = LobbyRig.Menu(d);
        // Before a row is picked the join button can't be used and the panel shows the default
        // picture; the checks after the click depend on this starting point.
        Assert.False(d.Run(() => menu.ConnectionButtons!.interactable));
        Assert.Same(MapPictures.Default, d.Run(() => menu.SelectImage!.sprite));

        // Bravo is the only room, so row 0 must be its row.
        CanvasInput.Click(rig.Host, d, Rows(d)[0].gameObject);
        d.Run(() =>
        {
            Assert.Equal(("Bravo", "TDM", MapList.All[0].Name), (menu.SelectRoomName!.text, menu.GameMode!.text, menu.SelectMapName));
            Assert.Same(MapPictures.For(MapList.All[0]).Preview, menu.SelectImage!.sprite);
            Assert.True(menu.ConnectionButtons!.interactable);
        });
        Assert.True(d.Run(() => MenuButtons.Instance!.clicks) > 0);

        CanvasInput.Click(rig.Host, d, menu.ConnectionButtons!.gameObject);
        Assert.True(rig.Until(() => rig.Scene(d) == MapList.All[0].Name));
        // Two players means the creator and this device share the room; a room newly made under
        // the same name would hold one.
        d.Run(() => Assert.Equal(("Bravo", 2), (Network.CurrentRoom!.Name, Network.PlayerList.Length)));
    }

    [Fact]
    public void TheRoomListsPanelsLeaveTheProfileCardBesideThemClear()
    {
        var rig = new LobbyRig(1);
        var d = rig[0];
        OpenRoomList(rig, d);
        d.Run(() =>
        {
            static Rect Of(SceneObject go)
            {
                // Corners 0 and 2 lie diagonally opposite, lowest and highest in both axes, so
                // they alone give the rectangle.
                var c = new Vector3[4];
                go.GetComponent<RectTransform>()!.GetWorldCorners(c);
                return Rect.MinMaxRect(c[0].x, c[0].y, c[2].x, c[2].y);
            }
            var card = SceneObject.Find("ProfileCard")!;
            Assert.True(card.activeInHierarchy);
            foreach (var name in new[] { "RoomListPanel", "SelectedRoomPanel" })
            {
                var panel = SceneObject.Find(name)!;
                // A hidden panel could pass the overlap check without proving anything, so it must
                // be shown first.
                Assert.True(panel.activeInHierarchy, name + " is not shown");
                Assert.False(Of(panel).Overlaps(Of(card)), name + " covers the profile card");
            }
        });
    }

    [Fact]
    public void ARowOfAMapOutsideTheListKeepsThePreviewItShowed()
    {
        var rig = new LobbyRig(1);
        rig[0].Run(() =>
        {
            var menu = LobbyRig.Menu(rig[0]);
            var row = EngineObject.Instantiate(menu.RoomListPrefab!).GetComponent<RoomListSee>()!;
            // The row is filled by hand with a map name that MapList doesn't hold, so no lobby or
            // second device is needed.
            row.Fill(new ListedRoom("Far", 2, 10, new Dictionary<string, object?> { ["MapName"] = "Elsewhere", ["GameMode"] = "TDM" }), 40);
            row.Roomsİnfo();
            Assert.Equal(("Far", "Elsewhere"), (menu.SelectRoomName!.text, menu.SelectMapName));
            // The panel takes the unknown map's name as text, but with no pictures to look up its
            // image stays as it was.
            Assert.Same(MapPictures.Default, menu.SelectImage!.sprite);
            menu.RoomListNull();
            Assert.Equal(("", "", ""), (menu.SelectRoomName.text, menu.GameMode!.text, menu.SelectMapName));
        });
    }

    [Fact]
    public void APanelJoinOfAVanishedRoomMakesItAgainWithItsModesRoundTime()
    {
        var rig = new LobbyRig(1);
        rig.Do(rig[0], m =>
        {
            // The panel is filled in with a room that doesn't exist, the same state as when a
            // picked room closes before the join.
            m.SelectRoomName!.text = "Gone";
            m.GameMode!.text = "TDM";
            m.SetSelectMapName(MapList.All[0].Name);
            m.LoobyListNowGame();
        });
        Assert.True(rig.Until(() => rig.Scene(rig[0]) == MapList.All[0].Name));
        rig[0].Run(() =>
        {
            var room = Network.CurrentRoom!;
            // TDM brings 600 seconds with it: nothing in the panel gave a round time, so it must
            // come from the mode.
            Assert.Equal(("Gone", "TDM", "CLOSE", 600f), (room.Name, (string)room.Get("GameMode")!, (string)room.Get("SpecMode")!, (float)room.Get("RoundDuration")!));
            Assert.Equal(10, room.MaxPlayers);
        });
    }

    [Fact]
    public void TheBrowsersSelectionShowsTheLoadingScreenThenJoinsAfterItsChecks()
    {
        var rig = new LobbyRig(2);
        rig.Create(rig[0], "Charlie", "FFA", killLimit: 30, round: 900);
        var d = rig[1];
        rig.Refresh(d);
        var menu = LobbyRig.Menu(d);
        rig.Do(d, m =>
        {
            m.selectedRoom = 0;
            m.fadeonSelect();
            // The window changes within the call itself, while the loading screen is checked a
            // second later.
            Assert.Equal(ConnectMenu.CurrentWindow.Options, m.currentWindow);
        });
        rig.Host.RunFor(1f);
        var pictures = MapPictures.For(MapList.All[0]);
        d.Run(() =>
        {
            Assert.True(menu.LoadingMenu!.activeSelf);
            Assert.Equal(MapList.All[0].Name, menu.LoadinMapName!.text);
            Assert.Same(pictures.Preview, menu.LoadingBack!.sprite);
            Assert.Same(pictures.Overview, menu.MapMapImage!.sprite);
            // The rules must show the 900 seconds and 30 kills the room was created with.
            Assert.Equal(ConnectMenu.RulesText("FFA", 900, 30), menu.LoadinModInfo!.text);
        });
        // About 7.9 seconds after the pick the device is still outside the room; the next wait
        // allows 3 more, so the join must fall between roughly 7.9 and 10.9 seconds.
        rig.Host.RunFor(6.9f);
        Assert.False(rig.InRoom(d));
        Assert.True(rig.Until(() => rig.Scene(d) == MapList.All[0].Name, 3f));
    }

    /// <summary>
    /// Each case trips one condition alone: a refresh under way with row 0 picked, or no refresh
    /// with -1 for nothing picked.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBrowsersJoinOnlyClicksWhileRefreshingOrWithNothingPicked(bool refreshing)
    {
        var rig = new LobbyRig(1);
        rig.Do(rig[0], m =>
        {
            m.refreshingRooms = refreshing;
            m.selectedRoom = refreshing ? 0 : -1;
            var clicks = m.clicks;
            m.fadeonSelect();
            // The click is still counted, but the window stays on Main.
            Assert.Equal((clicks + 1, ConnectMenu.CurrentWindow.Main), (m.clicks, m.currentWindow));
        });
        rig.Host.RunFor(2f);
        Assert.False(CanvasInput.Shown(rig[0], LobbyRig.Menu(rig[0]).LoadingMenu));
    }

    [Fact]
    public void TheCanvasNameChangeChecksWhatIsTypedAndShowsARefusal()
    {
        var rig = new LobbyRig(1);
        var d = rig[0];
        var menu = LobbyRig.Menu(d);
        var before = menu.playerName;
        Assert.Equal(before, d.Run(() => menu.NameInput!.text));
        CanvasInput.Click(rig.Host, d, "RenameButton");
        CanvasInput.Click(rig.Host, d, menu.NameInput!.gameObject);
        // Twenty backspaces clear the old name before the new one is typed; a longer name would
        // leave letters in front of Zed.
        CanvasInput.Frame(rig.Host, d, i => i.inputString = new string('\b', 20) + "Zed");
        Assert.Equal("Zed", d.Run(() => menu.NameInputText));
        // This lobby holds no boards, so nothing can vouch for the name: it is refused and nothing is stored.
        CanvasInput.Click(rig.Host, d, "NameChange");
        Assert.True(CanvasInput.Shown(d, menu.NameFailedtext));
        Assert.Equal((before, before), d.Run(() => (menu.playerName, PlayerPrefs.GetString("PlayerName"))));
    }

    /// <summary>
    /// Round times are in seconds, so 600 reads as 10 minutes and 60 as the singular "1 Minute".
    /// NORMAL states rounds and bomb time in place of its 240 seconds, -1 kills leaves out the
    /// winning line, and an unknown mode gets the FFA wording.
    /// </summary>
    [Theory]
    [InlineData("NORMAL", 240f, -1, "Settings:\n- Friendly Fire is OFF\n- Team Collision is ON\n- Best out of 12 Rounds\n- Bomb duration 45 sec.\n\nGood Luck..")]
    [InlineData("TDM", 600f, -1, "Settings:\n- Friendly Fire is OFF\n- Team Collision is ON\n- Round Time 10 Minutes\n\nGood Luck..")]
    [InlineData("FFA", 900f, 30, "Settings\n- Friendly Fire is ON\n- Team Collision is OFF\n- Round Time 15 Minutes\n- The player who kills 30 wins.\n\nGood Luck..")]
    [InlineData("other", 60f, -1, "Settings\n- Friendly Fire is ON\n- Team Collision is OFF\n- Round Time 1 Minute\n\nGood Luck..")]
    public void TheRulesTextSaysWhatTheRoomPlays(string mode, float round, int kills, string text)
        => Assert.Equal(text, ConnectMenu.RulesText(mode, round, kills));
}
