namespace Brakmoor.Game;

/// <summary>
/// The weapon inventory of one first-person rig. On the local soldier it consumes the shared input flags every
/// frame and selects, fires, aims and bobs the weapon in hand; on a remote copy it is disabled and the soldier's
/// network code calls its switch and fire operations to replay the owner's actions on the third-person models.
/// </summary>
public partial class PlayerWeapons : Behaviour
{
    /// <summary>The rig's camera: shots, the streamed aim point and the remote aim start from it.</summary>
    public Transform? playerCamera;
    public SceneObject? concreteParticles, metalParticles, bloodParticles;
    public SceneObject? scopeModel, scopeModelMuzleflash1, scopeModelMuzleflash2;
    public AudioSource? firstPersonAudioSource, thirdPersonAudioSource;
    public List<WeaponSet> primaryWeapons = new(), secondaryWeapons = new(), specialWeapons = new(), Grenade = new(), Flash = new(), C4 = new();
    public List<WeaponSet> totalWeapons = new();
    /// <summary>Index of the owned primary weapon; below 2 means none.</summary>
    public int selectedPrimary;
    public int selectedSecondary, selectedSpecial, selectedGrenade, selectedFlash, selectedC4;
    public Vector3 defaultSwayPosition;
    public float bobbingSpeed = 0.0135f, bobbingAmount = 0.0175f;
    public float timer, currentBobbingSpeed;
    public Transform? firstPersonWeapons;
    public FPSWeapon? currentSelectedWeapon;
    public int globalWeaponIndex = -1;
    public bool isFiring;
    public SoldierAnimation? soldierAnimation;
    public PlayerNetwork? playerNetwork;
    public FPSController? fpsController;
    public Camera? mainPlayerCamera;
    public bool isAimed;
    public bool MeC4;
    public int previousWeaponIndex;

    /// <summary>Counts of replayed remote actions, for the soldier's own checks.</summary>
    public int remoteShots, remoteSwitches, remotePlantStarts, remotePlantIdles;
    public bool quickSetupMine;

    /// <summary>One-time set-up by the soldier, with whether this copy is the local player's.</summary>
    public void QuickSetup(bool isLocal)
    {
        quickSetupMine = isLocal;
        firstPersonWeapons = firstPersonAudioSource ? firstPersonAudioSource!.transform : transform;
        totalWeapons.Clear();
        foreach (var list in new[] { primaryWeapons, secondaryWeapons, specialWeapons, Grenade, Flash, C4 }) PrepareWepaons(list);
        MeC4 = false;
        if (!isLocal) return;
        // The player's own hit zones must not stop its own shots or the aim probe.
        if (playerNetwork)
            foreach (var zone in playerNetwork!.headHitBoxes.Concat(playerNetwork.torsoHitBoxes).Concat(playerNetwork.limbsHitBoxes))
                if (zone) zone.gameObject.layer = 2;
        defaultSwayPosition = firstPersonWeapons.localPosition;
        mainPlayerCamera = playerCamera ? playerCamera!.GetComponent<Camera>() : null;
        if (mainPlayerCamera) mainPlayerCamera!.fieldOfView = GameSettings.defaultFOV;
    }

    /// <summary>The body that holds this rig's third-person models.</summary>
    public SceneObject? thirdPersonBody;

    /// <summary>What a weapon's models are built with when first read: the sleeves' colour, the throw and bomb points and the body's tag markers.</summary>
    public Color sleeve = Color.white;
    public Transform? throwPoint;
    /// <summary>Where the bomb is placed: on the floor at the soldier's feet, for both its models.</summary>
    public Transform? c4Point;
    public SceneObject? counterTag, terorTag;
    /// <summary>The device the rig was made on: a model may be read, and so built, from outside any device's run.</summary>
    internal Device? home;

    /// <summary>
    /// Builds a weapon's model for <see cref="WeaponSet.firstPersonWeapon"/> or <see cref="WeaponSet.thirdPersonWeapon"/>
    /// on the device of this rig, wired as the set-up wires every model; null for an empty entry or a rig torn down.
    /// </summary>
    internal FPSWeapon? BuildModel(WeaponSet set, bool thirdPerson)
    {
        if (set.row is not { IsEmpty: false } row || !this) return null;
        using var on = (home ?? Device.Current).Enter();
        var w = WeaponRig.BuildModel(this, set, row, thirdPerson);
        if (w is not null) Prepare(set, w, thirdPerson);
        return w;
    }

