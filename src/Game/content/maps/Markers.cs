using System.Globalization;

namespace Brakmoor.Game.Content.Maps;

/// <summary>Rows of numbered markers for the maps' spawns, grenade spots and waypoints.</summary>
internal static class Markers
{
    /// <summary>How far above the ground a marker stands.</summary>
    public const float Lift = 0.1f;

    private static string Number(string prefix, int i) => prefix + (i + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Markers on the ground (a little above it) at the given (x, z) places, numbered from 1.</summary>
    public static MapMarker[] Named(string prefix, params (float X, float Z)[] at)
        => at.Select((p, i) => new MapMarker(Number(prefix, i), new Vector3(p.X, Lift, p.Z))).ToArray();

    /// <summary>Markers at the given points (a little above each), numbered from 1.</summary>
    public static MapMarker[] At(string prefix, params Vector3[] at)
        => at.Select((p, i) => new MapMarker(Number(prefix, i), p + Vector3.up * Lift)).ToArray();

    /// <summary>A row of <paramref name="count"/> spawn points along +x (or +z) from <paramref name="first"/>, all facing <paramref name="yaw"/>.</summary>
    public static MapMarker[] Spawns(string prefix, int count, Vector3 first, float spacing, float yaw, bool alongZ = false)
        => Enumerable.Range(0, count).Select(i => new MapMarker(Number(prefix, i),
            first + (alongZ ? new Vector3(0f, Lift, spacing * i) : new Vector3(spacing * i, Lift, 0f)), yaw)).ToArray();

    /// <summary>
    /// Both teams' rows of a kind of spawn point ("Spawn" or "Normal"): TeamA… from <paramref name="a"/> facing
    /// <paramref name="aYaw"/>, then TeamB… from <paramref name="b"/> facing <paramref name="bYaw"/>.
    /// </summary>
    public static MapMarker[] Teams(string kind, int count, Vector3 a, float aYaw, Vector3 b, float bYaw, float spacing, bool alongZ = false)
        => Spawns("TeamA" + kind, count, a, spacing, aYaw, alongZ).Concat(Spawns("TeamB" + kind, count, b, spacing, bYaw, alongZ)).ToArray();
}
