/*
 * Carries out one shot for both kinds of weapon model: the local first-person one and the
 * third-person one that replays a remote soldier. Fire, in the other half of this class, has
 * already checked readiness and calls FireOneShot once per shot owed. FireOneShot plays the
 * effects, spends ammunition on the first-person side, then casts rays through ShootBullet or
 * schedules a throw, and finally starts a reload on an empty clip. The coroutines here share two
 * fields with it: animSay picks which Dual gun fires next, and bulletSpread grows with shots while
 * ReduceSpreadOverTime shrinks it.
 */
using System.Collections;

namespace Brakmoor.Game;

// One shot leaving the weapon: animation, sound, ammunition, kick, crosshair, flash, casings, relay, spread.
public partial class FPSWeapon
{
    private bool IsDead => playerNetwork && playerNetwork!.playerKilled;

    /// <summary>Rays of one shotgun shot, each its own hit.</summary>
    public const int ShotgunPellets = 7;

    /// <summary>
    /// Does not test doneTaking or isReloading itself, so callers must do what Fire does first. The
    /// steps are ordered: ammunition is spent before the reload tests at the end read bulletsLeft.
    /// </summary>
    public void FireOneShot()
    {
        var t = Type;
        if (isThirdPerson)
        {
            // With Dual, animSay 1 selects the first flash and any other value the second. The
            // flash coroutine flips animSay only when it ends, 0.05 s later, so the side changes
            // between shots and not within one.
            if (t == PlayerWeapons.FireType.Dual)
            {
                soldierAnimation?.PlayFireAnimation();
                if (animSay == 1) { if (muzzleFlash) StartCoroutine(DoMuzzleFlash()); }
                else if (muzzleFlash2) StartCoroutine(DoMuzzleFlash2());
            }
            else soldierAnimation?.PlayFireAnimation();
            // A living soldier's shot shows on one marker, chosen by team: 1 takes CounterTag, 2
            // takes TerorTag, and any other team leaves both alone.
            if (!IsDead && CounterTag && TerorTag && playerNetwork)
            {
                var marker = playerNetwork!.playerTeam == 1 ? CounterTag : playerNetwork.playerTeam == 2 ? TerorTag : null;
                if (marker)
                {
                    marker!.tag = playerNetwork.playerTeam == 1 ? "Counter" : "Teror";
                    MarkerFire(marker)?.AllClear();
                }
            }
        }
        else
        {
            // Only the first-person side relays the shot. The third-person branch must not, or a
            // replayed shot would be announced again.
            playerNetwork?.FireSingleRemote();
            if (t == PlayerWeapons.FireType.Dual)
            {
                if (animSay == 1) { PlayFpClip(fpsAnimations.fire2); if (muzzleFlash) StartCoroutine(DoMuzzleFlash()); }
                else { PlayFpClip(fpsAnimations.fire); if (muzzleFlash2) StartCoroutine(DoMuzzleFlash2()); }
            }
            else if (t != PlayerWeapons.FireType.C4) PlayFpClip(fpsAnimations.fire);
            if (GameSettings.rc) GameSettings.rc!.distance = 15.5f;
            var fc = playerWeapons ? playerWeapons!.fpsController : null;
            // View kick in two sizes, halved when crouching or sprinting slowly: a shotgun gives
            // 1.95, or 0.975 crouched, applied as (-0.975, 0.975, 0). It is assigned rather than
            // added, so rapid shots do not pile up here.
            var k = t is PlayerWeapons.FireType.Shotgun or PlayerWeapons.FireType.SniperRifle or PlayerWeapons.FireType.SniperRifleAuto ? 1.95f : 0.41f;
            if (fc && (fc!.isCrouching || fc.isSprintingSlowly)) k *= 0.5f;
            if (fc) fc!.firstPersonViewRotation = new Vector3(-k, k, 0f);
        }
        PlayClip(wSettings.fireSound);

        if (!isThirdPerson)
        {
            // A third-person model never reaches this, which is why Fire skips its clip checks for
            // one. Ordinary weapons copy the new count into wSettings.bulletsPerClip, so after the
            // first shot that setting no longer holds the full clip size; defaultBulletsPerClip
            // does.
            switch (t)
            {
                case PlayerWeapons.FireType.Knife or PlayerWeapons.FireType.C4: break;
                case PlayerWeapons.FireType.GRENADE_LAUNCHER or PlayerWeapons.FireType.FlashBang: wSettings.bulletsPerClip = 0; break;
                default:
                    bulletsLeft -= 1;
                    wSettings.bulletsPerClip = bulletsLeft;
                    break;
            }
        }
        // Dual is left out because its flash was started above, and FlashRoutine ejects its
        // casing.
        if (t != PlayerWeapons.FireType.Dual)
        {
            if (muzzleFlash) StartCoroutine(DoMuzzleFlash());
            if (casingPrefab) StartCoroutine(CasingDelay());
        }
        if (t == PlayerWeapons.FireType.GRENADE_LAUNCHER && GrenadeTop) StartCoroutine(BombGrenade());
        if (t == PlayerWeapons.FireType.FlashBang && FlashTop) StartCoroutine(FlashBangHide());

        // The direction is about 100 long, not a unit vector, and the spreads below are sideways
        // amounts on that length. An offset of 10 on one axis therefore bends the ray by about 5.7
        // degrees; normalising d first would make the same spread enormous.
        AimRay(out var origin, out var d);
        switch (t)
        {
            case PlayerWeapons.FireType.Shotgun:
                for (var i = 0; i < ShotgunPellets; i++)
                {
                    // Pellets use the full spread from the first shot on; bulletSpread plays no
                    // part for shotguns.
                    var s = highestBulletSpread;
                    ShootBullet(origin, d + new Vector3(Random.Range(-s, s), Random.Range(-s, s), Random.Range(-s, s)));
                }
                break;
            // Throws ignore the ray and run later by method name, after this method has returned.
            case PlayerWeapons.FireType.GRENADE_LAUNCHER: Invoke(nameof(GrenadeShootm), 0.25f); break;
            case PlayerWeapons.FireType.FlashBang: Invoke(nameof(FlashShootm), 0.25f); break;
            case PlayerWeapons.FireType.C4: Invoke(nameof(C4Shoot), 0.05f); break;
            default:
                var b = bulletSpread;
                var offset = new Vector3(Random.Range(-b, b), Random.Range(-b, b), Random.Range(-b, b));
                // Aiming (a zoomed view) puts single bullets exactly along the view.
                if (!isThirdPerson && GameSettings.currentFOV != GameSettings.defaultFOV) offset = Vector3.zero;
                ShootBullet(origin, d + offset);
                if (highestBulletSpread > bulletSpread)
                {
                    // Exactly zero means no cooldown coroutine is running, so this starts one and
                    // avoids several shrinking the spread together.
                    if (bulletSpread == 0f) StartCoroutine(ReduceSpreadOverTime());
                    // The growth comes after the ray, so a rested weapon's first bullet is exact.
                    // With a fireRate of 0.1 and a highest spread of 10, each shot adds 1 until
                    // the limit is reached; the last step may pass it slightly.
                    bulletSpread += wSettings.fireRate * highestBulletSpread;
                }
                break;
        }
        if (t == PlayerWeapons.FireType.Shotgun && !ShotGunReload && bulletsLeft < 1 && reserveBulletsLeft > 0)
            StartCoroutine(ReloadCoroutineShotGun(false));
        if (!isThirdPerson && bulletsLeft < 1 && reserveBulletsLeft > 0 && t != PlayerWeapons.FireType.Shotgun)
            StartCoroutine(ReloadCoroutine(true));
    }

