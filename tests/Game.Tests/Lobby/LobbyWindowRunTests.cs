/*
 * Plays the lobby in a real window and saves a picture of each screen, failing when one colour
 * fills too much of it. Desk installs the window backend and the game on one device against an
 * in-process server, and Other adds a second device whose only job is to open a room for the list.
 * Neither test device needs a real server or mouse: Press runs a button's listeners directly, and
 * the host's steps move the time. The caller loads Desk's first scene, so language or services can
 * be set before it.
 */
using Brakmoor.Game.Content.Maps;
using Brakmoor.Game.Lobby;
using Brakmoor.Game.Tests.Combat;
using Brakmoor.Platform.Backends.Raylib;
using Brakmoor.Platform;
using Brakmoor.Tests.Shared;

namespace Brakmoor.Game.Tests.Lobby;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which keeps the window to
/// one test at a time.
/// </summary>
[Collection(WindowCollection.Name)]
public class LobbyWindowRunTests
{
    public static string ShotPath(string name) => ShotFile.For("lobby-" + name);

    /// <summary>Saves the next frame and returns the share of it held by its most common colour.</summary>
    internal static double Shot(HeadlessHost host, Device d, string name)
    {
        var path = ShotPath(name);
        // A picture left by an earlier run would satisfy the check below even if nothing was saved
        // now.
        if (File.Exists(path)) File.Delete(path);
        d.Run(() => d.GetSystem<WindowSystem>().CaptureNextFrame(path));
        host.RunFrames(2);
        Assert.True(File.Exists(path), "no frame saved for " + name);
        var pixels = Png.Decode(File.ReadAllBytes(path), out _, out _);
        // Alpha is ignored. A blank frame gives 1.0; if 45 of 100 pixels share the commonest
        // colour the result is 0.45, which passes the usual limit of 0.6.
        return pixels.GroupBy(p => (p.r, p.g, p.b)).Max(g => g.Count()) / (double)pixels.Length;
    }

    /// <summary>Runs a button's listeners: the window's own mouse would override a pointer the test moved.</summary>
    private static void Press(HeadlessHost host, Device d, SceneObject go)
    {
        d.Run(() => go.GetComponent<Brakmoor.Platform.UI.Button>()!.onClick.Invoke());
        host.RunFrames(2);
    }

    private static void Press(HeadlessHost host, Device d, string name) => Press(host, d, CanvasInput.Named(d, name));

    /// <summary>The device drawn in the window, with the game's scenes against an in-process room server. A new device
    /// has a data folder of its own, empty: a first start.</summary>
    internal static (HeadlessHost Host, InProcessServer Server, Device Desk) Desk(RaylibBackend backend)
    {
        var host = new HeadlessHost();
        var server = new InProcessServer(host);
        var desk = host.AddDevice(new DeviceOptions { EchoLog = false });
        backend.Install(desk);
        // The loopback address also lets the splash go on when the device reports no network. As
        // in the other set-ups, the server is attached after the game is installed.
        GameBoot.Install(desk, "127.0.0.1:5055", leaderboards: false);
        server.Attach(desk);
        return (host, server, desk);
    }

    /// <summary>A second lobby on the server, which can open a room for the window's list.</summary>
    private static Device Other(HeadlessHost host, InProcessServer server)
    {
        var other = host.AddDevice(new DeviceOptions { EchoLog = false });
        GameBoot.Install(other, leaderboards: false);
        server.Attach(other);
        other.Scenes.LoadNow(2);
        return other;
    }

    /// <summary>
    /// The callers step the host between Other and this call, so the second lobby has had frames to
    /// start. Waiting for the map scene means the room exists on return.
    /// </summary>
    private static void OpenRoom(HeadlessHost host, Device other)
    {
        other.Run(() => ConnectMenu.Instance!.StartCoroutine(ConnectMenu.Instance.JoinCreateRoom("Alpha", MapList.All[0].Name, 10, "TDM", "CLOSE", 600, -1)));
        Assert.True(host.RunUntil(() => other.Scenes.Active.name == MapList.All[0].Name, 10f));
    }

