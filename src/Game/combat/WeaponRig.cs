namespace Brakmoor.Game;

/// <summary>
/// Fills a team rig's weapon inventory from the weapon table: a first-person model of boxes under the view, a
/// third-person model in the body's right hand, sounds, flashes, casings, impact marks and the throwables.
/// </summary>
public static partial class WeaponRig
{
    /// <summary>
    /// Equips <paramref name="weapons"/> (its camera already set) and the body <paramref name="body"/>. The weapons'
    /// models are not built here but when a weapon is first taken or its models read (<see cref="BuildModel"/>).
    /// </summary>
    public static void Equip(PlayerWeapons weapons, SceneObject? body, Color team)
    {
        var cam = weapons.playerCamera!;
        var holder = new SceneObject("Weapons", cam);
        weapons.firstPersonAudioSource = Source(holder);
        weapons.thirdPersonAudioSource = Source(body ? body! : holder);
        weapons.thirdPersonBody = body;
        weapons.sleeve = team;
        weapons.home = Device.Current;
        weapons.concreteParticles = Impacts.Concrete;
        weapons.metalParticles = Impacts.Metal;
        weapons.bloodParticles = Impacts.Blood;
        weapons.scopeModel = Model.Box(cam.gameObject, "ScopeModel", new Vector3(0f, 0f, 0.3f), new Vector3(0.12f, 0.12f, 0.02f), new Color(0.02f, 0.02f, 0.02f, 1f));
        weapons.scopeModel.SetActive(false);
        var throwPoint = new SceneObject("ThrowPoint", cam);
        throwPoint.transform.localPosition = new Vector3(0.1f, 0f, 0.7f);
        weapons.throwPoint = throwPoint.transform;
        if (body) (weapons.counterTag, weapons.terorTag) = TagFire.Markers(body!);

        foreach (var row in WeaponTable.Rows)
        {
            var set = WeaponTable.ToSet(row);
            if (row.Aim == PlayerWeapons.AimType.CameraOnly) set.scopeTexture = Scope.Sprite;
            if (!row.IsEmpty)
            {
                Sounds(set, row);
                set.row = row;
                set.rig = weapons;
            }
            ListOf(weapons, row.List).Add(set);
        }
    }

    /// <summary>
    /// Builds one model of a weapon of <paramref name="weapons"/>: in the view, or in the right hand of its body
    /// (none without a body). The model is inactive, like every weapon not in hand.
    /// </summary>
    public static FPSWeapon? BuildModel(PlayerWeapons weapons, PlayerWeapons.WeaponSet set, WeaponRow row, bool thirdPerson)
    {
        var parent = !thirdPerson ? weapons.firstPersonAudioSource ? weapons.firstPersonAudioSource!.transform : null
            : weapons.thirdPersonBody ? weapons.thirdPersonBody!.transform.Find(SoldierClips.ArmR) : null;
        if (parent is null) return null;
        var w = Model.Build(parent, row, weapons.sleeve, thirdPerson, set);
        w.ThrowPoint = thirdPerson ? null : weapons.throwPoint;
        w.C4Throw = weapons.c4Point;
        if (thirdPerson) (w.CounterTag, w.TerorTag) = (weapons.counterTag, weapons.terorTag);
        if (row.Fire == PlayerWeapons.FireType.GRENADE_LAUNCHER) w.Grenade = Throwables.Grenade;
        if (row.Fire == PlayerWeapons.FireType.FlashBang) w.Flash = Throwables.Flashbang;
        if (row.Fire == PlayerWeapons.FireType.C4) w.C4 = BombTemplate.Bomb;
        return w;
    }

    private static List<PlayerWeapons.WeaponSet> ListOf(PlayerWeapons w, WeaponList list) => list switch
    {
        WeaponList.Primary => w.primaryWeapons,
        WeaponList.Secondary => w.secondaryWeapons,
        WeaponList.Special => w.specialWeapons,
        WeaponList.Grenade => w.Grenade,
        WeaponList.Flash => w.Flash,
        _ => w.C4,
    };

    private static void Sounds(PlayerWeapons.WeaponSet set, WeaponRow row)
    {
        var weight = Math.Clamp(row.Torso / 120f, 0.1f, 1f);
        set.fireSound = row.Fire switch
        {
            PlayerWeapons.FireType.Knife => WeaponSounds.Knife(),
            PlayerWeapons.FireType.GRENADE_LAUNCHER or PlayerWeapons.FireType.FlashBang or PlayerWeapons.FireType.C4 => null,
            _ => WeaponSounds.Shot(row.Name, weight, row.Name.Length * 31 + row.Cost),
        };
        set.clipOut = WeaponSounds.ClipOut();
        set.clipIn = WeaponSounds.ClipIn();
        set.clipPull = WeaponSounds.ClipPull();
        set.takeInSound = WeaponSounds.TakeIn();
    }

    private static AudioSource Source(SceneObject go)
    {
        var a = go.AddComponent<AudioSource>();
        a.playOnAwake = false;
        a.spatialBlend = 1f;
        a.maxDistance = 120f;
        return a;
    }
}
