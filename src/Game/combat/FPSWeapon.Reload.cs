using System.Collections;

namespace Brakmoor.Game;

// Reload, inspect and the throws of a weapon model.
public partial class FPSWeapon
{
    /// <summary>A manual reload request; a full clip or an empty reserve ignores it.</summary>
    public void ReloadRemote()
    {
        if (Type == PlayerWeapons.FireType.Shotgun)
        {
            if (!ShotGunReload && bulletsLeft < defaultBulletsPerClip && reserveBulletsLeft > 0) StartCoroutine(ReloadCoroutineShotGun(false));
        }
        else if (!isThirdPerson && bulletsLeft < defaultBulletsPerClip && reserveBulletsLeft > 0) StartCoroutine(ReloadCoroutine(false));
    }

    public IEnumerator ReloadCoroutine(bool extraDelay)
    {
        isReloading = true;
        if (extraDelay) yield return new WaitForSeconds(0.5f);
        PlayFpClip(fpsAnimations.reload, wSettings.reloadTime);
        if (!isThirdPerson) playerNetwork?.DoReload();
        StartCoroutine(ReloadTimes());
        yield return new WaitForSeconds(wSettings.reloadTime);
        var (left, reserve) = Refill(defaultBulletsPerClip, bulletsLeft, reserveBulletsLeft);
        bulletsLeft = left;
        reserveBulletsLeft = reserve;
        wSettings.reserveBullets = reserve;
        wSettings.bulletsPerClip = left;
        isReloading = false;
    }

    /// <summary>The clip and reserve after a reload of a clip of <paramref name="clip"/> rounds.</summary>
    public static (int Left, int Reserve) Refill(int clip, int left, int reserve)
    {
        if (left <= 0)
            return reserve > clip ? (clip, reserve - clip) : (Math.Max(0, reserve), 0);
        var need = clip - left;
        return reserve >= need ? (clip, reserve - need) : (left + reserve, 0);
    }

    public IEnumerator ReloadTimes()
    {
        yield return new WaitForSeconds(wSettings.clipOutTime);
        PlayClip(wSettings.clipOut);
        yield return new WaitForSeconds(wSettings.clipInTime);
        PlayClip(wSettings.clipIn);
        yield return new WaitForSeconds(wSettings.clipPullTime);
        PlayClip(wSettings.clipPull);
    }

    /// <summary>Shell by shell; the shotgun may fire between shells.</summary>
    public IEnumerator ReloadCoroutineShotGun(bool extraDelay)
    {
        ShotGunReload = true;
        if (extraDelay) yield return new WaitForSeconds(0.5f);
        PlayFpClip(fpsAnimations.reload);
        if (!isThirdPerson) playerNetwork?.DoReload();
        yield return new WaitForSeconds(0.5f);
        var shells = Math.Min(defaultBulletsPerClip - bulletsLeft, wSettings.reserveBullets);
        for (var i = 0; i < shells; i++)
        {
            PlayFpClip(fpsAnimations.reload2, 0f, 0.75f);
            yield return new WaitForSeconds(0.4f);
            PlayClip(wSettings.clipIn);
            bulletsLeft += 1;
            reserveBulletsLeft -= 1;
            wSettings.bulletsPerClip = bulletsLeft;
            wSettings.reserveBullets = reserveBulletsLeft;
        }
        PlayFpClip(fpsAnimations.reload3);
        yield return new WaitForSeconds(0.6f);
        if (wSettings.bulletsPerClip == 8) PlayClip(wSettings.clipPull);
        yield return new WaitForSeconds(0.75f);
        ShotGunReload = false;
    }

    /// <summary>A remote copy's reload: the soldier's reload animation and the clip-out sound.</summary>
    public void ReloadNetworkSync()
    {
        soldierAnimation?.PlayReloadAnimation(wSettings.reloadTime);
        PlayClip(wSettings.clipOut);
    }

    /// <summary>Adds one clip to the reserve, up to the starting reserve.</summary>
    public bool RefillAmmo()
    {
        if (reserveBulletsLeft >= defaultReserveBulelts) return false;
        reserveBulletsLeft = Math.Min(defaultReserveBulelts, reserveBulletsLeft + defaultBulletsPerClip);
        wSettings.reserveBullets = reserveBulletsLeft;
        wSettings.bulletsPerClip = bulletsLeft;
        return true;
    }

