namespace Brakmoor.Game.Content.Maps;

/// <summary>A ladder: a trigger tagged "Ladder" whose up direction (turned by the yaw) is the climbing direction.</summary>
public sealed record MapLadder(string Name, Vector3 Center, Vector3 Size, float Yaw = 0f);

/// <summary>A slow water zone: a trigger tagged "Sea".</summary>
public sealed record MapWater(string Name, Vector3 Center, Vector3 Size);

/// <summary>The movement features of the maps (ladders and water), built next to the map's boxes.</summary>
public static class MapFeatures
{
    private static readonly Color Rungs = new(0.35f, 0.33f, 0.30f, 1f);
    private static readonly Color Water = new(0.15f, 0.35f, 0.6f, 0.55f);

    private static readonly Dictionary<string, (MapLadder[] Ladders, MapWater[] Water)> ByMap = new(StringComparer.Ordinal)
    {
        ["Depot"] = (
            [new MapLadder("LadderNorth", new Vector3(6f, 1.7f, 16.2f), new Vector3(1.2f, 3.4f, 0.6f))],
            [new MapWater("Pond", new Vector3(-24f, 0.6f, -20f), new Vector3(8f, 1.2f, 8f))]),
    };

    /// <summary>Adds the features of the named map under the given parent; a map without any gets none.</summary>
    public static void Build(string mapName, Transform? parent)
    {
        if (!ByMap.TryGetValue(mapName, out var f)) return;
        foreach (var l in f.Ladders) Ladder(l, parent);
        foreach (var w in f.Water) WaterZone(w, parent);
    }

    public static SceneObject Ladder(MapLadder l, Transform? parent)
    {
        var go = new SceneObject(l.Name, parent) { tag = "Ladder" };
        go.transform.position = l.Center;
        go.transform.rotation = Quaternion.Euler(0f, l.Yaw, 0f);
        var c = go.AddComponent<BoxCollider>();
        c.size = l.Size;
        c.isTrigger = true;
        go.AddComponent<LadderScript>();
        for (var y = 0.3f; y < l.Size.y; y += 0.4f)
            Visual(go, "Rung", new Vector3(0f, y - l.Size.y / 2f, 0.2f), new Vector3(l.Size.x * 0.9f, 0.06f, 0.06f), Rungs);
        return go;
    }

    public static SceneObject WaterZone(MapWater w, Transform? parent)
    {
        var go = new SceneObject(w.Name, parent) { tag = "Sea" };
        go.transform.position = w.Center;
        var c = go.AddComponent<BoxCollider>();
        c.size = w.Size;
        c.isTrigger = true;
        Visual(go, "Surface", new Vector3(0f, w.Size.y / 2f - 0.3f, 0f), new Vector3(w.Size.x, 0.02f, w.Size.z), Water);
        return go;
    }

    private static void Visual(SceneObject parent, string name, Vector3 localPosition, Vector3 size, Color color)
    {
        var go = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        foreach (var col in go.GetComponents<Collider>()) EngineObject.DestroyImmediate(col);
        go.name = name;
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        go.transform.localScale = size;
        if (go.GetComponent<MeshRenderer>() is { } r) r.sharedMaterial = new Material(color);
    }
}
