namespace Brakmoor.Game.Content.Maps;

/// <summary>One box of a map: solid geometry, or a trigger volume such as a bomb site.</summary>
public sealed record MapBox(string Name, Vector3 Center, Vector3 Size, Color Color, string Tag = "Untagged", bool IsTrigger = false);

/// <summary>A named point with a heading (degrees about y) and a pitch (degrees about x, down positive).</summary>
public sealed record MapMarker(string Name, Vector3 Position, float Yaw = 0f, float Pitch = 0f);

/// <summary>A map as data: its geometry and the markers the match looks up by name.</summary>
public sealed class MapData
{
    public required string Name { get; init; }
    public IReadOnlyList<MapBox> Boxes { get; init; } = [];
    public required MapMarker WelcomeCamera { get; init; }
    public IReadOnlyList<MapMarker> GrenadeSpots { get; init; } = [];
    /// <summary>Points of "TDM" and "FFA", named TeamASpawn* and TeamBSpawn*.</summary>
    public IReadOnlyList<MapMarker> SpawnPoints { get; init; } = [];
    /// <summary>Points of the bomb mode, named TeamANormal1..8 and TeamBNormal1..8.</summary>
    public IReadOnlyList<MapMarker> NormalSpawnPoints { get; init; } = [];
    /// <summary>The bomb light's place.</summary>
    public required MapMarker C4Point { get; init; }
    /// <summary>Waypoints of the bots.</summary>
    public IReadOnlyList<MapMarker> BotWaypoints { get; init; } = [];
}
