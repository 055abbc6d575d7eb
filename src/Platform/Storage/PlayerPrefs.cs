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

    /// <summary>
    /// Keys whose stored value could not be read when the store opened (and which therefore hold no value now);
    /// all of them when the file as a whole could not be read. The game tells the player once.
    /// </summary>
    public IReadOnlyList<string> ResetKeys { get; private set; } = [];

    /// <summary>The file as a whole could not be read, so every preference started over.</summary>
    public bool ResetAll { get; private set; }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        JsonObject? root;
        try { root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject; }
        catch (JsonException) { root = null; }
        if (root is null)
        {
            var aside = PlatformFiles.MoveAside(FilePath, "corrupt");
            ResetAll = true;
            Debug.LogWarning("Preferences file could not be read; kept it as " + Path.GetFileName(aside) + " and started empty");
            return;
        }
        var bad = new List<string>();
        foreach (var (key, node) in root)
        {
            if (TryRead(node, out var value)) _values[key] = value;
            else bad.Add(key);
        }
        if (bad.Count == 0) return;
        // One unreadable value falls back alone: the rest are kept, and the file as it was is kept beside them.
        var copy = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        File.Copy(FilePath, copy, true);
        ResetKeys = bad;
        Save();
        Debug.LogWarning("Preferences " + string.Join(", ", bad) + " could not be read and start over; the file as it was is kept as " + Path.GetFileName(copy));
    }

    private static bool TryRead(JsonNode? node, out object value)
    {
        value = 0;
        try
        {
            if (node is not JsonObject entry || entry["t"] is not JsonValue t || !t.TryGetValue<string>(out var type)) return false;
            var v = entry["v"];
            if (v is null) return false;
            switch (type)
            {
                case "i" when v.GetValueKind() == JsonValueKind.Number: value = (int)v; return true;
                case "f" when v.GetValueKind() is JsonValueKind.Number or JsonValueKind.String: value = ReadFloat(v); return true;
                case "s" when v.GetValueKind() == JsonValueKind.String: value = (string)v!; return true;
                default: return false;
            }
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException)
        {
            return false;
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
