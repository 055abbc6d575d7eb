using WeaponSet = Brakmoor.Game.PlayerWeapons.WeaponSet;

namespace Brakmoor.Game;

// Everything the buy window reads from or writes to the match controller and the local soldier's inventory.
public sealed partial class BuyMenu
{
    /// <summary>The local soldier's inventory, when the local player has a soldier.</summary>
    public PlayerWeapons? Soldier
    {
        get
        {
            if (!rc) rc = GetComponent<RoomController>();
            var own = rc ? rc!.ourPlayer : null;
            if (!own || own!.playerKilled) return null;
            return own.playerWeapons ? own.playerWeapons : null;
        }
    }

    /// <summary>The local money.</summary>
    public int Cash => rc ? rc!.GetCash() : 0;

    /// <summary>
    /// Purchases need a living soldier; the buy counter only limits opening the window, so a window opened in time
    /// keeps selling until it is closed.
    /// </summary>
    public bool CanBuy => rc && Soldier is not null;

    private static List<WeaponSet> SoldierList(PlayerWeapons w, int type) => type switch
    {
        TypePrimary => w.primaryWeapons,
        TypeSecondary => w.secondaryWeapons,
        TypeSpecial => w.specialWeapons,
        TypeGrenade => w.Grenade,
        _ => w.Flash,
    };

    private static void SetSoldierSelected(PlayerWeapons w, int type, int value)
    {
        switch (type)
        {
            case TypePrimary: w.selectedPrimary = value; break;
            case TypeSecondary: w.selectedSecondary = value; break;
            case TypeSpecial: w.selectedSpecial = value; break;
            case TypeGrenade: w.selectedGrenade = value; break;
            default: w.selectedFlash = value; break;
        }
    }

    private void ReadSoldier(PlayerWeapons w)
    {
        selectedPrimary = w.selectedPrimary;
        selectedSecondary = w.selectedSecondary;
        selectedSpecial = w.selectedSpecial;
        selectedGrenade = w.selectedGrenade;
        selectedFlash = w.selectedFlash;
        for (var t = 1; t <= 5; t++) Copy(t).AddRange(SoldierList(w, t));
    }

    /// <summary>The name the hand-over matches by: the first-person model's object name.</summary>
    public static string? ObjectName(WeaponSet? set) => set?.modelName;

    /// <summary>Hands the selection of every list to the soldier and switches to the slot of the last purchase.</summary>
    public void ApplySelectedWeapons()
    {
        if (Soldier is not { } w) return;
        for (var t = 1; t <= 5; t++) HandOver(w, t);
        w.GetWeaponToSelect(lastSelectedWeapon);
    }

    /// <summary>Hands over the grenade and flashbang selection only; the weapon in hand stays.</summary>
    public void ApplySelectedWeaponsGrenades()
    {
        if (Soldier is not { } w) return;
        HandOver(w, TypeGrenade);
        HandOver(w, TypeFlash);
    }

    private void HandOver(PlayerWeapons w, int type)
    {
        var copy = Copy(type);
        var i = Selected(type);
        if (i < 0 || i >= copy.Count) return;
        // An empty entry (no primary, no throwable) names no weapon: the soldier keeps its own choice.
        if (ObjectName(copy[i]) is not { } name) return;
        var list = SoldierList(w, type);
        for (var j = 0; j < list.Count; j++)
            if (string.Equals(ObjectName(list[j]), name, StringComparison.Ordinal)) SetSoldierSelected(w, type, j);
    }

    /// <summary>
    /// Buys entry <paramref name="index"/> of the copy of <paramref name="type"/>: refused without a soldier,
    /// for the owned entry and when the money does not cover the price.
    /// </summary>
    public bool Buy(int type, int index)
    {
        var copy = Copy(type);
        if (!CanBuy || index < 0 || index >= copy.Count || index == Selected(type)) return false;
        if (Cash < copy[index].obfuscatedPrice) return false;
        switch (type)
        {
            case TypePrimary:
                selectedPrimary = index;
                rc!.SubstractCash(TypePrimary);
                lastSelectedWeapon = 1;
                Invoke(nameof(ApplySelectedWeapons), HandOverDelay);
                rc.showBuyMenu = false;
                return true;
            case TypeSecondary:
                selectedSecondary = index;
                rc!.SubstractCash(TypeSecondary);
                // With a primary weapon owned the pistol is the second slot.
                lastSelectedWeapon = GameSettings.switchWeaponIndex = Soldier!.selectedPrimary >= 2 ? 2 : 1;
                Invoke(nameof(ApplySelectedWeapons), HandOverDelay);
                rc.showBuyMenu = false;
                return true;
            case TypeGrenade when index == 1:
                selectedGrenade = 1;
                rc!.SubstractCash(TypeGrenade);
                Invoke(nameof(ApplySelectedWeaponsGrenades), HandOverDelay);
                return true;
            case TypeFlash when index == 2:
                selectedFlash = 2;
                rc!.SubstractCash(TypeFlash);
                Invoke(nameof(ApplySelectedWeaponsGrenades), HandOverDelay);
                return true;
            case TypeSpecial when index == 1:
                Invoke(nameof(ApplySelectedWeaponsGrenades), HandOverDelay);
                return false;
            default:
                return false;
        }
    }
}
