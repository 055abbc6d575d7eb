namespace Brakmoor.Game;

/// <summary>Which of the six inventory lists a weapon belongs to.</summary>
public enum WeaponList { Primary, Secondary, Special, Grenade, Flash, C4 }

/// <summary>The look of a weapon model: body length and height, barrel length, the body's colour, scope and stock.</summary>
public readonly record struct WeaponLook(float Length, float Height, float Barrel, float R, float G, float B, bool Scope = false, bool Stock = true);

/// <summary>
/// One row of the weapon table. <see cref="Name"/> is also the model object's name, which the kill line, the
/// display's icons and the shot rules ("AWP", "AUG", "SG552") read.
/// </summary>
public sealed record WeaponRow(
    WeaponList List, string Name, PlayerWeapons.FireType Fire, int Cost,
    float Deploy, float Reload, float FireRate, float ClipOut, float ClipIn, float ClipPull,
    int Clip, int Reserve, int Head, int Torso, int Limbs,
    PlayerWeapons.AimType Aim, float AimFov, WeaponLook Look)
{
    /// <summary>An empty slot: the code treats primaries 0 and 1 as "no primary" and looks throwables up at fixed indices.</summary>
    public bool IsEmpty => Name.Length == 0;
}

/// <summary>
/// The weapon table shared by both team rigs. Every soldier carries the same lists in the same order, because a
/// hit carries the weapon's position in the joined list and the victim's device reads the damage from its own copy.
/// </summary>
public static class WeaponTable
{
    private const PlayerWeapons.FireType MG = PlayerWeapons.FireType.MachineGun, Pistol = PlayerWeapons.FireType.Pistol,
        Shotgun = PlayerWeapons.FireType.Shotgun, Sniper = PlayerWeapons.FireType.SniperRifle, Knife = PlayerWeapons.FireType.Knife,
        Nade = PlayerWeapons.FireType.GRENADE_LAUNCHER, Smg = PlayerWeapons.FireType.MachinePistol,
        AutoSniper = PlayerWeapons.FireType.SniperRifleAuto, Dual = PlayerWeapons.FireType.Dual, Lmg = PlayerWeapons.FireType.m246,
        Bomb = PlayerWeapons.FireType.C4, Flash = PlayerWeapons.FireType.FlashBang;
    private const PlayerWeapons.AimType NoAim = PlayerWeapons.AimType.None, Scope = PlayerWeapons.AimType.CameraOnly,
        Sights = PlayerWeapons.AimType.CameraAndIronsights;

    /// <summary>Index of the hand grenade in the grenade list and of the flashbang in the flashbang list.</summary>
    public const int GrenadeIndex = 1, FlashIndex = 2;
    /// <summary>Primaries below this index are "no primary weapon".</summary>
    public const int FirstPrimary = 2;

    private static WeaponRow Empty(WeaponList list) => new(list, "", MG, 0, 1f, 1f, 0.05f, 0f, 0f, 0f, 1, 0, 0, 0, 0, NoAim, 60f, default);

    private static WeaponRow Gun(WeaponList list, string name, PlayerWeapons.FireType fire, int cost, float deploy, float reload, float rate,
        int clip, int reserve, int head, int torso, int limbs, PlayerWeapons.AimType aim, float fov, WeaponLook look)
        => new(list, name, fire, cost, deploy, reload, rate, reload * 0.2f, reload * 0.45f, reload * 0.25f, clip, reserve, head, torso, limbs, aim, fov, look);

