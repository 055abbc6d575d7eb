namespace Brakmoor.Game.Content.Maps;

/// <summary>
/// Builds a map's scene objects: one object per box with its collider and tag (solid boxes drawn as one
/// merged mesh), a sun, the bomb light "C4Point", the bot waypoints, and the markers under "_ReferencePoints".
/// </summary>
public static class MapBuilder
{
    public static SceneObject Build(MapData map)
    {
        var geometry = new SceneObject("Map");
        var mesh = new MeshBuilder();
        foreach (var box in map.Boxes)
        {
            var go = new SceneObject(box.Name, geometry.transform) { tag = box.Tag };
            go.transform.position = box.Center;
            var collider = go.AddComponent<BoxCollider>();
            collider.size = box.Size;
            collider.isTrigger = box.IsTrigger;
            if (!box.IsTrigger) mesh.AddBox(box.Center, box.Size, box.Color);
        }
        MapFeatures.Build(map.Name, geometry.transform);
        var visual = new SceneObject("MapMesh", geometry.transform);
        visual.AddComponent<MeshFilter>().sharedMesh = mesh.Build(map.Name);
        visual.AddComponent<MeshRenderer>();

        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.1f;
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);

        var refs = new SceneObject("_ReferencePoints");
        Marker(map.WelcomeCamera, refs.transform);
        var grenades = new SceneObject("Hegrenades", refs.transform);
        foreach (var g in map.GrenadeSpots) Marker(g, grenades.transform);
        var spawns = new SceneObject("SpawnPoints", refs.transform);
        foreach (var s in map.SpawnPoints) Marker(s, spawns.transform);
        var normal = new SceneObject("SpawnPointsNormal", refs.transform);
        foreach (var s in map.NormalSpawnPoints) Marker(s, normal.transform);

        var c4 = Marker(map.C4Point, null).AddComponent<Light>();
        c4.color = new Color(1f, 0.1f, 0.1f, 1f);
        c4.range = 0f;
        var waypoints = new SceneObject("AiBotWaY");
        foreach (var w in map.BotWaypoints) Marker(w, waypoints.transform);
        MapWeather.Build(map.Name);
        return refs;
    }

    private static SceneObject Marker(MapMarker m, Transform? parent)
    {
        var go = new SceneObject(m.Name, parent);
        go.transform.position = m.Position;
        go.transform.rotation = Quaternion.Euler(m.Pitch, m.Yaw, 0f);
        return go;
    }
}
