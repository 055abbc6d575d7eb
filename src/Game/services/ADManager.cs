using System.Globalization;
using Brakmoor.Game.Cases;
using Brakmoor.Game.Lobby;

namespace Brakmoor.Game.Services;

/// <summary>
/// The lobby's coin store: coin grants, the armour and team-skin purchases with their too-dear panels, the store's
/// sounds, a save after every coin change, and the game counter that shows an interstitial every so many calls.
/// </summary>
public sealed partial class ADManager
{
    public const float HelmetPrice = 40f, BodyArmorPrice = 60f, TeamSkinPrice = 200f;
    /// <summary>Preference keys of the two team skins bought (1 = owned).</summary>
    public const string TSkinKey = "TeamSkinT", CTSkinKey = "TeamSkinCT";

    public bool enableAdvertisements;
    public int howOftenToPlayAdvertisement;
    public SceneObject? showReward, showRewardCase, showMission;
    public SceneObject? Admob;
    public ConnectMenu? cm;
    public SceneObject? Money, Money2;
    public AdmobAds? admob;
    /// <summary>The team skins' buy buttons, hidden once a skin is owned, and what shows it as owned.</summary>
    public SceneObject? TSkinBuy, CTSkinBuy, TSkinOwned, CTSkinOwned;

    public override void Start()
    {
        Debug.Log((CurrencyManager.instance?.normalCurrency ?? 0f).ToString(CultureInfo.InvariantCulture));
        ShowSkin(TSkinKey, TSkinBuy, TSkinOwned);
        ShowSkin(CTSkinKey, CTSkinBuy, CTSkinOwned);
    }

    public void RemoveAdvertisements20() => Grant(20f);
    public void RemoveAdvertisements40Coin() => Grant(40f);
    public void RemoveAdvertisements100Coin() => Grant(100f);
    public void Weapons1() => Grant(100f);
    public void Weapons2() => Grant(100f);
    public void Weapons3() => Grant(100f);
    public void Weapons4() => Grant(100f);
    public void Weapons5() => Grant(100f);
    public void Weapons6() => Grant(100f);
    public void Weapons7() => Grant(100f);
    public void Weapons8() => Grant(100f);
    public void OdulLvlCoin() => Grant(5f);
    public void OdulMission() => Grant(5f);
    public void OdulAdsCoin() => Grant(2f, () => admob?.RequestRewardBasedVideo());

    private void Grant(float coins, Action? beforeSave = null)
    {
        Sound("UIClick");
        if (CurrencyManager.instance is { } c) c.normalCurrency = CurrencyManager.Cents(c.normalCurrency + coins);
        beforeSave?.Invoke();
        SaveLoadManager.instance?.Save();
        Sound("UIBuy");
    }

    public void BuyHelmetArmor()
    {
        if (Pay(HelmetPrice)) cm?.ArmorHelmetUp();
        else Show(Money, true);
    }

    public void BuyBodyArmor()
    {
        if (Pay(BodyArmorPrice)) cm?.BodyHelmetUp();
        else Show(Money, true);
    }

    public void BuyTSkin() => BuySkin(TSkinKey, TSkinBuy, TSkinOwned);
    public void BuyCTSkin() => BuySkin(CTSkinKey, CTSkinBuy, CTSkinOwned);

    /// <summary>A team skin is bought once: it is stored as owned and shown so, and a second purchase takes nothing.</summary>
    private void BuySkin(string key, SceneObject? buy, SceneObject? owned)
    {
        if (Owns(key)) return;
        if (!Pay(TeamSkinPrice))
        {
            Show(Money2, true);
            return;
        }
        Show(Money2, false);
        PlayerPrefs.SetInt(key, 1);
        ShowSkin(key, buy, owned);
    }

    public static bool Owns(string skinKey) => PlayerPrefs.GetInt(skinKey, 0) == 1;

    private static void ShowSkin(string key, SceneObject? buy, SceneObject? owned)
    {
        var has = Owns(key);
        Show(buy, !has);
        Show(owned, has);
    }

    /// <summary>
    /// Takes the price when the coins reach it, counted in whole cents as the balance is shown, so a balance shown
    /// as 40.00 buys what costs 40.
    /// </summary>
    private bool Pay(float price)
    {
        if (CurrencyManager.instance is not { } c || !CurrencyManager.Covers(c.normalCurrency, price)) return false;
        Sound("UIClick");
        c.normalCurrency = CurrencyManager.Cents(c.normalCurrency - price);
        SaveLoadManager.instance?.Save();
        Sound("UIBuy");
        return true;
    }

    public void RewardSound() => Sound("Reward");

    public void MissionRewardSound()
    {
        Sound("UIClick");
        Sound("UIBuy");
    }

    public void ShowRewardedAd() => Ads()?.ShowVideoRewardAd();

    public void AdsOn()
    {
        if (Ads() is not { } ads) return;
        ads.RequestInterstitial();
        if (ads.interstitial is { IsLoaded: true } i) i.Show();
    }

    /// <summary>The game counter: every <see cref="howOftenToPlayAdvertisement"/>-th call shows an interstitial.</summary>
    public void PlayAdvertisement(string zone)
    {
        if (!enableAdvertisements || removedAdvertisements) return;
        playedGames++;
        if (playedGames < howOftenToPlayAdvertisement) return;
        Sound("UIClick");
        playedGames = 0;
        SaveLoadManager.instance?.Save();
        AdsOn();
    }

    private AdmobAds? Ads() => Admob ? Admob!.GetComponent<AdmobAds>() : null;

    private static void Sound(string name) => AudioManager.instance?.PlaySound(name);

    private static void Show(SceneObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }
}
