/*
 * Runs the leaderboard service from the command line. Main rewrites the short options as
 * "--Leaderboard:NAME=VALUE" arguments, builds the app with them and blocks until it shuts down.
 * The help and key hashing options finish without starting a server. The exit code is 0 on
 * success, 2 for bad usage and 1 when a listed exception ends the build or the run.
 */
using Brakmoor.Leaderboard.Http;

namespace Brakmoor.Leaderboard;

public static class Program
{
    /// <summary>
    /// The defaults named here are set elsewhere, partly in LeaderboardOptions, so a change there
    /// needs one here too.
    /// </summary>
    private const string Usage = """
        Brakmoor leaderboard service

        usage: Brakmoor.Leaderboard [options]
          --urls URLS               addresses to bind (default http://127.0.0.1:5080; https:// needs --cert)
          --settings FILE           settings file (default $XDG_CONFIG_HOME/brakmoor/leaderboard.json, if it exists)
          --db PATH|URL             SQLite file (default $XDG_DATA_HOME/brakmoor/leaderboard.db),
                                    or postgres://user@host:port/database for PostgreSQL
          --cert FILE               certificate for https:// (PEM, or .pfx/.p12)
          --cert-key FILE           its PEM private key, when not in the certificate file
          --trust-proxy ADDRESS     believe X-Forwarded-For from this proxy (repeatable)
          --admin-key-hash HEX      SHA-256 of the admin key (better kept in the settings file)
          --enable-delete           let the admin wipe a board with delete.php (off by default)
          --hash-admin-key          read a key from standard input, print its SHA-256 and exit
          --help                    show this text

        Every setting of the file may also come from the environment as Leaderboard__NAME
        (Leaderboard__AdminKeySha256, Leaderboard__ConnectionString, Leaderboard__Certificate__Password, …)
        or from the command line as --Leaderboard:NAME=VALUE (--Leaderboard:RateLimit:PermitLimit=600).
        """;

    /// <summary>
    /// Each option that Main looks up here needs an entry, or the indexer throws before the try
    /// block is reached.
    /// </summary>
    private static readonly Dictionary<string, string> Settings = new()
    {
        ["--db"] = "Database",
        ["--admin-key-hash"] = "AdminKeySha256",
        ["--settings"] = "SettingsFile",
        ["--cert"] = "Certificate:Path",
        ["--cert-key"] = "Certificate:KeyPath",
    };

    public static int Main(string[] args)
    {
        var passOn = new List<string>();
        var proxies = 0;
        // Arguments are handled left to right and the first one that returns wins: an unknown
        // option before --help gives exit code 2, not the help text.
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h" or "-?":
                    Console.WriteLine(Usage);
                    return 0;
                case "--hash-admin-key":
                    // ReadLine gives null at the end of input, which is refused like a blank line.
                    // Trimming keeps stray blanks out of the hash.
                    var key = Console.In.ReadLine()?.Trim();
                    if (string.IsNullOrEmpty(key)) { Console.Error.WriteLine("no key on standard input"); return 2; }
                    Console.WriteLine(Convert.ToHexStringLower(Caller.Hash(key)));
                    return 0;
                case "--enable-delete":
                    passOn.Add("--Leaderboard:EnableDelete=true");
                    break;
                case "--trust-proxy" when i + 1 < args.Length:
                    // The counter gives each proxy its own index, TrustProxy:0, TrustProxy:1 and
                    // so on, which Apply reads as children of one section; with a shared key the
                    // last would replace the others.
                    passOn.Add("--Leaderboard:TrustProxy:" + proxies++.ToString(System.Globalization.CultureInfo.InvariantCulture) + "=" + args[++i]);
                    break;
                case "--db" or "--admin-key-hash" or "--settings" or "--cert" or "--cert-key" when i + 1 < args.Length:
                    // "--db scores.db" becomes "--Leaderboard:Database=scores.db". ++i consumes
                    // the value, so the loop does not take it for an option.
                    passOn.Add("--Leaderboard:" + Settings[args[i]] + "=" + args[++i]);
                    break;
                // Reached only when the option is the last argument, since the guarded cases above
                // take it otherwise; their order matters.
                case "--db" or "--admin-key-hash" or "--settings" or "--cert" or "--cert-key" or "--trust-proxy":
                    Console.Error.WriteLine(args[i] + " needs a value");
                    return 2;
                case "--urls" when i + 1 < args.Length:
                    // Stays a pair of arguments and outside the Leaderboard section, because
                    // "urls" is the host's own setting.
                    passOn.Add(args[i]); passOn.Add(args[++i]);
                    break;
                case "--urls":
                    Console.Error.WriteLine("--urls needs a value");
                    return 2;
                // A setting by its own name (--urls=…, --Leaderboard:MaxConnections=64) goes to the host's configuration.
                case var a when a.StartsWith("--urls=", StringComparison.Ordinal)
                    || (a.StartsWith("--Leaderboard:", StringComparison.OrdinalIgnoreCase) && a.Contains('=')):
                    passOn.Add(a);
                    break;
                default:
                    // Refusing unknown options makes a mistyped one stop the start instead of
                    // being ignored.
                    Console.Error.WriteLine("unknown option " + args[i] + " (see --help)");
                    return 2;
            }
        }

        try
        {
            // Without ReadConfiguration the "Leaderboard:*" arguments gathered above would not be
            // read over the defaults.
            var app = LeaderboardApp.Build(new LeaderboardOptions { ReadConfiguration = true }, [.. passOn]);
            app.Run();
            return 0;
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or System.Security.Cryptography.CryptographicException or Npgsql.NpgsqlException or IOException)
        {
            // These types include what Apply and Validate throw for bad settings, so the user sees
            // one message; other exceptions escape with their stack trace.
            Console.Error.WriteLine(ex.Message);
            return 1;
        }
    }
}
