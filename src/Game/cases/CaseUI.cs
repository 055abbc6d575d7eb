/*
 * Runs the case and skin preview screens and the small components that go with them. CaseUI fills
 * pooled tiles from the catalogue, sorts them and switches the main UIManager to the right screen.
 * A tile holds the index of its case or skin and passes it back through CaseUI.instance when
 * pressed, and selectedCaseIndex then decides what the detail, the previews and Spin work on.
 * CurrencyUI and StoreUI stand apart from this and refresh their widgets every frame from their
 * managers.
 */
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Cases;

/// <summary>The case list, the case detail with Open, the skin preview list and the skin detail (screens 1 to 4).</summary>
public sealed class CaseUI : Behaviour
{
    private static readonly DeviceLocal<CaseUI?> _instance = new((CaseUI?)null);
    public static CaseUI? instance { get => _instance.Value; set => _instance.Value = value; }

    public const string CasePool = "Case UI_Prefab", PreviewPool = "Preview Skin UI_Prefab";

    /// <summary>
    /// The sort compares by the chosen mode first; equal values, and the name mode itself, fall
    /// back to the name.
    /// </summary>
    public enum CasesSortMode { name, price }
    public enum SkinsSortMode { name, price, rarity }

    public ObjectPooler? objectPooler;
    public UIManager? mainUIManager;
    public CasesSortMode casesSortMode;
    public Transform? c_Layout;
    public ScrollRect? c_ScrollRect;
    public Text? ic_NameText, ic_CostText;
    public Quenwick.Gradient? ic_RarityGradient;
    public Outline? ic_RarityOutline;
    public Image? ic_IconImage;
    public Button? ic_OpenButton;
    public SceneObject? ic_InventoryFullPanel;
    public SkinsSortMode skinsSortMode;
    public Text? s_CaseNameText;
    public Transform? s_Layout;
    public ScrollRect? s_ScrollRect;
    public Text? is_NameText;
    public Quenwick.Gradient? is_RarityGradient;
    public Outline? is_RarityOutline;
    public Image? is_IconImage;
    public Text? is_RarityText, is_WorthText;
    /// <summary>
    /// Index into the catalogue, not the tile's place on screen. It must be set before
    /// InspectCaseUI, LoadPreviewSkinsUI or Spin, which act on the case it points to.
    /// </summary>
    public int selectedCaseIndex;
    public SceneObject? FreeSpin;
    public bool freespin1, freespin2;

    public override void Awake()
    {
        freespin1 = freespin2 = false;
        // The first CaseUI to wake keeps the place; a later one does not replace it while it is
        // there.
        if (!instance) instance = this;
    }

    /// <summary>
    /// Looked up afresh on each use, so CaseManager and RarityManager must exist by then; a missing
    /// one ends in a null reference.
    /// </summary>
    private static CaseList Catalogue => CaseManager.instance!.casesData;
    private static RarityList Raritys => RarityManager.instance!.raritys;
    private CaseObject Selected => Catalogue[selectedCaseIndex];

    public void LoadCasesUI()
    {
        PooledList.Clear<ThisCaseUI>(c_Layout, e => e.caseIndex = 0);
        for (var i = 0; i < Catalogue.Count; i++)
        {
            // If the pool gives no tile, the case is left out of the list and the loop goes on.
            // The others keep their right index, because it comes from i and not from a count of
            // tiles.
            if (objectPooler?.GetPooledObject(CasePool)?.GetComponent<ThisCaseUI>() is not { } entry) continue;
            var c = Catalogue[i];
            // The price is passed as a function. As c is declared inside the loop, each tile's
            // function keeps its own case.
            entry.Show(c.mainColor, c.iconSprite, c.caseName, () => CostOf(c));
            entry.caseIndex = i;
        }
        // Must come after the loop, because the comparison finds the two cases through the tiles'
        // caseIndex. Sorting moves the tiles and leaves the catalogue in its order.
        PooledList.Reorder<ThisCaseUI>(objectPooler, CasePool, (a, b) =>
        {
            CaseObject x = Catalogue[a.caseIndex], y = Catalogue[b.caseIndex];
            // In price mode, costs of 200 and 500 settle the order by themselves, while two cases
            // at 200 give 0 and are ordered by name.
            var byPrice = casesSortMode == CasesSortMode.price ? PooledList.Compare(x.normalCurrencyOpenCost, y.normalCurrencyOpenCost) : 0;
            return byPrice != 0 ? byPrice : PooledList.Names.Compare(x.caseName, y.caseName);
        });
        PooledList.Show(mainUIManager, 1, c_ScrollRect);
    }

