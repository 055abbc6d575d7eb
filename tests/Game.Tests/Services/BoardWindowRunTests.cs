/*
 * Opens a real Raylib window, boots the game into its lobby and checks that the three boards fill
 * from a live leaderboard service, then saves a picture of them. InitializeAsync seeds the rig's
 * server first; the test then points the menu's boards at it, presses the leaderboards button and
 * steps frames until the rows appear. The rig's own device is not used here, only its service and
 * its Post helper.
 */
using Brakmoor.Game.Lobby;
using Brakmoor.Game.Services;
using Brakmoor.Game.Tests.Combat;
using Brakmoor.Game.Tests.Lobby;
using Brakmoor.Leaderboard;
using Brakmoor.Platform;
using Brakmoor.Platform.Backends.Raylib;
using Brakmoor.Platform.UI;
using Brakmoor.Tests.Shared;

namespace Brakmoor.Game.Tests.Services;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(WindowCollection.Name)]
public class BoardWindowRunTests : IAsyncLifetime
{
    private readonly BoardRig _rig = new();

    public async Task InitializeAsync()
    {
        await _rig.InitializeAsync();
        var key = new string('k', 32);
        // Each board gets twelve names, with scores falling from 44100 (i = 1) to 1200 (i = 12).
        // One key owns them all, which the rig's raised limit on names per key allows for.
        foreach (var board in new[] { BoardKind.AllTime, BoardKind.Daily, BoardKind.Monthly })
            for (var i = 1; i <= 12; i++)
                Assert.Equal(200, await _rig.Post(board, "insert.php", "Player" + i, "score", 48000 - 3900 * i, key));
    }

    public Task DisposeAsync() => _rig.DisposeAsync();

    [DisplayFact]
    public void TheLobbysBoardsOpenFilledFromTheServiceAndAreSavedToBeLookedAt() => WindowThread.Run(() =>
    {
        using var backend = RaylibBackend.Open(new WindowOptions { Title = "boards", Audio = false });
        var host = new HeadlessHost();
        var desk = host.AddDevice(new DeviceOptions { EchoLog = false });
        backend.Install(desk);
        GameBoot.Install(desk, "127.0.0.1:5055", leaderboards: true);
        desk.Scenes.LoadNow(2);
        host.RunFrames(2);
        // The menu exists only once the scene has loaded, and its boards need these addresses
        // before the button is pressed.
        desk.Run(() =>
        {
            var m = ConnectMenu.Instance!;
            m.hg!.myUrl = _rig.Service.BoardAddress(BoardKind.AllTime).ToString();
            m.hgDaily!.myUrl = _rig.Service.BoardAddress(BoardKind.Daily).ToString();
            m.hgMonth!.myUrl = _rig.Service.BoardAddress(BoardKind.Monthly).ToString();
        });
        desk.Run(() => CanvasInput.Named(desk, "LeaderboardsButton").GetComponent<Button>()!.onClick.Invoke());
        var boards = new[] { "hg", "hgDaily", "hgMonth" };
        static LeaderboardBoard Board(int b)
        {
            var m = ConnectMenu.Instance!;
            return b == 0 ? m.hg! : b == 1 ? m.hgDaily! : m.hgMonth!;
        }
        Transform Rows(int b) => desk.Run(() => Board(b).parentTransform!);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // A board counts as filled when its first row shows rank 1. The child count is tested
        // first, because an empty board has no child 0 to read.
        while (boards.Select((_, b) => desk.Run(() => Rows(b).childCount > 0 && Rows(b).GetChild(0).gameObject.GetComponent<ScoreListSee>()!.Rank!.text == "1")).Any(x => !x))
        {
            Assert.True(clock.Elapsed.TotalSeconds < 20, "the boards did not fill");
            Thread.Sleep(5);
            host.Step();
        }
        host.RunFor(1f, 0.05f);
        var path = LobbyWindowRunTests.ShotPath("boards");
        // This only asks for a capture; the frames run after it produce the file that the last
        // line looks for.
        desk.Run(() => desk.GetSystem<WindowSystem>().CaptureNextFrame(path));
        host.RunFrames(2);
        Assert.True(File.Exists(path));
    });
}
