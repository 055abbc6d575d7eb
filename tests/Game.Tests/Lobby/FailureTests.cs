/*
 * Drives lobby joins into failure and checks what the player is left with: which failure panel
 * came up, how often, and whether the device still sits in a scene or room it should have left.
 * Each test builds a LobbyRig of devices on one in-process server, hangs ShowCounter components on
 * the panels through Counters, starts the lobby's coroutines in a device's own context and then
 * advances the shared host until a counter moves. Counters go on before the join starts, because a
 * showing that came earlier would not be counted. Several tests run on after the first panel, so
 * that a second one would be caught.
 */
using Brakmoor.Platform;
using Brakmoor.Game.Lobby;

namespace Brakmoor.Game.Tests.Lobby;

public class FailureTests
{
    /// <summary>
    /// Counts activations instead of reading activeSelf, so a panel hidden and shown again gives 2.
    /// The panels are hidden when the components are added, so both counts start at 0.
    /// </summary>
    private static (ShowCounter Fail, ShowCounter Fail4) Counters(Device d) => d.Run(() =>
    {
        var m = LobbyRig.Menu(d);
        return (m.FailButton!.AddComponent<ShowCounter>(), m.FailButton4!.AddComponent<ShowCounter>());
    });

    [Fact]
    public void AJoinRefusedByAFullRoomShowsTheFailurePanelOnceAndEndsTheWatchdog()
    {
        var rig = new LobbyRig(2);
        // The creator fills the only place, so the join from rig[1] must be refused; the 10
        // players it passes do not widen a room that exists.
        rig.Create(rig[0], "Tiny", max: 1);
        var (fail, fail4) = Counters(rig[1]);

        rig.Do(rig[1], m =>
        {
            m.StartCoroutine(m.JoinCreateRoom("Tiny", "Dust2", 10, "TDM", "CLOSE", 600, -1));
            m.StartCoroutine(m.ConnectingNowGameFail());
        });
        Assert.True(rig.Until(() => fail.Shown > 0));
        // The watchdog shows FailButton4 about 12.5 seconds after it starts, so 15 more seconds
        // would expose one that was still running.
        rig.Host.RunFor(15f);

        Assert.Equal((1, 0), (fail.Shown, fail4.Shown));
        rig.Do(rig[1], m =>
        {
            // One panel tells it: the path's own, quick play's where no path is known.
            Assert.False(m.FailButton2!.activeSelf || m.FailButton3!.activeSelf);
            Assert.Equal(0, rig[1].RunningRoutineCount);
        });
        Assert.Equal("Lobby", rig.Scene(rig[1]));
        Assert.False(rig.InRoom(rig[1]));
    }

    [Fact]
    public void ARoomNamingASceneOutsideTheMapListIsLeftWithTheFailurePanel()
    {
        var rig = new LobbyRig(1);
        var (fail, _) = Counters(rig[0]);
        // "Loader" is a scene of the game but not a map: a room must not be able to load it.
        rig.Do(rig[0], m => m.StartCoroutine(m.JoinCreateRoom("Odd", "Loader", 10, "TDM", "CLOSE", 600, -1)));
        Assert.True(rig.Until(() => fail.Shown > 0));
        // A few more frames give a late scene load or a second panel the chance to show up.
        rig.Host.RunFrames(5);
        Assert.Equal(("Lobby", false), (rig.Scene(rig[0]), rig.InRoom(rig[0])));
        Assert.Equal(1, fail.Shown);
    }

    /// <summary>Device 0 makes a room on a scene outside the map list through the bare client, as a foreign client would.</summary>
    private static LobbyRig RigWithForeignRoom(int devices)
    {
        // The scene is registered on every device, so a refusal to enter it comes from the map
        // check and not from a scene that is missing.
        var rig = new LobbyRig(devices, d => d.Scenes.Register(9, "Elsewhere", () => { }));
        rig.ForeignRoom(rig[0], "Foreign", "Elsewhere");
        return rig;
    }

