using WeaponSet = Brakmoor.Game.PlayerWeapons.WeaponSet;

namespace Brakmoor.Game;

/// <summary>The window's sections.</summary>
public enum BuySection { Primary = 0, Secondary = 1, Special = 2, Sniper = 3, ShotGuns = 4, HalfPrimary = 5 }

/// <summary>
/// The buy window on the match controller: its own reference copies of the local soldier's five weapon lists,
/// the buy price of every entry, purchases charged through the match money and handed to the soldier's
/// inventory a moment later. The match controller enables it exactly while the window is open.
/// </summary>
public sealed partial class BuyMenu : Behaviour, IWeaponPrices
{
    /// <summary>Item types of purchases and prices.</summary>
    public const int TypePrimary = 1, TypeSecondary = 2, TypeSpecial = 3, TypeGrenade = 4, TypeFlash = 5;
    /// <summary>Delay between a purchase and the hand-over to the inventory.</summary>
    public const float HandOverDelay = 0.035f;

    /// <summary>Slot handed to the inventory after a purchase: 1 primary, 2 secondary.</summary>
    public int lastSelectedWeapon;
    public BuySection buySectionValue = BuySection.Secondary;
    public AudioClip? ClickSong;
    public AudioSource? scoreAudioSource;
    public RoomController? rc;
    public xmlReader? xml;
    public string languagesPrefsName = "SelectedLanguages";

    public List<WeaponSet> primaryWeaponsTmp = new(), secondaryWeaponsTmp = new(), specialWeaponsTmp = new(), grenadeTmp = new(), flashTmp = new();
    public int selectedPrimary, selectedSecondary, selectedSpecial, selectedGrenade, selectedFlash;
    /// <summary>The primary bought last, kept across a soldier's set-up until a death or team change.</summary>
    public int selectedPrimary2;
    public GUIStyle guiStyle = new();

    /// <summary>The section shown, as the match controller writes it (1 is the secondary weapons).</summary>
    public int buySection
    {
        get => (int)buySectionValue;
        set => buySectionValue = Enum.IsDefined((BuySection)value) ? (BuySection)value : BuySection.Secondary;
    }

    public override void Start()
    {
        Bind();
        // The soldier's set-up has already filled the copies; starting again would undo purchases made since.
        if (primaryWeaponsTmp.Count > 0)
        {
            enabled = false;
            return;
        }
        ClearCopies();
        if (Soldier is { } w)
        {
            ReadSoldier(w);
            ClampSelection();
            var taken = TakeSelected();
            for (var t = 0; t < 5; t++) Copy(t + 1).Insert(0, taken[t]!);
            selectedPrimary = selectedSecondary = selectedSpecial = selectedGrenade = selectedFlash = 0;
            SetPrices(0);
        }
        enabled = false;
    }

    public override void Update()
    {
        if (Soldier is not { } w) return;
        selectedSpecial = w.selectedSpecial;
    }

    /// <summary>A soldier finished its set-up on this device: only the local player's own soldier re-arms.</summary>
    public void SoldierSetUp(PlayerNetwork soldier)
    {
        if (soldier && soldier.IsMine) ReStart();
    }

    /// <summary>Refreshes the copies from the local soldier and re-arms it with the primary bought last.</summary>
    public void ReStart()
    {
        Bind();
        ClearCopies();
        selectedPrimary2 = selectedPrimary;
        if (Soldier is { } w)
        {
            ReadSoldier(w);
            ClampSelection();
            var taken = TakeSelected();
            selectedPrimary = selectedPrimary2;
            if (selectedPrimary2 >= 1 && selectedPrimary2 - 1 < primaryWeaponsTmp.Count)
                primaryWeaponsTmp.Insert(0, primaryWeaponsTmp[selectedPrimary2 - 1]);
            else
            {
                if (taken[0] is { } first) primaryWeaponsTmp.Insert(0, first);
                // A bought primary beyond the soldier's list cannot be re-armed.
                if (selectedPrimary2 >= primaryWeaponsTmp.Count) selectedPrimary = selectedPrimary2 = 0;
            }
            for (var t = 1; t < 5; t++)
                if (taken[t] is { } entry) Copy(t + 1).Insert(0, entry);
            SetPrices(selectedPrimary2);
        }
        ApplySelectedWeapons();
        enabled = false;
    }

    /// <summary>A death or team change: nothing bought carries into the next life.</summary>
    public void ResetSelectedWeapons()
    {
        selectedPrimary = selectedSecondary = selectedSpecial = selectedGrenade = selectedFlash = 0;
        GameSettings.switchWeaponIndex = 1;
    }

    /// <summary>The buy price of the selected entry of the copy of <paramref name="type"/>; -1 for no such entry.</summary>
    public int GetWeaponCost(int type)
    {
        if (type is < TypePrimary or > TypeFlash) return -1;
        var list = Copy(type);
        var i = Selected(type);
        return i >= 0 && i < list.Count ? list[i].obfuscatedPrice : -1;
    }

    private void Bind()
    {
        scoreAudioSource = GetComponent<AudioSource>();
        xml = GetComponent<xmlReader>();
        rc = GetComponent<RoomController>();
        if (xml) xml!.currentLanguage = PlayerPrefs.GetInt(languagesPrefsName, 0);
    }

    private void ClearCopies()
    {
        for (var t = 1; t <= 5; t++) Copy(t).Clear();
    }

    private void ClampSelection()
    {
        for (var t = 1; t <= 5; t++)
        {
            var i = Selected(t);
            if (i < 0 || i >= Copy(t).Count) SetSelected(t, 0);
        }
    }

    /// <summary>Takes the selected entry out of each copy (none from an empty copy).</summary>
    private WeaponSet?[] TakeSelected()
    {
        var taken = new WeaponSet?[5];
        for (var t = 1; t <= 5; t++)
        {
            var list = Copy(t);
            if (list.Count == 0) continue;
            var i = Selected(t);
            taken[t - 1] = list[i];
            list.RemoveAt(i);
        }
        return taken;
    }

    /// <summary>The owned entry is free, and so is one without a positive cost.</summary>
    private void SetPrices(int primarySelected)
    {
        for (var t = 1; t <= 5; t++)
        {
            var list = Copy(t);
            var owned = t == TypePrimary ? primarySelected : Selected(t);
            for (var i = 0; i < list.Count; i++) list[i].obfuscatedPrice = i == owned || list[i].weaponCost <= 0 ? 0 : list[i].weaponCost;
            // A record listed twice keeps the owned entry's price.
            if (owned >= 0 && owned < list.Count) list[owned].obfuscatedPrice = 0;
        }
    }

    public List<WeaponSet> Copy(int type) => type switch
    {
        TypePrimary => primaryWeaponsTmp,
        TypeSecondary => secondaryWeaponsTmp,
        TypeSpecial => specialWeaponsTmp,
        TypeGrenade => grenadeTmp,
        _ => flashTmp,
    };

    public int Selected(int type) => type switch
    {
        TypePrimary => selectedPrimary,
        TypeSecondary => selectedSecondary,
        TypeSpecial => selectedSpecial,
        TypeGrenade => selectedGrenade,
        _ => selectedFlash,
    };

    private void SetSelected(int type, int value)
    {
        switch (type)
        {
            case TypePrimary: selectedPrimary = value; break;
            case TypeSecondary: selectedSecondary = value; break;
            case TypeSpecial: selectedSpecial = value; break;
            case TypeGrenade: selectedGrenade = value; break;
            default: selectedFlash = value; break;
        }
    }
}
