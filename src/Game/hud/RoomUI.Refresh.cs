/*
 * Redraws the room's heads-up display from the match state, polling it on a refresh instead of
 * reacting to events. Refresh picks one of two faces: ArmedFace for a living soldier with weapons,
 * UnarmedFace otherwise, and neither while the room is being left. The faces mostly switch
 * elements on or off, and ArmedFace also hands over to helpers for the health bar, weapon slots,
 * crosshair and scope. Refresh then lays hit marks, cash, scores, bomb, respawn and shop texts on
 * top, so the later steps rely on the face having been drawn first. A few fields carry state
 * between refreshes, such as the last scope texture and whether hit marks were showing.
 */
using System.Globalization;
using Brakmoor.Platform.UI;
using static Brakmoor.Game.PlayerWeapons;

namespace Brakmoor.Game;

public sealed partial class RoomUI
{
    public const float HealthBarWidth = 304f, HealthBarHeight = 13f;

    // The button groups the two faces show and hide together, gathered once.
    private ActionButton[]? _armedIcons, _slots, _unarmedWhole;

    /// <summary>
    /// The invariant culture keeps the digits and minus sign the same whatever language the device
    /// uses.
    /// </summary>
    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The health bar's width, in steps as the match has always drawn it: the full width divided by how many
    /// times the current hit points fit into the full ones. Nothing at 0 or fewer hit points; full above full.
    /// </summary>
    public static float HealthWidth(int full, int current)
    {
        // Besides emptying the bar for the dead, this keeps zero out of the division below.
        if (current <= 0) return 0f;
        // Integer division makes the steps: with 100 full, 51 to 100 points give 1 and the whole
        // 304, 50 gives 2 and 152, 30 gives 3 and about 101. At 150 the quotient is 0, which the
        // next line turns into a full bar.
        var q = full / current;
        return q <= 0 ? HealthBarWidth : HealthBarWidth / q;
    }