    [Fact]
    public void JoiningARoomWhoseMapIsUnknownLeavesItAndShowsThePanel()
    {
        var rig = RigWithForeignRoom(2);

        var (fail, _) = Counters(rig[1]);
        rig.Do(rig[1], m =>
        {
            // The name is set first because the check reads it on its own 3 seconds later, when
            // the refresh started here has had time to finish.
            m.tmpRoomName = "Foreign";
            m.StartCoroutine(m.RefreshRooms());
            m.Invoke(nameof(ConnectMenu.RoomNameCConnect), 3f);
        });
        Assert.True(rig.Until(() => fail.Shown > 0));
        rig.Host.RunFrames(5);
        Assert.Equal("Lobby", rig.Scene(rig[1]));
        Assert.False(rig.InRoom(rig[1]));
        // Seen from the room's maker: one player left means the server also dropped the joiner,
        // not just the joiner's own state.
        Assert.Equal(1, rig.On(rig[0], () => Network.PlayerList.Length));
        // A queue left paused would keep network messages from being handled back in the lobby.
        Assert.True(rig.On(rig[1], () => Network.IsMessageQueueRunning));
    }

    [Fact]
    public void QuickPlayPassesOverARoomWhoseMapIsNotOursForTheNextOne()
    {
        // Listed first, the foreign room would take every quick play into a join that can only fail.
        var rig = RigWithForeignRoom(3);
        rig.Create(rig[1], "Home", "TDM");
        var (fail, _) = Counters(rig[2]);
        rig.Refresh(rig[2]);
        // Pins the order the test depends on: with "Home" listed first, quick play would succeed
        // without passing over anything.
        Assert.Equal(["Foreign", "Home"], LobbyRig.Menu(rig[2]).availableRooms.Select(r => r.Name));

        rig.Do(rig[2], m => m.SearchRoomFinder());
        Assert.True(rig.Until(() => rig.Scene(rig[2]) == "Dust2"));
        Assert.Equal("Home", rig.On(rig[2], () => Network.CurrentRoom!.Name));
        Assert.Equal(0, fail.Shown);
        Assert.Equal(1, rig.On(rig[0], () => Network.PlayerList.Length));
    }

    [Fact]
    public void TheWatchdogShowsItsPanelWhenAJoinEndsInNoMatch()
    {
        // A map scene without its markers: the join succeeds but no match is built.
        var rig = new LobbyRig(2, d => d.Scenes.Register(9, "Hollow", () => new SceneObject("Ground")));
        // Unlike "Elsewhere" above, "Hollow" is put on each device's map list, so the map check
        // lets it through. This must come before Create, which joins through the same check.
        foreach (var d in rig.Devices) rig.Do(d, m => m.availableMaps.Add(new ConnectMenu.AvailableMaps { mapName = "Hollow" }));
        rig.Create(rig[0], "Empty", map: "Hollow");
        // The lobby's root object is still there after the map scene has loaded.
        Assert.NotNull(rig.On(rig[0], () => SceneObject.Find("MenuAll")));

        var (_, fail4) = Counters(rig[1]);
        // Switched on beforehand, so finding it off at the end proves that the watchdog hid it.
        rig.Do(rig[1], m => m.FailButton4CloseConnecting!.SetActive(true));
        rig.Refresh(rig[1]);
        var start = rig.Host.Elapsed;
        rig.Do(rig[1], m => m.SearchRoomFinder());
        Assert.True(rig.Until(() => rig.Scene(rig[1]) == "Hollow"));
        Assert.True(rig.Until(() => fail4.Shown > 0));
        // The clock starts just before the quick play call, so the join and the scene load fall
        // inside these 12.5 seconds or so.
        Assert.InRange(rig.Host.Elapsed - start, 12.4, 12.7);
        rig.Do(rig[1], m =>
        {
            Assert.False(m.FailButton4CloseConnecting!.activeSelf);
            Assert.True(m.GameOnConnect);
        });
    }