    // Primary order follows the buy window's sections: 2-4, 11 and 15 sub-machine guns and light rifles, 5-8 rifles
    // (7 SG552, 8 AUG), 9-10 shotguns, 12-13 sniper rifles.
    // Damage is against 100 hit points (150 or 200 with armour). Shotgun damage is per shot; each of the 7 pellets takes a sixth.
    public static readonly IReadOnlyList<WeaponRow> Rows =
    [
        Empty(WeaponList.Primary),
        Empty(WeaponList.Primary),
        Gun(WeaponList.Primary, "MP5", Smg, 1500, 0.8f, 2.6f, 0.075f, 30, 120, 66, 24, 18, NoAim, 60f, new(0.42f, 0.13f, 0.12f, 0.2f, 0.2f, 0.22f)),
        Gun(WeaponList.Primary, "P90", Smg, 2350, 0.9f, 3.3f, 0.066f, 50, 100, 62, 22, 16, NoAim, 60f, new(0.45f, 0.15f, 0.06f, 0.15f, 0.17f, 0.15f)),
        Gun(WeaponList.Primary, "Galil", MG, 2000, 1.0f, 2.9f, 0.09f, 35, 90, 92, 30, 23, NoAim, 60f, new(0.6f, 0.12f, 0.2f, 0.23f, 0.23f, 0.24f)),
        Gun(WeaponList.Primary, "AK47", MG, 2500, 1.0f, 2.5f, 0.1f, 30, 90, 110, 36, 27, Sights, 50f, new(0.65f, 0.13f, 0.22f, 0.23f, 0.23f, 0.24f)),
        Gun(WeaponList.Primary, "M4A1", MG, 3100, 1.0f, 3.1f, 0.09f, 30, 90, 100, 33, 25, Sights, 50f, new(0.62f, 0.13f, 0.24f, 0.13f, 0.13f, 0.14f)),
        Gun(WeaponList.Primary, "SG552", MG, 3500, 1.0f, 2.8f, 0.09f, 30, 90, 105, 34, 26, Scope, 35f, new(0.62f, 0.15f, 0.2f, 0.2f, 0.22f, 0.2f, Scope: true)),
        Gun(WeaponList.Primary, "AUG", MG, 3300, 1.0f, 3.3f, 0.09f, 30, 90, 100, 32, 24, Scope, 35f, new(0.6f, 0.15f, 0.2f, 0.34f, 0.38f, 0.3f, Scope: true)),
        Gun(WeaponList.Primary, "M3", Shotgun, 1700, 1.0f, 0.5f, 0.88f, 8, 32, 156, 120, 90, NoAim, 60f, new(0.7f, 0.12f, 0.3f, 0.23f, 0.23f, 0.24f)),
        Gun(WeaponList.Primary, "XM1014", Shotgun, 3000, 1.0f, 0.5f, 0.25f, 7, 32, 120, 96, 72, NoAim, 60f, new(0.68f, 0.13f, 0.3f, 0.14f, 0.14f, 0.14f)),
        Gun(WeaponList.Primary, "Famas", MG, 2250, 1.0f, 3.3f, 0.09f, 25, 90, 92, 30, 23, NoAim, 60f, new(0.55f, 0.16f, 0.16f, 0.25f, 0.25f, 0.27f)),
        Gun(WeaponList.Primary, "Scout", Sniper, 2750, 1.2f, 2.0f, 1.25f, 10, 90, 200, 75, 56, Scope, 20f, new(0.8f, 0.11f, 0.35f, 0.22f, 0.25f, 0.2f, Scope: true)),
        Gun(WeaponList.Primary, "AWP", Sniper, 4750, 1.4f, 3.6f, 1.5f, 10, 30, 300, 115, 86, Scope, 15f, new(0.9f, 0.14f, 0.35f, 0.24f, 0.34f, 0.22f, Scope: true)),
        Gun(WeaponList.Primary, "G3SG1", AutoSniper, 5000, 1.3f, 4.6f, 0.25f, 20, 90, 240, 80, 60, Scope, 25f, new(0.85f, 0.14f, 0.32f, 0.12f, 0.12f, 0.12f, Scope: true)),
        Gun(WeaponList.Primary, "M249", Lmg, 5750, 1.5f, 5.7f, 0.08f, 100, 200, 100, 32, 24, NoAim, 60f, new(0.8f, 0.18f, 0.3f, 0.18f, 0.18f, 0.16f)),

        Gun(WeaponList.Secondary, "Glock", Pistol, 400, 0.6f, 2.2f, 0.15f, 20, 120, 60, 20, 15, NoAim, 60f, new(0.2f, 0.13f, 0.05f, 0.12f, 0.12f, 0.12f, Stock: false)),
        Gun(WeaponList.Secondary, "USP", Pistol, 500, 0.6f, 2.7f, 0.15f, 12, 100, 70, 26, 19, NoAim, 60f, new(0.22f, 0.13f, 0.06f, 0.1f, 0.1f, 0.1f, Stock: false)),
        Gun(WeaponList.Secondary, "Deagle", Pistol, 700, 0.7f, 2.2f, 0.22f, 7, 35, 150, 54, 40, NoAim, 60f, new(0.26f, 0.15f, 0.06f, 0.6f, 0.6f, 0.62f, Stock: false)),
        Gun(WeaponList.Secondary, "Elite", Dual, 800, 0.8f, 4.5f, 0.12f, 30, 120, 60, 22, 16, NoAim, 60f, new(0.22f, 0.13f, 0.06f, 0.55f, 0.55f, 0.58f, Stock: false)),
        Gun(WeaponList.Secondary, "P228", Pistol, 600, 0.6f, 2.7f, 0.15f, 13, 52, 80, 30, 22, NoAim, 60f, new(0.21f, 0.13f, 0.06f, 0.3f, 0.3f, 0.32f, Stock: false)),

        Gun(WeaponList.Special, "Knife", Knife, 0, 0.5f, 1f, 0.4f, 1, 0, 100, 50, 35, NoAim, 60f, new(0.28f, 0.04f, 0f, 0.7f, 0.7f, 0.72f, Stock: false)),

        Empty(WeaponList.Grenade),
        Gun(WeaponList.Grenade, "HEGrenade", Nade, 300, 0.6f, 1f, 1f, 1, 0, 0, 0, 0, NoAim, 60f, new(0.1f, 0.12f, 0f, 0.25f, 0.32f, 0.18f, Stock: false)),

        Empty(WeaponList.Flash),
        Empty(WeaponList.Flash),
        Gun(WeaponList.Flash, "Flashbang", Flash, 200, 0.6f, 1f, 1f, 1, 0, 0, 0, 0, NoAim, 60f, new(0.1f, 0.13f, 0f, 0.75f, 0.75f, 0.78f, Stock: false)),

        Gun(WeaponList.C4, "C4", Bomb, 0, 0.8f, 1f, 1f, 1, 0, 0, 0, 0, NoAim, 60f, new(0.3f, 0.1f, 0f, 0.55f, 0.52f, 0.4f, Stock: false)),
    ];

    public static IEnumerable<WeaponRow> In(WeaponList list) => Rows.Where(r => r.List == list);

    /// <summary>The hand grenade's row and the flashbang's: what a pickup spot shows and what is thrown.</summary>
    public static WeaponRow HandGrenade => In(WeaponList.Grenade).ElementAt(GrenadeIndex);
    public static WeaponRow Flashbang => In(WeaponList.Flash).ElementAt(FlashIndex);

    /// <summary>The record of a row, without models; the rig builder adds them.</summary>
    public static PlayerWeapons.WeaponSet ToSet(WeaponRow row) => new()
    {
        weaponCost = row.Cost,
        fireType = row.Fire,
        timeToDeploy = row.Deploy,
        reloadTime = row.Reload,
        fireRate = row.FireRate,
        clipOutTime = row.ClipOut,
        clipInTime = row.ClipIn,
        clipPullTime = row.ClipPull,
        bulletsPerClip = row.Clip,
        reserveBullets = row.Reserve,
        headDamage = row.Head,
        torsoDamage = row.Torso,
        limbsDamage = row.Limbs,
        aimType = row.Aim,
        aimFOV = row.AimFov,
        obfuscatedPrice = row.Cost,
        showThis = !row.IsEmpty,
    };
}
