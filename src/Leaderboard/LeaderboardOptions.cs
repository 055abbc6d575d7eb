using System.Globalization;
using System.Net;
using Brakmoor.Leaderboard.Storage;
using Microsoft.Extensions.Configuration;

namespace Brakmoor.Leaderboard;

/// <summary>Settings of the leaderboard service. Every value has a safe default.</summary>
public sealed class LeaderboardOptions
{
    /// <summary>SQLite file; null means the user's data folder (see <see cref="DefaultDatabasePath"/>).</summary>
    public string? DatabasePath { get; set; }

    /// <summary>PostgreSQL connection string (Npgsql keywords); set, it is the store instead of SQLite.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>
    /// Proxies whose X-Forwarded-For is believed. Empty: the peer's own address counts, whatever it sends.
    /// </summary>
    public List<IPAddress> TrustedProxies { get; } = [];

    /// <summary>Certificate for https:// addresses: a PEM file (with <see cref="CertificateKeyPath"/>) or a PKCS#12 file.</summary>
    public string? CertificatePath { get; set; }

    /// <summary>The PEM private key of <see cref="CertificatePath"/>; empty when the certificate file holds it.</summary>
    public string? CertificateKeyPath { get; set; }

    /// <summary>Password of a PKCS#12 certificate or an encrypted PEM key.</summary>
    public string? CertificatePassword { get; set; }

    /// <summary>Names per key, claims per address and how fast values may rise.</summary>
    public WriteLimits Limits { get; set; } = new();

