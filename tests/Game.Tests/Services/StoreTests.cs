/*
 * Exercises the lobby's coin store through a rig with a fake advertising service: purchases, coin
 * grants, the interstitial counter and the panels opened by timers and missions. Store calls run
 * on the rig's device, and results are read from the coin balance, the preferences, the visible
 * objects and the save file. Coins are set straight on the currency manager before an action, so
 * the expected balance follows from the price or grant alone.
 */
using Brakmoor.Game.Lobby;
using Brakmoor.Game.Services;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Services;

public class StoreTests
{
    /// <summary>
    /// For each offer: the purchase call, its price, the panel shown when coins are short, and the
    /// test of ownership. Armour counts as owned when its preference is 1 and its object in the
    /// menu is hidden; a skin when its key is owned and its owned mark is shown.
    /// </summary>
    private static readonly Dictionary<string, (Action<ADManager> Buy, float Price, Func<ADManager, SceneObject?> TooDear, Func<StoreRig, bool> Owned)> Offers = new()
    {
        ["helmet"] = (a => a.BuyHelmetArmor(), 40f, a => a.Money, s => s.On(() => PlayerPrefs.GetInt("HeadArmor")) == 1 && !s.Shown(s.Menu.ArmorHelmetObje)),
        ["body armour"] = (a => a.BuyBodyArmor(), 60f, a => a.Money, s => s.On(() => PlayerPrefs.GetInt("BodyArmor")) == 1 && !s.Shown(s.Menu.ArmorArmorObje)),
        ["T skin"] = (a => a.BuyTSkin(), 200f, a => a.Money2, s => s.On(() => ADManager.Owns(ADManager.TSkinKey)) && s.Shown(s.Store.TSkinOwned)),
        ["CT skin"] = (a => a.BuyCTSkin(), 200f, a => a.Money2, s => s.On(() => ADManager.Owns(ADManager.CTSkinKey)) && s.Shown(s.Store.CTSkinOwned)),
    };

    [Theory]
    [InlineData("helmet", 40f, true)]
    [InlineData("helmet", 39.99f, false)]
    [InlineData("body armour", 60f, true)]
    [InlineData("body armour", 59.99f, false)]
    [InlineData("T skin", 200f, true)]
    [InlineData("CT skin", 199.99f, false)]
    public void APurchaseTakesThePriceWhenTheCoinsReachItAndSavesOtherwiseTheTooDearPanelShows(string offer, float coins, bool bought)
    {
        var s = new StoreRig();
        var (buy, price, tooDear, owned) = Offers[offer];
        s.Coins = coins;
        // Silences whatever the lobby is already playing, so that a running UIBuy can come from
        // this purchase alone.
        s.StopSounds();
        s.On(() => buy(s.Store));
        var left = bought ? coins - price : coins;
        Assert.Equal(left, s.Coins, 2);
        Assert.Equal(bought, owned(s));
        Assert.Equal(!bought, s.Shown(tooDear(s.Store)));
        Assert.Equal(bought, s.SoundPlaying("UIBuy"));
        // The file is checked after a sale: 40 coins less a helmet at 40 must read 0 there as well
        // as in memory.
        if (bought) Assert.Equal(left, s.Saved.currencyManagerSaveData.normalCurrency, 2);
    }

    [Fact]
    public void ATeamSkinIsSoldOnceAndStaysOwnedInTheNextLobby()
    {
        var s = new StoreRig();
        s.Coins = 450f;
        s.On(() => s.Store.BuyTSkin());
        // The second purchase takes nothing: 450 - 200 leaves 250, not 50.
        s.On(() => s.Store.BuyTSkin());
        Assert.Equal(250f, s.Coins, 2);
        s.Coins = 0f;
        s.On(() => s.Store.BuyCTSkin());
        Assert.True(s.Shown(s.Store.Money2));
        // Asking again for the owned skin with no coins does not close the panel the other skin
        // opened.
        s.On(() => s.Store.BuyTSkin());
        Assert.True(s.Shown(s.Store.Money2));

        // Loads the lobby scene afresh, so what is shown now comes from stored ownership and not
        // from objects the purchase changed.
        s.D.Scenes.LoadNow(2);
        s.Frames(2);
        Assert.Equal((false, true), (s.Shown(s.Store.TSkinBuy), s.Shown(s.Store.TSkinOwned)));
        Assert.Equal((true, false), (s.Shown(s.Store.CTSkinBuy), s.Shown(s.Store.CTSkinOwned)));
    }

