using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Cases;

/// <summary>The rebuild every case-game list shares: hide the entries, fill from the pool, sort the pool's group, lay it out in that order.</summary>
internal static class PooledList
{
    /// <summary>Names compare the same on every machine.</summary>
    public static readonly StringComparer Names = StringComparer.InvariantCulture;

    /// <summary>Resets and hides every child of the layout, active or not.</summary>
    public static void Clear<T>(Transform? layout, Action<T> reset) where T : Component
    {
        if (!layout) return;
        for (var i = 0; i < layout!.childCount; i++)
        {
            var child = layout.GetChild(i).gameObject;
            if (child.GetComponent<T>() is { } entry) reset(entry);
            child.SetActive(false);
        }
    }

    /// <summary>
    /// Sorts the filled entries of a pool's group, stably, and sets their places among their siblings to match;
    /// hidden entries keep their order after them.
    /// </summary>
    public static void Reorder<T>(ObjectPooler? pooler, string pool, Comparison<T> compare) where T : Component
    {
        if (pooler?.Pool(pool) is not { } group) return;
        var shown = group.gameObjects.Where(g => g.activeSelf && g.GetComponent<T>() is not null)
            .OrderBy(g => g.GetComponent<T>()!, Comparer<T>.Create(compare)).ToList();
        group.gameObjects = shown.Concat(group.gameObjects.Where(g => !shown.Contains(g))).ToList();
        for (var i = 0; i < group.gameObjects.Count; i++) group.gameObjects[i].transform.SetSiblingIndex(i);
    }

    /// <summary>Shows the list's screen with the click, then scrolls the list to its top.</summary>
    public static void Show(UIManager? screens, int screen, ScrollRect? scroll)
    {
        screens?.ChangeUI(screen);
        if (scroll) scroll!.normalizedPosition = new Vector2(0f, 1f);
    }

    public static int Compare(float a, float b) => a.CompareTo(b);
}
