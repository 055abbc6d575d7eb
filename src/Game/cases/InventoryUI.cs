/*
 * Lists the owned skins and runs the detail screen where one is sold or worn. LoadInventoryUI
 * fills pooled entries from the catalogue and the owned counts, sorts them and shows screen 5;
 * pressing an entry passes its indices to InspectPreviewSkin, which fills screen 6. The button
 * handlers there change the chosen amount, the save data or the weapon's textures, and LateUpdate
 * brings the controls into line each frame. The selected case and skin indices tie these steps
 * together, so they must be set before a handler runs.
 */
using System.Collections;
using System.Globalization;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Cases;

/// <summary>
/// The inventory (screen 5: every owned skin with its count) and a skin's detail (screen 6: sell with a stepper,
/// wear it on its weapon or put the weapon's own look back). It sits on the object that holds both screens, which
/// is first switched on when the player opens the inventory.
/// </summary>
public sealed class InventoryUI : Behaviour
{
    private static readonly DeviceLocal<InventoryUI?> _instance = new((InventoryUI?)null);
    public static InventoryUI? instance { get => _instance.Value; set => _instance.Value = value; }

    public const string InventoryPool = "Inventory Skin UI_Prefab";

    /// <summary>
    /// The name mode has no case of its own in the sort: it falls to the default, where the name
    /// comparison that breaks ties decides everything.
    /// </summary>
    public enum SkinsSortMode { name, price, rarity, amount }

    public ObjectPooler? objectPooler;
    public UIManager? mainUIManager;
    public SkinsSortMode skinsSortMode;
    public Text? s_InventorySizeText;
    public SceneObject? s_Layout;
    public ScrollRect? s_ScrollRect;
    public Text? is_NameText, is_SkinRarityText, is_SkinWorthText, is_SkinAmountText;
    public Image? is_RarityImage, is_IconImage;
    public Button? is_WearButton, is_DefaultButton;
    public Text? is_WearText;
    public Button? is_DecreaseSellAmountButton, is_IncreaseSellAmountButton;
    public Text? is_SellAmountText;
    public Button? is_SellButton;
    public int selectedCaseIndex, selectedSkinIndex;
    /// <summary>
    /// Copies chosen for sale, kept from 0 to the owned count: the buttons step within that range
    /// and LateUpdate pulls it back when the count falls.
    /// </summary>
    private int currentSellAmount;

    public int CurrentSellAmount => currentSellAmount;

    public override void Awake()
    {
        if (!instance) instance = this;
    }

    /// <summary>
    /// The first list comes a quarter of a second after the object is first switched on; the
    /// managers it reads must be awake by then.
    /// </summary>
    public override void Start() => StartCoroutine(WaitFor());

    private IEnumerator WaitFor()
    {
        yield return new WaitForSeconds(0.25f);
        LoadInventoryUI();
    }

    /// <summary>The way in from the other screens: the first time, switching the screens on starts the list.</summary>
    public void Open()
    {
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        else LoadInventoryUI();
    }

