/*
 * Holds a weapon's state and decides when it may fire. Deploy comes first: on its first run it
 * records defaults and corrects settings, and on each run it cancels running coroutines and resets
 * the weapon. A third-person model is then ready at once, while a first-person one waits for
 * TakeInAnimation to set doneTaking. Fire checks that flag, the clip and isReloading, then calls
 * FireOneShot as often as the fire rate demands. The isThirdPerson switch runs through all of
 * this, because a replay spends no ammunition and leaves local input alone.
 */
using System.Collections;

namespace Brakmoor.Game;

/// <summary>
/// One weapon model. The same class is the local soldier's first-person weapon and the third-person weapon on
/// which the other devices replay that soldier's shots, throws and reloads.
/// </summary>
public partial class FPSWeapon : Behaviour
{
    /// <summary>
    /// The firing code does not branch on this but on wSettings.fireType, read through Type.
    /// </summary>
    public enum WeaponType { Primary = 0, Secondary = 1, Special = 2, Grenade = 3, Flash = 4, C4 = 5 }

    /// <summary>The first-person clips; any may be absent.</summary>
    public sealed class FPSAnimations
    {
        /// <summary>
        /// Clip names are looked up in the Animation component. Deploy makes reload2 loop and sets
        /// the others to play once; Dual alternates fire and fire2.
        /// </summary>
        public string idle = "idle", fire = "fire", fire2 = "fire2", reload = "reload", deploy = "deploy", reload2 = "reload2", reload3 = "reload3", look = "look";
    }

    public WeaponType weaponType;
    /// <summary>
    /// The second flash, like the other members numbered 2, serves the second gun of a Dual weapon.
    /// </summary>
    public MeshRenderer? muzzleFlash, muzzleFlash2;
    public ParticleSystem? Capsules, Fumaca, Capsules2, Fumaca2;
    public Renderer? GrenadeTop, FlashTop, FlashDown;
    public Transform? ThrowPoint, C4Throw;
    public SceneObject? Grenade, Flash, C4;
    public float ForwardThrowForce = 9f, UpwardThrowForce = 3f;
    public SceneObject? CounterTag, TerorTag;
    /// <summary>
    /// Dual uses index 1 with the first flash and index 0 with the second; other types eject from
    /// all the points.
    /// </summary>
    public Transform[] casingSpawnPoints = [];
    public Transform? casingPrefab;
    /// <summary>
    /// Result of the latest Probe. It is reset to default when nothing is hit, so check
    /// hasAutomaticFire before using its collider.
    /// </summary>
    public RaycastHit automaticFire;
    public bool hasAutomaticFire;
    public bool ShotGunReload;
    public string weaponName = "";
    public PlayerWeapons.WeaponSet wSettings = new();
    /// <summary>
    /// Write this through isThirdPerson only, since the setter also decides whether Update is
    /// called.
    /// </summary>
    private bool _thirdPerson;

    /// <summary>
    /// A weapon in a body's hand rather than the view's. Its frame step only keeps the controller for the view's aim
    /// probe, so it sits out the frame's walk while this holds: every remote soldier holds one.
    /// </summary>
    public bool isThirdPerson
    {
        get => _thirdPerson;
        set
        {
            _thirdPerson = value;
            RestFrom(value ? FrameCallbacks.Update : FrameCallbacks.None);
        }
    }
    public AudioSource? audioSource;
    public bool isReloading, isLooking;
    public PlayerWeapons? playerWeapons;
    public SoldierAnimation? soldierAnimation;
    public PlayerNetwork? playerNetwork;
    public int weaponIndex;
    /// <summary>
    /// Both are measured once, on the first Deploy; later calls put the model back at
    /// defaultPosition.
    /// </summary>
    public Vector3 aimOffset, defaultPosition;
    public FPSAnimations fpsAnimations = new();
    /// <summary>
    /// The second ray, behind a penetrated surface, gets half the bullet range: 250 with the
    /// default of 500.
    /// </summary>
    public const int DefaultBulletRange = 500, DefaultKnifeRange = 3;
    public int bulletRange = DefaultBulletRange;
    public int knifeRange = DefaultKnifeRange;
    /// <summary>
    /// The moment, in Time.time, when the next shot falls due; Fire moves it on by one fireRate per
    /// shot.
    /// </summary>
    public float nextFireTime;
    public Animation? animationController;
    public bool setupDone;
    public bool doneTaking;
    /// <summary>
    /// Copied from wSettings before any shot, because firing overwrites wSettings.bulletsPerClip.
    /// </summary>
    public int defaultBulletsPerClip, defaultReserveBulelts;
    /// <summary>
    /// Selects the Dual gun: 1 is the first flash, anything else the second.
    /// </summary>
    public int animSay;
    public Transform? muzzleFlashTransform, muzzleFlashTransform2;
    public Transform? thisT;
    public SceneObject? EliteDual;
    /// <summary>
    /// Spreads are sideways amounts on a direction about 100 long, not degrees. This is the fixed
    /// limit; bulletSpread is the current value, which Deploy sets to zero.
    /// </summary>
    public float highestBulletSpread = 10f;
    public float bulletSpread = 10f;
    public float timeToSpreadCooldown;
    public RoomController? rc;
    public SceneObject? rcF;
    public RoomUI? rU;
    /// <summary>
    /// Set by Update when automatic fire begins and cleared by MaticFire after 0.01 s, so a pulse
    /// is not restarted while one is running.
    /// </summary>
    public bool isFire;

