using System.Net;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Transport;
using LiteNetLib;

namespace Brakmoor.NetworkService.Tests.Udp;

/// <summary>
/// Clients written for the attacks: bare transport links that send whatever bytes the test gives them. Each has
/// a socket of its own in the library's manual mode, so a thousand of them run on the test's thread.
/// </summary>
internal sealed class Swarm : IDisposable
{
    private readonly List<Peer> _peers = new();
    private readonly int _port;

    public Swarm(int port) => _port = port;

    public IReadOnlyList<Peer> Peers => _peers;

    internal sealed class Peer
    {
        public NetManager Manager = null!;
        public NetPeer? Link;
        public bool Connected;
        public bool Closed;
        /// <summary>Seconds between the link opening and closing, as this side saw them.</summary>
        public double OpenSeconds;
        private long _openedAt;
        public bool Paused;
        public RefusedMessage? Refusal;
        public long BytesIn;
        public int MessagesIn;
        public readonly List<ServerMessage> Kept = new();

        public void Send(NetMessage m, DeliveryChannel channel = DeliveryChannel.Reliable) => SendRaw(MessageCodec.Encode(m), channel);

        public void SendRaw(ReadOnlySpan<byte> bytes, DeliveryChannel channel = DeliveryChannel.Reliable)
        {
            if (Link is null || Closed) return;
            Link.Send(bytes, channel == DeliveryChannel.Stream ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);
        }

        public T? Last<T>() where T : ServerMessage => Kept.OfType<T>().LastOrDefault();

        internal void Opened()
        {
            Connected = true;
            _openedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        }

        internal void Ended()
        {
            Closed = true;
            if (Connected) OpenSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(_openedAt).TotalSeconds;
        }
    }

    /// <summary>Opens a link from <paramref name="from"/> (any loopback address) without waiting for it.</summary>
    public Peer Open(string from = "127.0.0.2", bool keep = true, LinkToken? layer = null)
    {
        var peer = new Peer();
        var token = layer ?? new LinkToken();
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += _ => peer.Opened();
        listener.PeerDisconnectedEvent += (closed, info) =>
        {
            if (ReturnCheck.Answer(peer.Manager, closed, info, token) is { } again)
            {
                peer.Link = again;
                return;
            }
            peer.Ended();
            if (info.AdditionalData is { AvailableBytes: > 0 } d && MessageCodec.TryDecode(d.GetRemainingBytes(), out var m, MessageCodec.MaxServerPacketBytes))
                peer.Refusal = m as RefusedMessage;
        };
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            var data = reader.GetRemainingBytesSpan();
            peer.BytesIn += data.Length;
            var batch = new BatchReader(data);
            while (batch.Next(out var one))
            {
                peer.MessagesIn++;
                if (keep && peer.Kept.Count < 10_000 && MessageCodec.TryDecode(one, out var m, MessageCodec.MaxServerPacketBytes) && m is ServerMessage s)
                    peer.Kept.Add(s);
            }
        };
        peer.Manager = new NetManager(listener, token) { DisconnectTimeout = 10_000, IPv6Enabled = false };
        peer.Manager.StartInManualMode(IPAddress.Parse(from), IPAddress.IPv6None, 0);
        peer.Link = peer.Manager.Connect("127.0.0.1", _port, ReturnCheck.ConnectData(UdpServerTransport.DefaultKey, token));
        _peers.Add(peer);
        return peer;
    }

    /// <summary>Runs every link that is not paused for a while: receives, acknowledges, sends.</summary>
    public void Pump(double seconds, Func<bool>? until = null)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        var last = DateTime.UtcNow;
        do
        {
            var now = DateTime.UtcNow;
            var elapsed = (float)(now - last).TotalMilliseconds;
            last = now;
            foreach (var p in _peers)
            {
                // A closed link has nothing left to do; pumping a thousand of them only slows the honest pair's timing.
                if (p.Paused || p.Closed) continue;
                p.Manager.PollEvents();
                p.Manager.ManualUpdate(elapsed);
            }
            if (until?.Invoke() == true) return;
            Thread.Sleep(1);
        } while (DateTime.UtcNow < end);
    }

    /// <summary>Links greeted and in the lobby, or in a room when <paramref name="room"/> is given.</summary>
    public List<Peer> Greeted(int count, string from, string? room = null, string nick = "raw", Func<LinkToken>? layer = null)
    {
        var fresh = Enumerable.Range(0, count).Select(_ => Open(from, layer: layer?.Invoke())).ToList();
        Pump(60, () => fresh.All(p => p.Connected || p.Closed));
        foreach (var p in fresh.Where(p => p.Connected))
        {
            p.Send(new HelloMessage("v2.7.7", "eu", nick, 1));
            if (room is not null) p.Send(new JoinOrCreateMessage(room, nick, new RoomOptions { MaxPlayers = 32 }));
        }
        Pump(60, () => fresh.All(p => p.Closed || (room is null ? p.Last<WelcomeMessage>() is not null : p.Last<JoinedMessage>() is not null)));
        return fresh.Where(p => !p.Closed).ToList();
    }

    private Thread? _background;
    private volatile bool _stop;

    /// <summary>
    /// From here on the links run on a thread of their own, as the clients of real attackers would (acknowledging
    /// what they get), while the test measures something else; the swarm is not touched from the test after this.
    /// </summary>
    public void RunInBackground()
    {
        _background = new Thread(() => { while (!_stop) Pump(0.05); }) { IsBackground = true, Name = "swarm" };
        _background.Start();
    }

    public void Dispose()
    {
        _stop = true;
        _background?.Join();
        foreach (var p in _peers) p.Manager.Stop();
    }
}