    // The fire marker's timer, looked up once per marker rather than on every replayed shot.
    private SceneObject? _markerOf;
    private TagFire? _markerFire;

    /// <summary>
    /// The cached component is looked up again when the marker changes, as after a team change, or
    /// when the component has died. A marker without a TagFire is searched on each call, since null
    /// is not remembered as an answer.
    /// </summary>
    private TagFire? MarkerFire(SceneObject marker)
    {
        if (!ReferenceEquals(_markerOf, marker) || _markerFire is null || !_markerFire.IsAlive)
        {
            _markerOf = marker;
            _markerFire = marker.GetComponent<TagFire>();
        }
        return _markerFire;
    }

    /// <summary>The ray of a shot: from the eye on the owner's device, from the model toward the eye's aim point elsewhere.</summary>
    private void AimRay(out Vector3 origin, out Vector3 d)
    {
        var cam = playerWeapons ? playerWeapons!.playerCamera : null;
        // Without a camera the shot still goes out, straight ahead from the model.
        if (!cam) { origin = transform.position; d = transform.forward * 100f; return; }
        if (!isThirdPerson)
        {
            origin = cam!.position;
            d = cam.forward * 100f;
            return;
        }
        // The replay aims from the model at a point 100 ahead of the eye, so its ray converges on
        // the line the soldier looks along. The origin moves a thousandth of the way there, about
        // 0.1 for a distance of 100. Probe builds its third-person ray the same way, so change the
        // two together.
        var aim = cam!.position + cam.forward * 100f;
        var p = transform.position;
        d = aim - p;
        origin = p + d * 0.001f;
    }

