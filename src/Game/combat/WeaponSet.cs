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
    /// <remarks>Serializable so that a copied soldier gets its own records, pointing at its own rig and models.</remarks>
    [Serializable]
    public sealed class WeaponSet
    {
        private FPSWeapon? _firstPerson, _thirdPerson;

        /// <summary>
        /// The rig that builds this weapon's models when they are first read, and the table row they are built from:
        /// a soldier carries every weapon of the table but holds few, and each copy of a soldier copies its models.
        /// </summary>
        internal PlayerWeapons? rig;
        internal WeaponRow? row;

        public FPSWeapon? firstPersonWeapon
        {
            get => _firstPerson ??= rig?.BuildModel(this, false);
            set => _firstPerson = value;
        }

        public FPSWeapon? thirdPersonWeapon
        {
            get => _thirdPerson ??= rig?.BuildModel(this, true);
            set => _thirdPerson = value;
        }

        /// <summary>The models built so far, without building any.</summary>
        internal FPSWeapon? BuiltFirstPerson => _firstPerson;
        internal FPSWeapon? BuiltThirdPerson => _thirdPerson;

        /// <summary>
        /// The object name of the first-person model, without building it; null for an empty entry, as for a model
        /// gone with its soldier.
        /// </summary>
        public string? modelName => _firstPerson is { } fp ? (fp ? fp.name : null) : rig && row is { IsEmpty: false } r ? r.Name : null;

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

        public WeaponSet(FPSWeapon? firstPersonWeapon, FPSWeapon? thirdPersonWeapon)
        {
            _firstPerson = firstPersonWeapon;
            _thirdPerson = thirdPersonWeapon;
        }
    }
}
