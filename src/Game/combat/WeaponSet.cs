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
    public sealed class WeaponSet : ICopiedRecord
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

        // The table's values, kept apart from what each soldier's copy changes: a copy shares them with its original
        // until either writes one, so a soldier's copy does not copy every weapon's table values (see Own).
        private sealed class TableValues
        {
            public int weaponCost;
            public FireType fireType = FireType.MachineGun;
            public float timeToDeploy = 1f, reloadTime = 1f, fireRate = 0.05f;
            public float clipOutTime, clipInTime, clipPullTime;
            public int headDamage = 30, torsoDamage = 15, limbsDamage = 10;
            public AudioClip? fireSound, clipOut, clipIn, clipPull, takeInSound;
            public AimType aimType = AimType.None;
            public float aimFOV = 60f;
            public Sprite? scopeTexture;
            public Texture2D? gunPreview;
            public bool showThis = true;

            public TableValues Copy() => (TableValues)MemberwiseClone();
        }

        private TableValues _table = new();
        private bool _tableShared;

        void ICopiedRecord.Copied(object original)
        {
            _tableShared = true;
            ((WeaponSet)original)._tableShared = true;
        }

        /// <summary>The table values to write: this record's own, taken first while they are shared with a copy.</summary>
        private TableValues Own()
        {
            if (_tableShared)
            {
                _table = _table.Copy();
                _tableShared = false;
            }
            return _table;
        }

        public int weaponCost { get => _table.weaponCost; set => Own().weaponCost = value; }
        public FireType fireType { get => _table.fireType; set => Own().fireType = value; }
        public float timeToDeploy { get => _table.timeToDeploy; set => Own().timeToDeploy = value; }
        public float reloadTime { get => _table.reloadTime; set => Own().reloadTime = value; }
        public float fireRate { get => _table.fireRate; set => Own().fireRate = value; }
        public float clipOutTime { get => _table.clipOutTime; set => Own().clipOutTime = value; }
        public float clipInTime { get => _table.clipInTime; set => Own().clipInTime = value; }
        public float clipPullTime { get => _table.clipPullTime; set => Own().clipPullTime = value; }
        public int bulletsPerClip = 30;
        public int reserveBullets = 150;
        public int headDamage { get => _table.headDamage; set => Own().headDamage = value; }
        public int torsoDamage { get => _table.torsoDamage; set => Own().torsoDamage = value; }
        public int limbsDamage { get => _table.limbsDamage; set => Own().limbsDamage = value; }
        public AudioClip? fireSound { get => _table.fireSound; set => Own().fireSound = value; }
        public AudioClip? clipOut { get => _table.clipOut; set => Own().clipOut = value; }
        public AudioClip? clipIn { get => _table.clipIn; set => Own().clipIn = value; }
        public AudioClip? clipPull { get => _table.clipPull; set => Own().clipPull = value; }
        public AudioClip? takeInSound { get => _table.takeInSound; set => Own().takeInSound = value; }
        public AimType aimType { get => _table.aimType; set => Own().aimType = value; }
        /// <summary>The default field of view; the table sets the zoom of weapons that aim.</summary>
        public float aimFOV { get => _table.aimFOV; set => Own().aimFOV = value; }
        public Transform? aimObject;
        public Sprite? scopeTexture { get => _table.scopeTexture; set => Own().scopeTexture = value; }
        public Texture2D? gunPreview { get => _table.gunPreview; set => Own().gunPreview = value; }
        public int obfuscatedPrice;
        public bool showThis { get => _table.showThis; set => Own().showThis = value; }

        public WeaponSet() { }

        public WeaponSet(FPSWeapon? firstPersonWeapon, FPSWeapon? thirdPersonWeapon)
        {
            _firstPerson = firstPersonWeapon;
            _thirdPerson = thirdPersonWeapon;
        }
    }
}
