/*
 * Turns the shared input flags in GameSettings into actions on the weapon in hand. A frame first
 * settles which weapon is held, through the slot request and the bomb hand-over, and then fires
 * and aims that one weapon. Request flags such as reload, inspect and aim are cleared once read,
 * so one press acts once. Throws and plants change weapon later, through timed calls to BombAfter.
 * The bob runs apart from this, on the fixed step, and moves the weapons' parent instead of the
 * weapon.
 */
namespace Brakmoor.Game;

// The local soldier's per-frame step: input flags to slot changes, reload, inspect, fire and aim; and the bob.
public partial class PlayerWeapons
{
    private static readonly string[] ScopedNames = ["AUG", "SG552"];

    public override void Update()
    {
        // A held grenade is kept at one round. The throw in FireStep sets selectedGrenade to 0,
        // which ends the refill; At gives null for an index outside the list.
        if (selectedGrenade == WeaponTable.GrenadeIndex && At(Grenade, WeaponTable.GrenadeIndex) is { } g) g.bulletsPerClip = 1;
        if (selectedFlash == WeaponTable.FlashIndex && At(Flash, WeaponTable.FlashIndex) is { } f) f.bulletsPerClip = 1;
        if (GameSettings.menuOpened)
        {
            isFiring = false;
            return;
        }
        SlotChange();
        BombCarrier();
        // Read after the slot step, so a weapon switched to in this frame is the one fired and
        // aimed below.
        var w = currentSelectedWeapon;
        if (!w) return;
        if (GameSettings.mobileReloading && !w!.isReloading) w.ReloadRemote();
        // Cleared even when a reload is already running, so a press during a reload is dropped and
        // not queued.
        GameSettings.mobileReloading = false;
        if (GameSettings.mobileLook && !w!.isLooking)
        {
            w.isLooking = true;
            w.StopCoroutine(nameof(FPSWeapon.WeaponsLook));
            w.StartCoroutine(nameof(FPSWeapon.WeaponsLook));
        }
        GameSettings.mobileLook = false;
        FireStep(w!);
        AimStep(w!);
    }

    /// <summary>
    /// Slots wrap to 1 outside the allowed range. Without a primary the highest is 2, so a request
    /// for 3 becomes 1, which GetWeaponToSelect maps to the secondary.
    /// </summary>
    private void SlotChange()
    {
        if (GameSettings.switchWeaponIndex == previousWeaponIndex) return;
        var highest = selectedPrimary >= WeaponTable.FirstPrimary ? 3 : 2;
        if (GameSettings.switchWeaponIndex > highest || GameSettings.switchWeaponIndex < 1) GameSettings.switchWeaponIndex = 1;
        previousWeaponIndex = GameSettings.switchWeaponIndex;
        GetWeaponToSelect(previousWeaponIndex);
    }

    /// <summary>
    /// MeC4 latches after the first match, so the bomb is brought to hand once; QuickSetup clears
    /// it. Until then the test repeats every frame, as the carrier may be named after the soldier
    /// is set up.
    /// </summary>
    private void BombCarrier()
    {
        if (MeC4 || GameSettings.currentGameMode != RoomController.ModeNormal || !playerNetwork || playerNetwork!.playerTeam != 2) return;
        var carrier = string.Equals(playerNetwork.MeName, GameSettings.C4Who, StringComparison.Ordinal) || (fpsController && fpsController!.C4XTG);
        if (!carrier) return;
        Invoke(nameof(SwitchWeaponC4Show), 0.5f);
        MeC4 = true;
    }

    private void FireStep(FPSWeapon w)
    {
        switch (w.wSettings.fireType)
        {
            case FireType.MachineGun or FireType.Pistol or FireType.Shotgun or FireType.MachinePistol or FireType.SniperRifleAuto or FireType.Dual or FireType.m246:
                if (GameSettings.mobileFiring) w.Fire();
                else isFiring = false;
                break;
            case FireType.GRENADE_LAUNCHER:
                if (GameSettings.mobileFiring) w.Fire2();
                // The throw itself: holding fire only calls Fire2. BombAfter waits 0.75 s before
                // it brings back the primary or secondary.
                if (GameSettings.grenadeShoot)
                {
                    w.Fire();
                    selectedGrenade = 0;
                    isFiring = false;
                    Invoke(nameof(BombAfter), 0.75f);
                }
                break;
            case FireType.FlashBang:
                if (GameSettings.mobileFiring) w.Fire2();
                if (GameSettings.flashShoot)
                {
                    w.Fire();
                    selectedFlash = 0;
                    isFiring = false;
                    Invoke(nameof(BombAfter), 0.75f);
                }
                break;
            case FireType.C4:
                if (GameSettings.C4Fire)
                {
                    if (GameSettings.mobileFiring) w.Fire();
                    isFiring = false;
                    Invoke(nameof(BombAfter), 0.25f);
                }
                var onSite = fpsController && fpsController!.C4tg;
                if (GameSettings.C4CreateUI && onSite && !GameSettings.AnimOn)
                {
                    GameSettings.AnimOn = true;
                    w.C4Fire2();
                }
                if (GameSettings.C4CreateUI && !onSite && !GameSettings.AnimOn)
                {
                    w.C4idle2();
                    GameSettings.AnimOn = false;
                }
                if (GameSettings.C4idle)
                {
                    w.C4idle2();
                    GameSettings.AnimOn = false;
                }
                break;
            default: // sniper rifle and knife: one shot per press
                if (GameSettings.mobileFiring)
                {
                    w.Fire();
                    GameSettings.mobileFiring = false;
                }
                isFiring = false;
                break;
        }
    }

