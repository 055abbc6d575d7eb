/*
 * Tests the screens around the spin: the screen switcher, fades, the way back to the lobby,
 * desktop menus, and the case and inventory lists. A test starts the whole case scene through
 * ScreenRig, changes manager or UI fields inside Run, then calls the UI method directly or presses
 * a control. State refreshed per frame needs a Frame call before it is read, while the results of
 * a direct call are read at once. Shown turns a layout into the names a player would see, in
 * order.
 */
using Brakmoor.Game.Cases;
using Brakmoor.Game.Content.Cases;
using Brakmoor.Platform;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Tests.Cases;

public class ShellTests
{
    /// <summary>
    /// Builds a switcher apart from the scene's own. The three entries share one marker and one tab
    /// but only entry 1 has navigation, so the tests can tell whether the flag of the chosen entry
    /// decides their state.
    /// </summary>
    private static (UIManager M, SceneObject[] Panels, Image Tab, SceneObject Marker) Switcher(ScreenRig s) => s.Run(() =>
    {
        var m = new SceneObject("Switcher").AddComponent<UIManager>();
        var panels = Enumerable.Range(0, 3).Select(i => new SceneObject("Panel" + i)).ToArray();
        var marker = new SceneObject("Marker");
        var tab = new SceneObject("Tab", typeof(RectTransform), typeof(Image)).GetComponent<Image>()!;
        foreach (var (p, i) in panels.Select((p, i) => (p, i)))
            m.uiObjects.Add(new UI { uiGameObject = p, hasNavigation = i == 1, navigationGameObject = marker, activeNavigationImage = tab, activeNavigationColor = Color.red, defaultNavigationColor = Color.blue });
        return (m, panels, tab, marker);
    });

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_switcher_shows_one_screen_and_its_tab_and_clicks_only_when_asked(int index, bool playSound)
    {
        var s = new ScreenRig();
        var (m, panels, tab, marker) = Switcher(s);
        var click = s.Run(() => AudioManager.instance!.sounds.First(x => x.soundName == "UIClick").audioSource!);
        // The first call may leave the click playing, so it is stopped; isPlaying then reflects
        // the second call alone, made on a screen that is already selected.
        s.Run(() => { m.ChangeUI(index, playSound); click.Stop(); m.ChangeUI(index, playSound); });
        Assert.Equal(playSound, s.Run(() => click.isPlaying));
        // Expected flags for index 1 are false, true, false: showing one panel must also hide the
        // others.
        Assert.Equal(new[] { 0, 1, 2 }.Select(i => i == index), panels.Select(p => s.Run(() => p.activeSelf)));
        Assert.Equal(index == 1, s.Run(() => marker.activeSelf));
        Assert.Equal(index == 1 ? Color.red : Color.blue, s.Run(() => tab.color));
        Assert.Equal(index, m.selectedMenu);
    }

    [Fact]
    public void A_fade_reaches_black_at_its_duration_and_ends_on_the_first_frame_past_it()
    {
        var s = new ScreenRig();
        var fade = s.Run(() => EngineObject.FindObjectOfType<FadeCase>()!);
        s.Run(() => fade.Fade(true, 0.85f));
        var frames = 0;
        // InTransition is read before each step, so the counter equals the number of steps the
        // fade needed to finish.
        while (s.Run(() => fade.InTransition)) { s.Rig.Host.Step(0.05f); frames++; }
        // 17 steps of 0.05 s make 0.85, which is not yet past 1; the 18th is.
        Assert.Equal(18, frames);
        // The level runs past 1 on the last step while the image's alpha stays capped at 1, so the
        // two are checked separately.
        Assert.True(fade.Level > 1f);
        Assert.Equal(1f, s.Run(() => fade.fadeImage!.color.a));
    }

    [Fact]
    public void Back_to_the_lobby_ends_the_surviving_lobby_object_fades_and_loads_the_lobby_after_the_wait()
    {
        var s = new ScreenRig();
        // Plays the part of a lobby object that outlived its scene: DontDestroyOnLoad keeps it
        // through scene changes, so it disappears only if something destroys it explicitly.
        var menuAll = s.Run(() =>
        {
            var go = new SceneObject("MenuAll");
            EngineObject.DontDestroyOnLoad(go);
            return go;
        });
        s.Press("Lobby");
        s.Frame();
        // A destroyed object converts to false although the variable still holds a reference; a
        // comparison by reference would not show the destruction.
        Assert.False(menuAll);
        s.For(0.85f);
        // The two waits bracket the load: still the case scene after about 0.85 s, the lobby after
        // about 1 s. For runs whole frames, and Press has already used a few, so the limits are
        // not exact to the frame.
        Assert.Equal(CaseScene.SceneName, s.D.Scenes.Active.name);
        s.For(0.15f);
        Assert.Equal("Lobby", s.D.Scenes.Active.name);
    }

