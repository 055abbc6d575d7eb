/*
 * Builds the lobby's coin store once, hidden, and shows it on request. Store lays out the panel
 * and hands the objects it makes to fields of ADManager, AdmobAds and ConnectMenu, so that those
 * components can reach them later. AdCard fills the left side, the two Offer overloads make the
 * four rows on the right, and the notices are given the store's parent. OpenStore shows the panel
 * that Store left in _store, so Store has to run first.
 */
using Brakmoor.Game.Cases;
using Brakmoor.Game.Services;
using Brakmoor.Platform.UI;
using static Brakmoor.Game.Lobby.MenuUi;

namespace Brakmoor.Game.Lobby;

internal sealed partial class LobbyMenu
{
    /// <summary>
    /// Null until Store has run. Show ignores a null panel, so an OpenStore before that calls Click
    /// and shows nothing.
    /// </summary>
    private SceneObject? _store;

    /// <summary>
    /// The coin store over the menu: the balance, the rewarded advertisement with its daily count and cool-down,
    /// the armour and the team skins with their too-dear panels, and the reward panels the advertisements open.
    /// </summary>
    private void Store(Transform parent, ADManager store, AdmobAds ads)
    {
        var root = LobbyUi.Fill("StorePanel", parent);
        _store = root;
        // Dark enough that the main menu beneath does not read through the translucent panel.
        Shade("Shade", root.transform, new Color(0.02f, 0.03f, 0.04f, 0.95f));
        var panel = Panel("Panel", root.transform, 80, 30, 840, 500, MenuArt.Modal);
        var p = panel.transform;
        Label("Title", p, 24, 444, 400, 44, "", 28, TextAnchor.MiddleLeft, Color.white, true).Tr(ExtraText.CoinStore);
        var balance = Panel("Balance", p, 470, 450, 190, 34, MenuArt.Chip, new Color(1f, 1f, 1f, 0.08f));
        // The text comes from a delegate that looks up CurrencyManager.instance whenever it is
        // called, so the label keeps no manager of its own and formats 0 while there is none.
        Label("Coins", balance.transform, 12, 0, 170, 34, "", 16, TextAnchor.MiddleLeft, Accent).gameObject.AddComponent<LiveText>().read =
            () => ExtraText.Format(ExtraText.Coins, CurrencyManager.Format(CurrencyManager.instance?.normalCurrency ?? 0f));
        Button("StoreBack", p, 676, 448, 140, 38, "BACK", ButtonLook.Plain, 15, () =>
        {
            _menu.Click();
            root.SetActive(false);
        }).Localised(9);

        AdCard(p, store, ads);
        // The four offers step down by 106 pixels (330, 224, 118, 12). A card is 98 high, so 8
        // pixels stay between neighbours; a fifth row would not fit below. The armour rows pass on
        // just their buy button.
        Offer(p, "Helmet", 430, 330, ExtraText.Helmet, ExtraText.HelmetText, ADManager.HelmetPrice, store.BuyHelmetArmor, out var helmet);
        _menu.ArmorHelmetObje = helmet;
        Offer(p, "BodyArmor", 430, 224, ExtraText.BodyArmour, ExtraText.BodyArmourText, ADManager.BodyArmorPrice, store.BuyBodyArmor, out var body);
        _menu.ArmorArmorObje = body;
        // The skins use the longer overload, because ADManager takes the owned mark as well as the
        // buy button.
        Offer(p, "TSkin", 430, 118, ExtraText.TerorSkin, ExtraText.TerorSkinText, ADManager.TeamSkinPrice, store.BuyTSkin, out var tBuy, out var tOwned);
        store.TSkinBuy = tBuy;
        store.TSkinOwned = tOwned;
        Offer(p, "CTSkin", 430, 12, ExtraText.CounterSkin, ExtraText.CounterSkinText, ADManager.TeamSkinPrice, store.BuyCTSkin, out var ctBuy, out var ctOwned);
        store.CTSkinBuy = ctBuy;
        store.CTSkinOwned = ctOwned;

        // Over the store and over the menu alike: the lobby opens the reward panel with the store closed too.
        store.Money = Notice(parent, "Money", ExtraText.NotEnoughCoins, () => ExtraText.Of(ExtraText.ArmourTooDear));
        store.Money2 = Notice(parent, "Money2", ExtraText.NotEnoughCoins, () => ExtraText.Of(ExtraText.SkinTooDear));
        store.showReward = Notice(parent, "showReward", ExtraText.Reward, () => ExtraText.Of(ExtraText.RewardWaiting), ExtraText.Collect2, store.OdulAdsCoin);
        store.showMission = Notice(parent, "showMission", ExtraText.MissionComplete, () => ExtraText.Of(ExtraText.MissionAllTime),
            ExtraText.Collect5, store.OdulMission);
        // Closed until OpenStore. The four notices were given parent and not root, so hiding root
        // leaves them alone.
        root.SetActive(false);
    }

