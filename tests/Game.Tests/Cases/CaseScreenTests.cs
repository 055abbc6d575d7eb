/*
 * Plays the case-opening game through its buttons and tiles on a headless device, then compares
 * what the screens show with what the managers hold and what the save file contains. Tests that
 * need the scene make their own ScreenRig, so coins, skins and settings do not carry over between
 * them. Objects and values of the scene are read inside the rig's Run. FirstSkin names the prize
 * to expect, and BodyTexture reads which skin a weapon model wears. Two short tests call
 * SettingsUI helpers without a scene.
 */
using Brakmoor.Game.Cases;
using Brakmoor.Game.Content.Cases;
using Brakmoor.Platform;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Tests.Cases;

public class CaseScreenTests
{
    /// <summary>With every draw at its lowest value the prize is a case's first skin in catalogue order.</summary>
    private static Skin FirstSkin(ScreenRig s, string caseName) => s.Run(() => s.Cases.casesData.First(c => c.caseName == caseName).skins[0]);

    private static string Text(ScreenRig s, SceneObject go) => s.Run(() => go.GetComponentsInChildren<Text>().First().text);

    [Fact]
    public void A_free_and_a_paid_case_open_from_their_buttons_and_the_kept_prizes_show_in_the_inventory()
    {
        var s = new ScreenRig();
        // Screens are known by number here: 0 is the main menu, 1 the case list, 2 a single case,
        // 5 the inventory, 6 a skin's detail, 8 the settings and 10 the prize.
        Assert.Equal(0, s.Screen);
        s.Press("OpenCases");
        Assert.Equal(1, s.Screen);
        s.Click(s.Tile<ThisCaseUI>("Recruit"));
        Assert.Equal(2, s.Screen);
        Assert.Equal("Inspecting <i>Recruit</i> Case", s.Run(() => CaseUI.instance!.ic_NameText!.text));
        Assert.Equal("Free", s.Run(() => CaseUI.instance!.ic_CostText!.text));

        s.Press("Open");
        // The first case is free, so the coins are still those of a new game.
        Assert.Equal(CaseCatalogue.StartingCoins, s.Coins);
        // The spin takes game time, so the host runs until the prize screen comes up or the limit
        // of 20 is reached.
        Assert.True(s.Rig.Host.RunUntil(() => s.Screen == 10, 20f));
        s.Frame();
        var free = FirstSkin(s, "Recruit");
        Assert.Equal("You got a <i>" + free.skinName + "</i>", s.Run(() => GameLogic.instance!.es_NameText!.text));
        s.Press("Keep");
        Assert.Equal(2, s.Screen);

        s.SpinCase("Dune");
        var cost = CaseCatalogue.Cases.First(c => c.Name == "Dune").Cost;
        // Checked after the first paid spin, before the second one takes the cost again.
        Assert.Equal(CaseCatalogue.StartingCoins - cost, s.Coins);
        s.Press("Keep");
        s.SpinCase("Dune");
        s.Press("Keep");

        s.Press("Inventory");
        s.For(0.3f);
        Assert.Equal(5, s.Screen);
        // One prize from Recruit and two from Dune: the size counts copies, while the tiles below
        // group them by skin as 2 and 1.
        Assert.Equal("3/" + CaseCatalogue.InventoryCap, s.Run(() => InventoryUI.instance!.s_InventorySizeText!.text));
        var dune = FirstSkin(s, "Dune");
        Assert.Equal("2", s.Run(() => s.Tile<ThisInventorySkinUI>(dune.skinName).GetComponent<ThisInventorySkinUI>()!.skinAmountText!.text));
        Assert.Equal("1", s.Run(() => s.Tile<ThisInventorySkinUI>(free.skinName).GetComponent<ThisInventorySkinUI>()!.skinAmountText!.text));
        // Read back from the file: the second copy raised the amount of the same entry.
        Assert.Equal(2, s.Rig.Saved.caseManagerSaveData.casesSaveData!.SelectMany(c => c.skins!).Max(k => k.amountOwned));
        Assert.Empty(s.Rig.Problems);
    }

