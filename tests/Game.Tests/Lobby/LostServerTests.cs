/*
 * Covers two ways of having no server. In the first test a running match loses its server, and the
 * player must be back in the Loader scene with one notice pending. In the second the lobby's
 * transport leads to a network where no server was started, so the chosen menu path must end in
 * its own failure panel. Both tests advance a simulated clock by hand, so the time limits are in
 * simulated seconds.
 */
using Brakmoor.Game.Lobby;
using Brakmoor.Game.Tests.Match;
using Brakmoor.NetworkService.Transport;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Lobby;

/// <summary>A server that dies or was never there ends what the player was doing with one clear report.</summary>
public class LostServerTests
{
    /// <summary>
    /// The loop's limit of 8 seconds is wider than both windows, so a notice that comes at 6
    /// seconds fails on the range rather than as "the match went on".
    /// </summary>
    [Theory]
    [InlineData(false, 0.5, 5)]
    [InlineData(true, 0, 0.5)]
    public void AServerThatDiesOrShutsDownMidMatchIsNoticedAndThePlayerLandsBackWithTheMessage(bool shutsDown, double min, double max)
    {
        var room = new MatchRoom("TDM");
        room.Join("Ann");
        room.Pick(0, 1);
        room.UntilSpawned(0);
        room.Host.RunFor(1f);
        // One that dies is noticed by the client's time-out; one that shuts down closes the link with a notice.
        if (shutsDown) room.Server.Server.Shutdown();
        else room.Server.Stopped = true;
        // Taken right after the server is stopped, so the difference below is the time the client
        // took to notice.
        var died = room.Host.Elapsed;
        Assert.True(room.RunUntil(() => room[0].Scenes.Active.name == "Loader", 8), "the match went on");
        Assert.InRange(room.Host.Elapsed - died, min, max);
        Assert.Contains(room.On(0, () => NoticeBoard.Find()!.Pending.ToList()), n => n == "The connection to the server was lost.");
    }

    public static TheoryData<string, string> Paths => new()
    {
        { "QuickPlayButton", "FailButton" },
        { "RoomListButton", "FailButton3" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void AnAddressWithNoServerEndsThePathWithItsOwnPanelOnceOnTop(string button, string panelName)
    {
        var rig = new LobbyRig(1);
        var d = rig[0];
        // A separate network with no server on it; the factory must be replaced before the first
        // click, or the menu could connect through the rig's own.
        var nowhere = new InMemoryNetwork();
        d.GetOrAddSystem<NetworkSystem>().CreateTransport = () => nowhere.CreateClient();
        var menu = LobbyRig.Menu(d);
        // The counters go on before any click and are keyed by panel name, so a panel that flashes
        // up early is still counted.
        var panels = d.Run(() => new[] { menu.FailButton, menu.FailButton2, menu.FailButton3, menu.FailButton4 }
            .ToDictionary(p => p!.name, p => p!.AddComponent<ShowCounter>()));

        CanvasInput.Click(rig.Host, d, "PlayButton");
        rig.Host.RunFor(1.2f);
        CanvasInput.Click(rig.Host, d, button);
        Assert.True(rig.Until(() => panels[panelName].Shown > 0, 30), "no failure panel");
        // Forty more seconds give a leftover retry or timer the time to open a panel again, which
        // would raise a count.
        rig.Host.RunFor(40f);

        Assert.Equal(1, panels[panelName].Shown);
        Assert.All(panels.Where(p => p.Key != panelName), p => Assert.Equal(0, p.Value.Shown));
        d.Run(() =>
        {
            var panel = panels[panelName].gameObject;
            // The last sibling has index childCount - 1; any window placed after the panel would
            // break this.
            Assert.Equal(panel.transform.parent!.childCount - 1, panel.transform.GetSiblingIndex());
            Assert.Equal("The server could not be reached.", panel.transform.Find("Panel/Message")!.gameObject.GetComponent<Brakmoor.Platform.UI.Text>()!.text);
            Assert.True(menu.currentWindow is ConnectMenu.CurrentWindow.Main or ConnectMenu.CurrentWindow.Options, "a window over the panel");
            Assert.False(menu.refreshingRooms || menu.IsInvoking(nameof(ConnectMenu.SearchRoomFinder)));
            Assert.False(menu.Refreshing!.activeSelf);
            // No coroutine may outlive the failed attempt, as it could reopen a window later.
            Assert.Equal(0, d.RunningRoutineCount);
        });
        // The panel's way back gives the menus back, and the panel its own words again.
        d.Run(() => menu.CloseFailure());
        Assert.NotEqual("The server could not be reached.", d.Run(() => panels[panelName].transform.Find("Panel/Message")!.gameObject.GetComponent<Brakmoor.Platform.UI.Text>()!.text));
    }
}