    /// <summary>The rewarded advertisement: its button or its cool-down, today's count, and the case tip beside it.</summary>
    private void AdCard(Transform p, ADManager store, AdmobAds ads)
    {
        var card = Panel("AdCard", p, 24, 150, 384, 284, MenuArt.Chip, new Color(1f, 1f, 1f, 0.05f));
        var c = card.transform;
        Label("Title", c, 16, 236, 352, 34, "", 20, TextAnchor.MiddleLeft, Accent).Tr(ExtraText.FreeCoins);
        var hint = Label("watchObject", c, 16, 196, 352, 36, "", 13).Tr(ExtraText.WatchHint);
        ads.watchObject = hint.gameObject;
        ads.watchObjectButton = Button("watchObjectButton", c, 16, 130, 352, 52, "", ButtonLook.Accent, 17, store.ShowRewardedAd).Tr(ExtraText.WatchAd).gameObject;
        // Takes the same rectangle as the button above (16, 130, 352 by 52), so one of the two has
        // to be hidden at a time. The button starts visible and this panel hidden; AdmobAds
        // receives both.
        var waiting = Panel("watchObjectTime", c, 16, 130, 352, 52, MenuArt.Chip, new Color(0f, 0f, 0f, 0.45f));
        Label("Next", waiting.transform, 16, 0, 200, 52, "", 13, TextAnchor.MiddleLeft, Muted).Tr(ExtraText.NextOneIn);
        ads.timeText = Label("timeText", waiting.transform, 180, 0, 156, 52, "02:00", 24, TextAnchor.MiddleRight);
        waiting.gameObject.SetActive(false);
        ads.watchObjectTime = waiting.gameObject;
        ads.watch = ProgressBar(c, 16, 104, 352, 10);
        // The bar runs in whole steps up to the cap itself, so its value is a count of rewards and
        // not a fraction. The label below prints the same cap.
        ads.watch.maxValue = AdmobAds.DailyCap;
        ads.watch.wholeNumbers = true;
        Label("Today", c, 16, 78, 352, 22, "", 12, TextAnchor.MiddleLeft, Muted).gameObject.AddComponent<LiveText>().read =
            () => ExtraText.Format(ExtraText.RewardsToday, ads.RewardsToday, AdmobAds.DailyCap);
        var tip = Panel("showRewardCase", c, 16, 12, 352, 56, MenuArt.Chip, new Color(1f, 1f, 1f, 0.06f));
        Label("Text", tip.transform, 12, 0, 200, 56, "", 12).Tr(ExtraText.SpendOnCases);
        Button("OpenCases", tip.transform, 216, 10, 124, 36, "", ButtonLook.Plain, 13, _buttons.CaseOnn).Tr(ExtraText.Cases);
        // Starts hidden and goes to ADManager as showRewardCase, while its button opens the cases
        // the same way as the one on the main panel.
        tip.gameObject.SetActive(false);
        store.showRewardCase = tip.gameObject;
        Label("Grants", p, 24, 100, 384, 40, "", 12, TextAnchor.MiddleLeft, Muted).Tr(ExtraText.Grants);
    }

    /// <summary>
    /// For goods whose owned mark no caller needs to reach. The mark is still built beneath the
    /// button; its reference is dropped.
    /// </summary>
    private void Offer(Transform p, string name, float x, float y, string title, string text, float price, Action buy, out SceneObject button)
        => Offer(p, name, x, y, title, text, price, buy, out button, out _);

    /// <summary>One thing for sale: its name and words (text ids), and a buy button over the mark it leaves once bought.</summary>
    private void Offer(Transform p, string name, float x, float y, string title, string text, float price, Action buy,
        out SceneObject button, out SceneObject owned)
    {
        var card = Panel(name, p, x, y, 386, 98, MenuArt.Chip, new Color(1f, 1f, 1f, 0.05f));
        var c = card.transform;
        Label("Title", c, 14, 58, 220, 30, "", 17, TextAnchor.MiddleLeft, Color.white).Tr(title);
        Label("Text", c, 14, 12, 220, 44, "", 12, TextAnchor.UpperLeft, Muted).Tr(text);
        // Made before the button and in the same rectangle, so the button covers it. The mark is
        // left active: hiding the button is enough to uncover it.
        var mark = Panel("Owned", c, 246, 26, 126, 44, MenuArt.Chip, new Color(0.3f, 0.75f, 0.35f, 0.25f));
        Caption("Text", mark.transform, 0, 0, 126, 44, 71, "OWNED", 14, TextAnchor.MiddleCenter, new Color(0.55f, 0.95f, 0.55f, 1f));
        owned = mark.gameObject;
        // The object's name is built from the offer's, so "Helmet" gives "BuyHelmet". The price is
        // formatted once, here, and the caption does not follow a later change.
        button = Button("Buy" + name, c, 246, 26, 126, 44, CurrencyManager.Money(price), ButtonLook.Accent, 15, buy).gameObject;
    }

    private void OpenStore()
    {
        _menu.Click();
        Show(_store, true);
    }
}
