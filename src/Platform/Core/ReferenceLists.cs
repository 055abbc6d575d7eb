namespace Brakmoor.Platform;

internal static class ReferenceLists
{
    /// <summary>
    /// Removes an item by reference, searching from the newest end where short-lived objects are; List.Remove would
    /// call the engine objects' equality (which treats destroyed objects as null) on every item before it.
    /// </summary>
    public static bool RemoveReference<T>(this List<T> list, T item) where T : class
    {
        for (var i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], item)) { list.RemoveAt(i); return true; }
        return false;
    }
}
