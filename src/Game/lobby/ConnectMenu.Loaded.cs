/*
 * Builds a match out of the objects placed in a loaded map, then removes the lobby object. Loaded
 * looks up the map's reference points, creates the match controller first, and passes it to the
 * grenade spots and the spawn point hand-over. SpawnPointLists.Collect supplies that hand-over by
 * sorting direct children into four lists by name. Only a missing "_ReferencePoints" stops the
 * build; any other missing child costs just its own part.
 */
namespace Brakmoor.Game.Lobby;

/// <summary>The spawn points of a map: teams A and B in "TDM" and "FFA", and in the bomb mode.</summary>
public sealed class SpawnPointLists
{
    public List<Transform> teamASpawnPoints = new();
    public List<Transform> teamBSpawnPoints = new();
    public List<Transform> teamANormalPoints = new();
    public List<Transform> teamBNormalPoints = new();

    /// <summary>
    /// Adds the other lists' entries after the present ones without checking for duplicates, so
    /// appending the same lists twice doubles every point.
    /// </summary>
    public void Append(SpawnPointLists other)
    {
        teamASpawnPoints.AddRange(other.teamASpawnPoints);
        teamBSpawnPoints.AddRange(other.teamBSpawnPoints);
        teamANormalPoints.AddRange(other.teamANormalPoints);
        teamBNormalPoints.AddRange(other.teamBNormalPoints);
    }

    /// <summary>Sorts the children of "SpawnPoints" and "SpawnPointsNormal" by name prefix, in scene order.</summary>
    public static SpawnPointLists Collect(Transform? spawnPoints, Transform? spawnPointsNormal)
    {
        var lists = new SpawnPointLists();
        if (spawnPoints is not null)
        {
            foreach (var child in Children(spawnPoints))
            {
                if (child.name.StartsWith("TeamASpawn", StringComparison.Ordinal)) lists.teamASpawnPoints.Add(child);
                if (child.name.StartsWith("TeamBSpawn", StringComparison.Ordinal)) lists.teamBSpawnPoints.Add(child);
            }
        }
        if (spawnPointsNormal is not null)
        {
            // One digit from 1 to 8 must follow the prefix, and whatever comes after it is
            // ignored: "TeamANormal12" is taken at k = 1, while "TeamANormal9" lands in no list.
            foreach (var child in Children(spawnPointsNormal))
            {
                // Sixteen independent tests: a name can pass more than one.
                for (var k = 1; k <= 8; k++)
                    if (child.name.StartsWith("TeamANormal" + k, StringComparison.Ordinal)) lists.teamANormalPoints.Add(child);
                for (var k = 1; k <= 8; k++)
                    if (child.name.StartsWith("TeamBNormal" + k, StringComparison.Ordinal)) lists.teamBNormalPoints.Add(child);
            }
        }
        return lists;
    }

    /// <summary>
    /// Walks direct children lazily by index, so a child detached during the loop would shift the
    /// rest and make it skip one.
    /// </summary>
    private static IEnumerable<Transform> Children(Transform t)
    {
        for (var i = 0; i < t.childCount; i++) yield return t.GetChild(i);
    }
}

public sealed partial class ConnectMenu
{
    /// <summary>Turns a loaded map into a match, once: controller, minimap, grenade spots, spawn points; then the lobby goes.</summary>
    internal void Loaded()
    {
        // Set before the lookup, so it stays true even when no match is built and the lobby object
        // remains.
        GameOnConnect = true;
        var refs = SceneObject.Find("_ReferencePoints");
        if (refs is null)
        {
            Debug.Log("No _ReferencePoints in this scene: no match is built");
            return;
        }
        var root = refs.transform;
        var welcome = root.Find("WelcomeCamera");
        if (welcome is null) Debug.LogWarning("_ReferencePoints has no WelcomeCamera; the match starts at the origin");
        var controller = CreateMatchController(welcome?.position ?? Vector3.zero, welcome?.rotation ?? Quaternion.identity);

        if (Minimap) EngineObject.Instantiate(Minimap!, transform.position, transform.rotation);

        var grenades = root.Find("Hegrenades");
        if (grenades is null) Debug.LogWarning("_ReferencePoints has no Hegrenades");
        else if (GrenadeSpotPrefab)
        {
            for (var i = 0; i < grenades.childCount; i++)
            {
                var place = grenades.GetChild(i);
                var spot = EngineObject.Instantiate(GrenadeSpotPrefab!, place.position, place.rotation);
                SetUpGrenadeSpot(spot, controller);
            }
        }

        var spawn = root.Find("SpawnPoints");
        var normal = root.Find("SpawnPointsNormal");
        if (spawn is null) Debug.LogWarning("_ReferencePoints has no SpawnPoints");
        if (normal is null) Debug.LogWarning("_ReferencePoints has no SpawnPointsNormal");
        // A missing group gives empty lists, not null, and the controller still receives them.
        HandOverSpawnPoints(controller, SpawnPointLists.Collect(spawn, normal));

        // Comes last because the steps above read this object's transform and prefab fields.
        EngineObject.Destroy(gameObject);
    }
}
