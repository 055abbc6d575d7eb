/*
 * Describes one complete map as literal data: solid boxes, two trigger zones, and markers for the
 * camera, grenades, spawns, bomb light and bot route. The data is created once, when the type is
 * initialised, and MapBuilder.Build turns it into scene objects. There, solid boxes are merged
 * into one collider per tag, while each trigger box becomes an object of its own.
 */
namespace Brakmoor.Game.Content.Maps;

/// <summary>A small yard of crates between two bases, with a bomb site at each end of the middle lane.</summary>
public static class DepotMap
{
    /// <summary>
    /// These colours must stay above Data: static initialisers run in textual order, so a Data
    /// placed first would read them before they are set.
    /// </summary>
    private static readonly Color Ground = new(0.45f, 0.42f, 0.36f, 1f);
    private static readonly Color Wall = new(0.62f, 0.58f, 0.50f, 1f);
    private static readonly Color Crate = new(0.55f, 0.38f, 0.20f, 1f);
    private static readonly Color Metal = new(0.40f, 0.45f, 0.50f, 1f);
    /// <summary>
    /// Used just for the bomb site triggers; its alpha is 0.25, where the other colours have 1.
    /// </summary>
    private static readonly Color Site = new(0.9f, 0.2f, 0.2f, 0.25f);

    /// <summary>
    /// Takes the centre and the full size, not corners. WallNorth, at z 32.5 and 1 deep, spans 32
    /// to 33 and so meets the floor's edge at 32. The tag selects the shared collider, so boxes
    /// left at the default join the floor's. Triggers bypass this helper because it does not set
    /// IsTrigger.
    /// </summary>
    private static MapBox Box(string name, float x, float y, float z, float sx, float sy, float sz, Color c, string tag = "Untagged")
        => new(name, new Vector3(x, y, z), new Vector3(sx, sy, sz), c, tag);

    /// <summary>
    /// The floor is centred at y -0.5 and 1 thick, so its top is y 0 and a box resting on it needs
    /// a centre at half its height. CrateA3, at y 3, stands on CrateA1, which ends at y 2. Team A
    /// starts at negative z with yaw 0 and team B at positive z with yaw 180, so they face each
    /// other. The normal spawns step 4 units along x, from -14 for number 1 to 14 for number 8.
    /// Waypoints 1 and 2 share x and z with the bomb site centres, so move them together.
    /// </summary>
    public static MapData Data { get; } = new()
    {
        Name = "Depot",
        Boxes =
        [
            Box("Floor", 0, -0.5f, 0, 64, 1, 64, Ground),
            Box("WallNorth", 0, 3, 32.5f, 66, 6, 1, Wall, "Walo"),
            Box("WallSouth", 0, 3, -32.5f, 66, 6, 1, Wall, "Walo"),
            Box("WallEast", 32.5f, 3, 0, 1, 6, 64, Wall, "Walo"),
            Box("WallWest", -32.5f, 3, 0, 1, 6, 64, Wall, "Walo"),
            Box("MidWallLeft", -12, 2, 0, 14, 4, 1, Wall, "Walo"),
            Box("MidWallRight", 12, 2, 0, 14, 4, 1, Wall, "Walo"),
            Box("CrateA1", -20, 1, 12, 2, 2, 2, Crate),
            Box("CrateA2", -17, 1, 14, 2, 2, 2, Crate),
            Box("CrateA3", -20, 3, 12, 2, 2, 2, Crate),
            Box("CrateB1", 20, 1, 12, 2, 2, 2, Crate),
            Box("CrateB2", 17, 1, 10, 2, 2, 2, Crate),
            Box("ContainerMid", 0, 1.5f, 8, 3, 3, 8, Metal, "Metal"),
            Box("ContainerSouth", -6, 1.5f, -14, 8, 3, 3, Metal, "Metal"),
            Box("ContainerNorth", 6, 1.5f, 18, 8, 3, 3, Metal, "Metal"),
            new("BombSiteA", new Vector3(-20, 1.5f, 16), new Vector3(10, 3, 10), Site, "A", IsTrigger: true),
            new("BombSiteB", new Vector3(20, 1.5f, 16), new Vector3(10, 3, 10), Site, "B", IsTrigger: true),
        ],
        WelcomeCamera = new("WelcomeCamera", new Vector3(0, 18, -30), 0f, 25f),
        GrenadeSpots = [new("Grenade1", new Vector3(0, 0.5f, -4)), new("Grenade2", new Vector3(-26, 0.5f, 0)), new("Grenade3", new Vector3(26, 0.5f, 0))],
        SpawnPoints =
        [
            new("TeamASpawn1", new Vector3(-6, 0.1f, -26), 0f), new("TeamASpawn2", new Vector3(0, 0.1f, -26), 0f),
            new("TeamASpawn3", new Vector3(6, 0.1f, -26), 0f), new("TeamASpawn4", new Vector3(0, 0.1f, -22), 0f),
            new("TeamBSpawn1", new Vector3(-6, 0.1f, 26), 180f), new("TeamBSpawn2", new Vector3(0, 0.1f, 26), 180f),
            new("TeamBSpawn3", new Vector3(6, 0.1f, 26), 180f), new("TeamBSpawn4", new Vector3(0, 0.1f, 22), 180f),
        ],
        NormalSpawnPoints = Enumerable.Range(1, 8).Select(i => new MapMarker("TeamANormal" + i, new Vector3(-14 + 4 * (i - 1), 0.1f, -28), 0f))
            .Concat(Enumerable.Range(1, 8).Select(i => new MapMarker("TeamBNormal" + i, new Vector3(-14 + 4 * (i - 1), 0.1f, 28), 180f)))
            .ToArray(),
        C4Point = new("C4Point", new Vector3(0, 4, 16)),
        BotWaypoints =
        [
            new("Waypoint1", new Vector3(-20, 0.1f, 16)), new("Waypoint2", new Vector3(20, 0.1f, 16)),
            new("Waypoint3", new Vector3(0, 0.1f, 0)), new("Waypoint4", new Vector3(-24, 0.1f, -10)),
            new("Waypoint5", new Vector3(24, 0.1f, -10)),
        ],
    };
}