    [Fact]
    public void The_desktop_gets_the_menu_for_machines_that_are_not_phones_and_the_video_settings()
    {
        var s = new ScreenRig();
        var r = s.Run(() => EngineObject.FindObjectOfType<RuntimeManager>()!);
        Assert.True(s.Run(() => r.noMobileMainMenu!.activeSelf));
        Assert.False(s.Run(() => r.normalMainMenu!.activeSelf));
        // The switcher's first entry must point at the desktop menu as well, or going back to
        // screen 0 would bring up the other one.
        Assert.Same(r.noMobileMainMenu, s.Run(() => r.mainUIManager!.uiObjects[0].uiGameObject));
        Assert.True(s.Run(() => r.videoSettingsButton!.activeSelf));

        // In a demo build both menus stay as the scene has them.
        var demo = s.Run(() =>
        {
            var go = new SceneObject("Demo");
            // The object stays inactive while its fields are filled, so the component starts up at
            // SetActive(true) with demo and both menus already in place.
            go.SetActive(false);
            var d = go.AddComponent<RuntimeManager>();
            d.demo = true;
            d.normalMainMenu = new SceneObject("A");
            d.noMobileMainMenu = new SceneObject("B");
            d.noMobileMainMenu.SetActive(false);
            go.SetActive(true);
            return d;
        });
        // A starts active and B inactive, the reverse of the desktop result above, so a swap in
        // the demo build would be caught.
        Assert.True(s.Run(() => demo.normalMainMenu!.activeSelf && !demo.noMobileMainMenu!.activeSelf));
    }

    [Theory]
    [InlineData(12.5f, true)]
    [InlineData(12.49f, false)]
    [InlineData(12.499999f, true)]   // a hair short, as float sums drift: shown as 12.50, it covers 12.50
    public void Open_needs_coins_covering_the_cost_and_a_free_case_needs_none(float coins, bool open)
    {
        var s = new ScreenRig();
        var ui = s.Run(() => CaseUI.instance!);
        s.Run(() =>
        {
            // Overrides the cost of a paid case with 12.5, so the rows do not depend on catalogue
            // prices.
            var c = s.Cases.casesData.First(k => !k.free);
            c.normalCurrencyOpenCost = 12.5f;
            CurrencyManager.instance!.normalCurrency = coins;
            ui.selectedCaseIndex = s.Cases.casesData.IndexOf(c);
            ui.InspectCaseUI();
        });
        Assert.Equal(open, s.Run(() => ui.ic_OpenButton!.interactable));
        Assert.Equal("$12.50", s.Run(() => ui.ic_CostText!.text));
        s.Run(() =>
        {
            // With no coins at all, an enabled button can come only from the case being free.
            CurrencyManager.instance!.normalCurrency = 0f;
            ui.selectedCaseIndex = s.Cases.casesData.ToList().FindIndex(k => k.free);
            ui.InspectCaseUI();
        });
        Assert.True(s.Run(() => ui.ic_OpenButton!.interactable));
        // The coin text is checked after a frame has run, unlike the button, which InspectCaseUI
        // sets directly.
        s.Frame();
        Assert.Equal("0.00", s.Run(() => EngineObject.FindObjectOfType<CurrencyUI>()!.normalCurrencyTexts[0].text));
    }

    [Fact]
    public void The_full_notice_shows_from_the_cap_and_a_case_without_skins_cannot_be_opened()
    {
        var s = new ScreenRig();
        var ui = s.Run(() => CaseUI.instance!);
        s.Run(() =>
        {
            // A cap of 2 puts both sides within reach: one copy is below it and two copies equal
            // it, which already counts as full. The fresh save owns nothing else.
            InventoryManager.instance!.inventoryMaxSize = 2;
            s.Cases.casesSaveData[0].skins![0].amountOwned = 1;
            ui.InspectCaseUI();
        });
        Assert.False(s.Run(() => ui.ic_InventoryFullPanel!.activeSelf));
        s.Run(() => { s.Cases.casesSaveData[0].skins![0].amountOwned = 2; ui.InspectCaseUI(); });
        Assert.True(s.Run(() => ui.ic_InventoryFullPanel!.activeSelf));
        s.Run(() => { s.Cases.casesData[ui.selectedCaseIndex].skins.Clear(); ui.InspectCaseUI(); });
        Assert.False(s.Run(() => ui.ic_OpenButton!.interactable));
    }