    [Fact]
    public void Selling_from_the_detail_adds_the_worth_of_the_copies_and_never_sells_more_than_are_owned()
    {
        var s = new ScreenRig();
        // Each spin gives the same first skin, so three copies of one skin are owned.
        for (var i = 0; i < 3; i++) { s.SpinCase("Dune"); s.Press("Keep"); }
        var skin = FirstSkin(s, "Dune");
        s.Press("Inventory");
        s.For(0.3f);
        s.Click(s.Tile<ThisInventorySkinUI>(skin.skinName));
        Assert.Equal(6, s.Screen);
        var ui = s.Run(() => InventoryUI.instance!);
        // The amount to sell starts at zero, where neither selling nor lowering it makes sense.
        Assert.False(s.Run(() => ui.is_SellButton!.interactable || ui.is_DecreaseSellAmountButton!.interactable));
        s.Press("Plus");
        s.Press("Plus");
        Assert.Equal("2", s.Run(() => ui.is_SellAmountText!.text));
        var before = s.Coins;
        s.Press("Sell");
        Assert.Equal(before + 2 * skin.normalCurrencyWorth, s.Coins, 4);
        // The file already holds the new balance, so the sale itself saves.
        Assert.Equal(before + 2 * skin.normalCurrencyWorth, s.Rig.Saved.currencyManagerSaveData.normalCurrency, 4);
        Assert.Equal("1", s.Run(() => ui.is_SkinAmountText!.text));
        // The amount shown caps at what is left; the list keeps its count until it is rebuilt.
        s.Frame();
        Assert.Equal("1", s.Run(() => ui.is_SellAmountText!.text));
        Assert.False(s.Run(() => ui.is_IncreaseSellAmountButton!.interactable));
        Assert.False(s.Shown(s.Run(() => ui.is_WearButton!.gameObject)));

        // Sold behind the screen's back (another screen sold it first): the sale stops at the copies owned.
        s.Run(() =>
        {
            // Takes away the last copy while the screen still offers one. SellSkins must then sell
            // nothing: the coins stay at two copies' worth and no amount falls below zero.
            s.Cases.casesSaveData.SelectMany(c => c.skins!).First(k => k.amountOwned == 1).amountOwned = 0;
            ui.SellSkins();
        });
        Assert.Equal(before + 2 * skin.normalCurrencyWorth, s.Coins, 4);
        Assert.All(s.Run(() => s.Cases.casesSaveData.SelectMany(c => c.skins!).ToList()), k => Assert.True(k.amountOwned >= 0));
    }

    [Fact]
    public void Many_small_sales_leave_whole_cents_that_open_a_case_of_the_sum()
    {
        var s = new ScreenRig();
        const string name = "Glock Moss";
        var worth = CaseCatalogue.Cases.SelectMany(c => c.Skins).First(k => k.Name == name).Worth;
        // The number of copies whose worth adds up to the price of the case: with 2.50 and 0.05
        // that is 50.
        var copies = (int)MathF.Round(CaseCatalogue.Cases.First(c => c.Name == "Dune").Cost / worth);
        s.Run(() =>
        {
            CurrencyManager.instance!.normalCurrency = 0f;
            // Finds the case and skin by position in the catalogue data and uses the same
            // positions in the save data, so both lists must keep the same order.
            var (c, k) = s.Cases.casesData.SelectMany((c, ci) => c.skins.Select((k, si) => (ci, si, k.skinName))).Where(x => x.skinName == name).Select(x => (x.ci, x.si)).First();
            s.Cases.casesSaveData[c].skins![k].amountOwned = copies;
        });
        s.Press("Inventory");
        s.For(0.3f);
        s.Click(s.Tile<ThisInventorySkinUI>(name));
        // The amount to sell stays at one while copies are left.
        s.Press("Plus");
        for (var i = 0; i < copies; i++) s.Press("Sell");
        Assert.Equal(0, s.Run(() => s.Cases.casesSaveData.SelectMany(c => c.skins!).Sum(k => k.amountOwned)));
        // One copy at a time, 0.05 fifty times adds up to 2.4999988 in floats: shown as 2.50 but short of 2.50.
        Assert.Equal(copies * worth, s.Coins, 6);
        // Compared without a tolerance: the save must hold exactly the balance in memory, or a
        // reload could lose the last cent.
        Assert.Equal(s.Coins, s.Rig.Saved.currencyManagerSaveData.normalCurrency);
        s.Press("Cases");
        s.Click(s.Tile<ThisCaseUI>("Dune"));
        // The button depends on the balance really reaching the cost, which a rounded label could
        // not prove.
        Assert.True(s.Run(() => CaseUI.instance!.ic_OpenButton!.interactable));
    }

