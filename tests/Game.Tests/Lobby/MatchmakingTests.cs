/*
 * Drives the lobby's ways into a room: listing, quick play, joining by name and creating one. Most
 * tests use a rig of several devices, where one device makes a room and another refreshes its list
 * and acts on it. The rig's clock moves only when a test runs it, so delayed calls and time limits
 * repeat exactly. The last tests need no network and check the room choice, the listed properties
 * and the reading of bad values directly.
 */
using Brakmoor.Platform;
using Brakmoor.Game.Lobby;

namespace Brakmoor.Game.Tests.Lobby;

public class MatchmakingTests
{
    [Fact]
    public void TwoLobbiesConnectAndListTheSameRooms()
    {
        var rig = new LobbyRig(3);
        // The later devices start unconnected, so the refresh itself has to bring them online.
        Assert.False(rig.On(rig[1], () => Network.IsConnected));
        rig.Create(rig[0], "Alpha", "FFA", killLimit: 30, round: 900);

        rig.Refresh(rig[1]);
        rig.Refresh(rig[2]);
        foreach (var d in new[] { rig[1], rig[2] })
        {
            var rooms = LobbyRig.Menu(d).availableRooms;
            var alpha = Assert.Single(rooms);
            Assert.Equal(("Alpha", 1, 10), (alpha.Name, alpha.PlayerCount, alpha.MaxPlayers));
            Assert.Equal(("Dust2", "FFA", "CLOSE", 900f, 30), (alpha.MapName, alpha.GameMode, alpha.SpecMode, alpha.RoundDuration, alpha.KillLimit));
            // The types matter as much as the values: a number stored as another type reads back
            // as absent, as the last test here shows.
            Assert.IsType<float>(alpha.Properties["RoundDuration"]);
            Assert.IsType<int>(alpha.Properties["KillLimit"]);
            Assert.Equal(1, LobbyRig.Menu(d).totalRooms);
        }
    }

    [Fact]
    public void RoomsListedWithTextsNoGameWritesAreLeftOutOfTheList()
    {
        var rig = new LobbyRig(5);
        // Each foreign room has one odd text: a name of twelve lines, a second text of 65 letters,
        // and a last one of 450 lines. Three devices host them so that they are all open at once
        // beside the good room.
        rig.ForeignRoom(rig[0], string.Concat(Enumerable.Repeat("Tall\n", 12)), "Dust2");
        rig.ForeignRoom(rig[1], "Wide", new string('W', 65));
        rig.ForeignRoom(rig[2], "Lines", "Dust2", string.Concat(Enumerable.Repeat("W\n", 450)));
        rig.Create(rig[3], "Alpha", "TDM");

        rig.Refresh(rig[4]);
        var alpha = Assert.Single(LobbyRig.Menu(rig[4]).availableRooms);
        Assert.Equal("Alpha", alpha.Name);
    }

    [Fact]
    public void QuickPlayJoinsTheRoomAndTheMapWaitsForTheMatchToResumeDelivery()
    {
        var rig = new LobbyRig(2);
        rig.Create(rig[0], "Bravo", "TDM");
        var guestName = LobbyRig.Menu(rig[1]).playerName;

        rig.Do(rig[1], m =>
        {
            // The refresh starts first and the search follows 4 seconds later, which leaves time
            // for the room list to arrive before a room is chosen.
            m.StartCoroutine(m.RefreshRooms());
            m.Invoke(nameof(ConnectMenu.SearchRoomFinder), 4f);
        });
        Assert.True(rig.Until(() => rig.InRoom(rig[1])));
        // Delivery is held from the join until the match can take messages; events applied earlier
        // would find no match objects.
        Assert.False(rig.On(rig[1], () => Network.IsMessageQueueRunning));
        // The map is loaded at the end of the joining frame; the match is built in the next one.
        Assert.Equal("Dust2", rig.Scene(rig[1]));
        // The menu is still there in the joining frame, and is checked as gone only after the two
        // frames run below.
        Assert.NotNull(rig.On(rig[1], () => SceneObject.Find("MenuAll")));

        rig[1].Run(() =>
        {
            var room = Network.CurrentRoom!;
            Assert.Equal("Bravo", room.Name);
            Assert.Equal(10, room.MaxPlayers);
            // Sorts the keys into a fixed order so that their stored order doesn't matter. An
            // unknown key sorts last and fails the comparison, as would a fifth key such as
            // KillLimit.
            Assert.Equal(new[] { "MapName", "GameMode", "SpecMode", "RoundDuration" }, room.LobbyKeys.OrderBy(k => k switch
            {
                "MapName" => 0, "GameMode" => 1, "SpecMode" => 2, _ => 3,
            }));
            Assert.Equal(600f, room.Get("RoundDuration"));
            Assert.False(room.Properties.ContainsKey("KillLimit"));
            // The nickname is the menu's name with one space on either side, and the saved
            // preference must hold the same padded text.
            Assert.Equal(" " + guestName + " ", Network.LocalPlayer!.NickName);
            Assert.Equal(" " + guestName + " ", PlayerPrefs.GetString("JoinPlayerName"));
        });
        rig.Host.RunFrames(2);
        foreach (var d in rig.Devices)
        {
            Assert.Null(d.Run(() => SceneObject.Find("MenuAll")));
            Assert.Null(d.Run(() => ConnectMenu.Instance));
            var controller = d.Run(() => SceneObject.Find("_RoomController(Clone)"));
            Assert.NotNull(controller);
            var welcome = d.Run(() => SceneObject.Find("_ReferencePoints")!.transform.Find("WelcomeCamera")!);
            Assert.Equal(welcome.position, controller!.transform.position);
        }

        // The match controller's set-up resumes delivery; what arrived meanwhile is then applied.
        Assert.True(rig.Until(() => rig.On(rig[1], () => Network.IsMessageQueueRunning), 2));
        rig.Host.RunFrames(3);
        foreach (var d in rig.Devices) Assert.Equal(2, rig.On(d, () => Network.PlayerList.Length));
        // Collected last, so errors logged while the held messages were applied are caught too.
        var problems = rig.Problems();
        Assert.True(problems.Length == 0, string.Join("\n", problems));
    }