    // Clip and reserve are kept masked in memory against memory editors.
    private static readonly int Mask = (Environment.TickCount & 0x7FFF0) | 0x5A0C3;
    /// <summary>
    /// Starting at Mask makes both counts read as zero, since a value XORed with itself is 0.
    /// </summary>
    private int _clip = Mask, _reserve = Mask;
    /// <summary>
    /// XOR with the same mask both hides and restores the count: with a mask of 12, 5 is stored as
    /// 9, and 9 ^ 12 gives 5 again. Use the properties, because the raw fields are not counts.
    /// </summary>
    public int bulletsLeft { get => _clip ^ Mask; set => _clip = value ^ Mask; }
    public int reserveBulletsLeft { get => _reserve ^ Mask; set => _reserve = value ^ Mask; }

    private PlayerWeapons.FireType Type => wSettings.fireType;

    /// <summary>
    /// The types for which Fire raises the owner's isFiring. SniperRifle, Knife and the thrown
    /// types are absent, so they leave it as it was.
    /// </summary>
    private static bool HeldFire(PlayerWeapons.FireType t) => t is PlayerWeapons.FireType.MachineGun or PlayerWeapons.FireType.m246
        or PlayerWeapons.FireType.Dual or PlayerWeapons.FireType.Pistol or PlayerWeapons.FireType.SniperRifleAuto
        or PlayerWeapons.FireType.MachinePistol or PlayerWeapons.FireType.Shotgun;

    /// <summary>Readies the model when the inventory switches to it.</summary>
    public void Deploy()
    {
        // One-time setup. Repeating it would take a partly used clip as the default and refill the
        // weapon on each switch.
        if (!setupDone)
        {
            aimOffset = defaultPosition = Vector3.zero;
            defaultBulletsPerClip = wSettings.bulletsPerClip;
            defaultReserveBulelts = wSettings.reserveBullets;
            bulletsLeft = defaultBulletsPerClip;
            reserveBulletsLeft = defaultReserveBulelts;
            animationController = GetComponent<Animation>();
            if (animationController)
            {
                animationController!.playAutomatically = false;
                // Absent clips are skipped, so a model need not have all of them.
                foreach (var name in new[] { fpsAnimations.idle, fpsAnimations.fire, fpsAnimations.fire2, fpsAnimations.deploy, fpsAnimations.reload, fpsAnimations.reload3, fpsAnimations.look })
                    if (animationController[name] is { } s) s.wrapMode = WrapMode.Once;
                if (animationController[fpsAnimations.reload2] is { } loop) loop.wrapMode = WrapMode.Loop;
            }
            else if (!isThirdPerson)
            {
                animationController = null;
                Debug.LogError("First person weapon require Animation component to be assigned near FPSWeapon");
            }
            // These must stay above zero. Fire adds fireRate until it passes the current time, so
            // zero would loop forever, and PlayFpClip reads a duration of zero as not given.
            if (wSettings.fireRate <= 0f) wSettings.fireRate = 0.01f;
            if (wSettings.timeToDeploy <= 0f) wSettings.timeToDeploy = 0.01f;
            if (wSettings.reloadTime <= 0f) wSettings.reloadTime = 0.01f;
            isReloading = isLooking = ShotGunReload = false;
            thisT = transform;
            defaultPosition = thisT.localPosition;
            // The object's name becomes the weapon's identity: ShootBullet compares it with "AWP"
            // and sends it with bot damage.
            weaponName = gameObject.name;
            muzzleFlashTransform = muzzleFlash ? muzzleFlash!.transform : null;
            muzzleFlashTransform2 = muzzleFlash2 ? muzzleFlash2!.transform : null;
            if (wSettings.aimObject)
            {
                var sight = wSettings.aimObject!.localPosition;
                var scale = thisT.localScale;
                // The position that brings the sight to the parent's centre in x and y. A sight at
                // (0.1, -0.2) on a model scaled by 2 gives (-0.2, 0.4), with the depth unchanged.
                aimOffset = new Vector3(-(sight.x * scale.x), -(sight.y * scale.y), defaultPosition.z);
            }
            setupDone = true;
        }
        // A flash coroutine stopped below can no longer switch its renderer off, so that is done
        // here.
        if (muzzleFlash) muzzleFlash!.enabled = false;
        if (muzzleFlash2) muzzleFlash2!.enabled = false;
        EliteDual?.SetActive(Type == PlayerWeapons.FireType.Dual);
        // Must precede TakeInAnimation, which it would otherwise cancel. A stopped reload cannot
        // clear its own flags, hence the next line.
        StopAllCoroutines();
        ShotGunReload = isReloading = false;
        if (isThirdPerson)
        {
            // A replay has no draw delay; it must be able to show a shot as soon as one arrives.
            doneTaking = true;
            if (Type != PlayerWeapons.FireType.C4 && soldierAnimation) soldierAnimation!.PlayFireC4Stop();
        }
        else if (gameObject.activeInHierarchy) StartCoroutine(TakeInAnimation());
        PlayClip(wSettings.takeInSound);
        thisT!.localPosition = defaultPosition;
        // The cooldown coroutine was stopped above, and only a spread of exactly zero lets
        // FireOneShot start a new one.
        bulletSpread = 0f;
    }