    /// <summary>
    /// The second case is blanks only, which a plain test for an empty string would let through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void ARoomWithoutANameIsNeverAskedFor(string name)
    {
        var rig = new LobbyRig(1);
        var (fail, _) = Counters(rig[0]);
        rig.Do(rig[0], m => m.StartCoroutine(m.JoinCreateRoom(name, "Dust2", 10, "TDM", "CLOSE", 600, -1)));
        Assert.True(rig.Until(() => fail.Shown > 0, 5));
        Assert.False(rig.InRoom(rig[0]));
        Assert.Equal(0, rig.Server.Server.RoomCount);
    }

    [Fact]
    public void AConnectionLostDuringAJoinByNameEndsItThereAndNoJoinFollowsThePanel()
    {
        var rig = new LobbyRig(2);
        Brakmoor.NetworkService.Transport.InMemoryClientTransport? link = null;
        // Set before the first connection. Each transport made replaces the last in link, so Drop
        // cuts the newest one.
        rig[1].GetOrAddSystem<NetworkSystem>().CreateTransport = () => link = rig.Server.Net.CreateClient();
        rig.Create(rig[0], "Delta");
        rig.Refresh(rig[1]);
        var (fail, _) = Counters(rig[1]);

        // What the join-by-name button does; the link drops before the delayed check runs.
        rig.Do(rig[1], m =>
        {
            m.tmpRoomName = "Delta";
            m.currentWindow = ConnectMenu.CurrentWindow.RoomNameCheck;
            m.RestartRefresh();
            m.Invoke(nameof(ConnectMenu.RoomNameCConnect), 3f);
        });
        rig.Host.RunFrames(3);
        rig.Server.Net.Drop(link!);
        Assert.True(rig.Until(() => fail.Shown > 0, 2));
        // Runs well past the 3 second delay: a name check still pending would fire in this time
        // and join "Delta" or raise a second panel.
        rig.Host.RunFor(8f);

        Assert.Equal(("Lobby", false, 1), (rig.Scene(rig[1]), rig.InRoom(rig[1]), fail.Shown));
        rig.Do(rig[1], m =>
        {
            Assert.False(m.IsInvoking(nameof(ConnectMenu.RoomNameCConnect)));
            Assert.Equal(ConnectMenu.CurrentWindow.Main, m.currentWindow);
            Assert.False(m.loadingMap);
        });
    }

    [Fact]
    public void AJoinThatFindsTheLinkDroppedOnPurposeSaysSoAndGivesTheWindowsBack()
    {
        var rig = new LobbyRig(1);
        rig.Refresh(rig[0]);
        var (fail, _) = Counters(rig[0]);
        rig.Do(rig[0], m => m.StartCoroutine(m.JoinCreateRoom("Solo", "Dust2", 10, "TDM", "CLOSE", 600, -1)));
        rig.Host.RunFor(0.3f);
        // As a refresh started beside the join does, within the join's wait.
        rig[0].Run(() => Network.Disconnect());
        rig.Host.RunFor(2f);

        Assert.Equal((1, false), (fail.Shown, rig.InRoom(rig[0])));
        rig.Do(rig[0], m =>
        {
            Assert.NotEqual("", ConnectMenu.ErrorText);
            m.CloseFailure();
            Assert.Equal((false, ""), (m.loadingMap, ConnectMenu.ErrorText));
        });
    }

    [Fact]
    public void ALostConnectionIsAFailureButARefreshIsNot()
    {
        var rig = new LobbyRig(1);
        Brakmoor.NetworkService.Transport.InMemoryClientTransport? link = null;
        rig[0].GetOrAddSystem<NetworkSystem>().CreateTransport = () => link = rig.Server.Net.CreateClient();
        var (fail, _) = Counters(rig[0]);
        // A refresh breaks the existing connection on purpose, so the second one, begun after the
        // first has connected, is where that could be mistaken for a loss.
        rig.Refresh(rig[0]);
        rig.Refresh(rig[0]);
        Assert.Equal(0, fail.Shown);

        rig.Do(rig[0], m => m.StartCoroutine(m.RefreshRooms()));
        // One frame lets the refresh get under way before its link is cut.
        rig.Host.RunFrames(1);
        rig.Server.Net.Drop(link!);
        Assert.True(rig.Until(() => fail.Shown > 0, 5));
        Assert.Equal(0, rig[0].RunningRoutineCount);
    }
}
