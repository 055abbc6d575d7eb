/*
 * Runs the splash and loader scenes without a window and checks the network gate, the picture's
 * fades, the progress bar and the scene numbering. Boot starts a device at the splash; the loader
 * tests install the game themselves and start at scene 1. Time moves only when a test steps the
 * host, so each expected alpha or scene change belongs to the sum of the seconds run so far.
 */
using Brakmoor.Platform;
using Brakmoor.Game.Lobby;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Tests.Lobby;

public class FrontEndTests
{
    /// <summary>
    /// Reachability is set before the splash is loaded, so it holds from the first frame. A null
    /// server installs the game with no address given.
    /// </summary>
    private static (HeadlessHost Host, Device Device) Boot(NetworkReachability reach, string? server)
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        d.App.internetReachability = reach;
        GameBoot.Install(d, server, leaderboards: false);
        d.Scenes.LoadNow(0);
        return (host, d);
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, null, true)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, null, true)]
    [InlineData(NetworkReachability.NotReachable, null, false)]
    [InlineData(NetworkReachability.NotReachable, "203.0.113.5:5055", false)]
    [InlineData(NetworkReachability.NotReachable, "127.0.0.1:5055", true)]
    [InlineData(NetworkReachability.NotReachable, "localhost:5055", true)]
    [InlineData(NetworkReachability.NotReachable, "[::1]:5055", true)]
    public void TheSplashGoesOnOnlyWithANetworkPathAtFiveSeconds(NetworkReachability reach, string? server, bool goesOn)
    {
        var (host, d) = Boot(reach, server);
        // Brackets the five seconds: nothing has moved at 4.9, and the decision has been made by
        // 5.1.
        host.RunFor(4.9f);
        Assert.Equal(0, d.Scenes.Active.buildIndex);
        host.RunFor(0.2f);
        if (goesOn) Assert.NotEqual(0, d.Scenes.Active.buildIndex);
        else
        {
            Assert.Equal(0, d.Scenes.Active.buildIndex);
            var splash = d.Run(() => EngineObject.FindObjectOfType<SplashFade>())!;
            Assert.True(splash.İnternet!.activeSelf);
            Assert.Equal("Please Check Internet Connection...", splash.Error1!.text);
        }
    }

    [Fact]
    public void RetryRunsTheSplashAgainAndANetworkThatCameUpIsAccepted()
    {
        var (host, d) = Boot(NetworkReachability.NotReachable, null);
        host.RunFor(5.1f);
        d.Run(() => EngineObject.FindObjectOfType<SplashFade>()!.Rstart());
        // The network comes up only after the retry was asked for, before another frame runs.
        d.App.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        host.RunFrames(2);
        // Looked up again after the restart, so the checks are on the splash now in the scene and
        // not on a kept reference.
        var splash = d.Run(() => EngineObject.FindObjectOfType<SplashFade>())!;
        Assert.False(splash.İnternet!.activeSelf);
        // The wait starts afresh: the 5.1 seconds already run do not count, so the scene holds for
        // another 4.8 and changes within the next 0.3.
        host.RunFor(4.8f);
        Assert.Equal(0, d.Scenes.Active.buildIndex);
        host.RunFor(0.3f);
        Assert.Equal(1, d.Scenes.Active.buildIndex);
    }

    [Fact]
    public void TheSplashPictureFadesInHoldsAndFadesOut()
    {
        // Without a network the splash stays in place after five seconds, which the last reading,
        // at about 5.05, needs.
        var (host, d) = Boot(NetworkReachability.NotReachable, null);
        var splash = d.Run(() => EngineObject.FindObjectOfType<SplashFade>())!;
        float Alpha() => splash.splashImage!.canvasRenderer.GetAlpha();
        host.RunFrames(1);
        Assert.InRange(Alpha(), 0f, 0.05f);
        // Readings fall at about 1.6 and 2.4 seconds (fully shown), 3.65 (about half gone) and
        // 5.05 (gone).
        host.RunFor(1.6f);
        Assert.Equal(1f, Alpha());
        host.RunFor(0.8f);
        Assert.Equal(1f, Alpha());
        host.RunFor(1.25f);
        Assert.InRange(Alpha(), 0.4f, 0.6f);
        Assert.Equal(Alpha(), splash.fadeWithImage[0].canvasRenderer.GetAlpha());
        host.RunFor(1.4f);
        Assert.Equal(0f, Alpha());
    }

    [Fact]
    public void EveryPartOfTheTitleCardFadesWithThePictureAndTheTaglineComesFromTheLanguageFile()
    {
        var (host, d) = Boot(NetworkReachability.NotReachable, null);
        var splash = d.Run(() => EngineObject.FindObjectOfType<SplashFade>())!;
        var picture = splash.splashImage!;
        var parts = d.Run(() => picture.GetComponentsInChildren<Graphic>(true)).Where(g => g != picture).ToList();
        Assert.True(parts.Count >= 3);
        // The steps add up to 0.7, 3.6 and 4.6 seconds, one in the fade in and two in the fade
        // out. The picture must be partly transparent each time, because at 0 or 1 a part with a
        // different fade could still agree.
        foreach (var seconds in new[] { 0.7f, 2.9f, 1.0f })
        {
            host.RunFor(seconds);
            var a = picture.canvasRenderer.GetAlpha();
            Assert.InRange(a, 0.05f, 0.95f);
            foreach (var g in parts) Assert.True(g.canvasRenderer.GetAlpha() == a, $"{g.gameObject.name} is at {g.canvasRenderer.GetAlpha()}, the picture at {a}");
        }
        Assert.Contains(parts, g => g is Text { text: "TACTICAL ONLINE SHOOTER" });
    }

    [Fact]
    public void TheLoaderBringsTheLobbyAndShowsItsProgress()
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        GameBoot.Install(d, leaderboards: false);
        d.Scenes.LoadNow(1);
        var loader = d.Run(() => EngineObject.FindObjectOfType<levelLoader>())!;
        var seen = new List<float>();
        host.RunFor(0.1f);
        Assert.False(loader.LoadingScreen!.activeSelf);
        Assert.True(host.RunUntil(() =>
        {
            // The loader is destroyed with its scene, and the engine's truth test is then false,
            // so no value is read from a dead slider.
            if (loader) seen.Add(loader.slider!.value);
            return d.Scenes.Active.buildIndex == 2;
        }, 3f));
        Assert.True(seen.Max() > 0f && seen.Max() <= 1f);
        // Equal to its own sorted copy, so the bar never moved backwards.
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.NotNull(d.Run(() => ConnectMenu.Instance));
    }

    [Fact]
    public void TheLoadersPercentTextShowsTheBarOfTheSameFrame()
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        GameBoot.Install(d, leaderboards: false);
        d.Scenes.LoadNow(1);
        var loader = d.Run(() => EngineObject.FindObjectOfType<levelLoader>())!;
        var percent = loader.LoadingScreen!.transform.Find("Percent")!.GetComponent<Text>()!;
        var frames = 0;
        host.RunUntil(() =>
        {
            if (!loader || d.Scenes.Active.buildIndex == 2) return true;
            if (loader.slider!.value > 0f)
            {
                frames++;
                Assert.Equal(SliderValuePass.Percent(loader.slider.value), percent.text);
            }
            return false;
        }, 3f);
        // The comparison sits inside the polling condition and would pass unseen if the bar never
        // moved; at least two frames must have been compared.
        Assert.True(frames > 1, $"the bar moved in {frames} frames");
    }

    [Fact]
    public void TheScenesAreRegisteredByBuildIndex()
    {
        var d = new Device(new DeviceOptions { EchoLog = false });
        GameBoot.Install(d, leaderboards: false);
        var scenes = d.Scenes.All.ToDictionary(s => s.buildIndex, s => s.name);
        // Code loads these three by number, as LoadNow(1) and LoadNow(2) do in these tests, so
        // their indexes must not shift when maps are added.
        Assert.Equal("Splash", scenes[0]);
        Assert.Equal("Loader", scenes[1]);
        Assert.Equal("Lobby", scenes[2]);
        foreach (var map in Content.Maps.MapList.All) Assert.True(d.Scenes.IndexOf(map.Name) >= GameBoot.FirstMapIndex);
    }
}