    /// <summary>The first half of the display's frame: everything shown is redrawn from the match state.</summary>
    private void Refresh()
    {
        foreach (var arm in crosshairSet) Paint(arm, aColor);
        var soldier = Soldier;
        var leaving = rc && rc!.leavingRoom;
        var weapons = soldier is not null && soldier.playerWeapons ? soldier.playerWeapons : null;
        if (!leaving)
        {
            // A soldier who is dead, or whose weapons are missing, gets the unarmed face. While
            // leaving, neither branch runs and the elements keep their last state.
            if (soldier is not null && !soldier.playerKilled && weapons is not null) ArmedFace(soldier, weapons);
            else UnarmedFace();
        }
        var inHand = TypeInHand(soldier);
        // Read after the face is chosen, since both faces can show or hide the scope and the cash
        // and score steps below depend on the result.
        var scoped = sniperScope && sniperScope!.gameObject.activeSelf;

        if (rc && rc!.doingHitDetector)
        {
            if (redScreen) redScreen!.rectTransform.sizeDelta = CanvasSize;
            // The red wash is weaker than the edge marks: a fade of 3.5 gives half opacity here,
            // while the marks use their fades directly as alpha. The marks are ordered top,
            // bottom, left, right.
            Paint(redScreen, new Color(1f, 0f, 0f, rc.redScreenFade / 7f));
            Paint(hitDetectorSet[0], new Color(1f, 1f, 1f, rc.hitTopFade));
            Paint(hitDetectorSet[1], new Color(1f, 1f, 1f, rc.hitBottomFade));
            Paint(hitDetectorSet[2], new Color(1f, 1f, 1f, rc.hitLeftFade));
            Paint(hitDetectorSet[3], new Color(1f, 1f, 1f, rc.hitRightFade));
            previousHitDetector = true;
        }
        else if (previousHitDetector)
        {
            // Clearing the flag makes this wipe run once, on the first refresh after the hit
            // effect ends.
            previousHitDetector = false;
            Paint(redScreen, new Color(1f, 1f, 1f, 0f));
            foreach (var m in hitDetectorSet) Paint(m, new Color(1f, 1f, 1f, 0f));
        }

        // Everything further down reads the room controller. The faces and the hit mark wipe come
        // earlier so that they still work without one.
        if (!rc) return;
        if (cashText)
        {
            cashText!.color = rc!.currentTotalCashColor;
            // Scoped with a SniperRifle the cash is blanked; scoped with another type, the text
            // stays as last written.
            if (!scoped) cashText.text = "$ " + Number(rc.GetCash());
            else if (inHand == FireType.SniperRifle) cashText.text = "";
        }
        if (addMoreCashText) { addMoreCashText!.color = rc!.currentAddingCashColor; addMoreCashText.text = rc.scoreToAddTmp; }
        if (killedShowText) { killedShowText!.color = rc!.currentKilledColor; killedShowText.text = rc.KilledAddTmp; }
        if (KilledOut) KilledOut!.effectColor = rc!.currentKilledOutColor;
        if (roundTimeText) roundTimeText!.text = rc!.roundTimeString;

        var mode = rc!.currentGameMode;
        if (mode is RoomController.ModeTdm or RoomController.ModeNormal)
        {
            if (scoped)
            {
                // As with the cash, only a SniperRifle changes the header while scoped; other
                // scoped types leave it alone.
                if (inHand == FireType.SniperRifle) FreeForAllHeader();
            }
            else
            {
                Show(roundHow, true);
                Show(roundHowFFA, false);
                Show(roundCounterScoreText, true);
                Show(roundTerorScoreText, true);
                var tdm = mode == RoomController.ModeTdm;
                if (roundCounterScoreText) roundCounterScoreText!.text = Number(tdm ? rc.teamAScore : rc.teamANormalScore);
                if (roundTerorScoreText) roundTerorScoreText!.text = Number(tdm ? rc.teamBScore : rc.teamBNormalScore);
            }
        }
        else FreeForAllHeader();

        // Must follow the face, because UnarmedFace hides the bomb and defuse buttons.
        if (soldier is not null && !soldier.playerKilled) BombButtonsShown(soldier);
        BombClock();

        var respawn = rc.currentRespawnTime;
        // The cast drops the fraction, so 4.9 reads 4 and anything from 0 up to 1 reads 0; a
        // negative time blanks the text.
        Say(respawnTimeText, respawn < 0 ? "" : Xml(x => x.button74) + Number((int)respawn) + Xml(x => x.button75));

        // Without a soldier the shop prompt stays up, but with no countdown or shield text.
        // MobileButtonsCheck opens the menu under the matching condition, so change both together.
        if (soldier is not null && rc.timeToPurchase < 1)
        {
            if (shopBuyT) shopBuyT!.enabled = false;
            Say(buyMenuText, "");
            Say(shieldText, "");
        }
        else
        {
            if (shopBuyT) shopBuyT!.enabled = true;
            var buy = Xml(x => x.button76) + "\n\n" + (soldier is not null && rc.timeToPurchase >= 1 ? Number(rc.timeToPurchase) + Xml(x => x.button77) : "");
            var shield = soldier is not null && rc.timeToShield >= 1 ? Xml(x => x.button86) + Number(rc.timeToShield) + Xml(x => x.button77) : "";
            Say(buyMenuText, buy);
            Say(shieldText, shield);
        }
    }

    /// <summary>
    /// Takes a selector so that the text is looked up only once xml is known to exist; otherwise
    /// the label is empty.
    /// </summary>
    private string Xml(Func<xmlReader, string> text) => xml ? text(xml!) : "";

    private Vector2 CanvasSize => mainCanvas ? mainCanvas!.rectTransform.rect.size : new Vector2(ScreenWidth, ScreenHeight);

    private void FreeForAllHeader()
    {
        Show(roundHow, false);
        Show(roundHowFFA, true);
        Show(roundCounterScoreText, false);
        Show(roundTerorScoreText, false);
    }