    /// <summary>How long a formatted list may be served again while its board has no write; zero turns the cache off.</summary>
    public TimeSpan ListCacheLifetime { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Checkpoints of the SQLite log; its clock is <see cref="TimeProvider"/> unless set.</summary>
    public SqliteMaintenance? SqliteMaintenance { get; set; }

    /// <summary>Addresses to bind, e.g. "http://127.0.0.1:0". Null: the "urls" setting, else http://127.0.0.1:5080.</summary>
    public string? Urls { get; set; }

    /// <summary>Hex SHA-256 of the admin key. Unset: every admin action is refused.</summary>
    public string? AdminKeySha256 { get; set; }

    /// <summary>delete.php wipes a board; it answers 404 unless this is on.</summary>
    public bool EnableDelete { get; set; }

    /// <summary>Requests per address per window; 0 turns the limiter off.</summary>
    public int RateLimitPermits { get; set; } = 300;

    public TimeSpan RateLimitWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Connections open at once from one address (trusted proxies aside); past it new ones are closed at once.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 32;

    /// <summary>Connections open at once in all; keep it well under the process's file handle limit.</summary>
    public int MaxConnections { get; set; } = 8192;

    /// <summary>A connection whose client has not taken a reply off the server's buffers for this long is closed.</summary>
    public TimeSpan StalledWriteTimeout { get; set; } = TimeSpan.FromSeconds(30);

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

    /// <summary>$XDG_CONFIG_HOME/brakmoor/leaderboard.json, else ~/.config/brakmoor (the roaming app data folder on Windows).</summary>
    public static string DefaultSettingsPath()
    {
        var root = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
        {
            root = OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        return Path.Combine(root, "brakmoor", "leaderboard.json");
    }

    /// <summary>Reads one layer of settings: the settings file's keys, or the "Leaderboard" section of the host's configuration.</summary>
    internal void Apply(IConfiguration s)
    {
        if (s["Database"] is { Length: > 0 } db)
        {
            if (PostgresUrl.IsUrl(db)) PostgresConnectionString = PostgresUrl.ToConnectionString(db);
            else DatabasePath = db;
        }
        if (s["ConnectionString"] is { Length: > 0 } cs) PostgresConnectionString = cs;
        if (s["AdminKeySha256"] is { Length: > 0 } hash) AdminKeySha256 = hash;
        foreach (var proxy in s.GetSection("TrustProxy").GetChildren().Select(c => c.Value).Append(s["TrustProxy"]))
        {
            if (string.IsNullOrEmpty(proxy)) continue;
            if (!IPAddress.TryParse(proxy, out var ip)) throw new FormatException("Not an IP address to trust as a proxy: " + proxy);
            TrustedProxies.Add(ip);
        }
        if (s["Certificate:Path"] is { Length: > 0 } cert) CertificatePath = cert;
        if (s["Certificate:KeyPath"] is { Length: > 0 } key) CertificateKeyPath = key;
        if (s["Certificate:Password"] is { Length: > 0 } pw) CertificatePassword = pw;
        if (Int(s, "MaxNamesPerKey") is { } names) Limits = Limits with { MaxNamesPerKey = names };
        if (Int(s, "ClaimsPerAddressPerHour") is { } claims) Limits = Limits with { ClaimsPerAddressPerHour = claims };
        if (Int(s, "RisePerMinute") is { } rise) Limits = Limits with { RisePerMinute = rise };
        if (Int(s, "NewRowAllowance") is { } allowance) Limits = Limits with { NewRowAllowance = allowance };
        if (Int(s, "ListCacheSeconds") is { } cache) ListCacheLifetime = TimeSpan.FromSeconds(cache);
        if (s["EnableDelete"] is { Length: > 0 } del) EnableDelete = bool.TryParse(del, out var on) ? on : throw new FormatException("EnableDelete must be true or false, not '" + del + "'");
        if (Int(s, "RateLimit:PermitLimit") is { } permits) RateLimitPermits = permits;
        if (Int(s, "RateLimit:WindowSeconds") is { } window) RateLimitWindow = TimeSpan.FromSeconds(window);
        if (Int(s, "MaxConnectionsPerAddress") is { } mcpa) MaxConnectionsPerAddress = mcpa;
        if (Int(s, "MaxConnections") is { } mc) MaxConnections = mc;
        if (Int(s, "DefaultListLimit") is { } dl) DefaultListLimit = dl;
        if (Int(s, "MaxListLimit") is { } ml) MaxListLimit = ml;
        if (Int(s, "MaxPlayerScore") is { } mps) MaxPlayerScore = mps;
    }

    internal void Validate()
    {
        if (AdminKeySha256 is not null && (AdminKeySha256.Length != 64 || !AdminKeySha256.All(Uri.IsHexDigit)))
            throw new InvalidOperationException("The admin key hash must be 64 hexadecimal digits (SHA-256).");
        if (RateLimitPermits < 0 || RateLimitWindow <= TimeSpan.Zero)
            throw new InvalidOperationException("The rate limit needs permits >= 0 and a positive window.");
        if (MaxListLimit < 0 || DefaultListLimit < 0 || MaxPlayerScore < 0)
            throw new InvalidOperationException("List limits and the score cap must not be negative.");
        if (Limits.MaxNamesPerKey < 1 || Limits.ClaimsPerAddressPerHour < 1 || Limits.RisePerMinute < 0 || Limits.NewRowAllowance < 0)
            throw new InvalidOperationException("A key needs at least one name, an address at least one claim an hour, and rises cannot be negative.");
        if (MaxConnectionsPerAddress < 1 || MaxConnections < 1)
            throw new InvalidOperationException("The connection limits must be at least 1.");
        if (StalledWriteTimeout <= TimeSpan.Zero) throw new InvalidOperationException("The stalled write timeout must be positive.");
        if (ListCacheLifetime < TimeSpan.Zero) throw new InvalidOperationException("The list cache lifetime cannot be negative.");
        if (CertificateKeyPath is not null && CertificatePath is null)
            throw new InvalidOperationException("A certificate key was given without its certificate.");
    }

    private static int? Int(IConfiguration s, string key) => s[key] is not { Length: > 0 } text ? null
        : int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v
        : throw new FormatException(key + " must be a whole number up to " + int.MaxValue.ToString(CultureInfo.InvariantCulture) + ", not '" + text + "'");
}
