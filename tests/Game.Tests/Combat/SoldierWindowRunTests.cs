/*
 * Plays a short scene through the real window: a soldier walks on a held key while a soldier of
 * the other team stands in view, and the saved frame is searched for that soldier's colour. A desk
 * device with rendering and a second device without it share an in-memory server and one manual
 * clock, so network time moves only with Step. ScriptedWindow wraps the real window and adds the
 * test's keys and mouse to each poll. Both devices must be connected, in the room and given a team
 * before the soldiers are spawned.
 */
using Brakmoor.Game.Content.Maps;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Server;
using Brakmoor.NetworkService.Transport;
using Brakmoor.Platform.Backends.Raylib;
using Brakmoor.Platform;
using Brakmoor.Tests.Shared;

namespace Brakmoor.Game.Tests.Combat;

/// <summary>A test that opens the real window; skipped, with the reason, where there is no display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    /// <summary>
    /// The display is probed when the attribute is constructed, and setting Skip makes the runner
    /// report the test as skipped instead of failed.
    /// </summary>
    public DisplayFactAttribute()
    {
        if (!RaylibBackend.DisplayAvailable(out var reason)) Skip = "needs a display: " + reason;
    }
}

/// <summary>The real window with keys and mouse movement added by the test, as if the player pressed them.</summary>
public sealed class ScriptedWindow(IWindowBackend inner) : IWindowBackend
{
    /// <summary>
    /// Keys stay down over frames until the test removes them, unlike MouseDelta, which is used up
    /// by a single poll.
    /// </summary>
    public readonly HashSet<KeyCode> Held = new();
    public Vector2 MouseDelta;
    /// <summary>Where the pointer is, in window pixels from the top-left corner; null leaves the real one.</summary>
    public Vector2? Mouse;

    public int Width => inner.Width;
    public int Height => inner.Height;
    public int MonitorWidth => inner.MonitorWidth;
    public int MonitorHeight => inner.MonitorHeight;
    public bool FullScreen => inner.FullScreen;
    public bool CloseRequested => inner.CloseRequested;

    public void Poll(RawInput raw)
    {
        // The real window fills the input first; the script then adds to it, so real keys and
        // movement still count.
        inner.Poll(raw);
        // A virtual screen may never give the window focus; the script stands in for the player.
        raw.focused = true;
        foreach (var k in Held) raw.held.Add(k);
        raw.mouseDelta += MouseDelta;
        if (Mouse is { } m) raw.mouse = m;
        // Movement is per frame: left in place, one flick would keep turning the soldier on each
        // later poll.
        MouseDelta = Vector2.zero;
    }

    public void SetSize(int width, int height) => inner.SetSize(width, height);
    public void SetFullScreen(bool on) => inner.SetFullScreen(on);
    public void SetCursorLocked(bool locked, bool visible) => inner.SetCursorLocked(locked, visible);
    public void SetTargetFrameRate(int fps) => inner.SetTargetFrameRate(fps);
    public void Present(Letterbox box) => inner.Present(box);
}

/// <summary>
/// Tests of one collection do not run in parallel with each other, which keeps window tests apart.
/// </summary>
[Collection(WindowCollection.Name)]
public class SoldierWindowRunTests
{
    public static string ShotPath => ShotFile.For("soldier-walk");

