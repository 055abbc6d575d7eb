using static Brakmoor.Game.PlayerWeapons;

namespace Brakmoor.Game;

/// <summary>The weapon slots as the player sees them, whatever the inventory numbers them.</summary>
public enum WeaponSlot { Knife, Primary, Pistol }

/// <summary>
/// Press and release actions shared by the touch buttons and the keyboard and mouse: the same rules decide what a
/// press of fire, plant, defuse or a weapon slot writes into the shared input, whichever device pressed it.
/// </summary>
public sealed partial class RoomUI
{
    /// <summary>The finger id the keyboard and mouse press with; touches never use it.</summary>
    public const int KeyboardFinger = -100;

    /// <summary>Played when a defuse starts; a scene may set its own.</summary>
    public AudioClip? DiffuseTake;

    // What the held bomb and defuse presses set, so their releases undo exactly that.
    private bool _plantStarted, _plantCrouched, _defuseCrouched;

    /// <summary>The fire type of the weapon in hand, or null with nothing in hand.</summary>
    public static FireType? TypeInHand(PlayerNetwork? soldier) =>
        soldier && soldier!.playerWeapons is { } w && w && w.currentSelectedWeapon is { } cw && cw ? cw.wSettings.fireType : null;

    /// <summary>Knife, hand grenade and flashbang fire by hand even in automatic-fire mode.</summary>
    public static bool FiresByHand(FireType? t) => t is FireType.Knife or FireType.GRENADE_LAUNCHER or FireType.FlashBang;

    /// <summary>
    /// Whether a fire press pulls the trigger: never for the bomb (it is planted through its own button), and for
    /// firearms only while automatic fire is off, since then the aim check fires them.
    /// </summary>
    public static bool FirePressAllowed(PlayerNetwork? soldier)
    {
        if (!soldier) return false;
        var t = TypeInHand(soldier);
        if (!FiresByHand(t) && GameSettings.AutomaticFire) return false;
        return t != FireType.C4;
    }

    /// <summary>A fire press; true when it pulled the trigger.</summary>
    public static bool PressFireInput(PlayerNetwork? soldier)
    {
        if (!FirePressAllowed(soldier)) return false;
        GameSettings.mobileFiring = true;
        return true;
    }

    /// <summary>A fire release: throws a held grenade or flashbang, otherwise lets go of the trigger.</summary>
    public static void ReleaseFireInput(PlayerNetwork? soldier)
    {
        var w = soldier && soldier!.playerWeapons ? soldier.playerWeapons : null;
        var t = TypeInHand(soldier);
        if (w is not null && w.selectedGrenade == 1 && t == FireType.GRENADE_LAUNCHER) GameSettings.grenadeShoot = true;
        else if (w is not null && w.selectedFlash == 2 && t == FireType.FlashBang) GameSettings.flashShoot = true;
        else GameSettings.mobileFiring = false;
    }

    /// <summary>
    /// Selects a slot: the inventory numbers 1 primary, 2 pistol, 3 knife with a primary weapon and 1 pistol,
    /// 2 knife without one (3 folds to the pistol). Without a living soldier nothing is written: the next soldier
    /// would take that slot at its spawn instead of the one a death leaves for it.
    /// </summary>
    public static void PressSlot(PlayerNetwork? soldier, WeaponSlot slot)
    {
        if (!soldier || soldier!.playerKilled) return;
        var primary = soldier!.playerWeapons is { } w && w && w.selectedPrimary >= 2;
        switch (slot)
        {
            case WeaponSlot.Knife: GameSettings.switchWeaponIndex = primary ? 3 : 2; break;
            case WeaponSlot.Primary when primary: GameSettings.switchWeaponIndex = 1; break;
            case WeaponSlot.Pistol: GameSettings.switchWeaponIndex = primary ? 2 : 3; break;
        }
    }

    /// <summary>The grenade button: takes the hand grenade when one is owned.</summary>
    public static void PressGrenade(PlayerNetwork? soldier)
    {
        if (soldier && soldier!.playerWeapons is { } w && w && w.selectedGrenade == 1) w.SwitchWeaponGrenade();
    }

    /// <summary>The flashbang button: takes the flashbang when one is owned.</summary>
    public static void PressFlash(PlayerNetwork? soldier)
    {
        if (soldier && soldier!.playerWeapons is { } w && w && w.selectedFlash == 2) w.SwitchWeaponFlash();
    }