    private void PrepareWepaons(List<WeaponSet> tmpWeapons)
    {
        foreach (var set in tmpWeapons)
        {
            if (set.BuiltFirstPerson is { } fp && fp) Prepare(set, fp, false);
            if (set.BuiltThirdPerson is { } tp && tp) Prepare(set, tp, true);
            totalWeapons.Add(set);
        }
    }

    private void Prepare(WeaponSet set, FPSWeapon w, bool third)
    {
        w.playerWeapons = this;
        w.wSettings = set;
        w.audioSource = third ? thirdPersonAudioSource : firstPersonAudioSource;
        w.gameObject.SetActive(false);
        w.playerNetwork = playerNetwork;
        if (third) w.soldierAnimation = soldierAnimation;
        w.isThirdPerson = third;
    }

    private void SwitchWeapon(FPSWeapon? tmpWeapon, bool firstPerson)
    {
        if (!tmpWeapon || tmpWeapon == currentSelectedWeapon) return;
        if (currentSelectedWeapon) currentSelectedWeapon!.gameObject.SetActive(false);
        currentSelectedWeapon = tmpWeapon;
        isAimed = false;
        tmpWeapon!.gameObject.SetActive(true);
        tmpWeapon.Deploy();
        if (!firstPerson) return;
        for (var i = 0; i < totalWeapons.Count; i++)
        {
            // A model not built yet is not the one taken: the search must not build every weapon's.
            if (totalWeapons[i].BuiltFirstPerson != tmpWeapon) continue;
            globalWeaponIndex = i;
            tmpWeapon.weaponIndex = i;
        }
    }

    private static WeaponSet? At(List<WeaponSet> list, int index) => index >= 0 && index < list.Count ? list[index] : null;

    /// <summary>Switches to the weapon of a slot: 1 primary, 2 secondary, 3 special (one lower without a primary).</summary>
    public void GetWeaponToSelect(int type)
    {
        var hasPrimary = selectedPrimary >= WeaponTable.FirstPrimary;
        var set = (hasPrimary, type) switch
        {
            (true, 1) => At(primaryWeapons, selectedPrimary),
            (true, 2) or (false, 1) => At(secondaryWeapons, selectedSecondary),
            (true, 3) or (false, 2) => At(specialWeapons, selectedSpecial),
            _ => null,
        };
        if (set is not null) SwitchWeapon(set.firstPersonWeapon, true);
    }

    public void SwitchWeaponGrenade() => SwitchWeapon(At(Grenade, selectedGrenade)?.firstPersonWeapon, true);
    public void SwitchWeaponFlash() => SwitchWeapon(At(Flash, selectedFlash)?.firstPersonWeapon, true);
    public void SwitchWeaponC4() => SwitchWeapon(At(C4, selectedC4)?.firstPersonWeapon, true);

    public void SwitchWeaponC4Show()
    {
        GameSettings.ShowMessageBombMe = true;
        SwitchWeaponC4();
    }

    /// <summary>Back to the primary weapon, or the secondary without one, after a throw or a plant.</summary>
    public void BombAfter()
    {
        if (selectedPrimary >= WeaponTable.FirstPrimary) SwitchWeapon(At(primaryWeapons, selectedPrimary)?.firstPersonWeapon, true);
        else SwitchWeapon(At(secondaryWeapons, selectedSecondary)?.firstPersonWeapon, true);
    }

    /// <summary>On a remote copy: takes the third-person model of the streamed weapon index.</summary>
    public void SwitchWeaponRemote()
    {
        remoteSwitches++;
        var set = At(totalWeapons, globalWeaponIndex);
        if (set is not null) SwitchWeapon(set.thirdPersonWeapon, false);
    }

    public void FireRemote()
    {
        remoteShots++;
        if (currentSelectedWeapon) currentSelectedWeapon!.Fire();
    }

    public void FireRemoteC4()
    {
        remotePlantStarts++;
        if (currentSelectedWeapon) currentSelectedWeapon!.C4Fire();
    }

    public void IdleRemoteC4()
    {
        remotePlantIdles++;
        if (currentSelectedWeapon && currentSelectedWeapon!.isThirdPerson && soldierAnimation) soldierAnimation!.PlayIdleC4();
    }
}
