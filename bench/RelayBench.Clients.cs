using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Server;
using Brakmoor.NetworkService.Transport;
using LiteNetLib;

namespace Brakmoor.Bench;

public sealed partial class RelayBench
{
    private static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>The soldier's state: position, aim point, weapon, firing, movement.</summary>
    private static readonly object?[] State = [new NetVector3(12.5f, 1.1f, -30.25f), new NetVector3(40f, 2f, 60f), 5, true, 2];

    private static byte[] StreamTemplate(int view) => MessageCodec.Encode(new StreamMessage(view, 0, State));

    private static readonly string GameVersion = new ServerOptions().GameVersion;

    /// <summary>What a client of the room server sends first on a bare link: its greeting, then the room it takes.</summary>
    private static void GreetAndJoin(NetPeer peer, string nick, string room, RoomOptions options)
    {
        peer.Send(MessageCodec.Encode(new HelloMessage(GameVersion, "eu", nick, Now)), DeliveryMethod.ReliableOrdered);
        peer.Send(MessageCodec.Encode(new JoinOrCreateMessage(room, nick, options)), DeliveryMethod.ReliableOrdered);
    }

    /// <summary>The send time's place in a stream message: after the type byte and the view id.</summary>
    private static int TimeOffset(byte[] message)
    {
        var r = new PacketReader(message);
        r.ReadByte();
        r.ReadVarInt();
        return r.Position;
    }

    private static int PacketBytes => StreamTemplate(1001).Length;

    /// <summary>What a relay needs from the bench's clients: how to join, what to send, how to read what arrives.</summary>
    private interface IRelay : IDisposable
    {
        int Port { get; }
        /// <summary>Clients of the bare relay may send once connected; the room server's once they have joined.</summary>
        bool ReadyOnConnect { get; }
        /// <summary>The room server takes only datagrams that end with the link's token; the bare relay knows none.</summary>
        bool Tokened { get; }
        void Greet(NetPeer peer);
        /// <summary>Handles a received packet; true once the client may stream. Calls <paramref name="sample"/> with each state's send time.</summary>
        bool Received(ReadOnlySpan<byte> packet, ref int actor, Action<double> sample);
        byte[] Packet(int actor);
        /// <summary>Where the send time goes in a packet.</summary>
        int TimeAt(byte[] packet);
    }

    /// <summary>A LiteNetLib server that forwards each packet as it is to every other peer, polled like the room server.</summary>
    private sealed class BareRelay : IRelay
    {
        private readonly NetManager _server;
        private readonly List<NetPeer> _peers = new();
        private readonly Thread _thread;
        private volatile bool _stop;

        public BareRelay()
        {
            var listener = new EventBasedNetListener();
            listener.ConnectionRequestEvent += r => r.AcceptIfKey(UdpServerTransport.DefaultKey);
            listener.PeerConnectedEvent += _peers.Add;
            listener.PeerDisconnectedEvent += (p, _) => _peers.Remove(p);
            listener.NetworkReceiveEvent += (from, reader, _, method) =>
            {
                var data = reader.GetRemainingBytesSpan();
                foreach (var p in _peers)
                    if (p != from) p.Send(data, method);
                reader.Recycle();
            };
            _server = new NetManager(listener) { UpdateTime = 1, AutoRecycle = false, IPv6Enabled = false };
            _server.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
            _thread = new Thread(() =>
            {
                while (!_stop)
                {
                    _server.PollEvents();
                    _server.TriggerUpdate();
                    Thread.Sleep(1);
                }
            }) { IsBackground = true, Name = "bare relay" };
            _thread.Start();
        }

        public int Port => _server.LocalPort;
        public bool ReadyOnConnect => true;
        public bool Tokened => false;
        public void Greet(NetPeer peer) { }
        public int TimeAt(byte[] packet) => 0;

        public bool Received(ReadOnlySpan<byte> packet, ref int actor, Action<double> sample)
        {
            if (packet.Length >= 8) sample(BinaryPrimitives.ReadDoubleLittleEndian(packet));
            return true;
        }

        public byte[] Packet(int actor) => new byte[PacketBytes];

        public void Dispose()
        {
            _stop = true;
            _thread.Join();
            _server.Stop();
        }
    }

    /// <summary>The room server in this process, its clients speaking its protocol from the same bench loop.</summary>
    private sealed class RoomRelay : IRelay
    {
        private readonly EmbeddedServer _server = EmbeddedServer.Start(0, BenchOptions());

        public int Port => _server.Port;
        public bool ReadyOnConnect => false;
        public bool Tokened => true;
        public int TimeAt(byte[] packet) => TimeOffset(packet);

        public void Greet(NetPeer peer) => GreetAndJoin(peer, "bench", "bench", new RoomOptions { MaxPlayers = 255 });

        public bool Received(ReadOnlySpan<byte> packet, ref int actor, Action<double> sample)
        {
            var batch = new BatchReader(packet);
            while (batch.Next(out var m))
            {
                if (m[0] == (byte)MessageType.StreamEvent)
                {
                    var r = new PacketReader(m);
                    r.ReadByte();
                    r.ReadVarInt();
                    r.ReadVarInt();
                    sample(r.ReadDouble());
                }
                else if (m[0] == (byte)MessageType.Joined && MessageCodec.TryDecode(m, out var msg, MessageCodec.MaxServerPacketBytes) && msg is JoinedMessage j)
                    actor = j.Room.LocalActor;
            }
            return actor != 0;
        }

        public byte[] Packet(int actor) => StreamTemplate(actor * 1000 + 1);

        public void Dispose() => _server.Dispose();
    }

    /// <summary>Latencies in 10 µs steps up to a second; one per driver thread, merged at the end.</summary>
    private sealed class Histogram
    {
        public readonly long[] Counts = new long[100_001];
        public long Total;

        public void Add(double ms)
        {
            Counts[(int)Math.Clamp(ms * 100, 0, Counts.Length - 1)]++;
            Total++;
        }

        public static double Percentile(IEnumerable<Histogram> all, double p)
        {
            var list = all.ToList();
            var total = list.Sum(h => h.Total);
            if (total == 0) return double.NaN;
            var target = (long)Math.Ceiling(p / 100 * total);
            long seen = 0;
            for (var i = 0; i < list[0].Counts.Length; i++)
            {
                foreach (var h in list) seen += h.Counts[i];
                if (seen >= target) return i / 100.0;
            }
            return double.PositiveInfinity;
        }
    }
}
