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
    public string InterstitialAdUnit { get; set; } = "";
    public string RewardedAdUnit { get; set; } = "";
    /// <summary>Window size as a multiple of the 1000 × 562 surface.</summary>
    public float WindowScale { get; set; } = 1.2f;

    [JsonIgnore] public string? LoadedFrom { get; private set; }

    public static string DefaultPath => Path.Combine(PlatformPaths.UserConfigFolder, "settings.json");

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNameCaseInsensitive = true };

    /// <summary>Reads the file (a missing one gives the defaults; a broken one is reported and ignored).</summary>
    public static DesktopSettings Load(string path, TextWriter? errors = null)
    {
        if (!File.Exists(path)) return new DesktopSettings();
        try
        {
            var s = JsonSerializer.Deserialize<DesktopSettings>(File.ReadAllText(path), Json) ?? new DesktopSettings();
            s.LoadedFrom = path;
            return s;
        }
        catch (JsonException e)
        {
            errors?.WriteLine("Settings file " + path + " is not valid JSON (" + e.Message + "); using defaults");
            return new DesktopSettings();
        }
    }

    /// <summary>Applies "--server", "--leaderboard", "--window-scale", "--interstitial-ad", "--rewarded-ad" from the command line.</summary>
    public void ApplyArguments(IReadOnlyList<string> args)
    {
        for (var i = 0; i + 1 < args.Count; i++)
        {
            var value = args[i + 1];
            switch (args[i])
            {
                case "--server": Server = value; break;
                case "--leaderboard": Leaderboard = value; break;
                case "--interstitial-ad": InterstitialAdUnit = value; break;
                case "--rewarded-ad": RewardedAdUnit = value; break;
                case "--window-scale":
                    if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) && scale is > 0.2f and < 8f)
                        WindowScale = scale;
                    else throw new ArgumentException("--window-scale takes a number between 0.2 and 8");
                    break;
                default: continue;
            }
            i++;
        }
    }

    /// <summary>Splits "host:port" (port defaults to 5055).</summary>
    public static (string Host, int Port) ParseServer(string server)
    {
        var s = server.Trim();
        var colon = s.LastIndexOf(':');
        if (colon <= 0) return (s, 5055);
        if (!int.TryParse(s[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
            throw new ArgumentException("Server address must be host:port, got '" + server + "'");
        return (s[..colon], port);
    }
}
