namespace Brakmoor.Game.Content.Maps;

/// <summary>A ladder: a trigger tagged "Ladder" whose up direction (turned by the yaw) is the climbing direction.</summary>
public sealed record MapLadder(string Name, Vector3 Center, Vector3 Size, float Yaw = 0f);

/// <summary>A slow water zone: a trigger tagged "Sea"; its top is the water surface.</summary>
public sealed record MapWater(string Name, Vector3 Center, Vector3 Size);

/// <summary>The movement triggers of a map (ladders and water); their looks are part of the map's merged meshes.</summary>
public static class MapFeatures
{
    public static SceneObject Ladder(MapLadder l, Transform? parent)
    {
        var go = Trigger(l.Name, "Ladder", l.Center, l.Size, parent);
        go.transform.rotation = Quaternion.Euler(0f, l.Yaw, 0f);
        go.AddComponent<LadderScript>();
        return go;
    }

    public static SceneObject WaterZone(MapWater w, Transform? parent) => Trigger(w.Name, "Sea", w.Center, w.Size, parent);

    private static SceneObject Trigger(string name, string tag, Vector3 center, Vector3 size, Transform? parent)
    {
        var go = new SceneObject(name, parent) { tag = tag };
        go.transform.position = center;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = true;
        return go;
    }
}