    private static CaseManager Cases => CaseManager.instance!;
    /// <summary>
    /// Looked up afresh on each use and throws when an index is outside the catalogue, which is why
    /// LateUpdate checks both first.
    /// </summary>
    private Skin Selected => Cases.casesData[selectedCaseIndex].skins[selectedSkinIndex];
    private int Owned => Cases.Owned(selectedCaseIndex, selectedSkinIndex);

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void LoadInventoryUI()
    {
        if (s_InventorySizeText) s_InventorySizeText!.text = Count(InventoryManager.CountSkins()) + "/" + Count(InventoryManager.instance!.inventoryMaxSize);
        // Entries are reused, so last time's list is cleared and its indices are reset before new
        // skins are written in.
        PooledList.Clear<ThisInventorySkinUI>(s_Layout?.transform, e => e.caseIndex = e.skinIndex = 0);
        var raritys = RarityManager.instance!.raritys;
        for (var i = 0; i < Cases.casesData.Count; i++)
            for (var j = 0; j < Cases.casesData[i].skins.Count; j++)
            {
                var n = Cases.Owned(i, j);
                // The count is tested first, so a skin with no copies takes no entry from the
                // pool; if the pool gives none, the skin is left out of the list.
                if (n <= 0 || objectPooler?.GetPooledObject(InventoryPool)?.GetComponent<ThisInventorySkinUI>() is not { } entry) continue;
                var s = Cases.casesData[i].skins[j];
                entry.Show(raritys[s.rarityIndex].mainColor, s.iconSprite, Count(n), s.skinName);
                // Must be set before the sort below, which finds the skins to compare through
                // these indices.
                entry.caseIndex = i;
                entry.skinIndex = j;
            }
        PooledList.Reorder<ThisInventorySkinUI>(objectPooler, InventoryPool, (a, b) =>
        {
            Skin x = Cases.casesData[a.caseIndex].skins[a.skinIndex], y = Cases.casesData[b.caseIndex].skins[b.skinIndex];
            var first = skinsSortMode switch
            {
                SkinsSortMode.price => PooledList.Compare(x.normalCurrencyWorth, y.normalCurrencyWorth),
                SkinsSortMode.rarity => x.rarityIndex.CompareTo(y.rarityIndex),
                SkinsSortMode.amount => Cases.Owned(a.caseIndex, a.skinIndex).CompareTo(Cases.Owned(b.caseIndex, b.skinIndex)),
                _ => 0,
            };
            // Rarity 1 against rarity 3 gives a negative result and is final; two skins of equal
            // rarity give 0 and are ordered by name.
            return first != 0 ? first : PooledList.Names.Compare(x.skinName, y.skinName);
        });
        PooledList.Show(mainUIManager, 5, s_ScrollRect);
    }

    public void InspectPreviewSkin(int caseIndex, int skinIndex)
    {
        // Otherwise the number chosen for the last skin would carry over to this one.
        currentSellAmount = 0;
        selectedCaseIndex = caseIndex;
        selectedSkinIndex = skinIndex;
        var s = Selected;
        var r = RarityManager.instance!.raritys[s.rarityIndex];
        ExtraText.Show(is_NameText, () => ExtraText.Format(ExtraText.InspectingSkin, s.skinName));
        ExtraText.Show(is_SkinRarityText, () => ExtraText.RarityName(r.rarityName));
        if (is_SkinWorthText) is_SkinWorthText!.text = CurrencyManager.Money(s.normalCurrencyWorth);
        if (is_SkinAmountText) is_SkinAmountText!.text = Count(Owned);
        if (is_RarityImage) is_RarityImage!.color = r.mainColor;
        if (is_IconImage) is_IconImage!.sprite = s.iconSprite;
        mainUIManager?.ChangeUI(6);
    }

    public void DecreaseSellAmount()
    {
        AudioManager.instance?.PlaySound("UIClick");
        currentSellAmount = Math.Max(currentSellAmount - 1, 0);
    }

    public void IncreaseSellAmount()
    {
        AudioManager.instance?.PlaySound("UIClick");
        // Stops at the owned count by itself, without relying on LateUpdate having disabled the
        // button in time.
        if (currentSellAmount < Owned) currentSellAmount++;
    }

    /// <summary>The detail's controls follow the amount and the owned count, once a frame after the game's updates.</summary>
    public override void LateUpdate()
    {
        // Runs each frame, also before a skin is picked, when both indices are still 0; an empty
        // catalogue or case must not throw here.
        if (CaseManager.instance is null || selectedCaseIndex >= Cases.casesData.Count || selectedSkinIndex >= Cases.casesData[selectedCaseIndex].skins.Count) return;
        var n = Owned;
        if (is_DecreaseSellAmountButton) is_DecreaseSellAmountButton!.interactable = currentSellAmount > 0;
        // Wearing is offered while at least one copy is left out of the sale: with 3 owned,
        // choosing 2 keeps the button and choosing 3 hides it.
        if (currentSellAmount < n)
        {
            is_WearButton?.gameObject.SetActive(true);
            if (is_IncreaseSellAmountButton) is_IncreaseSellAmountButton!.interactable = true;
        }
        else
        {
            // Matters after a sale: with 4 owned and 3 sold, one copy is left and the chosen
            // amount drops from 3 to 1.
            currentSellAmount = n;
            if (is_IncreaseSellAmountButton) is_IncreaseSellAmountButton!.interactable = false;
            is_WearButton?.gameObject.SetActive(false);
        }
        if (is_SellAmountText) is_SellAmountText!.text = Count(currentSellAmount);
        if (is_SellButton) is_SellButton!.interactable = currentSellAmount > 0;
        var s = Selected;
        // Without a weaponSabit there is no texture to compare, so the wear controls are not
        // touched.
        if (s.weaponSabit is null) return;
        var worn = IsWorn(s);
        if (is_WearButton) is_WearButton!.interactable = !worn;
        // The lambda holds this frame's worn value, so it is handed over anew each frame to keep
        // the label in step.
        ExtraText.Show(is_WearText, () => ExtraText.Of(worn ? ExtraText.Worn : ExtraText.Wear));
        is_DefaultButton?.gameObject.SetActive(worn);
    }

