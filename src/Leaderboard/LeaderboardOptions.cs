using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Brakmoor.Leaderboard;

/// <summary>Settings of the leaderboard service. Every value has a safe default.</summary>
public sealed class LeaderboardOptions
{
    /// <summary>SQLite file; null means the user's data folder (see <see cref="DefaultDatabasePath"/>).</summary>
    public string? DatabasePath { get; set; }

    /// <summary>Addresses to bind, e.g. "http://127.0.0.1:0". Null: the "urls" setting, else http://127.0.0.1:5080.</summary>
    public string? Urls { get; set; }

    /// <summary>Hex SHA-256 of the admin key. Unset: every admin action is refused.</summary>
    public string? AdminKeySha256 { get; set; }

    /// <summary>delete.php wipes a board; it answers 404 unless this is on.</summary>
    public bool EnableDelete { get; set; }

    /// <summary>Requests per address per window; 0 turns the limiter off.</summary>
    public int RateLimitPermits { get; set; } = 300;

    public TimeSpan RateLimitWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>select.php rows when limit is missing or not a number.</summary>
    public int DefaultListLimit { get; set; } = 100;

    public int MaxListLimit { get; set; } = 500;

    /// <summary>
    /// Highest kill count a player may upload. The game treats 50000 or more as tampering and
    /// resets it, so the service refuses such uploads in the first place; the admin is not capped.
    /// </summary>
    public int MaxPlayerScore { get; set; } = 49_999;

    /// <summary>Clock for the daily and monthly periods.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>Write log lines to the console (requests are logged only at warning level and up).</summary>
    public bool LogToConsole { get; set; } = true;

    /// <summary>Read the "Leaderboard:*" settings (environment, command line) over these values.</summary>
    public bool ReadConfiguration { get; set; }

    public string ResolveDatabasePath() => DatabasePath ?? DefaultDatabasePath();

    /// <summary>$XDG_DATA_HOME/brakmoor/leaderboard.db, else ~/.local/share/brakmoor (the local app data folder on Windows).</summary>
    public static string DefaultDatabasePath()
    {
        var root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
        {
            root = OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(root, "brakmoor", "leaderboard.db");
    }

    internal void Apply(IConfiguration config)
    {
        var s = config.GetSection("Leaderboard");
        if (s["Database"] is { Length: > 0 } db) DatabasePath = db;
        if (s["AdminKeySha256"] is { Length: > 0 } hash) AdminKeySha256 = hash;
        if (s["EnableDelete"] is { Length: > 0 } del) EnableDelete = bool.Parse(del);
        if (s["RateLimit:PermitLimit"] is { Length: > 0 } permits) RateLimitPermits = ParseInt(permits);
        if (s["RateLimit:WindowSeconds"] is { Length: > 0 } window) RateLimitWindow = TimeSpan.FromSeconds(ParseInt(window));
        if (s["DefaultListLimit"] is { Length: > 0 } dl) DefaultListLimit = ParseInt(dl);
        if (s["MaxListLimit"] is { Length: > 0 } ml) MaxListLimit = ParseInt(ml);
        if (s["MaxPlayerScore"] is { Length: > 0 } mps) MaxPlayerScore = ParseInt(mps);
    }

    internal void Validate()
    {
        if (AdminKeySha256 is not null && (AdminKeySha256.Length != 64 || !AdminKeySha256.All(Uri.IsHexDigit)))
            throw new InvalidOperationException("The admin key hash must be 64 hexadecimal digits (SHA-256).");
        if (RateLimitPermits < 0 || RateLimitWindow <= TimeSpan.Zero)
            throw new InvalidOperationException("The rate limit needs permits >= 0 and a positive window.");
        if (MaxListLimit < 0 || DefaultListLimit < 0 || MaxPlayerScore < 0)
            throw new InvalidOperationException("List limits and the score cap must not be negative.");
    }

    private static int ParseInt(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
