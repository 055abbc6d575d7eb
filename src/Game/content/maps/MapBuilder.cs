namespace Brakmoor.Game.Content.Maps;

/// <summary>
/// Builds a map's scene objects: its colliders (one many-box collider per tag), the bomb sites, ladders and water,
/// the merged looks, the "Tamblewick" sound source, the bomb light "C4Point", the bots' route "AiBotWaY", the
/// markers under "_ReferencePoints" and the weather.
/// </summary>
public static class MapBuilder
{
    public static SceneObject Build(MapData map)
    {
        var geometry = new SceneObject("Map");
        var byTag = new Dictionary<string, MapCollider>(StringComparer.Ordinal);
        foreach (var box in map.Boxes)
        {
            if (box.IsTrigger)
            {
                var go = new SceneObject(box.Name, geometry.transform) { tag = box.ColliderTag };
                go.transform.position = box.Center;
                go.transform.rotation = box.Rotation;
                var trigger = go.AddComponent<BoxCollider>();
                trigger.size = box.Size;
                trigger.isTrigger = true;
                continue;
            }
            if (!box.Collides) continue;
            if (!byTag.TryGetValue(box.ColliderTag, out var collider))
            {
                var holder = new SceneObject("Solid" + box.ColliderTag, geometry.transform) { tag = box.ColliderTag };
                byTag[box.ColliderTag] = collider = holder.AddComponent<MapCollider>();
            }
            AddCollision(collider, box);
        }
        foreach (var l in map.Ladders) MapFeatures.Ladder(l, geometry.transform);
        foreach (var w in map.Water) MapFeatures.WaterZone(w, geometry.transform);
        MapScenery.Build(map, geometry.transform);

        var tamblewick = new SceneObject("Tamblewick").AddComponent<AudioSource>();
        tamblewick.playOnAwake = false;

        var refs = new SceneObject("_ReferencePoints");
        Marker(map.WelcomeCamera, refs.transform).AddComponent<MapViewCamera>();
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
        MapWeather.Build(map);
        return refs;
    }

    /// <summary>A ramp is felt as a slab under its slope, with blocks filling the space beneath; other shapes as their box.</summary>
    private static void AddCollision(MapCollider collider, MapBox box)
    {
        if (box.Shape != BoxShape.Wedge)
        {
            collider.AddBox(box.Center, box.Size, box.Rotation);
            return;
        }
        var rot = box.Rotation;
        var h = box.Size * 0.5f;
        var slope = MathF.Sqrt(box.Size.y * box.Size.y + box.Size.z * box.Size.z);
        var angle = MathF.Atan2(box.Size.y, box.Size.z) * Mathf.Rad2Deg;
        const float thick = 0.5f;
        var normal = new Vector3(0f, h.z, -h.y).normalized;
        collider.AddBox(box.Center + rot * (-normal * (thick / 2f)), new Vector3(box.Size.x, thick, slope), rot * Quaternion.Euler(-angle, 0f, 0f));
        const int fill = 4;
        for (var i = 1; i < fill; i++)
        {
            // Block i spans the run's i-th quarter, topped below the slope's lowest point over it.
            var z0 = -h.z + box.Size.z * i / fill;
            var z1 = Math.Min(h.z, z0 + box.Size.z / fill);
            var top = -h.y + box.Size.y * i / fill - 0.05f;
            var local = new Vector3(0f, (-h.y + top) / 2f, (z0 + z1) / 2f);
            collider.AddBox(box.Center + rot * local, new Vector3(box.Size.x, top + h.y, z1 - z0), rot);
        }
    }

    private static SceneObject Marker(MapMarker m, Transform? parent)
    {
        var go = new SceneObject(m.Name, parent);
        go.transform.position = m.Position;
        go.transform.rotation = Quaternion.Euler(m.Pitch, m.Yaw, 0f);
        return go;
    }
}
