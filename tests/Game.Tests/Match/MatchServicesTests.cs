/*
 * Checks three helpers of the match scene on a lone headless device with no server: interstitial
 * ads, the room controller's template and the shared GUI styles. Each test builds its own
 * HeadlessHost and device and makes its engine calls inside Device.Run, so that they act for that
 * device. No test steps a frame, so whatever is asserted must already hold when the call under
 * test returns.
 */
using Brakmoor.Game;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Match;

public class MatchServicesTests
{
    [Fact]
    public void InterstitialShowsOnlyWhenOneHasLoadedAndEveryCallLoadsAgain()
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        // With loadAtOnce off, a requested ad stays pending until FinishLoad, which lets the test
        // act between request and load.
        var service = new Brakmoor.Game.Tests.Services.FakeAdService { loadAtOnce = false };
        var ads = d.Run(() =>
        {
            // Set before the component is added, so MatchAds meets the fake from the start.
            Advertising.Service = service;
            return new SceneObject("ads").AddComponent<MatchAds>();
        });
        d.Run(ads.ShowInterstitialAd);
        Assert.Equal((1, 0), (ads.loadRequests, ads.interstitialsShown));
        d.Run(() => service.Interstitial.FinishLoad());
        d.Run(ads.ShowInterstitialAd);
        // The second call shows the loaded ad and asks for the next one: requests go from 1 to 2,
        // shows from 0 to 1. That new request is still pending, so IsLoaded is false again.
        Assert.Equal((2, 1), (ads.loadRequests, ads.interstitialsShown));
        Assert.False(service.Interstitial.IsLoaded);
        Assert.True(service.IsShowing);
    }

    [Fact]
    public void TemplateCarriesTheMatchComponentsWithClosedWindows()
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        // MatchRoom's constructor defines the same name, but defining it here too keeps this test
        // independent of run order.
        RoomControllerTemplate.Define(MatchRoom.TestTemplate);
        d.Run(() =>
        {
            var go = EngineObject.Instantiate(Templates.Get(MatchRoom.TestTemplate)!);
            // Instantiate adds the suffix. MatchRoom.BuildMap renames its copy, because Rc finds
            // the controller by RoomController.ObjectName.
            Assert.Equal(MatchRoom.TestTemplate + "(Clone)", go.name);
            Assert.NotNull(go.GetComponent<RoomController>());
            Assert.NotNull(go.GetComponent<Scoreboard>());
            Assert.NotNull(go.GetComponent<xmlReader>());
            Assert.NotNull(go.GetComponent<RoomUI>());
            Assert.NotNull(go.GetComponent<MultiplayerChat>());
            Assert.NotNull(go.GetComponent<AudioSource>());
            Assert.NotNull(go.GetComponent<IAds>());
            Assert.False(go.GetComponent<BuyMenu>()!.enabled);
            Assert.False(go.GetComponent<OptionsSettings>()!.enabled);
        });
    }

    [Fact]
    public void SetupGUIStylesInstallsTheSkinAndBuildsIndependentStyles()
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        d.Run(() =>
        {
            var setup = new SceneObject("styles").AddComponent<SetupGUIStyles>();
            var skin = GameSettings.guiSkin!;
            Assert.Same(setup.guiSkin, skin);
            Assert.NotNull(GameSettings.KillFont);
            Assert.Equal((35, TextAnchor.MiddleCenter), (GameSettings.headerStyle.fontSize, GameSettings.headerStyle.alignment));
            Assert.Same(skin.font, GameSettings.headerStyle.font);
            Assert.Equal((28, 29), (GameSettings.closeButtonStyle.normal.background!.width, GameSettings.closeButtonStyle.normal.background!.height));
            Assert.NotNull(GameSettings.closeButtonStyle.hover.background);
            Assert.Equal(7, GameSettings.roomBrowserHeadersStyle.padding.left);
            Assert.Same(skin.scrollView.normal.background, GameSettings.roomBrowserHeadersStyle.normal.background);
            Assert.Equal((15, TextAnchor.UpperCenter), (GameSettings.finalScreenStyle.fontSize, GameSettings.finalScreenStyle.alignment));
            Assert.Same(skin.box.normal.background, GameSettings.finalScreenStyle.normal.background);
            Assert.Equal(TextAnchor.LowerLeft, GameSettings.hudInfoStyle.alignment);
            Assert.Equal((22, TextAnchor.LowerRight), (GameSettings.weaponInfoStyle.fontSize, GameSettings.weaponInfoStyle.alignment));
            Assert.Equal(TextAnchor.MiddleLeft, GameSettings.buyMenuButtonStyle.alignment);
            Assert.Equal(TextAnchor.UpperRight, GameSettings.actionReportStyle.alignment);

            // Copies of the skin's styles change alone.
            var labelAlignment = skin.label.alignment;
            // The three writes reach different depths: a plain value, a colour inside the nested
            // normal state, and the nested padding. A style that copied only the references to
            // those inner objects would pass the alignment check but change the skin with the
            // other two.
            GameSettings.keyPressStyle.alignment = TextAnchor.LowerRight;
            GameSettings.createRoomOptionsStyle.normal.textColor = new Color(1, 0, 0, 1);
            GameSettings.buyMenuButtonStyle.padding.left = 99;
            Assert.Equal(labelAlignment, skin.label.alignment);
            Assert.NotEqual(new Color(1, 0, 0, 1), skin.label.normal.textColor);
            Assert.NotEqual(99, skin.button.padding.left);
            Assert.NotEqual(TextAnchor.LowerRight, GameSettings.actionReportStyle.alignment);
        });
    }
}
