using Brakmoor.Leaderboard.Http;

namespace Brakmoor.Leaderboard;

public static class Program
{
    private const string Usage = """
        Brakmoor leaderboard service

        usage: Brakmoor.Leaderboard [options]
          --urls URLS               addresses to bind (default http://127.0.0.1:5080)
          --db PATH                 SQLite file (default $XDG_DATA_HOME/brakmoor/leaderboard.db)
          --admin-key-hash HEX      SHA-256 of the admin key; without it admin actions are refused
          --enable-delete           let the admin wipe a board with delete.php (off by default)
          --hash-admin-key          read a key from standard input, print its SHA-256 and exit
          --help                    show this text

        Settings may also come from the environment: Leaderboard__Database, Leaderboard__AdminKeySha256,
        Leaderboard__EnableDelete, Leaderboard__RateLimit__PermitLimit, Leaderboard__RateLimit__WindowSeconds,
        Leaderboard__DefaultListLimit, Leaderboard__MaxListLimit, Leaderboard__MaxPlayerScore.
        """;

    public static int Main(string[] args)
    {
        var passOn = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h" or "-?":
                    Console.WriteLine(Usage);
                    return 0;
                case "--hash-admin-key":
                    var key = Console.In.ReadLine()?.Trim();
                    if (string.IsNullOrEmpty(key)) { Console.Error.WriteLine("no key on standard input"); return 2; }
                    Console.WriteLine(Convert.ToHexStringLower(Caller.Hash(key)));
                    return 0;
                case "--enable-delete":
                    passOn.Add("--Leaderboard:EnableDelete=true");
                    break;
                case "--db" or "--admin-key-hash" when i + 1 < args.Length:
                    var setting = args[i] == "--db" ? "Database" : "AdminKeySha256";
                    passOn.Add("--Leaderboard:" + setting + "=" + args[++i]);
                    break;
                case "--db" or "--admin-key-hash":
                    Console.Error.WriteLine(args[i] + " needs a value");
                    return 2;
                default:
                    passOn.Add(args[i]);
                    break;
            }
        }

        try
        {
            var app = LeaderboardApp.Build(new LeaderboardOptions { ReadConfiguration = true }, [.. passOn]);
            app.Run();
            return 0;
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException)
        {
            Console.Error.WriteLine(ex.Message);
            return 1;
        }
    }
}