    [DisplayFact]
    public void FromAColdStartTheLobbyShowsItsCanvasMenusInFrontOfTheScene() => WindowThread.Run(() =>
    {
        using var backend = RaylibBackend.Open(new WindowOptions { Title = "lobby", Audio = false });
        var (host, server, desk) = Desk(backend);
        var other = Other(host, server);

        desk.Scenes.LoadNow(0);
        // The steps of 0.05 seconds cover the splash's five seconds in about a hundred frames.
        Assert.True(host.RunUntil(() => desk.Scenes.Active.buildIndex == 2, 10f, 0.05f), "the splash and loader did not lead to the lobby");
        host.RunFor(1.5f, 0.05f);
        Assert.True(CanvasInput.Shown(desk, desk.Run(() => MenuButtons.Instance!.MainObject)));
        Assert.InRange(Shot(host, desk, "main"), 0.0, 0.6);

        // Opened before the list is shown: the wait below expects exactly one entry, and the pick
        // takes the first.
        OpenRoom(host, other);
        Press(host, desk, "PlayButton");
        host.RunFor(2.2f, 0.05f);
        Assert.InRange(Shot(host, desk, "play"), 0.0, 0.6);
        Press(host, desk, "RoomListButton");
        Assert.True(host.RunUntil(() => desk.Run(() => ConnectMenu.Instance!.parentTransform!.childCount) == 1, 10f));
        host.RunFor(1.2f, 0.05f);
        Press(host, desk, desk.Run(() => ConnectMenu.Instance!.parentTransform!.GetChild(0).gameObject));
        Assert.InRange(Shot(host, desk, "rooms"), 0.0, 0.6);

        Press(host, desk, "RoomListBack");
        host.RunFor(2.2f, 0.05f);
        Press(host, desk, "CreateRoomButton");
        Assert.InRange(Shot(host, desk, "modes"), 0.0, 0.6);
        Press(host, desk, "CardONLY ONE");
        Assert.InRange(Shot(host, desk, "form"), 0.0, 0.6);

        // Back to the play menu, into the window room browser, and its pick joined from the canvas.
        desk.Run(() => MenuButtons.Instance!.CreateGameRoomEnabled());
        desk.Run(() => MenuButtons.Instance!.MainMenuEnabled());
        Press(host, desk, "BrowserButton");
        host.RunFor(1.2f, 0.05f);
        // The index set below refers to the refreshed list, so the refresh has to be over first,
        // or 0 might point at no room.
        Assert.True(host.RunUntil(() => !desk.Run(() => ConnectMenu.Instance!.refreshingRooms), 10f));
        Assert.InRange(Shot(host, desk, "browser"), 0.0, 0.6);
        desk.Run(() => ConnectMenu.Instance!.selectedRoom = 0);
        Press(host, desk, "JoinSelected");
        host.RunFor(2.5f, 0.05f);
        Assert.True(CanvasInput.Shown(desk, desk.Run(() => ConnectMenu.Instance!.LoadingMenu)));
        Assert.InRange(Shot(host, desk, "loading"), 0.0, 0.6);
    });

    [DisplayFact]
    public void FromTheLobbyTheStoreShowsTheOverlayAndTheWatchedAdvertisementRaisesTheBalance() => WindowThread.Run(() =>
    {
        using var backend = RaylibBackend.Open(new WindowOptions { Title = "store", Audio = false });
        var (host, _, desk) = Desk(backend);
        // Put in place before the lobby loads, so the store works with the overlay service from
        // the start.
        desk.Run(() => Advertising.Service = new Brakmoor.Game.Services.OverlayAdService());
        desk.Scenes.LoadNow(2);
        host.RunFor(1f, 0.05f);
        Press(host, desk, "StoreButton");
        // The component is kept, and its text is read once before the advertisement and once after
        // the reward panel is closed.
        var balance = desk.Run(() => SceneObject.Find("StorePanel")!.transform.Find("Panel")!.Find("Balance")!.Find("Coins")!.GetComponent<Brakmoor.Platform.UI.Text>()!);
        var before = desk.Run(() => balance.text);
        Assert.InRange(Shot(host, desk, "store"), 0.0, 0.6);

        Press(host, desk, "watchObjectButton");
        var overlay = desk.Run(() => EngineObject.FindObjectOfType<Brakmoor.Game.Services.AdOverlay>()!);
        host.RunFor(1f, 0.05f);
        // The limit is looser here, as one colour may cover far more of the overlay than of a
        // menu.
        Assert.InRange(Shot(host, desk, "overlay"), 0.0, 0.9);
        // Comes on top of the second already run, so the full rewarded time has passed before
        // Close is called.
        host.RunFor(Brakmoor.Game.Services.OverlayAdService.RewardedSeconds, 0.05f);
        desk.Run(overlay.Close);
        host.RunFrames(2);
        Press(host, desk, desk.Run(() => Brakmoor.Game.Services.ADManager.instance!.showReward!.transform.Find("Panel")!.Find("Close")!.gameObject));
        var after = desk.Run(() => balance.text);
        // The first seven characters are a label before the number. The reward is 2, compared to
        // two decimals: 1.5 before must read 3.5 after.
        Assert.Equal(float.Parse(before[7..], System.Globalization.CultureInfo.InvariantCulture) + 2f,
            float.Parse(after[7..], System.Globalization.CultureInfo.InvariantCulture), 2);
    });

    [DisplayFact]
    public void TheLobbyInRussianIsDrawnOnEveryScreen() => WindowThread.Run(() =>
    {
        using var backend = RaylibBackend.Open(new WindowOptions { Title = "lobby ru", Audio = false });
        var (host, server, desk) = Desk(backend);
        var other = Other(host, server);
        host.RunFrames(2);
        // The room must be open before the walk, which fails if no room reaches the list within
        // ten seconds.
        OpenRoom(host, other);
        LobbyTour.SetLanguage(desk, LobbyTour.Russian);
        desk.Scenes.LoadNow(2);
        // The words are checked through the recorder in the headless test; here each screen is saved to be looked at.
        LobbyTour.Walk(host, desk, go => Press(host, desk, go), screen => Assert.InRange(Shot(host, desk, "ru-" + screen), 0.0, 0.6));
    });
}
