/*
 * Runs the desktop host's loop in the real window to check two ways it ends: a quit from the game
 * and a frame limit. Both tests go through WindowFixture.Run, which keeps them on the window's
 * thread, and hand the host the window that is already open.
 */
namespace Brakmoor.Platform.Tests.Window;

[Collection(WindowCollection.Name)]
public class DesktopHostTests
{
    private readonly WindowFixture _fx;
    public DesktopHostTests(WindowFixture fx) => _fx = fx;

    private sealed class QuitOnThirdFrame : Behaviour
    {
        public override void Update() { if (Time.frameCount == 3) Application.Quit(); }
    }

    [WindowFact]
    public void RunsUntilTheGameQuits() => _fx.Run(window =>
    {
        // The limit of 50 ends the run if the quit is missed, and the count of 3 below then fails.
        using var host = new DesktopHost(new DesktopHostOptions { Frames = 50, Audio = false }, window);
        host.Device.Scenes.Register(0, "q", () => new SceneObject("q").AddComponent<QuitOnThirdFrame>());
        host.Device.App.targetFrameRate = 0;
        host.Run("q");
        Assert.Equal(3, host.FramesRun);
    });

    [WindowFact]
    public void ScreenshotModeSavesTheLastFrameAndStops() => _fx.Run(window =>
    {
        var path = Path.Combine(Path.GetTempPath(), "brakmoor-host-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            using var host = new DesktopHost(new DesktopHostOptions { ScreenshotPath = path, Frames = 4, Audio = false }, window);
            host.Device.App.targetFrameRate = 0;
            var first = host.Device.Run(() => ViewScene.Install(host.Device));
            host.Run(first);
            Assert.Equal(4, host.FramesRun);
            Assert.Equal(path, host.Window.LastCapture);
            // Decoding the file shows that a readable picture was written, at the logical size of
            // 1000 × 562.
            Png.Decode(File.ReadAllBytes(path), out var w, out var h);
            Assert.Equal((1000, 562), (w, h));
        }
        finally { File.Delete(path); }
    });
}
