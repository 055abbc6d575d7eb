namespace Brakmoor.Game;

/// <summary>
/// The weapon inventory of one first-person rig. This is the part the soldier drives; the weapons
/// themselves (slots, firing, reloading) fill it in.
/// </summary>
public partial class PlayerWeapons : Behaviour
{
    /// <summary>The rig's camera: shots, the streamed aim point and the remote aim start from it.</summary>
    public Transform? playerCamera;
    public PlayerNetwork? playerNetwork;
    public SoldierAnimation? soldierAnimation;
    public FPSController? fpsController;
    public FPSWeapon? currentSelectedWeapon;
    public int globalWeaponIndex;
    /// <summary>Index of the owned primary weapon; 2 or more means one is owned.</summary>
    public int selectedPrimary;
    public bool isFiring;

    /// <summary>Counts of replayed remote actions; the third-person weapon model reads them.</summary>
    public int remoteShots, remoteSwitches, remotePlantStarts, remotePlantIdles;
    public bool quickSetupMine;

    /// <summary>The behaviour class of a weapon.</summary>
    public enum FireType
    {
        MachineGun = 0, Pistol = 1, Shotgun = 2, SniperRifle = 3, Knife = 4, GRENADE_LAUNCHER = 5,
        MachinePistol = 6, SniperRifleAuto = 7, Dual = 8, m246 = 9, C4 = 10, FlashBang = 11,
    }

    /// <summary>One weapon of the table.</summary>
    public sealed class WeaponSet
    {
        public FireType fireType = FireType.MachineGun;
    }

    public void QuickSetup(bool mine) => quickSetupMine = mine;
    public void FireRemote() => remoteShots++;
    public void FireRemoteC4() => remotePlantStarts++;
    public void IdleRemoteC4() => remotePlantIdles++;
    public void SwitchWeaponRemote() => remoteSwitches++;
}

/// <summary>One weapon of a rig.</summary>
public partial class FPSWeapon : Behaviour
{
    public PlayerWeapons.WeaponSet wSettings = new();
    public int remoteReloads;

    /// <summary>Plays the reload on a soldier that another device owns.</summary>
    public void ReloadNetworkSync() => remoteReloads++;
}

/// <summary>The third-person body's animation; the soldier writes the streamed movement state into it.</summary>
public partial class SoldierAnimation : Behaviour
{
    public int movementState;
    public bool isMoving;
    public PlayerWeapons? playerWeapons;
    public PlayerNetwork? playerNetwork;
    public bool setUp;

    public void Setup() => setUp = true;
}

/// <summary>The radar of the soldier object.</summary>
public partial class RadarSystem : Behaviour
{
}

/// <summary>The blinding effect of a flashbang on the soldier object.</summary>
public partial class FlashbangEffectScript : Behaviour
{
}

/// <summary>A hit zone of a soldier: head, torso or limbs.</summary>
public partial class HitBox : Behaviour
{
}

/// <summary>Marks a ladder trigger; its object's up direction is the climbing direction.</summary>
public sealed class LadderScript : Behaviour
{
    public Transform? thisT;

    public override void Start() => thisT = transform;
}
