namespace Brakmoor.Game;

/// <summary>
/// A damage record: exactly three ints {weapon index or negative raw damage, body part, hit direction}, carried by
/// "DamageRemote". The weapon index is the shooter's position in the joined weapon list, the same on every soldier.
/// </summary>
public static class DamageValues
{
    public const int Length = 3;
    /// <summary>Body part of a fall.</summary>
    public const int FallPart = -35;
    /// <summary>Largest raw damage a fall may claim: a drop of 100 units.</summary>
    public const int MaxFallDamage = 300;

    public static int[] Hit(int weaponIndex, HitBox.BodyPart part) => [weaponIndex, (int)part, HitDirection.None];

    /// <summary>A fall of <paramref name="units"/> whole units.</summary>
    public static int[] Fall(int units) => [-3 * units, FallPart, HitDirection.Unknown];

    public static bool IsValid(int[]? values) => values is { Length: Length };

    public static bool IsRaw(int[] values) => values[0] < 0;
}

/// <summary>Where a hit came from, seen from the victim; any other value lights every edge of the indicator.</summary>
public static class HitDirection
{
    public const int None = 0, Unknown = -1, Front = 1, Behind = 2, Left = 3, Right = 4;

    /// <summary>The direction of a hit at <paramref name="local"/> (soldier space), or <paramref name="keep"/> on the edges.</summary>
    public static int FromLocal(Vector3 local, int keep)
    {
        if (local.x > -0.14f && local.x < 0.14f) return local.z > 0f ? Front : Behind;
        if (local.x < -0.14f) return Left;
        if (local.x > 0.14f) return Right;
        return keep;
    }
}