    private void ArmedFace(PlayerNetwork soldier, PlayerWeapons weapons)
    {
        // Without a controller the full hit points stand in for the current ones, which draws a
        // full bar.
        var hp = rc ? rc!.currentHP : soldier.HealtHp;
        Show(HpI, true);
        Show(HpBack, true);
        if (HpI) HpI!.rectTransform.sizeDelta = new Vector2(HealthWidth(soldier.HealtHp, hp), HealthBarHeight);
        var hpColor = hp <= 25 ? Red : Color.white;
        Paint(HpI, hpColor);
        Paint(HpBack, hpColor);

        // Built by whichever face runs first and then reused by the other, so this list and the
        // one in UnarmedFace must stay identical.
        foreach (var b in _armedIcons ??= [jumpButton, Gun1Button, Gun2Button, Gun3Button, crouchButton, aimButton, AutomaticFireButton, reloadButton]) Show(b.icon, true);
        var inHand = TypeInHand(soldier);
        if (GameSettings.AutomaticFire)
        {
            // With automatic fire on, the fire button remains only for types that FiresByHand
            // accepts.
            Show(fireButton.icon, FiresByHand(inHand));
            Paint(AutomaticFireButton.icon, Green);
        }
        else
        {
            Show(fireButton.icon, true);
            Paint(AutomaticFireButton.icon, Red);
        }
        Show(moveTouch.backgroundCircle, true);
        Show(moveTouch.mainButton, true);
        Show(ChatButton.icon, true);
        Show(ChatButton.background, true);
        Show(cashText, true);
        Show(shopBuyT, true);
        foreach (var b in _slots ??= [Gun1Button, Gun2Button, Gun3Button]) Show(b.background, true);
        Show(buyMenuText.textShadow, true);
        Show(buyMenuText.mainText, true);
        Show(LookWeaponButton.icon, true);
        Show(LookWeaponButton.background, true);

        BombColours(soldier);
        BombBars(soldier);
        WeaponSlots(weapons);
        Crosshair(soldier, weapons, inHand);
        Scope();

        Show(GrenadeButton.icon, weapons.selectedGrenade == 1);
        Show(GrenadeButton.background, weapons.selectedGrenade == 1);
        Show(FlashButton.icon, weapons.selectedFlash == 2);
        Show(FlashButton.background, weapons.selectedFlash == 2);
    }

    /// <summary>
    /// An index outside the list, such as -1 or the count itself, gives null instead of throwing.
    /// </summary>
    private static WeaponSet? Entry(List<WeaponSet> list, int index) => index >= 0 && index < list.Count ? list[index] : null;

    private static string AmmoText(WeaponSet set) => Number(set.bulletsPerClip) + " / " + Number(set.reserveBullets);

    private void WeaponSlots(PlayerWeapons weapons)
    {
        var primary = Entry(weapons.primaryWeapons, weapons.selectedPrimary);
        // The pattern rejects a plain null, and the second test asks the object itself whether it
        // is still usable. A selection below 2 counts as an empty slot.
        if (weapons.selectedPrimary >= 2 && primary?.firstPersonWeapon is { } pw && pw)
        {
            if (Gun2Button.icon) Gun2Button.icon!.enabled = true;
            Gun5 = HudSprites.WeaponIcon(primary.modelName);
            if (Gun2Button.icon) Gun2Button.icon!.sprite = Gun5;
            if (Gun2Ammo) Gun2Ammo!.text = AmmoText(primary);
        }
        else
        {
            if (Gun2Ammo) Gun2Ammo!.text = "";
            // ArmedFace has just shown this icon with its group, so WeaponSlots has to run after
            // that loop for the empty slot to stay hidden.
            if (Gun2Button.icon) Gun2Button.icon!.enabled = false;
        }

        var secondary = Entry(weapons.secondaryWeapons, weapons.selectedSecondary);
        // By the record's name: a model's weaponName is set only when it is first taken, and a round that starts with
        // the bomb in hand and a primary carried over has not taken its pistol yet.
        Gun4 = HudSprites.WeaponIcon(secondary?.modelName) ?? HudSprites.WeaponIcon(Entry(weapons.secondaryWeapons, 0)?.modelName);
        if (Gun3Button.icon) Gun3Button.icon!.sprite = Gun4;
        if (Gun1Ammo) Gun1Ammo!.text = secondary is null ? "" : AmmoText(secondary);
    }

