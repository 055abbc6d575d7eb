using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brakmoor.Platform;

/// <summary>
/// One device's key-value preferences. Every change is written through at once with an atomic write,
/// since the game has no quit handler to flush them.
/// </summary>
public sealed class PlayerPrefsStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    public string FilePath { get; }

    public PlayerPrefsStore(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                ?? throw new FormatException("not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry) throw new FormatException("bad entry " + key);
                var type = (string?)entry["t"];
                object value = type switch
                {
                    "i" => (int)entry["v"]!,
                    "f" => ReadFloat(entry["v"]!),
                    "s" => (string)entry["v"]!,
                    _ => throw new FormatException("bad type " + type),
                };
                _values[key] = value;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NullReferenceException or ArgumentException)
        {
            _values.Clear();
            var aside = PlatformFiles.MoveAside(FilePath, "corrupt");
            Debug.LogWarning("Preferences file could not be read (" + e.Message + "); kept it as " + Path.GetFileName(aside) + " and started empty");
        }
    }

    private static float ReadFloat(JsonNode node)
        => node.GetValueKind() == JsonValueKind.String
            ? float.Parse((string)node!, NumberStyles.Float, CultureInfo.InvariantCulture)
            : (float)(double)node;

    public void Save()
    {
        var root = new JsonObject();
        foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = value switch
            {
                int i => new JsonObject { ["t"] = "i", ["v"] = i },
                // JSON has no NaN or infinity: those are kept as text.
                float f => new JsonObject { ["t"] = "f", ["v"] = float.IsFinite(f) ? JsonValue.Create((double)f) : JsonValue.Create(f.ToString(CultureInfo.InvariantCulture)) },
                _ => new JsonObject { ["t"] = "s", ["v"] = (string)value },
            };
        }
        PlatformFiles.WriteAllTextAtomic(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private void Set(string key, object value)
    {
        _values[key] = value;
        Save();
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");
    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public override string ToString() => string.Join(", ", _values.Select(p => p.Key + "=" + Convert.ToString(p.Value, CultureInfo.InvariantCulture)));
}

/// <summary>The running device's preferences.</summary>
public static class PlayerPrefs
{
    private static PlayerPrefsStore S => Device.Current.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