    [Fact]
    public void FromTheSplashThroughTheLoaderToAMatch()
    {
        // Built by hand rather than with the rig, so that the boot sequence itself is run: install
        // the game, attach the server, then load scene 0 and wait for scene 2.
        var host = new HeadlessHost();
        var server = new InProcessServer(host);
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        GameBoot.Install(d, leaderboards: false);
        server.Attach(d);
        d.Scenes.LoadNow(0);
        Assert.True(host.RunUntil(() => d.Scenes.Active.buildIndex == 2, 8f));
        host.RunFrames(2);
        d.Run(() => ConnectMenu.Instance!.CreateFromForm());
        // The match controller being set is the sign that the room was made and the map is up;
        // scene changes alone would come too early.
        Assert.True(host.RunUntil(() => d.Run(() => GameSettings.rc) is not null, 10f));
        d.Run(() =>
        {
            Assert.Equal("Dust2", SceneManager.GetActiveScene().name);
            Assert.Equal(4, GameSettings.rc!.teamASpawnPoints.Count);
            Assert.Equal(8, GameSettings.rc.teamBNormalPoints.Count);
            Assert.Null(SceneObject.Find("MenuAll"));
        });
    }

    [Fact]
    public void JoinByNameEndsInTheNamedRoomWithItsOwnSettings()
    {
        var rig = new LobbyRig(2);
        rig.Create(rig[0], "Charlie Room", "FFA", killLimit: 30, round: 900);
        rig.Do(rig[1], m =>
        {
            m.tmpRoomName = "Charlie Room";
            // The name is looked up 3 seconds after the refresh starts, since it can only be found
            // in a list that has arrived.
            m.StartCoroutine(m.RefreshRooms());
            m.Invoke(nameof(ConnectMenu.RoomNameCConnect), 3f);
        });
        Assert.True(rig.Until(() => rig.Scene(rig[1]) == "Dust2"));
        rig[1].Run(() =>
        {
            Assert.Equal("Charlie Room", Network.CurrentRoom!.Name);
            Assert.Equal(30, Network.CurrentRoom.Get("KillLimit"));
            Assert.Equal("FFA", Network.CurrentRoom.Get("GameMode"));
        });
    }

    /// <summary>
    /// Caption 22 is for a name that isn't listed, 23 for a full room with exactly that name, and
    /// 24 for a full room whose name differs only in letter case.
    /// </summary>
    [Theory]
    [InlineData(false, "Delta", 22)]
    [InlineData(true, "Delta", 23)]
    [InlineData(true, "delta", 24)]
    public void JoinByNameWithoutAFreeRoomSaysWhy(bool fullRoomListed, string typed, int caption)
    {
        var rig = new LobbyRig(2);
        // With max 1 the creator takes the only place, so the room is full from the start.
        if (fullRoomListed) rig.Create(rig[0], "Delta", max: 1);
        rig.Refresh(rig[1]);
        rig.Do(rig[1], m =>
        {
            m.tmpRoomName = typed;
            m.RoomNameCConnect();
            Assert.Equal(ConnectMenu.CurrentWindow.FindingRoomName, m.currentWindow);
            Assert.Equal(m.Caption(caption), m.RoomNameWhatis);
        });
        // A further second shows that no delayed join follows the refusal.
        rig.Host.RunFor(1f);
        Assert.False(rig.InRoom(rig[1]));
    }

