using System.Globalization;
using Brakmoor.NetworkService.Server;

namespace Brakmoor.Bench;

/// <summary>
/// The room server's stream relay against a bare LiteNetLib relay that forwards each packet to every other peer,
/// both driven by the same clients sending the same traffic: soldier-sized state packets stamped with their send
/// time, every client in one room, each packet delivered to all the others. Loads rise from the game's rate (20 a
/// second per client) to saturation; each load runs the bare relay and the room server one after the other, and
/// the game's load runs three times interleaved (medians printed). Prints delivered rate, p50 and p99 latency per
/// load, then the client send path on its own, then the p99 ratio at the game's load and the delivered ratio at
/// saturation, last.
/// usage: relay [--clients N] [--seconds S] [--rates 20,50,...]
/// </summary>
public sealed partial class RelayBench : IBenchmark
{
    public string Name => "relay";

    private readonly record struct Result(double Delivered, double Expected, double P50, double P99)
    {
        public double DeliveredPerSecond(double seconds) => Delivered / seconds;
        public double Share => Expected == 0 ? 0 : Delivered / Expected;
    }

    public void Run(string[] args)
    {
        var clients = 100;
        var seconds = 3.0;
        int[] rates = [20, 50, 100, 200, 400, 800];
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var v = args[i + 1];
            switch (args[i])
            {
                case "--clients": clients = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(v, CultureInfo.InvariantCulture); break;
                case "--rates": rates = v.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{clients} clients in one room, {PacketBytes}-byte state packets, {seconds:0.#} s per run; deliveries = packets x {clients - 1} receivers"));
        Console.WriteLine("relay          rate/client   delivered/s  of sent   p50 ms   p99 ms");

        // The game's load, three times interleaved.
        var gameBare = new List<Result>();
        var gameRoom = new List<Result>();
        for (var r = 0; r < 3; r++)
        {
            gameBare.Add(Print("bare LiteNetLib", rates[0], seconds, RunLoad(new BareRelay(), clients, rates[0], seconds)));
            gameRoom.Add(Print("room server", rates[0], seconds, RunLoad(new RoomRelay(), clients, rates[0], seconds)));
        }
        var bareAtGame = Median(gameBare);
        var roomAtGame = Median(gameRoom);

        // Up the ladder until neither relay delivers more.
        double bestBare = bareAtGame.DeliveredPerSecond(seconds), bestRoom = roomAtGame.DeliveredPerSecond(seconds);
        foreach (var rate in rates.Skip(1))
        {
            var bare = Print("bare LiteNetLib", rate, seconds, RunLoad(new BareRelay(), clients, rate, seconds));
            var room = Print("room server", rate, seconds, RunLoad(new RoomRelay(), clients, rate, seconds));
            var grew = bare.DeliveredPerSecond(seconds) > bestBare * 1.05 || room.DeliveredPerSecond(seconds) > bestRoom * 1.05;
            bestBare = Math.Max(bestBare, bare.DeliveredPerSecond(seconds));
            bestRoom = Math.Max(bestRoom, room.DeliveredPerSecond(seconds));
            if (!grew && bare.Share < 0.9 && room.Share < 0.9) break;
        }

        var (clientSends, rawSends) = SendPath();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"send path from one thread: room client {clientSends:0} states/s, raw LiteNetLib {rawSends:0} states/s ({clientSends / rawSends:0.00})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"saturation: bare LiteNetLib {bestBare:0} delivered/s, room server {bestRoom:0} delivered/s"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ratio p99 room/bare at {clients} clients x {rates[0]}/s (medians of 3): {roomAtGame.P99 / Math.Max(0.001, bareAtGame.P99):0.00} (target at most 1.20)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ratio delivered room/bare at saturation: {bestRoom / Math.Max(1, bestBare):0.00} (target at least 0.80)"));
    }

    private static Result Median(List<Result> runs) => runs.OrderBy(r => r.P99).ElementAt(runs.Count / 2);

    private static Result Print(string relay, int rate, double seconds, Result r)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{relay,-15} {rate,8}/s  {r.DeliveredPerSecond(seconds),12:0}  {100 * r.Share,6:0.0} %  {r.P50,7:0.00}  {r.P99,7:0.00}"));
        return r;
    }

    /// <summary>Connects the clients, lets them send for a moment, then counts a timed window.</summary>
    private static Result RunLoad(IRelay relay, int clients, int rate, double seconds)
    {
        using (relay)
        {
            var swarm = new BenchClients(relay, clients);
            try
            {
                swarm.Run(rate, 0.5, counting: false);
                return swarm.Run(rate, seconds, counting: true);
            }
            finally
            {
                swarm.Dispose();
            }
        }
    }

    /// <summary>The room server as the bench drives it: every check in place, the per-peer rates raised out of the way.</summary>
    internal static ServerOptions BenchOptions() => new()
    {
        MaxPlayersPerRoom = 255,
        MaxConnectionsPerAddress = 1024,
        ConnectBurst = 1024,
        MessagesPerSecond = 1e9,
        MessageBurst = 1e9,
        BytesPerSecond = 1e12,
        ByteBurst = 1e12,
        MaxPeerQueueBytes = 64L * 1024 * 1024,
    };
}