    [Theory]
    [InlineData("RemoveAdvertisements20", 20f)]
    [InlineData("RemoveAdvertisements40Coin", 40f)]
    [InlineData("RemoveAdvertisements100Coin", 100f)]
    [InlineData("Weapons1", 100f)]
    [InlineData("Weapons8", 100f)]
    [InlineData("OdulLvlCoin", 5f)]
    [InlineData("OdulMission", 5f)]
    [InlineData("OdulAdsCoin", 2f)]
    public void EveryGrantAddsItsCoinsAndIsInTheSaveFileAtOnce(string grant, float coins)
    {
        var s = new StoreRig();
        // A balance that is not zero tells adding from overwriting: OdulAdsCoin must give 3.5, not
        // 2.
        s.Coins = 1.5f;
        var requests = s.Service.Rewarded.loads;
        // The grants are found by name at run time, so a renamed method fails here and not at
        // compile time.
        s.On(() => typeof(ADManager).GetMethod(grant)!.Invoke(s.Store, null));
        Assert.Equal(1.5f + coins, s.Coins, 2);
        Assert.Equal(1.5f + coins, s.Saved.currencyManagerSaveData.normalCurrency, 2);
        // The advertisement reward also asks for the next rewarded advertisement.
        Assert.Equal(grant == "OdulAdsCoin" ? requests + 1 : requests, s.Service.Rewarded.loads);
    }

    [Fact]
    public void TheGameCounterShowsAnInterstitialOnEveryThirdCallAndSavesItsCount()
    {
        var s = new StoreRig();
        var store = s.Store;
        var shown = s.Service.Interstitial.shows;
        // Two calls raise the count to 2 and show nothing.
        s.On(() => { store.PlayAdvertisement("play"); store.PlayAdvertisement("play"); });
        Assert.Equal((2, shown), (s.On(() => store.playedGames), s.Service.Interstitial.shows));
        // Another save carries the count, then the third call shows, resets and saves it.
        s.On(store.OdulLvlCoin);
        Assert.Equal(2, s.Saved.adManagerSaveData.playedGames);
        s.On(() => store.PlayAdvertisement("play"));
        Assert.Equal((0, shown + 1), (s.On(() => store.playedGames), s.Service.Interstitial.shows));
        Assert.Equal(0, s.Saved.adManagerSaveData.playedGames);

        // With advertisements switched off a call does not even count.
        s.On(() => store.enableAdvertisements = false);
        s.On(() => store.PlayAdvertisement("play"));
        Assert.Equal(0, s.On(() => store.playedGames));
    }

    [Fact]
    public void TheStoreOpensFromTheMainMenuAndAWatchedAdvertisementRaisesTheBalanceShown()
    {
        var s = new StoreRig();
        s.Coins = 3f;
        var d = s.D;
        Tests.Lobby.CanvasInput.Click(s.Host, d, "StoreButton");
        var balance = s.On(() => SceneObject.Find("StorePanel")!.transform.Find("Panel")!.Find("Balance")!.Find("Coins")!.GetComponent<Brakmoor.Platform.UI.Text>()!);
        Assert.Equal("COINS  3.00", s.On(() => balance.text));
        Tests.Lobby.CanvasInput.Click(s.Host, d, "watchObjectButton");
        // Watched to the end, the advertisement earns its 2 coins, which take the balance from
        // 3.00 to 5.00.
        s.Service.Rewarded.End(toTheEnd: true);
        s.Frames(2);
        Tests.Lobby.CanvasInput.Click(s.Host, d, s.On(() => s.Store.showReward!.transform.Find("Panel")!.Find("Close")!.gameObject));
        Assert.Equal("COINS  5.00", s.On(() => balance.text));
        Assert.False(s.Shown(s.Store.showReward));
    }

    [Fact]
    public void TheLobbysTimersAndMissionsOpenTheStoresPanelsAndTheDailyResetClearsTheWatchCount()
    {
        // These preferences are written after the rig's own, so the past deadline replaces the one
        // five minutes ahead.
        var s = new StoreRig(() =>
        {
            ConnectMenu.WriteDeadline("TimeAds", DateTime.UtcNow.AddMinutes(-1));
            PlayerPrefs.SetInt("MissionName", 0);
            PlayerPrefs.SetInt("WatchName", 3);
        });
        // A reward that fell due while away opens the reward panel and steps the mission.
        Assert.True(s.Shown(s.Store.showReward));
        // The mission went from 0 to 1, and the watch bar took up the stored count of 3.
        Assert.Equal((1, 3f), s.On(() => (PlayerPrefs.GetInt("MissionName"), s.Ads.watch!.value)));

        s.On(() => ((ILobbyProfileView)s.Menu).AdvanceMission(3));
        Assert.True(s.Shown(s.Store.showMission));
        // Set after the panel opened: the 5 coins of the mission are paid when it is closed,
        // giving 6.
        s.Coins = 1f;
        s.On(() => s.Store.showMission!.transform.Find("Panel")!.Find("Close")!.GetComponent<Brakmoor.Platform.UI.Button>()!.onClick.Invoke());
        Assert.Equal(6f, s.Coins, 2);
        Assert.False(s.Shown(s.Store.showMission));

        // The deadline passes while the lobby is open; the running frames must notice it, with no
        // reload.
        s.On(() => ConnectMenu.WriteDeadline("TimeDaiyly", DateTime.UtcNow.AddSeconds(-1)));
        s.Frames(2);
        Assert.Equal((0, 0f), s.On(() => (PlayerPrefs.GetInt("WatchName"), s.Ads.watch!.value)));
    }
}