    [Fact]
    public void QuickPlayWithNoFreeRoomCreatesABombRoomAfterAWholeSecondWait()
    {
        var rig = new LobbyRig(2);
        rig.Create(rig[0], "Full", max: 1);
        rig.Do(rig[1], m => m.StartCoroutine(m.RefreshRooms()));
        Assert.True(rig.Until(() => !LobbyRig.Menu(rig[1]).refreshingRooms));
        // Read before the search starts, because the created room must carry the name the menu
        // already held.
        var roomName = LobbyRig.Menu(rig[1]).roomName;
        Assert.Matches("^Room[0-9]{4}$", roomName);

        var start = rig.Host.Elapsed;
        rig.Do(rig[1], m => m.SearchRoomFinder());
        Assert.True(rig.Until(() => rig.On(rig[1], () => Network.IsConnected && Network.NetworkClientState == Brakmoor.NetworkService.Client.ClientState.Connected && rig.InRoom(rig[1]))));
        // Covers the search, the wait and the creation. Creating at once would fall below 3.5
        // seconds, and a stuck search would go past 8.
        var waited = rig.Host.Elapsed - start;
        Assert.InRange(waited, 3.5, 8.0);
        rig[1].Run(() =>
        {
            var room = Network.CurrentRoom!;
            Assert.Equal(roomName, room.Name);
            Assert.Equal(("NORMAL", "CLOSE", 240f), ((string)room.Get("GameMode")!, (string)room.Get("SpecMode")!, (float)room.Get("RoundDuration")!));
            Assert.Equal(10, room.MaxPlayers);
        });
    }

    /// <summary>Rooms as "name:players/max:privacy:mode", in list order.</summary>
    [Theory]
    [InlineData(null)]
    [InlineData(null, "a:10/10:CLOSE:TDM", "b:2/10:OPEN:TDM")]
    [InlineData("c", "a:10/10:CLOSE:TDM", "b:2/10:OPEN:NORMAL", "c:3/10:CLOSE:FFA", "d:1/10:CLOSE:NORMAL")]
    [InlineData("a", "a:9/10:CLOSE:FFA", "b:1/10:CLOSE:NORMAL")]
    public void QuickPlayTakesTheFirstPublicRoomWithAFreePlaceOfAnyMode(string? expected, params string[] rooms)
    {
        // Turns "c:3/10:CLOSE:FFA" into room c with 3 of 10 players. In the third case a is full
        // and b is OPEN, which is skipped, so c wins over d: list order decides, not mode or
        // player count. With no fitting room the choice is null.
        var list = rooms.Select(r =>
        {
            var p = r.Split(':');
            var counts = p[1].Split('/');
            return new ListedRoom(p[0], int.Parse(counts[0], System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(counts[1], System.Globalization.CultureInfo.InvariantCulture),
                new Dictionary<string, object?> { ["SpecMode"] = p[2], ["GameMode"] = p[3] });
        });
        Assert.Equal(expected, ConnectMenu.QuickPlayChoice(list)?.Name);
    }

    /// <summary>
    /// Four properties are listed without a limit and five with one; 0 and -1 both mean that there
    /// is none.
    /// </summary>
    [Theory]
    [InlineData(30, 5)]
    [InlineData(0, 4)]
    [InlineData(-1, 4)]
    public void RoomsListTheKillLimitOnlyWhenThereIsOne(int killLimit, int listed)
    {
        var options = ConnectMenu.RoomOptionsFor("Dust2", 10, "FFA", "CLOSE", 900, killLimit);
        Assert.Equal(listed, options.PropertiesListedInLobby.Length);
        Assert.Equal(listed, options.CustomRoomProperties.Count);
        // The duration goes in as the whole number 900 but must be stored as a float, or readers
        // of the list would get 0.
        Assert.IsType<float>(options.CustomRoomProperties["RoundDuration"]);
        if (killLimit > 0) Assert.IsType<int>(options.CustomRoomProperties["KillLimit"]);
    }

    [Fact]
    public void ListedValuesOfTheWrongTypeReadAsAbsent()
    {
        // Each value has the wrong type and falls back to its default: the number 5 to an empty
        // name, the text to 0, and the float 2.5 to -1, not to a rounded 2.
        var r = new ListedRoom("x", 1, 10, new Dictionary<string, object?> { ["MapName"] = 5, ["RoundDuration"] = "long", ["KillLimit"] = 2.5f });
        Assert.Equal(("", 0f, -1), (r.MapName, r.RoundDuration, r.KillLimit));
    }
}
