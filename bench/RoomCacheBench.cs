/*
 * Times how long the room server takes to handle destroy messages at three cache sizes, over an
 * in-memory network. Run calls Measure once per size; each call builds a fresh server with ten
 * clients, joins them, fills the cache and then times the server's Poll alone. A Reader per client
 * picks its actor number out of the server's reply. View ids are built from that number, so a
 * client must have joined before its part of the cache is filled.
 */
using System.Diagnostics;
using System.Globalization;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Server;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.Bench;

/// <summary>
/// What one destroy costs the room server as the room's cache of instances and buffered calls grows: ten members
/// each hold an equal part of the cache, then one of them destroys views of its own that hold nothing, as fast as
/// it may. Prints the microseconds per destroy at each cache size, and last the largest over the empty room.
/// usage: roomcache [--destroys N]
/// </summary>
public sealed class RoomCacheBench : IBenchmark
{
    public string Name => "roomcache";

    private sealed class Reader : IClientTransportHandler
    {
        /// <summary>
        /// Zero until the join reply arrives; the first JoinedMessage sets it, and later batches
        /// are walked without decoding.
        /// </summary>
        public int Actor;
        public void OnConnected() { }
        public void OnDisconnected(LinkCloseReason reason, ReadOnlySpan<byte> finalMessage) { }
        public void OnData(ReadOnlySpan<byte> data, DeliveryChannel channel)
        {
            var batch = new BatchReader(data);
            while (batch.Next(out var one))
                if (Actor == 0 && MessageCodec.TryDecode(one, out var m, MessageCodec.MaxServerPacketBytes) && m is JoinedMessage j) Actor = j.Room.LocalActor;
        }
    }

    public void Run(string[] args)
    {
        var destroys = args is ["--destroys", var n] ? int.Parse(n, CultureInfo.InvariantCulture) : 20_000;
        var times = new List<double>();
        foreach (var entries in new[] { 0, 200, 2000 })
        {
            var us = Measure(entries, destroys);
            times.Add(us);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{entries,5} cached entries: {us,7:0.00} us a destroy"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio 2000 entries / empty: {times[^1] / times[0]:0.00}"));
    }

    private static double Measure(int entries, int destroys)
    {
        var net = new InMemoryNetwork();
        var clock = new ManualClock { Now = 10 };
        var options = RelayBench.BenchOptions();
        options.LobbyUpdateSeconds = 0.5;
        var server = new RoomServer(net.CreateServer(), clock, options);
        var members = Enumerable.Range(0, 10).Select(i => (Link: net.CreateClient("10.0.0." + i), Reader: new Reader())).ToList();
        void Pump()
        {
            server.Poll();
            foreach (var (link, reader) in members) link.Poll(reader);
        }
        foreach (var (link, _) in members)
        {
            link.Connect();
            Pump();
            link.Send(MessageCodec.Encode(new HelloMessage(options.GameVersion, "eu", "m", 1)), DeliveryChannel.Reliable);
            link.Send(MessageCodec.Encode(new JoinOrCreateMessage("R", "m", new RoomOptions { MaxPlayers = 10 })), DeliveryChannel.Reliable);
            Pump();
        }
        foreach (var (link, reader) in members)
        {
            var view = reader.Actor * 1000;
            // Each step adds one instance and one buffered call, so ten members taking entries /
            // 20 steps make up the total: 2000 entries give 100 steps, or 200 cached items a
            // member.
            for (var k = 1; k <= entries / 20; k++)
            {
                link.Send(MessageCodec.Encode(new InstantiateMessage(view + k, "Soldier", default, NetQuaternion.Identity, 0, [])), DeliveryChannel.Reliable);
                link.Send(MessageCodec.Encode(new SendRpcMessage(view + 1, RpcTarget.OthersBuffered, "Set", [k])), DeliveryChannel.Reliable);
            }
            clock.Advance(1);
            Pump();
        }
        var (sender, who) = members[0];
        // Destroys use ids from actor * 1000 + 900 to + 989, clear of the filled ones, which reach
        // + 100 at most, so they name no cached instance.
        var empty = who.Actor * 1000 + 900;
        var watch = new Stopwatch();
        for (var done = 0; done < destroys; done += 500)
        {
            for (var k = 0; k < 500; k++) sender.Send(MessageCodec.Encode(new DestroyMessage(empty + k % 90)), DeliveryChannel.Reliable);
            // Only the server's Poll is on the watch; encoding, sending and the clients' reading
            // stay outside it.
            watch.Start();
            server.Poll();
            watch.Stop();
            foreach (var (link, reader) in members) link.Poll(reader);
            clock.Advance(1);
        }
        // A fill the server had dropped would make a large cache look as cheap as an empty one, so
        // the run fails instead.
        if (server.HeldBytes == 0 && entries > 0) throw new InvalidOperationException("the room held nothing");
        return watch.Elapsed.TotalMilliseconds * 1000 / destroys;
    }
}