    public void LookWeapons()
    {
        isLooking = true;
        StartCoroutine(nameof(WeaponsLook));
    }

    public IEnumerator WeaponsLook()
    {
        PlayFpClip(fpsAnimations.look);
        yield return new WaitForSeconds(2f);
        isLooking = false;
    }

    /// <summary>Wind-up of a throwable while the button is held, once per press.</summary>
    public void Fire2()
    {
        if (nextFireTime >= Time.time) return;
        PlayFpClip(fpsAnimations.fire2, 0f, 1.5f);
        GameSettings.mobileFiring = false;
    }

    public IEnumerator BombGrenade()
    {
        yield return new WaitForSeconds(0.025f);
        if (GrenadeTop) GrenadeTop!.enabled = false;
        yield return new WaitForSeconds(1.75f);
        if (GrenadeTop) GrenadeTop!.enabled = true;
    }

    public IEnumerator FlashBangHide()
    {
        yield return new WaitForSeconds(0.025f);
        if (FlashTop) FlashTop!.enabled = false;
        if (FlashDown) FlashDown!.enabled = false;
        yield return new WaitForSeconds(1.75f);
        if (FlashTop) FlashTop!.enabled = true;
        if (FlashDown) FlashDown!.enabled = true;
    }

    /// <summary>Throws this device's own copy of the grenade; the thrower's team and id go on the copy, not the template.</summary>
    public void GrenadeShootm()
    {
        var copy = Throw(Grenade);
        if (copy is null) return;
        var team = playerNetwork ? playerNetwork!.playerTeam : 0;
        copy.name = "Grenade" + team.ToString(System.Globalization.CultureInfo.InvariantCulture) + "(Clone)";
        var g = copy.GetComponent<Grenade>();
        if (g) g!.kilrID = playerNetwork ? playerNetwork!.playerID : 0;
    }

    public void FlashShootm() => Throw(Flash);

    private SceneObject? Throw(SceneObject? template)
    {
        if (!template) return null;
        var at = ThrowPoint ? ThrowPoint! : transform;
        var copy = Instantiate(template!, at.position, at.rotation);
        copy.SetActive(true);
        var rb = copy.GetComponent<Rigidbody>();
        rb?.AddRelativeForce(new Vector3(0f, UpwardThrowForce, ForwardThrowForce), ForceMode.Impulse);
        return copy;
    }

    /// <summary>
    /// Places this device's own bomb object; a replay on another device's soldier only when that soldier could
    /// have planted. Only the planter's own weapon clears the plant flags.
    /// </summary>
    public void C4Shoot()
    {
        if (C4 && (!isThirdPerson || ReplayedPlant.Allowed(playerNetwork)))
        {
            var at = C4Throw ? C4Throw! : transform;
            var copy = Instantiate(C4!, transform.position, transform.rotation);
            copy.transform.position = at.position;
            copy.SetActive(true);
        }
        if (isThirdPerson) return;
        GameSettings.C4CreateUI = GameSettings.C4Fire = GameSettings.C4idle = GameSettings.mobileFiring = false;
    }
}

// The bomb plant's animation side; the plant rules come with the bomb.
public partial class FPSWeapon
{
    /// <summary>Plant start on the local soldier.</summary>
    public void C4Fire2()
    {
        PlayFpClip(fpsAnimations.fire, 0f, 0.7f);
        if (!GameSettings.AnimOn) return;
        playerNetwork?.FireSingleRemoteC4Fire();
    }

    /// <summary>Plant cancel on the local soldier.</summary>
    public void C4idle2()
    {
        playerNetwork?.FireSingleRemoteC4Idle();
        PlayFpClip(fpsAnimations.idle);
    }

    /// <summary>The third-person plant animation and sound.</summary>
    public void C4Fire()
    {
        if (!isThirdPerson) return;
        soldierAnimation?.PlayFireAnimationC4();
        PlayClip(wSettings.clipIn);
    }

    public void C4idle()
    {
        if (isThirdPerson) soldierAnimation?.PlayIdleC4();
    }
}