    private void AimStep(FPSWeapon w)
    {
        var set = w.wSettings;
        if (set.aimType != AimType.None && GameSettings.mobileAiming)
        {
            isAimed = !isAimed;
            GameSettings.currentScopeTexture = isAimed && set.aimType == AimType.CameraOnly && set.scopeTexture is not null ? set.scopeTexture : null;
        }
        GameSettings.mobileAiming = false;
        // Comes after the toggle, so a reload overrides an aim press of the same frame; the
        // unaimed branch below then drops the scope texture just set.
        if (w.isReloading) isAimed = false;
        // Share of the remaining distance covered this frame: at 60 frames a second 19/60, about
        // 0.32, so a view going from 60 to 40 first reaches about 53.7. The clamp stops a frame
        // longer than 1/19 s from overshooting.
        var t = Mathf.Clamp01(Time.deltaTime * 19f);
        var scoped = Array.IndexOf(ScopedNames, w.weaponName) >= 0;
        // A zero aim offset means the weapon has no aimed position, so its transform is left
        // alone.
        var hasOffset = (w.aimOffset - Vector3.zero).sqrMagnitude >= 1e-10f;
        if (isAimed)
        {
            if (scoped)
            {
                scopeModelMuzleflash1?.SetActive(false);
                scopeModelMuzleflash2?.SetActive(false);
                scopeModel?.SetActive(true);
            }
            if (mainPlayerCamera) mainPlayerCamera!.fieldOfView += (set.aimFOV - mainPlayerCamera.fieldOfView) * t;
            if (hasOffset) w.transform.localPosition = Vector3.Lerp(w.transform.localPosition, w.aimOffset, t);
        }
        else
        {
            if (scoped)
            {
                scopeModelMuzleflash1?.SetActive(true);
                scopeModelMuzleflash2?.SetActive(true);
                scopeModel?.SetActive(false);
            }
            if (mainPlayerCamera) mainPlayerCamera!.fieldOfView += (GameSettings.defaultFOV - mainPlayerCamera.fieldOfView) * t;
            if (hasOffset) w.transform.localPosition = Vector3.Lerp(w.transform.localPosition, w.defaultPosition, t);
            if (GameSettings.currentScopeTexture is not null) GameSettings.currentScopeTexture = null;
        }
        // Holds the target at once, while the camera's own field of view is still easing towards
        // it.
        GameSettings.currentFOV = isAimed ? set.aimFOV : GameSettings.defaultFOV;
    }

    public override void FixedUpdate() => DoWeaponBobbing();

    private void DoWeaponBobbing()
    {
        if (!firstPersonWeapons) return;
        if (fpsController && fpsController!.isMoving && fpsController.isGrounded)
        {
            currentBobbingSpeed = bobbingSpeed * fpsController.speed;
            var s = MathF.Sin(timer);
            // Advances per fixed step without a delta time, so the bob's rate depends on the step
            // length. At speed 6 and the default 0.0135 it adds 0.081 radians, about 78 steps a
            // cycle.
            timer += currentBobbingSpeed;
            if (timer > 6.2831855f) timer -= 6.2831855f;
            if (s != 0f) firstPersonWeapons!.localPosition = new Vector3(defaultSwayPosition.x, defaultSwayPosition.y, defaultSwayPosition.z - s * bobbingAmount);
        }
        else
        {
            // Restarts the wave, so the next walk begins at sine 0, near the rest position the
            // weapons ease back to here.
            timer = 0f;
            firstPersonWeapons!.localPosition = Vector3.Lerp(firstPersonWeapons.localPosition, defaultSwayPosition, Mathf.Clamp01(Time.fixedDeltaTime * 5f));
        }
    }
}