    /// <summary>
    /// Each frame removes the fraction deltaTime / timeToSpreadCooldown: at 0.02 s with a cooldown
    /// of 0.5, a spread of 5 drops to 4.8. That only approaches zero, hence the cut-off at 0.001
    /// and the exact zero at the end, which FireOneShot tests before starting this again.
    /// </summary>
    public IEnumerator ReduceSpreadOverTime()
    {
        // FireOneShot starts this while the spread is still zero and adds the growth afterwards.
        // Without this wait the loop would end at once and the new spread would never shrink.
        yield return new WaitForEndOfFrame();
        while (bulletSpread > 0.001f)
        {
            var k = timeToSpreadCooldown <= 0f ? 1f : Mathf.Clamp01(Time.deltaTime / timeToSpreadCooldown);
            bulletSpread += (0f - bulletSpread) * k;
            if (bulletSpread <= 0.001f) break;
            yield return null;
        }
        bulletSpread = 0f;
    }

    /// <summary>
    /// Uses casing point 1 and leaves animSay at 0, so the next Dual shot takes the second gun.
    /// </summary>
    public IEnumerator DoMuzzleFlash() => FlashRoutine(muzzleFlash, muzzleFlashTransform, Capsules, Fumaca, 1, 0);

    /// <summary>
    /// The mirror case: casing point 0, then animSay 1 to return to the first gun.
    /// </summary>
    public IEnumerator DoMuzzleFlash2() => FlashRoutine(muzzleFlash2, muzzleFlashTransform2, Capsules2, Fumaca2, 0, 1);

    private IEnumerator FlashRoutine(MeshRenderer? r, Transform? t, ParticleSystem? cases, ParticleSystem? smoke, int casingPoint, int after)
    {
        if (r) r!.enabled = true;
        cases?.Emit(1);
        smoke?.Emit(1);
        // Only the first-person Dual ejects here, from the firing gun's own point; the length test
        // skips a model with too few points.
        if (Type == PlayerWeapons.FireType.Dual && !isThirdPerson && casingPrefab && casingSpawnPoints.Length > casingPoint)
        {
            var at = casingSpawnPoints[casingPoint];
            Instantiate(casingPrefab!.gameObject, at.position, at.rotation);
        }
        // A random turn about the flash's own Y axis keeps successive flashes from looking
        // identical.
        t?.Rotate(new Vector3(0f, Random.Range(-360, 360), 0f), Space.Self);
        yield return new WaitForSeconds(0.05f);
        if (r) r!.enabled = false;
        animSay = after;
    }

    /// <summary>
    /// Drops one casing at each spawn point 0.1 s after the shot. Callers must have checked
    /// casingPrefab; the copy is activated explicitly, so the template itself may stay inactive.
    /// </summary>
    public IEnumerator CasingDelay()
    {
        yield return new WaitForSeconds(0.1f);
        foreach (var at in casingSpawnPoints)
            if (at) Instantiate(casingPrefab!.gameObject, at.position, at.rotation).SetActive(true);
    }
}
