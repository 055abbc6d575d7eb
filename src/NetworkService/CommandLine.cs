/*
 * Turns the console arguments into a port, a bind address and a filled ServerOptions, and builds
 * the matching help text. One table, Limits, drives both: Parse looks an option up there by name,
 * checks its value with ParseLimit and stores it through the entry's Set, while Usage prints each
 * entry with the default its Get reads. The port, the address and help are handled by hand in both
 * places. Parsing stops at the first bad argument and then returns no options at all.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Brakmoor.NetworkService.Server;

namespace Brakmoor.NetworkService;

/// <summary>The console host's options: where to listen and every limit of <see cref="ServerOptions"/>.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Usage spells this default and that of Bind out as plain text, so a change here needs the
    /// same change there.
    /// </summary>
    public int Port { get; private set; } = 5055;
    public IPAddress Bind { get; private set; } = IPAddress.Loopback;
    /// <summary>
    /// Filled in place by the Set actions during Parse; a limit not given on the command line keeps
    /// the default of ServerOptions.
    /// </summary>
    public ServerOptions Options { get; } = new();
    /// <summary>
    /// Parse only records the request and reads on, so showing the text is up to the caller.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>
    /// Get and Set use double so that one table can serve int, long and fractional limits. Max is
    /// what keeps the casts in Set within range: int.MaxValue suits the int limits, and the long
    /// ones pass 1L &lt;&lt; 40 (1,099,511,627,776), which a double still holds exactly. Whole
    /// refuses fractions, and ZeroMeans marks limits for which 0 is an accepted value.
    /// </summary>
    private sealed record Option(string Name, string Arg, string Text, Func<ServerOptions, double> Get, Action<ServerOptions, double> Set,
        bool Whole = true, double Max = int.MaxValue, bool ZeroMeans = false);

    /// <summary>
    /// An entry added here is both parsed and listed in the help. An int limit must keep Max at or
    /// below int.MaxValue, and a fractional one must pass false for Whole, or input such as 0.5 is
    /// refused.
    /// </summary>
    private static readonly Option[] Limits =
    [
        new("--max-rooms", "N", "rooms open at once", o => o.MaxRooms, (o, v) => o.MaxRooms = (int)v),
        new("--max-players-per-room", "N", "players in one room", o => o.MaxPlayersPerRoom, (o, v) => o.MaxPlayersPerRoom = (int)v),
        new("--max-connections", "N", "connections at once", o => o.MaxConnections, (o, v) => o.MaxConnections = (int)v),
        new("--max-connections-per-address", "N", "connections from one address", o => o.MaxConnectionsPerAddress, (o, v) => o.MaxConnectionsPerAddress = (int)v),
        new("--connects-per-second", "N", "new connections, and room joins, per address per second", o => o.ConnectsPerSecond, (o, v) => o.ConnectsPerSecond = v, false),
        new("--connect-burst", "N", "new connections, and room joins, per address at once", o => o.ConnectBurst, (o, v) => o.ConnectBurst = v, false),
        new("--max-rooms-per-address", "N", "open rooms created from one address", o => o.MaxRoomsPerAddress, (o, v) => o.MaxRoomsPerAddress = (int)v),
        new("--greeting-timeout", "S", "seconds a new connection has to greet", o => o.GreetingTimeoutSeconds, (o, v) => o.GreetingTimeoutSeconds = v, false),
        new("--max-packet-bytes", "N", "largest packet accepted", o => o.MaxPacketBytes, (o, v) => o.MaxPacketBytes = (int)v),
        new("--max-room-property-bytes", "N", "a room's properties", o => o.MaxRoomPropertyBytes, (o, v) => o.MaxRoomPropertyBytes = (int)v),
        new("--max-lobby-property-bytes", "N", "a room's lobby-listed properties", o => o.MaxLobbyPropertyBytes, (o, v) => o.MaxLobbyPropertyBytes = (int)v),
        new("--max-player-property-bytes", "N", "a player's properties", o => o.MaxPlayerPropertyBytes, (o, v) => o.MaxPlayerPropertyBytes = (int)v),
        new("--max-buffered-bytes", "N", "a room's buffered calls and instances", o => o.MaxBufferedBytesPerRoom, (o, v) => o.MaxBufferedBytesPerRoom = (int)v),
        new("--max-lobby-list-bytes", "N", "the lobby list sent to one player", o => o.MaxLobbyListBytes, (o, v) => o.MaxLobbyListBytes = (int)v),
        new("--max-peer-queue-bytes", "N", "bytes waiting for one player before it is dropped", o => o.MaxPeerQueueBytes, (o, v) => o.MaxPeerQueueBytes = (long)v, Max: 1L << 40),
        new("--max-server-bytes", "N", "everything the server holds and queues", o => o.MaxServerBytes, (o, v) => o.MaxServerBytes = (long)v, Max: 1L << 40),
        new("--messages-per-second", "N", "messages per player per second", o => o.MessagesPerSecond, (o, v) => o.MessagesPerSecond = v, false),
        new("--message-burst", "N", "messages per player at once", o => o.MessageBurst, (o, v) => o.MessageBurst = v, false),
        new("--bytes-per-second", "N", "bytes per player per second", o => o.BytesPerSecond, (o, v) => o.BytesPerSecond = v, false),
        new("--byte-burst", "N", "bytes per player at once", o => o.ByteBurst, (o, v) => o.ByteBurst = v, false),
        new("--open-calls-per-second", "N", "hits and chat per player on another's objects per second", o => o.OpenCallsPerSecond, (o, v) => o.OpenCallsPerSecond = v, false),
        new("--open-call-burst", "N", "the same at once", o => o.OpenCallBurst, (o, v) => o.OpenCallBurst = v, false),
        new("--max-strikes", "N", "refused or malformed messages before a player is dropped (one forgiven a second)", o => o.MaxStrikes, (o, v) => o.MaxStrikes = (int)v, ZeroMeans: true),
        new("--lobby-update-seconds", "S", "shortest time between two lobby lists", o => o.LobbyUpdateSeconds, (o, v) => o.LobbyUpdateSeconds = v, false, ZeroMeans: true),
        new("--lobby-bytes-per-second", "N", "lobby list bytes per player in the lobby per second (a long list goes out less often)", o => o.LobbyBytesPerSecond, (o, v) => o.LobbyBytesPerSecond = v, false),
    ];

    public static string Usage
    {
        get
        {
            // A fresh instance supplies the defaults, so the help follows ServerOptions without a
            // second list of numbers.
            var defaults = new ServerOptions();
            var lines = new List<string>
            {
                "Brakmoor room server",
                "usage: dotnet run --project src/NetworkService -- [--port N] [--bind ADDRESS] [limits]",
                "  --port N                           UDP port (default 5055; 0 picks a free one)",
                "  --bind ADDRESS                     IPv4 address to listen on (default 127.0.0.1; 0.0.0.0 for every interface)",
            };
            // Name and argument are padded to 34 characters, so "--max-rooms N" (13) gets 21
            // spaces and the texts line up with the handwritten rows. The invariant culture prints
            // a decimal point, the form ParseLimit reads.
            foreach (var o in Limits)
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"  {o.Name + " " + o.Arg,-34} {o.Text} (default {o.Get(defaults)}{(o.ZeroMeans ? "" : "; above 0")})"));
            lines.Add("  --help                             this text");
            return string.Join(Environment.NewLine, lines);
        }
    }

    /// <summary>The parsed options, or null with <paramref name="error"/> naming the bad argument.</summary>
    public static CommandLine? Parse(string[] args, out string error)
    {
        var c = new CommandLine();
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            // Null when the name is the last argument; the value checks below then fail and the
            // name alone is reported.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            // Tested before the index moves on, because help takes no value. A bad argument after
            // it still makes Parse return null.
            if (name is "--help" or "-h")
            {
                c.Help = true;
                continue;
            }
            // Skips the value, whatever it looks like: "--port --help" takes "--help" as the port
            // and fails. A repeated option overwrites the earlier one.
            i++;
            // NumberStyles.None accepts digits only, so "-1" and " 80" fail here, as 70000 does by
            // range. A known name with a bad value matches no later branch either and ends in the
            // error.
            if (name == "--port" && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535) c.Port = port;
            // The transport listens on IPv4 only.
            else if (name == "--bind" && IPAddress.TryParse(value ?? "", out var bind) && bind.AddressFamily == AddressFamily.InterNetwork) c.Bind = bind;
            else if (Limits.FirstOrDefault(o => o.Name == name) is { } option && ParseLimit(option, value) is { } v) option.Set(c.Options, v);
            else
            {
                error = "bad argument: " + name + (value is null ? "" : " " + value);
                return null;
            }
        }
        return c;
    }

    /// <summary>
    /// Returns null for a refused value, which Parse reports as a bad argument. With --max-rooms,
    /// 2147483647 passes but 2147483648 and 0 do not; --max-strikes accepts 0. NaN fails too, since
    /// comparing it with Max is false.
    /// </summary>
    private static double? ParseLimit(Option o, string? text)
    {
        // Neither style allows a sign, spaces or an exponent: "1.5" passes only when Whole is
        // false, and "1e3" fails for both.
        var style = o.Whole ? NumberStyles.None : NumberStyles.AllowDecimalPoint;
        // Zero of any other limit starts a server that lets nobody in, or nothing through.
        return double.TryParse(text, style, CultureInfo.InvariantCulture, out var v) && v <= o.Max && (v > 0 || o.ZeroMeans) ? v : null;
    }
}
