/*
 * Defines the enums and small structs that physics queries and bodies pass around, and a layer
 * mask that converts to and from int. The mask type also holds a table of 32 layer names for each
 * device. Names become bits by way of NameToLayer, which GetMask calls for each name.
 */
namespace Brakmoor.Platform;

public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    /// <summary>
    /// Each axis has a bit of its own, so groups combine by OR: positions make 14, rotations 112,
    /// all 126.
    /// </summary>
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>What a ray or sweep met.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;

    /// <summary>
    /// Both properties read through collider, so they throw on the default hit of a query that
    /// missed.
    /// </summary>
    public readonly Transform transform => collider.transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>A set of layers as a bit mask, with the project's layer names.</summary>
public struct LayerMask
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    private static readonly DeviceLocal<string[]> Names = new(() =>
    {
        var names = new string[32];
        names[0] = "Default"; names[1] = "TransparentFX"; names[2] = "Ignore Raycast"; names[4] = "Water"; names[5] = "UI";
        // Fills the gaps so no slot is null, which NameToLayer relies on when it reads each
        // length.
        for (var i = 0; i < 32; i++) names[i] ??= "";
        return names;
    });

    /// <summary>Names a layer for this device; built-in names 0 to 5 may be renamed too.</summary>
    public static void SetLayerName(int layer, string name)
    {
        // As uint a negative layer turns huge (-1 becomes 4294967295), so one comparison rejects
        // both ends.
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        Names.Value[layer] = name ?? "";
    }

    public static string LayerToName(int layer) => (uint)layer > 31 ? "" : Names.Value[layer];

    /// <summary>
    /// Case matters, and the lowest layer wins when two share a name; -1 means no match.
    /// </summary>
    public static int NameToLayer(string name)
    {
        var names = Names.Value;
        for (var i = 0; i < 32; i++)
            if (names[i].Length > 0 && string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            // Unknown names add nothing: "Water" and "UI" give 16 | 32 = 48 under the built-in
            // names, and a list of unknown names gives 0.
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