    /// <summary>Worn when its first material's texture has the name of the skin's texture.</summary>
    public static bool IsWorn(Skin s)
        => s.weaponSabit?.mainTexture is { } t && s.weaponDeisen is { } d && string.Equals(t.name, d.name, StringComparison.Ordinal);

    /// <summary>Sells the chosen number of copies, never more than are owned.</summary>
    public void SellSkins()
    {
        AudioManager.instance?.PlaySound("UIClick");
        var s = Selected;
        var entry = Cases.casesSaveData[selectedCaseIndex].skins![selectedSkinIndex];
        // With 2 owned and 5 chosen this sells 2. The inner Max turns a negative stored count into
        // 0, since Clamp throws when its upper bound is below its lower one.
        var amount = Math.Clamp(currentSellAmount, 0, Math.Max(0, entry.amountOwned));
        var coins = CurrencyManager.instance!;
        coins.normalCurrency = CurrencyManager.Cents(coins.normalCurrency + s.normalCurrencyWorth * amount);
        entry.amountOwned -= amount;
        SaveLoadManager.instance?.Save();
        if (IsWorn(s)) PutDefaults(s);
        // Written here because LateUpdate refreshes the chosen amount but not the owned count.
        if (is_SkinAmountText) is_SkinAmountText!.text = Count(entry.amountOwned);
    }

    public void WearSkin()
    {
        AudioManager.instance?.PlaySound("UIClick");
        var s = Selected;
        // The texture is swapped on the material itself, so whatever draws with that material
        // changes too, and IsWorn later recognises the skin by this texture's name.
        if (s.weaponSabit is not null) s.weaponSabit.mainTexture = s.weaponDeisen;
        if (s.weaponSabitTR is not null) s.weaponSabitTR.mainTexture = s.weaponDeisen;
        SaveLoadManager.instance?.Save();
    }

    public void DefaultSkin()
    {
        AudioManager.instance?.PlaySound("UIClick");
        PutDefaults(Selected);
        SaveLoadManager.instance?.Save();
    }

    /// <summary>
    /// The two materials go back to different textures, weaponOrjin and weaponDeisenTR; either
    /// material may be missing and is then skipped.
    /// </summary>
    private static void PutDefaults(Skin s)
    {
        if (s.weaponSabit is not null) s.weaponSabit.mainTexture = s.weaponOrjin;
        if (s.weaponSabitTR is not null) s.weaponSabitTR.mainTexture = s.weaponDeisenTR;
    }
}

/// <summary>One owned skin in the inventory, with its count.</summary>
public sealed class ThisInventorySkinUI : Behaviour
{
    public Image? skinIconImage;
    public Text? skinAmountText;
    public Image? skinRarityImage;
    public Text? skinNameText;
    /// <summary>
    /// Places in the catalogue rather than in the list, so sorting the entries does not change
    /// which skin a press opens.
    /// </summary>
    public int caseIndex, skinIndex;

    internal void Show(Color color, Sprite? icon, string amount, string name)
    {
        // Tints the tile's gradient if the object has one; an entry without it still shows its
        // rarity through the image.
        if (GetComponent<Quenwick.Gradient>() is { } g) g.color1 = color;
        if (skinRarityImage) skinRarityImage!.color = color;
        if (skinIconImage) skinIconImage!.sprite = icon;
        if (skinAmountText) skinAmountText!.text = amount;
        if (skinNameText) skinNameText!.text = name;
    }

    public void InspectSkin()
    {
        // Does nothing until the inventory has woken and set its instance.
        if (InventoryUI.instance is not { } ui) return;
        ui.selectedCaseIndex = caseIndex;
        ui.selectedSkinIndex = skinIndex;
        ui.InspectPreviewSkin(caseIndex, skinIndex);
    }
}
