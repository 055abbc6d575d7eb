using Brakmoor.Game.Cases.Quenwick;

namespace Brakmoor.Game.Cases;

/// <summary>The settings of one pool: its template (whose name is the pool's name), where copies go, and how many to make at first.</summary>
[Serializable]
public sealed class PoolItem
{
    public SceneObject? gameObjectToPool;
    public bool customParent;
    public Transform? parentTransform;
    public int startingPool;
}

/// <summary>One live pool: its name and its objects in creation order.</summary>
public sealed class ParentPoolItem
{
    public string poolItemName = "";
    public List<SceneObject> gameObjects = new();
}

[Serializable] public sealed class PoolItemList : ReorderableArray<PoolItem> { }

/// <summary>Named pools of reusable objects: taken by activating, given back by deactivating, never destroyed.</summary>
public sealed class ObjectPooler : Behaviour
{
    public PoolItemList poolItems = new();
    private SceneObject? objectPoolerParent;
    public List<ParentPoolItem> spawnedPoolItems = new();

    public override void Awake()
    {
        objectPoolerParent = new SceneObject("Object Pooler (" + poolItems.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " items)");
        spawnedPoolItems = new List<ParentPoolItem>();
        foreach (var item in poolItems)
        {
            if (item.gameObjectToPool is not { } template) continue;
            if (!item.customParent) new SceneObject(template.name, objectPoolerParent.transform);
            var pool = new ParentPoolItem { poolItemName = template.name };
            for (var i = 0; i < item.startingPool; i++)
            {
                var copy = Make(item);
                copy.SetActive(false);
                pool.gameObjects.Add(copy);
            }
            spawnedPoolItems.Add(pool);
        }
    }

    private SceneObject Make(PoolItem item)
    {
        var copy = Instantiate(item.gameObjectToPool!);
        var parent = item.customParent ? item.parentTransform : objectPoolerParent!.transform.Find(item.gameObjectToPool!.name);
        copy.transform.SetParent(parent, false);
        return copy;
    }

    /// <summary>The first inactive object of the pool, activated; a new one when all are in use; null for an unknown name.</summary>
    public SceneObject? GetPooledObject(string search)
    {
        foreach (var pool in spawnedPoolItems)
        {
            if (!string.Equals(pool.poolItemName, search, StringComparison.Ordinal)) continue;
            foreach (var go in pool.gameObjects)
            {
                if (go.activeSelf) continue;
                go.SetActive(true);
                return go;
            }
        }
        var item = poolItems.FirstOrDefault(p => p.gameObjectToPool is { } t && string.Equals(t.name, search, StringComparison.Ordinal));
        if (item is null) return null;
        var copy = Make(item);
        spawnedPoolItems.First(p => string.Equals(p.poolItemName, search, StringComparison.Ordinal)).gameObjects.Add(copy);
        return copy;
    }

    /// <summary>The live pool of that name.</summary>
    public ParentPoolItem? Pool(string name) => spawnedPoolItems.FirstOrDefault(p => string.Equals(p.poolItemName, name, StringComparison.Ordinal));
}