    /// <summary>
    /// Fire refuses shots until the wait ends. The clip is stretched to the same timeToDeploy, so
    /// the picture and the lock finish together.
    /// </summary>
    public IEnumerator TakeInAnimation()
    {
        doneTaking = false;
        PlayFpClip(fpsAnimations.deploy, wSettings.timeToDeploy);
        yield return new WaitForSeconds(wSettings.timeToDeploy);
        doneTaking = true;
    }

    /// <summary>Rewinds and plays a first-person clip, stretched to <paramref name="duration"/> when given.</summary>
    private void PlayFpClip(string name, float duration = 0f, float speed = 1f)
    {
        if (!animationController || animationController![name] is not { } s) return;
        animationController.Rewind(name);
        // A clip 1.2 s long with a duration of 0.6 plays at speed 2. Without a duration, or with
        // an empty clip, the given speed applies.
        s.speed = duration > 0f && s.length > 0f ? s.length / duration : speed;
        s.time = 0f;
        animationController.Play(name);
    }

    /// <summary>
    /// One source serves the draw and fire sounds, so a new sound cuts off the last. A null clip
    /// just leaves silence.
    /// </summary>
    private void PlayClip(AudioClip? clip)
    {
        if (!audioSource) return;
        audioSource!.Stop();
        audioSource.clip = clip;
        if (clip is not null) audioSource.Play();
    }

    /// <summary>A fire request: fires every shot the fire rate owes since the last frame.</summary>
    public void Fire()
    {
        var owner = playerWeapons;
        // Only the owner's clip is tested, because a replay does not count its bullets. A refusal
        // also clears isFiring, so the owner is not left marked as firing.
        if (!doneTaking || (!isThirdPerson && bulletsLeft <= 0) || isReloading)
        {
            if (owner) owner!.isFiring = false;
            return;
        }
        if (HeldFire(Type) && owner) owner!.isFiring = true;
        // Only the owner's own press is cleared; a replay on another soldier leaves this device's input alone.
        if (!isThirdPerson)
        {
            if (Type == PlayerWeapons.FireType.GRENADE_LAUNCHER) GameSettings.grenadeShoot = false;
            if (Type == PlayerWeapons.FireType.FlashBang) GameSettings.flashShoot = false;
        }
        var now = Time.time;
        // Idle time must not turn into a burst. With a fireRate of 0.1, a time of 10 and a last
        // due time of 5, the due time becomes 9.98 after a 0.02 s frame: one shot, and the next is
        // due at 10.08.
        if (nextFireTime < now - wSettings.fireRate) nextFireTime = now - Time.deltaTime;
        // A slow frame owes several shots: 0.25 s at a fireRate of 0.1 gives three. The break
        // stops an owner's clip from going below zero.
        while (nextFireTime < now)
        {
            FireOneShot();
            nextFireTime += wSettings.fireRate;
            if (!isThirdPerson && bulletsLeft <= 0) break;
        }
    }
}
