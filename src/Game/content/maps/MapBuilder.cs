namespace Brakmoor.Game.Content.Maps;

/// <summary>Colour and kind of a map box, read by the renderer and physics when they dress the scene.</summary>
public sealed class MapSurface : Component
{
    public Color color = Color.white;
    public bool isTrigger;
}

/// <summary>Builds a map's scene objects: geometry under "Map", markers under "_ReferencePoints".</summary>
public static class MapBuilder
{
    /// <summary>Extra dressing of each box (renderers, colliders), set by the layers that provide them.</summary>
    public static Action<SceneObject, MapBox>? Dress;

    public static SceneObject Build(MapData map)
    {
        var geometry = new SceneObject("Map");
        foreach (var box in map.Boxes)
        {
            var go = new SceneObject(box.Name, geometry.transform) { tag = box.Tag };
            go.transform.position = box.Center;
            go.transform.localScale = box.Size;
            var surface = go.AddComponent<MapSurface>();
            surface.color = box.Color;
            surface.isTrigger = box.IsTrigger;
            Dress?.Invoke(go, box);
        }

        var refs = new SceneObject("_ReferencePoints");
        Marker(map.WelcomeCamera, refs.transform);
        var grenades = new SceneObject("Hegrenades", refs.transform);
        foreach (var g in map.GrenadeSpots) Marker(g, grenades.transform);
        var spawns = new SceneObject("SpawnPoints", refs.transform);
        foreach (var s in map.SpawnPoints) Marker(s, spawns.transform);
        var normal = new SceneObject("SpawnPointsNormal", refs.transform);
        foreach (var s in map.NormalSpawnPoints) Marker(s, normal.transform);

        Marker(map.C4Point, null);
        var waypoints = new SceneObject("AiBotWaY");
        foreach (var w in map.BotWaypoints) Marker(w, waypoints.transform);
        return refs;
    }

    private static SceneObject Marker(MapMarker m, Transform? parent)
    {
        var go = new SceneObject(m.Name, parent);
        Place(go, m);
        return go;
    }

    private static void Place(SceneObject go, MapMarker m)
    {
        go.transform.position = m.Position;
        go.transform.rotation = Quaternion.Euler(m.Pitch, m.Yaw, 0f);
    }
}