    /// <summary>Whether the local soldier may take or plant the bomb now.</summary>
    public bool BombPressAllowed()
    {
        var s = Soldier;
        if (s is null || !rc) return false;
        var rest = s.playerTeam == 2 && !GameSettings.C4on && rc!.currentGameMode == RoomController.ModeNormal && !s.playerKilled && !GameSettings.TimeOff;
        return rest && (s.MeName == GameSettings.C4Who || rc!.C4XTag);
    }

    /// <summary>A bomb press: in a bomb site the plant starts, outside the bomb is put in hand with a reminder.</summary>
    public bool PressBomb(int finger)
    {
        if (!BombPressAllowed()) return false;
        var s = Soldier!;
        var carrier = s.MeName == GameSettings.C4Who;
        c4Button.isActive = true;
        _plantStarted = rc!.C4Tag;
        _plantCrouched = false;
        if (rc.C4Tag)
        {
            GameSettings.C4idle = false;
            GameSettings.C4CreateUI = true;
            if (!carrier) GameSettings.AnimOn = false;
            _plantCrouched = RequestCrouch();
            GameSettings.mobileFiring = true;
        }
        else
        {
            if (!GameSettings.ShowMessageBombMe) GameSettings.AB = true;
            GameSettings.C4idle = false;
        }
        c4Button.touchID = finger;
        if (s.playerWeapons) s.playerWeapons!.SwitchWeaponC4();
        return true;
    }

    /// <summary>
    /// The bomb press's release, wherever it happens: a started plant stops and the crouch it asked for is undone,
    /// so neither a plant nor a crouch is left behind when the finger leaves the site before letting go.
    /// </summary>
    public void ReleaseBomb(int finger)
    {
        if (!c4Button.isActive || c4Button.touchID != finger) return;
        C4Create = 0f;
        HideBombBar();
        c4Button.isActive = false;
        if (_plantStarted || (rc && rc!.C4Tag))
        {
            GameSettings.C4CreateUI = false;
            GameSettings.C4idle = true;
            GameSettings.mobileFiring = false;
            GameSettings.AnimOn = true;
        }
        if (_plantCrouched) ToggleCrouch();
        _plantStarted = _plantCrouched = false;
    }

    /// <summary>Whether the local soldier stands at the planted bomb as a defender.</summary>
    public bool DefusePressAllowed()
    {
        var s = Soldier;
        return s is not null && rc && s.playerTeam == 1 && GameSettings.C4on && rc!.DiffuseTag
            && rc.currentGameMode == RoomController.ModeNormal && !s.playerKilled;
    }

    public bool PressDefuse(int finger)
    {
        if (!DefusePressAllowed()) return false;
        rc!.DiffuseCreateUI = true;
        _defuseCrouched = RequestCrouch();
        if (!diffuseSound)
        {
            var source = rc.Announcer;
            source.clip = DiffuseTake ?? MatchSounds.Click;
            source.Play();
            diffuseSound = true;
        }
        DiffuseButton.isActive = true;
        DiffuseButton.touchID = finger;
        return true;
    }

    /// <summary>The defuse press's release, wherever it happens: the defuse stops and the soldier stands again.</summary>
    public void ReleaseDefuse(int finger)
    {
        if (!DiffuseButton.isActive || DiffuseButton.touchID != finger) return;
        DiffuseCreate = 0f;
        HideBombBar();
        DiffuseButton.isActive = false;
        if (rc) rc!.DiffuseCreateUI = false;
        diffuseSound = false;
        if (_defuseCrouched) ToggleCrouch();
        _defuseCrouched = false;
    }

    /// <summary>Asks for a crouch toggle; false when one was already waiting, so this press added none.</summary>
    private static bool RequestCrouch()
    {
        if (GameSettings.mobileCrounch) return false;
        GameSettings.mobileCrounch = true;
        return true;
    }

    /// <summary>
    /// Asks for a crouch toggle, or withdraws the one still waiting: a press and release inside one frame then
    /// cancel out instead of leaving the soldier crouched.
    /// </summary>
    private static void ToggleCrouch() => GameSettings.mobileCrounch = !GameSettings.mobileCrounch;

    private void HideBombBar()
    {
        if (BombI)
        {
            BombI!.rectTransform.sizeDelta = BombBarSize;
            Show(BombI, false);
        }
        Show(BombBorderI, false);
    }
}
