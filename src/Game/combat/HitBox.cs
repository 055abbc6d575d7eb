namespace Brakmoor.Game;

/// <summary>A hit zone of a remote soldier, added when its spawn shield ends.</summary>
public partial class HitBox : Behaviour
{
    public enum BodyPart { Head = 0, Torso = 1, Limbs = 2 }

    public BodyPart bodyPart;
    public PlayerNetwork? playerNetwork;
    /// <summary>The last hit point in the soldier's local space (x right, z forward).</summary>
    public Vector3 cameraRelative;

    /// <summary>A bullet or stab on this zone, on the shooter's device: adds the direction and hands it to the soldier.</summary>
    public void Damage(int[] values, Vector3 hitPos)
    {
        if (!playerNetwork) return;
        var soldier = playerNetwork!.thisT ? playerNetwork.thisT! : playerNetwork.transform;
        cameraRelative = soldier.InverseTransformPoint(hitPos);
        values[2] = HitDirection.FromLocal(cameraRelative, values[2]);
        playerNetwork.ApplyDamage(values);
    }

    public void AssignVariables(PlayerNetwork pn, BodyPart bp)
    {
        playerNetwork = pn;
        bodyPart = bp;
    }
}
