using Brakmoor.Game.Content.Maps;
using Brakmoor.Game.Tests.Combat;
using Brakmoor.Game.Tests.Match;
using Brakmoor.Platform.Backends.Raylib;
using Brakmoor.Platform;
using Brakmoor.Tests.Shared;

namespace Brakmoor.Game.Tests.Hud;

[Collection(WindowCollection.Name)]
public class RoomUIWindowRunTests
{
    public static string ShotPath => ShotFile.For("hud-tdm");

    public static string DesktopShotPath => ShotFile.For("desktop-match");

    /// <summary>A team match on the first map with the desk's device in the window and both soldiers alive.</summary>
    private static MatchRoom LiveMatch(RaylibBackend backend, TouchControlsMode mode)
    {
        var room = new MatchRoom("TDM");
        room.Join("Desk", beforeMap: () => { backend.Install(room.Devices[0]); room.On(0, () => TouchControls.Mode = mode); });
        room.Join("Other");
        for (var i = 0; i < 2; i++) room.On(i, () => MapBuilder.Build(MapList.All[0]));
        room.Frames();
        room.Pick(0, 1);
        room.Pick(1, 2);
        room.UntilSpawned(0);
        room.UntilSpawned(1);
        room.Host.RunFor(1f);
        return room;
    }

    // One window for both rooms: opening and closing the window again and again sometimes crashes the window library.
    [DisplayFact]
    public void ALiveTeamMatchDrawsTheWholeDisplayForTouchAndNoTouchControlForTheKeys() => WindowThread.Run(() =>
    {
        using var backend = RaylibBackend.Open(new WindowOptions { Title = "display", Audio = false });
        WholeDisplayForTouch(backend);
        NoTouchControlForTheKeys(backend);
    });

    private static void WholeDisplayForTouch(RaylibBackend backend)
    {
        var room = LiveMatch(backend, TouchControlsMode.On);
        // A kill line from the other device reaches the desk's feed.
        room.On(1, () => room.Rc(1).ReportKill(" Desk ", "[AK47]", 1));
        room.On(0, () => { room.Rc(0).doingHitDetector = true; room.Rc(0).hitLeftFade = 0.8f; });
        room.Frames(10);

        var ui = room.On(0, () => room.Rc(0).ru!);
        room.On(0, () =>
        {
            Assert.True(ui.HpI!.gameObject.activeInHierarchy, "health bar");
            Assert.StartsWith("$ ", ui.cashText!.text);
            Assert.Equal("0", ui.roundCounterScoreText!.text);
            Assert.True(ui.Gun1Button.background!.gameObject.activeInHierarchy, "slot buttons");
        });

        if (File.Exists(ShotPath)) File.Delete(ShotPath);
        room.On(0, () => room[0].GetSystem<WindowSystem>().CaptureNextFrame(ShotPath));
        room.Frames(2);
        Assert.True(File.Exists(ShotPath), "no frame saved");
        var pixels = Png.Decode(File.ReadAllBytes(ShotPath), out var w, out var h);
        // The header's two score slots sit in their team colours at the top of the frame, A left of the clock and B
        // right of it. They are see-through, so the test is for the hue, which the sky behind cannot give both.
        int Count(int x0, int x1, Func<Color32, bool> hue)
        {
            var n = 0;
            for (var y = 5; y < 30; y++)
                for (var x = x0 * w / 1000; x < x1 * w / 1000; x++)
                    if (hue(pixels[y * w + x])) n++;
            return n;
        }
        var blue = Count(360, 415, p => p.b > p.r + 40);
        var orange = Count(552, 610, p => p.r > p.b + 60);
        Assert.True(blue > 600 && orange > 600, "header pixels: blue " + blue + ", orange " + orange);
    }

    private static void NoTouchControlForTheKeys(RaylibBackend backend)
    {
        var room = LiveMatch(backend, TouchControlsMode.Auto);
        for (var k = 0; k < 20; k++)
        {
            room[0].Input.BeginFrame();
            room[0].Input.Press(KeyCode.W);
            room.Host.Step();
        }
        room.On(1, () => room.Rc(1).ReportKill(" Desk ", "[AK47]", 1));
        room.Frames(5);

        var ui = room.On(0, () => room.Rc(0).ru!);
        room.On(0, () =>
        {
            Assert.False(ui.touchControlsRoot!.activeInHierarchy, "touch controls shown");
            Assert.True(ui.HpI!.gameObject.activeInHierarchy && ui.weaponAndAmmoText!.gameObject.activeInHierarchy, "display information hidden");
        });
        Assert.Equal(CursorLockMode.Locked, room[0].Input.lockState);
        if (File.Exists(DesktopShotPath)) File.Delete(DesktopShotPath);
        room.On(0, () => room[0].GetSystem<WindowSystem>().CaptureNextFrame(DesktopShotPath));
        room.Frames(2);
        Assert.True(File.Exists(DesktopShotPath), "no frame saved");
    }
}