    [DisplayFact]
    public void ASoldierWalksOnTheKeysAndTheOtherTeamsBodyIsDrawn() => WindowThread.Run(() =>
    {
        var net = new InMemoryNetwork();
        var clock = new ManualClock();
        var server = new RoomServer(net.CreateServer(), clock);
        using var backend = RaylibBackend.Open(new WindowOptions { Title = "soldier walk", Audio = false });
        var window = new ScriptedWindow(backend.Window);
        var desk = new Device(new DeviceOptions { Name = "desk", Headless = false, EchoLog = false });
        desk.AddSystem(new RenderSystem(backend.Graphics));
        desk.AddSystem(new WindowSystem(window, backend.Graphics));
        Draw2DProvider.Of(desk).Draw = backend.Graphics;
        var other = new Device(new DeviceOptions { Name = "other", EchoLog = false });
        var devices = new[] { desk, other };
        void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                // The clock moves first, then the server handles what was sent in the frame
                // before, then both devices run with the same frame time.
                clock.Now += 1.0 / 60.0;
                server.Poll();
                foreach (var d in devices) d.Frame(1f / 60f);
            }
        }
        bool Until(Func<bool> f)
        {
            // Gives up after 600 frames, 10 s of simulated time. The condition is asked once more
            // at the end, so success on the last frame counts.
            for (var i = 0; i < 600 && !f(); i++) Step();
            return f();
        }
        // One device finishes before the next begins: the first creates the room, the second joins
        // it. Teams follow from the index, so desk is team 1 and other is team 2.
        for (var i = 0; i < devices.Length; i++)
        {
            var d = devices[i];
            var team = i + 1;
            d.GetOrAddSystem<NetworkSystem>().CreateTransport = () => net.CreateClient();
            d.Run(() =>
            {
                MapBuilder.Build(MapList.All[0]);
                GameSettings.currentGameMode = "TDM";
                Network.NickName = " W" + i + " ";
                Network.ConnectUsingSettings("v2.7.7");
            });
            Assert.True(Until(() => d.Run(() => Network.IsConnected)));
            d.Run(() => Network.JoinOrCreateRoom("walk", new RoomOptions { MaxPlayers = 4 }));
            Assert.True(Until(() => d.Run(() => Network.InRoom)));
            d.Run(() => Network.LocalPlayer!.SetCustomProperties(new PropertyTable { ["Team"] = team }));
        }
        var walker = desk.Run(() => Network.Instantiate(SoldierTemplate.Name, new Vector3(0f, 0.1f, -26f), Quaternion.identity)!.GetComponent<PlayerNetwork>()!);
        // 18 m ahead of the walker and turned to face it, so the body stays in front of the camera
        // during the walk.
        other.Run(() => Network.Instantiate(SoldierTemplate.Name, new Vector3(-1.5f, 0.1f, -8f), Quaternion.Euler(0f, 180f, 0f)));
        // Both soldiers must exist on the desk with their team chosen before anything is measured.
        Assert.True(Until(() => desk.Run(() => EngineObject.FindObjectsOfType<PlayerNetwork>().Count(p => p.teamWhoSelect)) == 2));
        Step(30);
        var p0 = desk.Run(() => walker.transform.position);

        window.Held.Add(KeyCode.W);
        other.Run(() => GameSettings.moveDirection = new Vector2(-0.3f, 0f));
        Step(60);
        window.Held.Remove(KeyCode.W);
        other.Run(() => GameSettings.moveDirection = Vector2.zero);
        // Set after the walk, so the turn does not bend the path being measured.
        window.MouseDelta = new Vector2(-8f, 0f);
        Step(40);

        // The real pointer may turn the soldier a little while the cursor is captured, so measure the ground distance.
        var p1 = desk.Run(() => walker.transform.position);
        var walked = new Vector2(p1.x - p0.x, p1.z - p0.z).magnitude;
        // The key was held for 60 frames, one second, so this is roughly the walking speed in
        // metres plus the run-out.
        Assert.InRange(walked, 6f, 10f);
        Assert.Equal(CursorLockMode.Locked, desk.Input.lockState);

        // A picture left by an earlier run would otherwise pass the check that a frame was saved.
        if (File.Exists(ShotPath)) File.Delete(ShotPath);
        desk.GetSystem<WindowSystem>().CaptureNextFrame(ShotPath);
        Step(2);
        Assert.True(File.Exists(ShotPath), "no frame saved");
        var pixels = Png.Decode(File.ReadAllBytes(ShotPath), out _, out _);
        // The team-2 body is orange: strong red, half as much green, almost no blue.
        var orange = pixels.Count(p => p.r > 120 && p.g > p.r * 0.3f && p.g < p.r * 0.7f && p.b < p.r * 0.15f);
        Assert.True(orange > 150, "orange pixels: " + orange);
    });
}
