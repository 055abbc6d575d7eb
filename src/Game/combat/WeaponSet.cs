namespace Brakmoor.Game;

public partial class PlayerWeapons
{
    /// <summary>The behaviour class of a weapon.</summary>
    public enum FireType
    {
        MachineGun = 0, Pistol = 1, Shotgun = 2, SniperRifle = 3, Knife = 4, GRENADE_LAUNCHER = 5,
        MachinePistol = 6, SniperRifleAuto = 7, Dual = 8, m246 = 9, C4 = 10, FlashBang = 11,
    }

    /// <summary>How a weapon aims: not at all, zoom with a full-screen scope, or zoom over the sights.</summary>
    public enum AimType { None = 0, CameraOnly = 1, CameraAndIronsights = 2 }

    /// <summary>
    /// One weapon of the table. Besides the table values, <see cref="bulletsPerClip"/> and <see cref="reserveBullets"/>
    /// mirror the live clip and reserve of the first-person model for the display.
    /// </summary>
    public sealed class WeaponSet
    {
        public FPSWeapon? firstPersonWeapon;
        public FPSWeapon? thirdPersonWeapon;
        public int weaponCost;
        public FireType fireType = FireType.MachineGun;
        public float timeToDeploy = 1f;
        public float reloadTime = 1f;
        public float fireRate = 0.05f;
        public float clipOutTime, clipInTime, clipPullTime;
        public int bulletsPerClip = 30;
        public int reserveBullets = 150;
        public int headDamage = 30, torsoDamage = 15, limbsDamage = 10;
        public AudioClip? fireSound, clipOut, clipIn, clipPull, takeInSound;
        public AimType aimType = AimType.None;
        /// <summary>The default field of view; the table sets the zoom of weapons that aim.</summary>
        public float aimFOV = 60f;
        public Transform? aimObject;
        public Sprite? scopeTexture;
        public Texture2D? gunPreview;
        public int obfuscatedPrice;
        public bool showThis = true;

        public WeaponSet() { }

        public WeaponSet Copy() => (WeaponSet)MemberwiseClone();

        public WeaponSet(FPSWeapon? firstPersonWeapon, FPSWeapon? thirdPersonWeapon)
        {
            this.firstPersonWeapon = firstPersonWeapon;
            this.thirdPersonWeapon = thirdPersonWeapon;
        }
    }
}