    [Fact]
    public void Lists_sort_by_their_keys_then_by_name_and_leave_surplus_entries_hidden()
    {
        var s = new ScreenRig();
        var ui = s.Run(() => CaseUI.instance!);
        s.Run(() =>
        {
            // Equal prices leave the order of the other three cases to their names; Recruit,
            // lowered to 1, must come first although its name sorts last.
            foreach (var c in s.Cases.casesData) c.normalCurrencyOpenCost = 5f;
            ui.casesSortMode = CaseUI.CasesSortMode.price;
            s.Cases.casesData.First(c => c.caseName == "Recruit").normalCurrencyOpenCost = 1f;
            ui.LoadCasesUI();
        });
        Assert.Equal(["Recruit", "Dune", "Glacier", "Neon"], s.Run(() => Shown<ThisCaseUI>(ui.c_Layout!, e => s.Cases.casesData[e.caseIndex].caseName)));

        // A case of eight skins, then one of five: the other entries of the pool stay hidden.
        s.Run(() =>
        {
            ui.skinsSortMode = CaseUI.SkinsSortMode.rarity;
            ui.selectedCaseIndex = s.Cases.casesData.ToList().FindIndex(c => c.caseName == "Neon");
            ui.LoadPreviewSkinsUI();
            ui.selectedCaseIndex = s.Cases.casesData.ToList().FindIndex(c => c.caseName == "Recruit");
            ui.LoadPreviewSkinsUI();
        });
        var names = s.Run(() => Shown<ThisPreviewSkinUI>(ui.s_Layout!, e => s.Cases.casesData[ui.selectedCaseIndex].skins[e.skinIndex].skinName));
        Assert.Equal(["Glock Moss", "USP Slate", "MP5 Olive Drab", "Famas Sandbar", "Deagle Copper"], names);
        // childCount includes hidden children, so equality means that the whole pool sits under
        // the layout and surplus tiles are switched off instead of removed.
        Assert.Equal(s.Run(() => ui.objectPooler!.Pool(CaseUI.PreviewPool)!.gameObjects.Count), s.Run(() => ui.s_Layout!.childCount));
        Assert.True(s.Run(() => ui.s_Layout!.childCount) >= 8);
        Assert.Equal("<i>Recruit</i> Skins", s.Run(() => ui.s_CaseNameText!.text));
    }

    /// <summary>
    /// Walks the children in sibling order, which is the display order, and skips inactive ones. An
    /// active child without a T would pass null to the name function.
    /// </summary>
    private static string[] Shown<T>(Transform layout, Func<T, string> name) where T : Component
        => Enumerable.Range(0, layout.childCount).Select(layout.GetChild).Where(t => t.gameObject.activeSelf)
            .Select(t => name(t.GetComponent<T>()!)).ToArray();

    [Fact]
    public void The_inventory_by_amount_puts_equal_counts_in_name_order()
    {
        var s = new ScreenRig();
        s.Run(() =>
        {
            // Skins not named here get 0 through GetValueOrDefault. The total is 2 + 2 + 1 + 3 =
            // 8, the number expected before the slash in the size text.
            var owned = new Dictionary<string, int> { ["USP Slate"] = 2, ["Glock Moss"] = 2, ["AWP Pharaoh"] = 1, ["Knife Glacial"] = 3 };
            for (var c = 0; c < s.Cases.casesData.Count; c++)
                for (var k = 0; k < s.Cases.casesData[c].skins.Count; k++)
                    s.Cases.casesSaveData[c].skins![k].amountOwned = owned.GetValueOrDefault(s.Cases.casesData[c].skins[k].skinName);
        });
        s.Press("Inventory");
        s.For(0.3f);
        var ui = s.Run(() => InventoryUI.instance!);
        s.Run(() => { ui.skinsSortMode = InventoryUI.SkinsSortMode.amount; ui.LoadInventoryUI(); });
        // Ascending by amount: 1, then the tie at 2 settled by name, then 3.
        Assert.Equal(["AWP Pharaoh", "Glock Moss", "USP Slate", "Knife Glacial"],
            s.Run(() => Shown<ThisInventorySkinUI>(ui.s_Layout!.transform, e => s.Cases.casesData[e.caseIndex].skins[e.skinIndex].skinName)));
        Assert.Equal("8/" + CaseCatalogue.InventoryCap, s.Run(() => ui.s_InventorySizeText!.text));
    }

    /// <summary>
    /// The rows show the first reward taking precedence: once it is given, case 0 shows no mark
    /// even if the second is given too, while the second alone does mark case 0.
    /// </summary>
    [Theory]
    [InlineData(true, false, 2, true)]
    [InlineData(true, true, 0, false)]
    [InlineData(true, true, 2, true)]
    [InlineData(false, true, 0, true)]
    [InlineData(false, false, 0, false)]
    public void The_free_spin_mark_follows_its_flags_and_the_selected_case(bool first, bool second, int selected, bool shown)
    {
        var s = new ScreenRig();
        var ui = s.Run(() => CaseUI.instance!);
        s.Run(() =>
        {
            if (first) ui.RewardCase1();
            if (second) ui.RewardCase2();
            ui.selectedCaseIndex = selected;
        });
        s.Frame();
        Assert.Equal(shown, s.Run(() => ui.FreeSpin!.activeSelf));
        // Clearing the flags takes effect at the next frame, hence the Frame call before the
        // check.
        s.Run(ui.FreeSpinFalse);
        s.Frame();
        Assert.False(s.Run(() => ui.FreeSpin!.activeSelf));
    }
}
