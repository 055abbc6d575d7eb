using System.Collections.Concurrent;

namespace Brakmoor.Platform;

/// <summary>
/// Named templates built in code. A definition is process-wide; each device builds its own copy on first use.
/// Networked instantiation looks templates up here by name.
/// </summary>
public static class Templates
{
    private static readonly ConcurrentDictionary<string, Func<SceneObject>> Definitions = new(StringComparer.Ordinal);
    private static readonly object CacheKey = new();

    public static void Define(string name, Func<SceneObject> build) => Definitions[name] = build;

    public static bool IsDefined(string name) => Definitions.ContainsKey(name);

    /// <summary>The current device's template of that name, or null if none is defined.</summary>
    public static SceneObject? Get(string name)
    {
        var device = Device.Current;
        var cache = device.GetLocal(CacheKey, () => new Dictionary<string, SceneObject>(StringComparer.Ordinal));
        if (cache.TryGetValue(name, out var t) && t) return t;
        if (!Definitions.TryGetValue(name, out var build)) return null;
        device.AuthoringTemplates++;
        try { t = build(); }
        finally { device.AuthoringTemplates--; }
        t.name = name;
        cache[name] = t;
        return t;
    }

    /// <summary>Runs code whose new objects become templates rather than scene objects.</summary>
    public static T Author<T>(Func<T> build)
    {
        var device = Device.Current;
        device.AuthoringTemplates++;
        try { return build(); }
        finally { device.AuthoringTemplates--; }
    }
}
