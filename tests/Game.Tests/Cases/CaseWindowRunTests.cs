/*
 * Plays the case game end to end in a real Raylib window: from the lobby it opens a case, keeps
 * and wears the prize, then joins a match and checks that the weapon shows the skin. The server
 * runs in the same process over an in-memory network, on a manual clock that the local Step
 * function advances together with the device's frames. Clicks are scripted mouse states aimed at
 * the corners of UI objects, and Until steps frames while a condition is awaited. The checks read
 * the game's state as well as the pixels of two saved screenshots.
 */
using Brakmoor.Game.Cases;
using Brakmoor.Game.Lobby;
using Brakmoor.Game.Tests.Combat;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Server;
using Brakmoor.NetworkService.Transport;
using Brakmoor.Platform.Backends.Raylib;
using Brakmoor.Platform.UI;
using Brakmoor.Platform;
using Brakmoor.Tests.Shared;

namespace Brakmoor.Game.Tests.Cases;

[Collection(WindowCollection.Name)]
public class CaseWindowRunTests
{
    public static string ResultShot => ShotFile.For("case-result");
    public static string MatchShot => ShotFile.For("case-worn-skin");

    [DisplayFact]
    public void FromTheLobbyAPrizeIsWonKeptAndWornAndTheNextMatchsWeaponShowsIt() => WindowThread.Run(() =>
    {
        var net = new InMemoryNetwork();
        var clock = new ManualClock();
        var server = new RoomServer(net.CreateServer(), clock);
        using var backend = RaylibBackend.Open(new WindowOptions { Title = "cases", Audio = false, Resizable = false });
        var window = new ScriptedWindow(backend.Window);
        var desk = new Device(new DeviceOptions { Name = "desk", Headless = false, EchoLog = false });
        desk.AddSystem(new RenderSystem(backend.Graphics));
        desk.AddSystem(new WindowSystem(window, backend.Graphics));
        desk.AddSystem(new AudioSystem());
        Draw2DProvider.Of(desk).Draw = backend.Graphics;
        // The client's transports come from the same in-memory network the server was created on;
        // this has to be in place before the match part connects.
        desk.GetOrAddSystem<NetworkSystem>().CreateTransport = () => net.CreateClient();
        GameBoot.Install(desk, leaderboards: false);

        void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                // The clock moves first, so the server polls at the new time and the device then
                // runs a frame of the same length.
                clock.Now += 1.0 / 60.0;
                server.Poll();
                desk.Frame(1f / 60f);
            }
        }
        bool Until(Func<bool> f, int frames = 900)
        {
            // The condition is tested before each step, so one that already holds costs no frame.
            // 900 frames make 15 simulated seconds, and the call after the loop also counts a
            // condition met by the final step.
            for (var i = 0; i < frames && !f(); i++) Step();
            return f();
        }
        // A click at a point of the 1000 x 562 surface, given top-left; the window shows it one to one.
        void ClickAt(float x, float y)
        {
            window.Mouse = new Vector2(x * window.Width / 1000f, y * window.Height / 562f);
            // Frames pass after the move, the press and the release, so the UI meets the pointer
            // in place before the button goes down, and sees it held before it comes up.
            Step(2);
            window.Held.Add(KeyCode.Mouse0);
            Step(2);
            window.Held.Remove(KeyCode.Mouse0);
            Step(2);
        }
        void Click(string name, Func<SceneObject, bool>? which = null)
        {
            // Inactive objects are skipped, and the optional filter picks one out of several
            // objects sharing a name, such as the "Name" labels. First throws when nothing
            // matches, so a missing button ends the test here.
            var go = desk.Run(() => EngineObject.FindObjectsOfType<RectTransform>().Select(r => r.gameObject)
                .First(g => g.name == name && g.activeInHierarchy && (which?.Invoke(g) ?? true)));
            var c = new Vector3[4];
            desk.Run(() => go.GetComponent<RectTransform>()!.GetWorldCorners(c));
            // Corners 0 and 2 lie diagonally opposite, so their mean is the centre. World y grows
            // upwards while ClickAt counts from the top: a centre at y = 100 is clicked at 462.
            ClickAt((c[0].x + c[2].x) / 2f, 562f - (c[0].y + c[2].y) / 2f);
        }
        string Scene() => desk.Scenes.Active.name;
        int Screen() => desk.Run(() => GameLogic.instance!.mainUIManager!.selectedMenu);