    /// <summary>What opening a case costs: free, or its price.</summary>
    private static string CostOf(CaseObject c) => c.free ? ExtraText.Of(ExtraText.Free) : CurrencyManager.Money(c.normalCurrencyOpenCost);

    /// <summary>
    /// Shows the selected case on screen 2. Widgets that are not set are skipped, so a partly built
    /// screen does not stop the rest from being filled.
    /// </summary>
    public void InspectCaseUI()
    {
        var c = Selected;
        ExtraText.Show(ic_NameText, () => ExtraText.Format(ExtraText.InspectingCase, c.caseName));
        ExtraText.Show(ic_CostText, () => CostOf(c));
        if (ic_RarityGradient) ic_RarityGradient!.color1 = c.mainColor;
        if (ic_RarityOutline) ic_RarityOutline!.effectColor = c.mainColor;
        if (ic_IconImage) ic_IconImage!.sprite = c.iconSprite;
        // A case with no skins has nothing to give, so it cannot be opened.
        var affordable = c.free || CurrencyManager.Covers(CurrencyManager.instance!.normalCurrency, c.normalCurrencyOpenCost);
        if (ic_OpenButton) ic_OpenButton!.interactable = affordable && c.skins.Count > 0;
        // The panel appears as soon as the count reaches the maximum: with room for 50 skins it
        // shows at 50 and not at 49.
        ic_InventoryFullPanel?.SetActive(InventoryManager.CountSkins() >= InventoryManager.instance!.inventoryMaxSize);
        mainUIManager?.ChangeUI(2);
    }

    /// <summary>
    /// Works as LoadCasesUI does, but on the skins of the selected case, and switches to screen 3.
    /// </summary>
    public void LoadPreviewSkinsUI()
    {
        var c = Selected;
        ExtraText.Show(s_CaseNameText, () => ExtraText.Format(ExtraText.CaseSkins, c.caseName));
        PooledList.Clear<ThisPreviewSkinUI>(s_Layout, e => e.skinIndex = 0);
        for (var i = 0; i < c.skins.Count; i++)
        {
            if (objectPooler?.GetPooledObject(PreviewPool)?.GetComponent<ThisPreviewSkinUI>() is not { } entry) continue;
            var s = c.skins[i];
            entry.Show(Raritys[s.rarityIndex].mainColor, s.iconSprite, s.skinName);
            // Position in this case's skins. InspectPreviewSkinUI uses it on the selected case, so
            // it has a meaning only while that case stays selected.
            entry.skinIndex = i;
        }
        PooledList.Reorder<ThisPreviewSkinUI>(objectPooler, PreviewPool, (a, b) =>
        {
            Skin x = c.skins[a.skinIndex], y = c.skins[b.skinIndex];
            // Rarity is compared by position in the rarity list, not by its name. In name mode the
            // result is 0, which hands the decision to the names below.
            var first = skinsSortMode switch
            {
                SkinsSortMode.price => PooledList.Compare(x.normalCurrencyWorth, y.normalCurrencyWorth),
                SkinsSortMode.rarity => x.rarityIndex.CompareTo(y.rarityIndex),
                _ => 0,
            };
            return first != 0 ? first : PooledList.Names.Compare(x.skinName, y.skinName);
        });
        PooledList.Show(mainUIManager, 3, s_ScrollRect);
    }

    /// <summary>
    /// The index must lie within the selected case's skins, since it is used without a check. The
    /// colour comes from the skin's rarity, not from the case.
    /// </summary>
    public void InspectPreviewSkinUI(int skinIndex)
    {
        var s = Selected.skins[skinIndex];
        var r = Raritys[s.rarityIndex];
        ExtraText.Show(is_NameText, () => ExtraText.Format(ExtraText.InspectingSkin, s.skinName));
        if (is_RarityGradient) is_RarityGradient!.color1 = r.mainColor;
        if (is_RarityOutline) is_RarityOutline!.effectColor = r.mainColor;
        if (is_IconImage) is_IconImage!.sprite = s.iconSprite;
        ExtraText.Show(is_RarityText, () => ExtraText.RarityName(r.rarityName));
        if (is_WorthText) is_WorthText!.text = CurrencyManager.Money(s.normalCurrencyWorth);
        mainUIManager?.ChangeUI(4);
    }

