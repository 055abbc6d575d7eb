/*
 * Hands the local soldier a grenade when it comes near a spot, then closes the spot for a while.
 * GrenadeSpot measures the distance at each physics step and, on a pickup, clears upGrenade on its
 * GrenadeOpen. That flag links the two: GrenadeOpen counts down only while it is false, then sets
 * it again.
 */
namespace Brakmoor.Game;

/// <summary>A grenade pickup spot of a map: gives the local player a free hand grenade; each device keeps its own state.</summary>
public sealed class GrenadeSpot : Behaviour
{
    public GrenadeOpen? go;
    public SceneObject? sgr;
    public RoomController? rc;
    public Transform? thisT;
    public AudioClip? pickupSound;
    public float distanceToBuyLimit = 2f;
    public float distance = -1f;
    public bool isInside;

    public override void Start()
    {
        go ??= GetComponent<GrenadeOpen>();
        if (go) go!.upGrenade = true;
    }

    public override void FixedUpdate()
    {
        var soldier = rc && rc!.ourPlayer ? rc.ourPlayer : null;
        var inside = false;
        if (soldier && thisT)
        {
            distance = Vector3.Distance(thisT!.position, soldier!.transform.position);
            // With the limit at 2, a distance of 1.9 is inside; 2 and exactly 0 are not.
            inside = distance > 0f && distance < distanceToBuyLimit;
        }
        else distance = -1f;
        // Written only on a change, so a spot the soldier is away from doesn't keep clearing the
        // flag another spot has set.
        if (inside != isInside)
        {
            isInside = inside;
            if (rc) rc!.eneteredGrenadeSpot = inside;
        }
        if (!inside || !rc || !rc!.eneteredGrenadeSpot || !go || !go!.upGrenade) return;
        var w = soldier!.GetComponent<PlayerNetwork>()?.playerWeapons;
        // A soldier with this grenade already selected takes nothing, and the spot stays open.
        if (!w || w!.selectedGrenade == WeaponTable.GrenadeIndex) return;
        w.selectedGrenade = WeaponTable.GrenadeIndex;
        // Only an empty count is raised to 1; other counts stay as they are.
        if (w.Grenade.Count > WeaponTable.GrenadeIndex && w.Grenade[WeaponTable.GrenadeIndex].bulletsPerClip == 0)
            w.Grenade[WeaponTable.GrenadeIndex].bulletsPerClip = 1;
        if (rc.audioSource && pickupSound is not null)
        {
            rc.audioSource!.clip = pickupSound;
            rc.audioSource.Play();
        }
        go.upGrenade = false;
        sgr?.SetActive(false);
    }
}

/// <summary>The spot's grenade comes back 120 s after it was taken.</summary>
public sealed class GrenadeOpen : Behaviour
{
    public bool upGrenade = true;
    public SceneObject? GrenadeDownMe;
    public float timeLeftShow = 120f;

    public override void FixedUpdate()
    {
        if (upGrenade) return;
        timeLeftShow -= Time.fixedDeltaTime;
        if (timeLeftShow >= 0f) return;
        upGrenade = true;
        GrenadeDownMe?.SetActive(true);
        // Rearmed here for the next pickup.
        timeLeftShow = 120f;
    }
}
