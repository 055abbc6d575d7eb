using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Brakmoor.Platform;

namespace Brakmoor.Desktop;

/// <summary>
/// The desktop program's few settings: one JSON file in the user's configuration folder,
/// each value overridable on the command line.
/// </summary>
public sealed class DesktopSettings
{
    /// <summary>Room server as host:port; empty starts one inside the program on loopback.</summary>
    public string Server { get; set; } = "";
    /// <summary>Leaderboard base address (http://host:port/); empty starts one inside the program.</summary>
    public string Leaderboard { get; set; } = "";
    /// <summary>The advertising: "overlay" (the game's own in-window advertisements) or "off".</summary>
    public string Ads { get; set; } = "overlay";
    public string InterstitialAdUnit { get; set; } = "";
    public string RewardedAdUnit { get; set; } = "";
    /// <summary>Window size as a multiple of the 1000 × 562 surface.</summary>
    public float WindowScale { get; set; } = 1.2f;
    /// <summary>The match's touch controls: "auto" (after the first touch), "on" or "off".</summary>
    public string TouchControls { get; set; } = "auto";
    /// <summary>The console shows every log line, not only warnings and errors.</summary>
    public bool Verbose { get; set; }

    [JsonIgnore] public string? LoadedFrom { get; private set; }

    public static string DefaultPath => Path.Combine(PlatformPaths.UserConfigFolder, "settings.json");

    /// <summary>
    /// Reads the file: a missing one gives the defaults; a value that cannot be read is reported and keeps its
    /// default alone, and a file that is not JSON at all is reported and ignored.
    /// </summary>
    public static DesktopSettings Load(string path, TextWriter? errors = null)
    {
        var s = new DesktopSettings();
        if (!File.Exists(path)) return s;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            errors?.WriteLine("Settings file " + path + " is not valid JSON (" + e.Message + "); using defaults");
            return s;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                errors?.WriteLine("Settings file " + path + " holds no object; using defaults");
                return s;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!s.Read(p.Name, p.Value))
                    errors?.WriteLine("Settings file " + path + ": ignoring '" + p.Name + "' (unknown setting or unreadable value)");
            }
        }
        s.LoadedFrom = path;
        return s;
    }

    private bool Read(string name, JsonElement v)
    {
        switch (name.ToLowerInvariant())
        {
            case "server" when v.ValueKind == JsonValueKind.String: Server = v.GetString()!; return true;
            case "leaderboard" when v.ValueKind == JsonValueKind.String: Leaderboard = v.GetString()!; return true;
            case "ads" when v.ValueKind == JsonValueKind.String && ValidAds(v.GetString()): Ads = v.GetString()!.Trim().ToLowerInvariant(); return true;
            case "interstitialadunit" when v.ValueKind == JsonValueKind.String: InterstitialAdUnit = v.GetString()!; return true;
            case "rewardedadunit" when v.ValueKind == JsonValueKind.String: RewardedAdUnit = v.GetString()!; return true;
            case "windowscale" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && ValidScale(f): WindowScale = f; return true;
            case "touchcontrols" when v.ValueKind == JsonValueKind.String && Brakmoor.Game.TouchControls.Parse(v.GetString()) is not null:
                TouchControls = v.GetString()!.Trim().ToLowerInvariant(); return true;
            case "verbose" when v.ValueKind is JsonValueKind.True or JsonValueKind.False: Verbose = v.GetBoolean(); return true;
            default: return false;
        }
    }

    private static bool ValidScale(float f) => f is > 0.2f and < 8f;

    private static bool ValidAds(string? mode) => mode?.Trim().ToLowerInvariant() is "off" or "overlay";

    /// <summary>
    /// Applies "--server", "--leaderboard", "--window-scale", "--ads", "--interstitial-ad", "--rewarded-ad",
    /// "--touch-controls" (each with a value) and "--verbose" from the command line.
    /// </summary>
    public void ApplyArguments(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--verbose") { Verbose = true; continue; }
            if (i + 1 >= args.Count) continue;
            var value = args[i + 1];
            switch (args[i])
            {
                case "--server": Server = value; break;
                case "--leaderboard": Leaderboard = value; break;
                case "--ads":
                    if (!ValidAds(value)) throw new ArgumentException("--ads takes overlay or off");
                    Ads = value.Trim().ToLowerInvariant();
                    break;
                case "--interstitial-ad": InterstitialAdUnit = value; break;
                case "--rewarded-ad": RewardedAdUnit = value; break;
                case "--window-scale":
                    if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) && ValidScale(scale))
                        WindowScale = scale;
                    else throw new ArgumentException("--window-scale takes a number between 0.2 and 8");
                    break;
                case "--touch-controls":
                    if (Brakmoor.Game.TouchControls.Parse(value) is null) throw new ArgumentException("--touch-controls takes auto, on or off");
                    TouchControls = value.Trim().ToLowerInvariant();
                    break;
                default: continue;
            }
            i++;
        }
    }

    /// <summary>Checks a leaderboard base address: an absolute http:// or https:// one.</summary>
    public static Uri ParseLeaderboard(string leaderboard)
    {
        if (Uri.TryCreate(leaderboard.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return uri;
        throw new ArgumentException("Leaderboard address must be an http:// or https:// address, got '" + leaderboard + "'");
    }

    /// <summary>Splits "host:port" (port defaults to 5055).</summary>
    public static (string Host, int Port) ParseServer(string server)
    {
        var s = server.Trim();
        // Only an IPv6 address has brackets or more than one colon; the client and the room server speak IPv4 only.
        if (s.StartsWith('[') || s.IndexOf(':') != s.LastIndexOf(':'))
            throw new ArgumentException("Server address must be an IPv4 address or a host name (the room server speaks IPv4 only), got '" + server + "'");
        var colon = s.LastIndexOf(':');
        if (colon < 0) return (s, 5055);
        if (colon == 0 || !int.TryParse(s[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
            throw new ArgumentException("Server address must be host:port, got '" + server + "'");
        return (s[..colon], port);
    }
}
