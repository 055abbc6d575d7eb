using System.Collections.Concurrent;

namespace Brakmoor.Platform;

/// <summary>
/// Named templates built in code. A definition is process-wide; each device builds its own copy on first use.
/// Networked instantiation looks templates up here by name, and builds only those defined as networked.
/// </summary>
public static class Templates
{
    private static readonly ConcurrentDictionary<string, (Func<SceneObject> Build, bool Networked)> Definitions = new(StringComparer.Ordinal);
    private static readonly object CacheKey = new();

    /// <summary>
    /// Defines a template. Only a <paramref name="networked"/> one may be created through the network: the name of
    /// a networked creation is another device's to pick, and a local object (a dropped bomb box, a case item)
    /// made by it would appear on every device.
    /// </summary>
    public static void Define(string name, Func<SceneObject> build, bool networked = false) => Definitions[name] = (build, networked);

    public static bool IsDefined(string name) => Definitions.ContainsKey(name);

    /// <summary>Whether a template of that name is defined and may be created through the network.</summary>
    public static bool IsNetworked(string name) => Definitions.TryGetValue(name, out var d) && d.Networked;

    /// <summary>The current device's template of that name, or null if none is defined.</summary>
    public static SceneObject? Get(string name)
    {
        var device = Device.Current;
        var cache = device.GetLocal(CacheKey, () => new Dictionary<string, SceneObject>(StringComparer.Ordinal));
        if (cache.TryGetValue(name, out var t) && t) return t;
        if (!Definitions.TryGetValue(name, out var definition)) return null;
        device.AuthoringTemplates++;
        try { t = definition.Build(); }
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