    private void Crosshair(PlayerNetwork soldier, PlayerWeapons weapons, FireType? inHand)
    {
        var aiming = GameSettings.currentFOV != GameSettings.defaultFOV;
        // With no known weapon type and no aiming, the crosshair keeps its previous state.
        if (!aiming && inHand is null) return;
        if (aiming || inHand is FireType.SniperRifle or FireType.SniperRifleAuto or FireType.C4)
        {
            Show(crosshairRoot, false);
            return;
        }
        Show(crosshairRoot, true);
        var size = CanvasSize;
        var cx = size.x / 2f;
        var cy = size.y / 2f;
        var d = rc ? rc!.distance : 0f;
        var moving = (soldier.fpsController && soldier.fpsController!.isMoving) || (soldier.soldierAnimation && soldier.soldierAnimation!.isMoving);
        // Standing still pulls the arms in by 2. With a distance of 10 they sit 8 from the centre
        // at rest and 10 while moving.
        var o = moving ? 0f : -2f;
        PlaceArm(0, cx, cy + o + d);
        PlaceArm(1, cx, cy - o - d);
        PlaceArm(2, cx - o - d, cy);
        PlaceArm(3, cx + o + d, cy);
    }

    private void PlaceArm(int i, float x, float y)
    {
        if (crosshairSet[i] is { } arm && arm) arm.transform.position = new Vector3(x, y, 0f);
    }

    private void Scope()
    {
        var current = GameSettings.currentScopeTexture;
        // Works only on a change of texture, so the sprite and its size are not set again on each
        // refresh.
        if (current == scopeTextureTmp) return;
        scopeTextureTmp = current;
        if (current is not null)
        {
            // The two factors cancel, leaving width over height. A texture twice as wide as high
            // on a 1080 high screen becomes 2160 by 1080, filling the height and keeping its
            // proportions.
            scopeTextureRatio = current.rect.width * 0.01f / (current.rect.height * 0.01f);
            if (sniperScope)
            {
                sniperScope!.sprite = current;
                sniperScope.rectTransform.sizeDelta = new Vector2(scopeTextureRatio * ScreenHeight, ScreenHeight);
            }
            Show(sniperScope, true);
        }
        else Show(sniperScope, false);
    }

    private void UnarmedFace()
    {
        Show(sniperScope, false);
        foreach (var b in _armedIcons ??= [jumpButton, Gun1Button, Gun2Button, Gun3Button, crouchButton, aimButton, AutomaticFireButton, reloadButton]) Show(b.icon, false);
        Show(fireButton.icon, false);
        if (Gun1Ammo) Gun1Ammo!.text = "";
        if (Gun2Ammo) Gun2Ammo!.text = "";
        // The three gun buttons are also in the icon group above; they are repeated here because
        // their backgrounds must go too.
        foreach (var b in _unarmedWhole ??= [c4Button, DiffuseButton, GrenadeButton, FlashButton, ChatButton, Gun1Button, Gun2Button, Gun3Button, LookWeaponButton])
        {
            Show(b.icon, false);
            Show(b.background, false);
        }
        Show(moveTouch.backgroundCircle, false);
        Show(moveTouch.mainButton, false);
        Show(BombI, false);
        Show(BombBorderI, false);
        Show(HpI, false);
        Show(HpBack, false);
        Show(cashText, false);
        Show(shopBuyT, false);
        Show(buyMenuText.textShadow, false);
        Show(buyMenuText.mainText, false);
        Show(crosshairRoot, false);
    }
}