        desk.Scenes.LoadNow(LobbyScenes.LobbyScene);
        Step(5);
        Click("CaseOnOff");
        Assert.True(Until(() => Scene() == CaseScene.SceneName), "the lobby's case button did not open the case scene");
        Step(3);
        // Draws through this hook now return their lower bound, which makes the spin's outcome
        // repeatable.
        desk.Run(() => GameLogic.instance!.randomRange = (a, b) => a);
        Click("OpenCases");
        Click("Name", g => g.GetComponent<Text>()!.text == "Neon");
        Click("Open");
        // Menu 9 is up while the spin runs and menu 10 once it has ended.
        Assert.Equal(9, Screen());
        Assert.True(Until(() => Screen() == 10), "the spin did not end");
        Step(5);
        // The indices are read while the result is still on screen; the later steps compare
        // against this skin.
        var prize = desk.Run(() => CaseManager.instance!.casesData[GameLogic.instance!.currentCaseIndex].skins[GameLogic.instance.EndingSkinIndex]);
        Capture(desk, ResultShot, Step);
        var result = Png.Decode(File.ReadAllBytes(ResultShot), out var w, out var h);
        // The amber Keep button sits low on the result card.
        Assert.True(result.Count(p => p.r > 220 && p.g > 150 && p.g < 210 && p.b < 90) > 2000, "no Keep button on the result screen");

        Click("Keep");
        Click("Inventory");
        Step(30);
        Click("Name", g => g.GetComponent<Text>()!.text == prize.skinName);
        Click("Wear");
        Assert.True(desk.Run(() => InventoryUI.IsWorn(prize)));
        Click("Lobby");
        Assert.True(Until(() => Scene() == LobbyScenes.LobbyScene), "did not get back to the lobby");

        // The next match, on a map of its own (the lobby's controller ends as a match starts); the soldier holds
        // the weapon the prize dresses.
        desk.Run(() => EngineObject.DestroyImmediate(SceneObject.Find("MenuAll")));
        desk.Scenes.LoadNow(GameBoot.FirstMapIndex);
        Step(2);
        desk.Run(() =>
        {
            GameSettings.currentGameMode = "TDM";
            Network.NickName = " Desk ";
            Network.ConnectUsingSettings(GameInfo.GameVersion);
        });
        Assert.True(Until(() => desk.Run(() => Network.IsConnected)));
        desk.Run(() => Network.JoinOrCreateRoom("cases", new RoomOptions { MaxPlayers = 4 }));
        Assert.True(Until(() => desk.Run(() => Network.InRoom)));
        desk.Run(() => Network.LocalPlayer!.SetCustomProperties(new PropertyTable { ["Team"] = 1 }));
        var soldier = desk.Run(() => Network.Instantiate(SoldierTemplate.Name, new Vector3(0f, 0.1f, -26f), Quaternion.identity)!.GetComponent<PlayerNetwork>()!);
        Step(30);
        var weapons = desk.Run(() => soldier.GetComponentInChildren<PlayerWeapons>(true)!);
        desk.Run(() =>
        {
            // Finds the slot whose first-person weapon object bears the name stored in the prize.
            // No match would give -1, and the list access further down would throw.
            weapons.selectedPrimary = weapons.primaryWeapons.FindIndex(s => s.firstPersonWeapon is { } f && f.gameObject.name == prize.weapon);
            weapons.GetWeaponToSelect(1);
        });
        Step(90);
        var held = desk.Run(() => weapons.primaryWeapons[weapons.selectedPrimary].firstPersonWeapon!);
        Assert.True(desk.Run(() => held.gameObject.activeInHierarchy));
        // Wearing the skin must have reached the weapon's material, whose texture carries the
        // skin's name.
        Assert.Equal(prize.skinName, desk.Run(() => held.transform.Find("Body")!.GetComponent<MeshRenderer>()!.sharedMaterial.mainTexture!.name));
        Capture(desk, MatchShot, Step);
        var match = Png.Decode(File.ReadAllBytes(MatchShot), out w, out h);
        // The skin's cyan shows in the lower right of the view, where the first-person weapon is held.
        var cyan = 0;
        // Pixels are stored row by row from the top, so the second halves of y and x cover the
        // lower right quarter.
        for (var y = h / 2; y < h; y++)
            for (var x = w / 2; x < w; x++)
            {
                var p = match[y * w + x];
                // Red must stay under 60% of green: with green at 150, a red of 89 counts and 90
                // does not.
                if (p.g > 110 && p.b > 100 && p.r < p.g * 0.6f) cyan++;
            }
        Assert.True(cyan > 150, "cyan pixels of the worn skin: " + cyan);
    });

    private static void Capture(Device d, string path, Action<int> step)
    {
        // A screenshot left by an earlier run would satisfy the existence check below, so it goes
        // first.
        if (File.Exists(path)) File.Delete(path);
        d.GetSystem<WindowSystem>().CaptureNextFrame(path);
        step(2);
        Assert.True(File.Exists(path), "no frame saved");
    }
}
