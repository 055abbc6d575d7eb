namespace Brakmoor.Game.Content.Maps;

/// <summary>How a map box takes part: walked on and shot at, drawn only, felt only, or a trigger volume.</summary>
public enum BoxKind { Solid, Deco, Clip, Trigger }

/// <summary>The shape drawn in a map box: the box itself, a ramp rising along its local +z, or an upright cylinder.</summary>
public enum BoxShape { Box, Wedge, Cylinder }

/// <summary>
/// One box of a map. <paramref name="Tag"/> null takes the surface's tag; <paramref name="Euler"/> turns the box
/// about its centre (degrees); <paramref name="Faces"/> are the faces drawn (a sign on a wall shows only its front).
/// </summary>
public sealed record MapBox(string Name, Vector3 Center, Vector3 Size, Surface Surface, Color Tint, string? Tag = null,
    BoxKind Kind = BoxKind.Solid, Vector3 Euler = default, BoxShape Shape = BoxShape.Box, BoxFaces Faces = BoxFaces.All)
{
    public bool IsTrigger => Kind == BoxKind.Trigger;
    public bool Collides => Kind is BoxKind.Solid or BoxKind.Clip;
    public bool Drawn => Kind is BoxKind.Solid or BoxKind.Deco;
    public string ColliderTag => Tag ?? Surfaces.Tag(Surface);
    public Quaternion Rotation => Quaternion.Euler(Euler);
}

/// <summary>A named point with a heading (degrees about y) and a pitch (degrees about x, down positive).</summary>
public sealed record MapMarker(string Name, Vector3 Position, float Yaw = 0f, float Pitch = 0f);

/// <summary>A lamp of the map: a point light.</summary>
public sealed record MapLamp(Vector3 Position, Color Color, float Range, float Intensity = 1f);

/// <summary>
/// The light of a map: sky colours from the zenith to the horizon and below it, clouds, the sun (pitch below the
/// horizon is night), ambient light and fog.
/// </summary>
public sealed record MapLook(
    Color Zenith, Color Horizon, Color Below, Color Sun, float SunIntensity, float SunPitch, float SunYaw,
    Color Ambient, Color Fog, float FogStart, float FogEnd,
    float Clouds = 0.3f, Color? CloudColor = null, bool Stars = false, bool Storm = false);

/// <summary>A map as data: its geometry, light and the markers the match looks up by name.</summary>
public sealed class MapData
{
    public required string Name { get; init; }
    public required MapLook Look { get; init; }
    public IReadOnlyList<MapBox> Boxes { get; init; } = [];
    public IReadOnlyList<MapLadder> Ladders { get; init; } = [];
    public IReadOnlyList<MapWater> Water { get; init; } = [];
    public IReadOnlyList<MapLamp> Lamps { get; init; } = [];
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

    /// <summary>The box around everything drawn or felt (for an overview picture or a walkable graph).</summary>
    public Bounds Extent
    {
        get
        {
            var solid = Boxes.Where(b => b.Kind != BoxKind.Trigger).ToList();
            if (solid.Count == 0) return new Bounds(Vector3.zero, Vector3.zero);
            var e = new Bounds(solid[0].Center, solid[0].Size);
            foreach (var b in solid) e.Encapsulate(new Bounds(b.Center, b.Size));
            return e;
        }
    }

    /// <summary>The bomb site volume of "A" or "B".</summary>
    public MapBox Site(string tag) => Boxes.First(b => b.IsTrigger && b.Tag == tag);
}