    /// <summary>
    /// Copies the selection to GameLogic before starting, because the logic keeps its own case
    /// index. Without a GameLogic the press does nothing.
    /// </summary>
    public void Spin()
    {
        if (GameLogic.instance is not { } logic) return;
        logic.currentCaseIndex = selectedCaseIndex;
        logic.Spin();
    }

    /// <summary>
    /// These methods only set flags; Update turns them into the object's visibility on its next
    /// run.
    /// </summary>
    public void RewardCase1() => freespin1 = true;
    public void RewardCase2() => freespin2 = true;
    public void FreeSpinFalse() => freespin1 = freespin2 = false;

    public override void Update()
    {
        // The first flag belongs to case 2 and the second to case 0, and the first wins. With both
        // set, the object shows for case 2 and stays hidden for case 0 until freespin1 is cleared.
        FreeSpin?.SetActive(freespin1 && selectedCaseIndex == 2 || !freespin1 && freespin2 && selectedCaseIndex == 0);
    }
}

/// <summary>One tile of the case list.</summary>
public sealed class ThisCaseUI : Behaviour
{
    public Image? caseIconImage, caseRarityImage;
    public Text? caseNameText;
    /// <summary>The tile's price line; the list writes it with the name.</summary>
    public Text? caseCostText;
    public int caseIndex;

    internal void Show(Color color, Sprite? icon, string name, Func<string> cost)
    {
        // The gradient is optional, and only its first colour takes the case's colour; the second
        // stays as the tile was built.
        if (GetComponent<Quenwick.Gradient>() is { } g) g.color1 = color;
        if (caseRarityImage) caseRarityImage!.color = color;
        if (caseIconImage) caseIconImage!.sprite = icon;
        if (caseNameText) caseNameText!.text = name;
        ExtraText.Show(caseCostText, cost);
    }

    public void InspectCase()
    {
        if (CaseUI.instance is not { } ui) return;
        // Comes before the call, since InspectCaseUI reads the selection and takes no index of its
        // own.
        ui.selectedCaseIndex = caseIndex;
        ui.InspectCaseUI();
    }
}

/// <summary>One tile of a case's skin preview list.</summary>
public sealed class ThisPreviewSkinUI : Behaviour
{
    public Image? skinIconImage, skinRarityImage;
    public Text? skinNameText;
    public int skinIndex;

    internal void Show(Color color, Sprite? icon, string name)
    {
        if (GetComponent<Quenwick.Gradient>() is { } g) g.color1 = color;
        if (skinRarityImage) skinRarityImage!.color = color;
        if (skinIconImage) skinIconImage!.sprite = icon;
        if (skinNameText) skinNameText!.text = name;
    }

    public void PreviewSkin() => CaseUI.instance?.InspectPreviewSkinUI(skinIndex);
}

/// <summary>Writes the coin balance into every coin label, once a frame after the game's updates.</summary>
public sealed class CurrencyUI : Behaviour
{
    public Quenwick.TextList normalCurrencyTexts = new();

    public override void LateUpdate()
    {
        // Without a manager the labels keep their last text.
        if (CurrencyManager.instance is not { } coins) return;
        // Formatted once and shared by the labels, so they show the same amount within a frame.
        var text = CurrencyManager.Format(coins.normalCurrency);
        foreach (var t in normalCurrencyTexts)
            if (t) t.text = text;
    }
}

/// <summary>Offers the store's remove-advertisements button only while advertisements are still shown.</summary>
public sealed class StoreUI : Behaviour
{
    public Button? removedAdvertisementsButton;

    public override void LateUpdate()
    {
        // The state is set again each frame, so the button follows the flag without being told of
        // a change. Until there is an ADManager it is left as it was.
        if (removedAdvertisementsButton && Services.ADManager.instance is { } ad)
            removedAdvertisementsButton!.interactable = !ad.removedAdvertisements;
    }
}
