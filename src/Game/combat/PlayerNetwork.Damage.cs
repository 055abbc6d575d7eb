using System.Collections;

namespace Brakmoor.Game;

public sealed partial class PlayerNetwork
{
    /// <summary>Damage records handed to this soldier, newest last: {weapon or negative raw damage, body part, direction}.</summary>
    public readonly List<int[]> appliedDamage = new();

    /// <summary>Hands a damage record to the hit path; the fall of the movement controller comes through here.</summary>
    public void ApplyDamage(int[] values) => appliedDamage.Add(values);

    /// <summary>Arms a remote soldier's hit zones once its spawn shield is over.</summary>
    private IEnumerator ShieldOnNow()
    {
        yield return new WaitForSeconds(4f);
        SetupBoxes();
    }

    public void SetupBoxes()
    {
        foreach (var c in headHitBoxes.Concat(torsoHitBoxes).Concat(limbsHitBoxes))
        {
            if (!c) continue;
            c.isTrigger = true;
            c.enabled = true;
            c.gameObject.tag = "Body";
        }
    }
}