    [Fact]
    public void Selling_the_prize_on_the_result_screen_pays_its_worth()
    {
        var s = new ScreenRig();
        s.SpinCase("Glacier");
        var worth = FirstSkin(s, "Glacier").normalCurrencyWorth;
        // Taken after the spin, so the price of the case is already off and only the sale changes
        // the coins.
        var before = s.Coins;
        s.Press("Sell");
        Assert.Equal(before + worth, s.Coins, 4);
        Assert.Equal(2, s.Screen);
        // The sold prize never reaches the inventory.
        Assert.Equal(0, s.Run(InventoryManager.CountSkins));
    }

    /// <summary>The body of the soldier template's model of a weapon, first or third person.</summary>
    private static Texture2D? BodyTexture(ScreenRig s, string weapon, bool thirdPerson) => s.Run(() =>
    {
        // Reads the soldier template itself, not a player in a match. The six weapon lists are
        // joined and searched by model name, and First throws if the weapon is in none of them.
        var rig = Templates.Get(SoldierTemplate.Name)!.GetComponent<PlayerNetwork>()!.WeaponC!.GetComponent<PlayerWeapons>()!;
        var set = new[] { rig.primaryWeapons, rig.secondaryWeapons, rig.specialWeapons, rig.Grenade, rig.Flash, rig.C4 }.SelectMany(l => l).First(s => s.modelName == weapon);
        var model = (thirdPerson ? set.thirdPersonWeapon : set.firstPersonWeapon)!;
        return model.transform.Find("Body")!.GetComponent<MeshRenderer>()!.sharedMaterial.mainTexture;
    });

    [Fact]
    public void Wearing_a_skin_dresses_the_matchs_weapon_models_and_default_or_a_reset_takes_it_off()
    {
        var s = new ScreenRig();
        s.SpinCase("Neon");
        s.Press("Keep");
        var skin = FirstSkin(s, "Neon");
        // Owning the skin is not enough: the weapon keeps its default texture until the skin is
        // worn.
        Assert.Equal(skin.weapon + " default", BodyTexture(s, skin.weapon, false)!.name);

        s.Press("Inventory");
        s.For(0.3f);
        s.Click(s.Tile<ThisInventorySkinUI>(skin.skinName));
        s.Press("Wear");
        s.Frame();
        var ui = s.Run(() => InventoryUI.instance!);
        Assert.Equal("Worn", s.Run(() => ui.is_WearText!.text));
        Assert.False(s.Run(() => ui.is_WearButton!.interactable));
        Assert.True(s.Shown(s.Run(() => ui.is_DefaultButton!.gameObject)));
        // The models of the next match are built with the same materials.
        Assert.Equal(skin.skinName, BodyTexture(s, skin.weapon, false)!.name);
        // One press of Wear dresses the first and third person models alike.
        Assert.Equal(skin.skinName, BodyTexture(s, skin.weapon, true)!.name);

        s.Press("Default");
        s.Frame();
        Assert.Equal(skin.weapon + " default", BodyTexture(s, skin.weapon, false)!.name);
        // The third person model has a default texture of its own, so taking a skin off has to
        // restore two different textures.
        Assert.Equal(skin.weapon + " default TR", BodyTexture(s, skin.weapon, true)!.name);
        Assert.Equal("Wear", s.Run(() => ui.is_WearText!.text));

        // Worn again so that the reset has a skin to take off.
        s.Press("Wear");
        s.Press("Settings");
        s.Press("Other");
        s.Press("ResetInventory");
        var coins = s.Coins;
        s.Press("Reset");
        Assert.Equal(0, s.Run(InventoryManager.CountSkins));
        // The reset empties the inventory but leaves the money alone.
        Assert.Equal(coins, s.Coins);
        Assert.Equal(0, s.Rig.Saved.caseManagerSaveData.casesSaveData!.SelectMany(c => c.skins!).Sum(k => k.amountOwned));
        Assert.Equal(skin.weapon + " default", BodyTexture(s, skin.weapon, false)!.name);
        s.Press("Inventory");
        Assert.Equal("0/" + CaseCatalogue.InventoryCap, s.Run(() => ui.s_InventorySizeText!.text));
        // The list is rebuilt without tiles, not just given a zero in its header.
        Assert.Empty(s.Run(() => EngineObject.FindObjectsOfType<ThisInventorySkinUI>()));
    }

