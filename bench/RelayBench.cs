using System.Diagnostics;
using System.Globalization;
using System.Net;
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Server;
using Brakmoor.NetworkService.Transport;
using LiteNetLib;

namespace Brakmoor.Bench;

/// <summary>
/// Loopback throughput: raw LiteNetLib echo against our room server's stream relay, both with 10 clients
/// sending paced 40-byte unreliable messages. Every phase is bounded in time.
/// usage: relay [--seconds S] [--rate PER_CLIENT_PER_SECOND]
/// </summary>
public sealed class RelayBench : IBenchmark
{
    private const int Clients = 10;
    private const int PayloadBytes = 40;

    public string Name => "relay";

    public void Run(string[] args)
    {
        var seconds = 3.0;
        var rate = 5000;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--rate") rate = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Clients} clients, {PayloadBytes}-byte messages, {rate}/s each, {seconds:0.#} s per phase"));

        var (rawSent, rawGot) = RawEcho(seconds, rate);
        var rawPerSecond = rawGot / seconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"raw LiteNetLib echo: sent {rawSent}, received {rawGot} ({100.0 * rawGot / Math.Max(1, rawSent):0.0} %), {rawPerSecond:0} msg/s delivered"));

        var (relaySent, relayGot) = Relay(seconds, rate);
        var relayPerSecond = relayGot / seconds;
        var expected = relaySent * (Clients - 1);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"room server relay:   sent {relaySent}, delivered {relayGot} of {expected} ({100.0 * relayGot / Math.Max(1, expected):0.0} %), {relayPerSecond:0} msg/s delivered"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ratio relay/raw: {relayPerSecond / Math.Max(1, rawPerSecond):0.00} delivered per second (each relayed message goes to {Clients - 1} peers, each echo to 1)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ratio relay/raw: {relayGot / (double)(Clients - 1) / Math.Max(1, rawGot):0.00} messages carried end to end per second"));
    }

    /// <summary>Runs one sender loop per client on its own thread, paced in 1 ms slots, until the deadline.</summary>
    private static void Paced(int rate, double seconds, Action<int> sendOne, Action<int> poll)
    {
        var threads = Enumerable.Range(0, Clients).Select(c => new Thread(() =>
        {
            var watch = Stopwatch.StartNew();
            long sent = 0;
            while (watch.Elapsed.TotalSeconds < seconds)
            {
                var due = (long)(watch.Elapsed.TotalSeconds * rate);
                for (; sent < due; sent++) sendOne(c);
                poll(c);
                Thread.Sleep(1);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
    }

    private static (long Sent, long Received) RawEcho(double seconds, int rate)
    {
        var serverListener = new EventBasedNetListener();
        var server = new NetManager(serverListener) { UpdateTime = 1, AutoRecycle = true };
        serverListener.ConnectionRequestEvent += r => r.AcceptIfKey("bench");
        serverListener.NetworkReceiveEvent += (peer, reader, _, method) => peer.Send(reader.GetRemainingBytesSpan(), 0, method);
        server.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        var stop = false;
        var serverThread = new Thread(() =>
        {
            while (!Volatile.Read(ref stop)) { server.PollEvents(); server.TriggerUpdate(); Thread.Sleep(1); }
        });
        serverThread.Start();

        var received = new long[Clients];
        var sent = new long[Clients];
        var managers = new NetManager[Clients];
        var peers = new NetPeer[Clients];
        for (var i = 0; i < Clients; i++)
        {
            var index = i;
            var l = new EventBasedNetListener();
            l.NetworkReceiveEvent += (_, _, _, _) => received[index]++;
            managers[i] = new NetManager(l) { UpdateTime = 1, AutoRecycle = true };
            managers[i].Start();
            peers[i] = managers[i].Connect("127.0.0.1", server.LocalPort, "bench");
        }
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (peers.Any(p => p.ConnectionState != ConnectionState.Connected) && DateTime.UtcNow < deadline)
        {
            foreach (var m in managers) m.PollEvents();
            Thread.Sleep(1);
        }

        var payload = new byte[PayloadBytes];
        Paced(rate, seconds, c => { peers[c].Send(payload, 0, DeliveryMethod.Sequenced); sent[c]++; }, c => { managers[c].TriggerUpdate(); managers[c].PollEvents(); });
        Drain(() => { foreach (var m in managers) m.PollEvents(); });

        Volatile.Write(ref stop, true);
        serverThread.Join();
        foreach (var m in managers) m.Stop();
        server.Stop();
        return (sent.Sum(), received.Sum());
    }

    private static (long Sent, long Delivered) Relay(double seconds, int rate)
    {
        using var server = EmbeddedServer.Start(0);
        var clock = new StopwatchClock();
        var clients = Enumerable.Range(0, Clients)
            .Select(i => new RoomClient(new UdpClientTransport("127.0.0.1", server.Port), clock) { NickName = "bench" + i })
            .ToArray();
        var received = new long[Clients];
        var sent = new long[Clients];
        for (var i = 0; i < Clients; i++)
        {
            var index = i;
            clients[i].StreamReceived += _ => received[index]++;
            clients[i].Connect("v2.7.7", "eu");
        }
        WaitFor(clients, () => clients.All(c => c.IsConnected));
        foreach (var c in clients) c.JoinOrCreateRoom("bench", new RoomOptions { MaxPlayers = Clients });
        WaitFor(clients, () => clients.All(c => c.InRoom && c.Room!.PlayerCount == Clients));
        var views = clients.Select(c => c.Instantiate("Soldier", default, NetQuaternion.Identity)).ToArray();

        // Position, aim point and weapon index: a 40-byte stream message on the wire.
        var pos = new NetVector3(1, 2, 3);
        var aim = new NetVector3(4, 5, 6);
        Paced(rate, seconds, c => { clients[c].SendStream(views[c], pos, aim, 3); sent[c]++; }, c => clients[c].Poll());
        Drain(() => { foreach (var c in clients) c.Poll(); });
        foreach (var c in clients) c.Dispose();
        return (sent.Sum(), received.Sum());
    }

    private static void WaitFor(RoomClient[] clients, Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("bench set-up timed out");
            foreach (var c in clients) c.Poll();
            Thread.Sleep(1);
        }
    }

    private static void Drain(Action poll)
    {
        var until = DateTime.UtcNow.AddMilliseconds(300);
        while (DateTime.UtcNow < until) { poll(); Thread.Sleep(1); }
    }
}
