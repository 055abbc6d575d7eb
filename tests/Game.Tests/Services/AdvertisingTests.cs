/*
 * Checks the lobby's advertisements: the reward with its daily cap and cool-down, and the
 * interstitial that comes by itself every 150 seconds. StoreRig supplies the store, the
 * advertisement component and a service whose loads, shows and endings the test controls. A test
 * sets stored values through the rig's constructor, shows an advertisement, ends it with End and
 * then runs frames, because results take effect only on the main thread's next frame.
 */
using Brakmoor.Game.Services;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Services;

public class AdvertisingTests
{
    /// <summary>
    /// One second is added and the fraction dropped: 119.5 becomes 120.5 and shows 02:00, and 0.3
    /// becomes 1.3 and shows 00:01. Thus 00:00 appears only when the time has run out, as with
    /// -0.2, which becomes 0.8.
    /// </summary>
    [Theory]
    [InlineData(119.5f, "02:00")]
    [InlineData(120f, "02:01")]
    [InlineData(59.2f, "01:00")]
    [InlineData(0.3f, "00:01")]
    [InlineData(-0.2f, "00:00")]
    public void TheCountdownShowsTheTimeLeftPlusOneSecond(float left, string text)
        => Assert.Equal(text, AdmobAds.CountdownText(left));

    /// <summary>
    /// With 3 rewards stored the advertisement is still shown, with 4 it is not. The slider starts
    /// at the stored count and is then set to a different value in three rows, so a check that read
    /// the slider would fail.
    /// </summary>
    [Theory]
    [InlineData(3, 0f, true)]
    [InlineData(4, 4f, false)]
    // The slider may say anything; the cap counts what is stored.
    [InlineData(4, 0f, false)]
    [InlineData(2, 4f, true)]
    public void TheFourthRewardOfTheDayIsRefused(int storedToday, float slider, bool shown)
    {
        var s = new StoreRig(() => PlayerPrefs.SetInt("WatchName", storedToday));
        Assert.Equal((float)storedToday, s.On(() => s.Ads.watch!.value));
        s.On(() =>
        {
            s.Ads.watch!.value = slider;
            s.Ads.ShowVideoRewardAd();
        });
        Assert.Equal(shown ? 1 : 0, s.Service.Rewarded.shows);
    }

    [Fact]
    public void AnEarnedRewardOpensThePanelsCountsItAndRunsTheCoolDownUntilTheButtonIsBack()
    {
        var s = new StoreRig(() => PlayerPrefs.SetInt("WatchName", 1));
        var ads = s.Ads;
        var store = s.Store;
        var mainThread = Environment.CurrentManagedThreadId;
        // -1 stands for a handler that has not run yet. Afterwards the thread's id shows where it
        // ran.
        var handledOn = -1;
        Assert.True(s.Shown(ads.watchObjectButton));
        Assert.False(s.Shown(ads.watchObjectTime));
        s.On(() =>
        {
            s.Service.Rewarded.EarnedReward += _ => handledOn = Environment.CurrentManagedThreadId;
            store.ShowRewardedAd();
        });
        Assert.True(s.Service.IsShowing);
        // Silences whatever is playing, so the Reward sound found later was started by the reward.
        s.StopSounds();
        var loadsBefore = s.Service.Rewarded.loads;

        // The service ends it from a worker thread; nothing happens until the main thread's next frame.
        s.Service.Rewarded.End(toTheEnd: true);
        Assert.Equal(-1, handledOn);
        Assert.False(s.Shown(store.showReward));
        s.Frames();
        Assert.Equal(mainThread, handledOn);
        Assert.True(s.Shown(store.showReward) && s.Shown(store.showRewardCase));
        Assert.True(s.SoundPlaying("Reward"));
        Assert.Equal((2, 2f), s.On(() => (PlayerPrefs.GetInt("WatchName"), ads.watch!.value)));
        Assert.False(s.Shown(ads.watchObject));
        s.Frames();
        Assert.Equal((false, true, "02:00"), (s.Shown(ads.watchObjectButton), s.Shown(ads.watchObjectTime), s.On(() => ads.timeText!.text)));

        // Just under 60 seconds are left here, which the added second shows as 01:00. The next
        // 60.2 seconds take the total past the 120 of the cool-down, and the button returns.
        s.RunFor(60f);
        Assert.Equal("01:00", s.On(() => ads.timeText!.text));
        s.RunFor(60.2f);
        Assert.Equal((true, false), (s.Shown(ads.watchObjectButton), s.Shown(ads.watchObjectTime)));
        Assert.Contains(s.D.Log, l => l.Message == "Time has run out!");
        Assert.True(s.Service.Rewarded.loads > loadsBefore);

        // A second reward of the same visit waits the full cool-down again.
        s.On(store.ShowRewardedAd);
        s.Service.Rewarded.End(toTheEnd: true);
        s.Frames(2);
        Assert.Equal((false, "02:00"), (s.Shown(ads.watchObjectButton), s.On(() => ads.timeText!.text)));
    }

    /// <summary>
    /// An advertisement ended early opens no panel, stores nothing and starts no cool-down, so the
    /// button stays.
    /// </summary>
    [Fact]
    public void ASkippedRewardedAdvertisementEarnsNothing()
    {
        var s = new StoreRig();
        s.On(s.Store.ShowRewardedAd);
        s.Service.Rewarded.End(toTheEnd: false);
        s.Frames(2);
        Assert.False(s.Shown(s.Store.showReward));
        Assert.Equal(0, s.On(() => PlayerPrefs.GetInt("WatchName")));
        Assert.True(s.Shown(s.Ads.watchObjectButton));
    }

    /// <summary>
    /// The first is due between 149.9 and 150.1 seconds. After it closes, 149.6 seconds are still
    /// too few and 0.8 more are enough, so the count starts afresh for each one.
    /// </summary>
    [Fact]
    public void AnInterstitialComesOnItsOwnAfter150SecondsAndAgain150SecondsLater()
    {
        var s = new StoreRig();
        s.RunFor(149.9f);
        Assert.Equal(0, s.Service.Interstitial.shows);
        s.RunFor(0.2f);
        Assert.Equal(1, s.Service.Interstitial.shows);
        s.Service.Interstitial.End(toTheEnd: true);
        s.RunFor(149.6f);
        Assert.Equal(1, s.Service.Interstitial.shows);
        s.RunFor(0.8f);
        Assert.Equal(2, s.Service.Interstitial.shows);
        Assert.Contains(s.D.Log, l => l.Message == "HandleAdOpening event received");
    }

    /// <summary>
    /// The load finishes just after the first countdown ended with nothing to show. A finished load
    /// shows nothing by itself: at about 250 seconds there is still no show, and the second
    /// countdown, ending at about 300, brings it.
    /// </summary>
    [Fact]
    public void NothingLoadedWhenTheCountdownEndsMeansNothingShownUntilTheNextOne()
    {
        var s = new StoreRig(loadAtOnce: false);
        s.RunFor(150.2f);
        Assert.Equal(0, s.Service.Interstitial.shows);
        s.On(() => s.Service.Interstitial.FinishLoad());
        s.RunFor(100f);
        Assert.Equal(0, s.Service.Interstitial.shows);
        s.RunFor(50.2f);
        Assert.Equal(1, s.Service.Interstitial.shows);
    }
}
