using System.Collections;
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.Game;

// Where a bullet, pellet or stab goes: hit boxes, bots, impact marks by surface, one penetration; and the aim probe.
public partial class FPSWeapon
{
    private bool IsKnife => Type == PlayerWeapons.FireType.Knife;

    /// <summary>Tags on which a bullet leaves no mark.</summary>
    private static bool Unmarked(string tag) => tag is "Walo" or "Sea" or "C4" or "C4Box" or "A" or "B" or "Ai" or "AiTr" or "T" or "CT";

    private bool ProbeOnSoldier
    {
        get
        {
            if (isThirdPerson && _probedFrame != Time.frameCount) Probe();
            return hasAutomaticFire && automaticFire.collider && automaticFire.collider.tag is "T" or "CT";
        }
    }

    private int ShooterTeam => Network.LocalPlayer?.Get("Team") is int t ? t : 0;

    /// <summary>Resolves one ray of a shot.</summary>
    public void ShootBullet(Vector3 firePoint, Vector3 fireDirection)
    {
        var range = IsKnife ? knifeRange : bulletRange;
        if (!BulletRay(firePoint, fireDirection, range, out var hit)) return;
        var tag = hit.collider.tag;
        if (!isThirdPerson && ((tag == "Ai" && ShooterTeam == 2) || (tag == "AiTr" && ShooterTeam == 1)))
        {
            var damage = weaponName == "AWP" ? 101 : Random.Range(1, 50);
            // Unbuffered: every hit is a message, and a buffer of them would only grow.
            hit.collider.GetComponentInParent<NetworkView>()?.RPC("AiDamage", RpcTarget.All, damage, weaponName);
            hit.collider.GetComponentInParent<IShootableBot>()?.ShotBy(Network.NickName, ShooterTeam);
        }
        if ((tag == "Ai" && ShooterTeam == 2) || (tag == "AiTr" && ShooterTeam == 1)) Effect(Impact.Blood, hit);
        if (tag == "Body")
        {
            HitBody(hit);
            return;
        }
        if (tag == "Metal" && !IsKnife)
        {
            Effect(Impact.Metal, hit);
            return;
        }
        if (!IsKnife && !Unmarked(tag) && !ProbeOnSoldier) Effect(Impact.Concrete, hit);
        if (IsKnife) return;

        // A fixed small step past the surface: a step scaled by the 100-long direction would jump over thin hit zones.
        var from = hit.point + fireDirection.normalized * 0.001f;
        if (!BulletRay(from, fireDirection, bulletRange / 2f, out var behind)) return;
        var tag2 = behind.collider.tag;
        if (tag2 == "Body") HitBody(behind);
        else if (tag2 == "Metal") Effect(Impact.Metal, behind);
        else if (!Unmarked(tag2) || tag2 is "Ai" or "AiTr")
        {
            if (!ProbeOnSoldier) Effect(Impact.Concrete, behind);
        }
    }

    /// <summary>
    /// The nearest hit of a bullet. A soldier's team outline ("T", "CT") is what the crosshair sees; bullets pass it
    /// and meet the hit zones inside, so a shot through a wall still reaches the soldier behind it.
    /// </summary>
    private static bool BulletRay(Vector3 from, Vector3 direction, float range, out RaycastHit hit)
    {
        // Most rays find that hit without listing every hit; two colliders at the very same distance need the listing.
        if (!Physics.RaycastNearest(from, direction, range, IsOutline, out hit, out var tied)) return false;
        if (!tied) return true;
        hit = default;
        var best = float.PositiveInfinity;
        foreach (var h in Physics.RaycastAll(from, direction, range))
        {
            if (h.distance >= best || h.collider.tag is "T" or "CT") continue;
            best = h.distance;
            hit = h;
        }
        return best < float.PositiveInfinity;
    }

    private static readonly Func<Collider, bool> IsOutline = c => c.tag is "T" or "CT";

    private void HitBody(RaycastHit hit)
    {
        Effect(Impact.Blood, hit);
        if (isThirdPerson) return;
        var box = hit.collider.GetComponent<HitBox>();
        if (box) box!.Damage(DamageValues.Hit(weaponIndex, box.bodyPart), hit.point);
    }

    private void Effect(Impact kind, RaycastHit hit)
    {
        var w = playerWeapons;
        if (!w) return;
        var template = kind switch { Impact.Blood => w!.bloodParticles, Impact.Metal => w!.metalParticles, _ => w!.concreteParticles };
        if (template) WeaponRig.Impacts.Place(template!, hit.point, Quaternion.FromToRotation(Vector3.up, hit.normal)).SetActive(true);
    }

    private enum Impact { Concrete, Metal, Blood }

    /// <summary>The crosshair colour the probe asks the display for: red on an enemy, yellow otherwise.</summary>
    public Color crosshairColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>
    /// The aim probe: what is under the crosshair, and the automatic fire on an enemy there. A copy's third-person
    /// weapon only needs the probe when one of its shots lands, so it probes then rather than every frame, and is not
    /// called at all (see <see cref="isThirdPerson"/>).
    /// </summary>
    public override void Update()
    {
        // The controller is looked up again only once the one found is gone or inactive.
        if (!rcF || !rcF!.activeInHierarchy)
        {
            rcF = MatchLink.RoomControllerObject();
            rc = rcF ? rcF!.GetComponent<RoomController>() : null;
            rU = rcF ? rcF!.GetComponent<RoomUI>() : null;
        }
        if (isThirdPerson || !Probe()) return;
        if (IsKnife || Type is PlayerWeapons.FireType.FlashBang or PlayerWeapons.FireType.GRENADE_LAUNCHER || !GameSettings.AutomaticFire) return;
        var ourTeam = rc ? rc!.ourTeam : GameSettings.ourTeam;
        var tag = automaticFire.collider.tag;
        var enemy = (ourTeam == 1 && tag is "T" or "AiTr") || (ourTeam == 2 && tag is "CT" or "Ai");
        if (enemy && !isFire)
        {
            isFire = true;
            StopCoroutine(nameof(MaticFire));
            StartCoroutine(nameof(MaticFire));
        }
        crosshairColor = enemy ? new Color(1f, 0f, 0f, 1f) : new Color(1f, 0.92156863f, 0.015686275f, 1f);
    }

    private int _probedFrame = -1;

    /// <summary>Casts the crosshair ray of this frame; false when there is no camera or nothing is hit.</summary>
    private bool Probe()
    {
        _probedFrame = Time.frameCount;
        var cam = playerWeapons ? playerWeapons!.playerCamera : null;
        if (!cam) return false;
        Vector3 origin, d;
        if (!isThirdPerson) { origin = cam!.position; d = cam.forward * 100f; }
        else
        {
            d = cam!.position + cam.forward * 100f - transform.position;
            origin = transform.position + d * 0.001f;
        }
        hasAutomaticFire = Physics.Raycast(origin, d, out automaticFire, 150f);
        if (!hasAutomaticFire) automaticFire = default;
        return hasAutomaticFire;
    }

    public IEnumerator MaticFire()
    {
        GameSettings.mobileFiring = true;
        yield return new WaitForSeconds(0.01f);
        GameSettings.mobileFiring = false;
        isFire = false;
    }
}

/// <summary>A computer-controlled soldier that bullets can hurt; the bots implement it.</summary>
public interface IShootableBot
{
    /// <summary>The local player hit this bot: it records the shooter and turns on him.</summary>
    void ShotBy(string shooterName, int shooterTeam);
}