    [Fact]
    public void Wearing_one_skin_then_another_of_the_same_weapon_leaves_only_the_second_worn()
    {
        var s = new ScreenRig();
        var (a, b) = s.Run(() =>
        {
            var all = s.Cases.casesData.SelectMany(c => c.skins).Where(k => k.weapon == "AWP").ToList();
            return (all[0], all[1]);
        });
        s.Run(() =>
        {
            // Puts both skins on by writing their textures directly, the second one last, without
            // going through the Wear button. Nothing here takes the first skin off, so IsWorn has
            // to tell from the materials alone that it is gone.
            a.weaponSabit!.mainTexture = a.weaponDeisen;
            b.weaponSabit!.mainTexture = b.weaponDeisen;
        });
        Assert.True(InventoryUI.IsWorn(b));
        Assert.False(InventoryUI.IsWorn(a));
    }

    [Fact]
    public void Volumes_and_switches_set_on_the_audio_panel_are_in_the_save_when_the_scene_opens_again()
    {
        var s = new ScreenRig();
        s.Press("Settings");
        Assert.Equal(8, s.Screen);
        var ui = s.Run(() => SettingsUI.instance!);
        // A click on a slider lands near the value, not exactly on it, hence the single decimal in
        // the checks and a label compared with the actual volume instead of a fixed 25.
        s.Click(ui.soundSlider!, 0.25f);
        s.Click(ui.musicToggle!);
        Assert.Equal(0.25f, s.Run(() => AudioManager.instance!.soundVolume), 1);
        Assert.False(s.Run(() => AudioManager.instance!.musicOn));
        Assert.Equal(SettingsUI.Percent(s.Run(() => AudioManager.instance!.soundVolume)), s.Run(() => ui.soundSliderValueText!.text));

        // Opens the scene anew, so the values below have to come through the save.
        s.Open();
        var audio = s.Rig.Saved.audioManagerSaveData;
        Assert.Equal(0.25f, audio.soundVolume, 1);
        Assert.False(audio.musicOn);
        Assert.True(audio.soundOn);
        // Filling the panel again sets the controls without touching the switches.
        s.Press("Settings");
        var again = s.Run(() => SettingsUI.instance!);
        Assert.False(s.Run(() => again.musicToggle!.isOn));
        Assert.True(s.Run(() => again.soundToggle!.isOn));
        // Setting a toggle from code could run its handler and flip the setting back, so the
        // manager is checked as well as the controls.
        Assert.Equal((true, false), s.Run(() => (AudioManager.instance!.soundOn, AudioManager.instance!.musicOn)));
    }

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.5f, "50")]
    [InlineData(1f, "100")]
    public void Volumes_show_as_whole_percentages(float volume, string text) => Assert.Equal(text, SettingsUI.Percent(volume));

    [Fact]
    public void The_resolution_list_keeps_one_size_per_height_in_the_order_offered()
    {
        // 1280x768 is dropped because 1024x768 came first with the same height. Width does not
        // count: 1280x720 stays beside it.
        Resolution[] offered = [new(800, 600), new(1024, 768), new(1280, 720), new(1280, 768)];
        Assert.Equal([(800, 600), (1024, 768), (1280, 720)], SettingsUI.OnePerHeight(offered).Select(r => (r.width, r.height)));
    }

    [Fact]
    public void A_window_size_is_picked_from_the_list_and_presses_elsewhere_close_it()
    {
        var s = new ScreenRig();
        s.Press("Settings");
        s.Press("Video");
        var ui = s.Run(() => SettingsUI.instance!);
        var dropdown = ui.resolutionDropdown!;
        s.Click(dropdown);
        Assert.True(s.Run(() => dropdown.IsOpen));
        // Kept to compare by identity: a rebuilt list would have another object in first place.
        var first = s.Run(() => ui.resolutionLayout!.transform.GetChild(0).gameObject);
        // A press on the header while the list is open closes it without building it again.
        s.Click(dropdown);
        Assert.False(s.Run(() => dropdown.IsOpen));
        Assert.Same(first, s.Run(() => ui.resolutionLayout!.transform.GetChild(0).gameObject));

        s.Click(dropdown);
        // A press on something outside the dropdown closes it too.
        s.Press("FullCaption");
        Assert.False(s.Run(() => dropdown.IsOpen));

        s.Click(dropdown);
        var last = s.Run(() => ui.resolutionLayout!.transform.GetChild(ui.resolutionLayout.transform.childCount - 1).GetComponent<ThisResolutionUI>()!);
        // The entry carries an index into the offered sizes, which need not be its position in the
        // layout.
        var size = s.Run(() => ui.resolutions[last.resolutionIndex]);
        s.Click(last);
        Assert.False(s.Run(() => dropdown.IsOpen));
        Assert.Equal(SettingsUI.Size(size.width, size.height), s.Run(() => dropdown.dropdownTitleText!.text));
        Assert.Equal((size.width, size.height, false), s.Run(() => Brakmoor.Platform.Screen.State.pendingResolution));
    }

    // The window is made smaller to fit a screen it would not fit on; the header tells the size it gets.
    [Fact]
    public void A_picked_window_size_fitted_to_a_small_screen_shows_as_fitted()
    {
        var s = new ScreenRig();
        // Set before the settings open, so the size list and the header both work with the small
        // screen.
        s.Run(() => (Brakmoor.Platform.Screen.State.monitorWidth, Brakmoor.Platform.Screen.State.monitorHeight) = (800, 600));
        s.Press("Settings");
        s.Press("Video");
        var ui = s.Run(() => SettingsUI.instance!);
        var dropdown = ui.resolutionDropdown!;
        s.Click(dropdown);
        var entry = s.Run(() => ui.resolutionLayout!.transform.GetChild(0).GetComponent<ThisResolutionUI>()!);
        Assert.Equal((1000, 562), s.Run(() => (ui.resolutions[0].width, ui.resolutions[0].height)));
        s.Click(entry);
        // The width limits the fit: 800 / 1000 is 0.8, and 562 * 0.8 is 449.6, shown as 450.
        Assert.Equal("800x450", s.Run(() => dropdown.dropdownTitleText!.text));
        // The request keeps the size that was picked; only the header shows the fitted one.
        Assert.Equal((1000, 562, false), s.Run(() => Brakmoor.Platform.Screen.State.pendingResolution));
    }

    [Fact]
    public void Escape_asks_before_quitting_only_on_the_main_menu()
    {
        var s = new ScreenRig();
        var warning = s.Run(() => EngineObject.FindObjectOfType<ApplicationFunctions>()!.quitWarningUI!);
        s.Press("Inventory");
        s.For(0.3f);
        // Press and release go into separate frames, so that each Escape counts as a new key
        // press.
        s.Frame(i => i.Press(KeyCode.Escape));
        s.Frame(i => i.Release(KeyCode.Escape));
        Assert.False(s.Shown(warning));

        // Goes straight to the main menu, where the same key now brings up the warning.
        s.Run(() => GameLogic.instance!.mainUIManager!.ChangeUI(0));
        s.Frame(i => i.Press(KeyCode.Escape));
        s.Frame(i => i.Release(KeyCode.Escape));
        Assert.True(s.Shown(warning));
        s.Press("Stay");
        Assert.False(s.Shown(warning));
        Assert.False(s.D.App.quitRequested);
        // Asks a second time, since Stay closed the warning without quitting.
        s.Frame(i => i.Press(KeyCode.Escape));
        s.Frame(i => i.Release(KeyCode.Escape));
        s.Press("Quit");
        // Quitting only raises a flag on the device, which the test can read while it keeps
        // running.
        Assert.True(s.D.App.quitRequested);
    }
}
