/*
 * Puts load on a relay and measures what comes back, and separately compares the cost of two ways
 * to send. BenchClients opens its links and drives them from the constructing thread until all are
 * ready; Run then splits them among threads that send timestamped packets and record the latency
 * of those that arrive. The counting flag and window end are set before those threads start and
 * cleared after they are joined. SendPath stands apart: it starts its own server and times the
 * room client, then a raw link, one after the other.
 */
using System.Buffers.Binary;
using System.Net;
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Server;
using Brakmoor.NetworkService.Transport;
using LiteNetLib;

namespace Brakmoor.Bench;

public sealed partial class RelayBench
{
    /// <summary>
    /// The clients, each a LiteNetLib link in manual mode, driven by a few threads that send each client's packets
    /// on schedule and poll it; the same for both relays.
    /// </summary>
    private sealed class BenchClients : IDisposable
    {
        private sealed class Client
        {
            /// <summary>
            /// Owned by one thread at a time: the constructing thread until joined, then the one
            /// driver that Drive picks it for. That is why its counters need no locks.
            /// </summary>
            public NetManager Manager = null!;
            public NetPeer Peer = null!;
            public bool Ready;
            public int Actor;
            public byte[] Packet = [];
            public int TimeAt;
            public Histogram Latency = null!;
            public long Sent;
            public long Delivered;
        }

        private readonly IRelay _relay;
        private readonly Client[] _clients;
        /// <summary>
        /// A quarter of the processors, held between 2 and 4: 8 give 2, 12 give 3, 32 give 4. The
        /// rest stay free for the relay.
        /// </summary>
        private readonly int _threads = Math.Clamp(Environment.ProcessorCount / 4, 2, 4);
        private bool _counting;
        private double _windowEnd;

        public BenchClients(IRelay relay, int count)
        {
            _relay = relay;
            _clients = Enumerable.Range(0, count).Select(_ => Open()).ToArray();
            var deadline = DateTime.UtcNow.AddSeconds(30);
            var greeted = new HashSet<Client>();
            while (!_clients.All(c => c.Ready))
            {
                if (DateTime.UtcNow > deadline) throw new TimeoutException("bench clients did not join in time");
                foreach (var c in _clients)
                {
                    // Add returns true only the first time, so each client greets once, and not
                    // before its link is up.
                    if (c.Peer.ConnectionState == ConnectionState.Connected && greeted.Add(c))
                    {
                        _relay.Greet(c.Peer);
                        c.Ready |= _relay.ReadyOnConnect;
                    }
                    c.Manager.PollEvents();
                    c.Manager.ManualUpdate(1);
                }
                Thread.Sleep(1);
            }
            // Packets are built only after all have joined, because the room server's packet
            // carries a view id made from the actor number: actor 3 streams view 3001. The time's
            // offset depends on how many bytes that id takes.
            foreach (var c in _clients)
            {
                c.Packet = _relay.Packet(c.Actor);
                c.TimeAt = _relay.TimeAt(c.Packet);
            }
        }

        private Client Open()
        {
            var c = new Client();
            var listener = new EventBasedNetListener();
            listener.NetworkReceiveEvent += (_, reader, _, _) =>
            {
                // The |= keeps a client ready once it is, and still calls Received for each
                // packet, which is what feeds the latency samples.
                c.Ready |= _relay.Received(reader.GetRemainingBytesSpan(), ref c.Actor, sent =>
                {
                    var now = Now;
                    // Before the first Run the histogram is still null, so this check must come
                    // before it is used. Arrivals after the window's end are read but not counted.
                    if (!_counting || now > _windowEnd) return;
                    c.Delivered++;
                    c.Latency.Add((now - sent) * 1000);
                });
                reader.Recycle();
            };
            // The room server first answers with a cookie (its return check); the bare relay accepts at once.
            var token = new LinkToken();
            // A refused connection may yield a new peer to carry on with; null keeps the old one.
            // The lambda reads c.Manager only when the event fires, after the next line has set
            // it.
            listener.PeerDisconnectedEvent += (closed, info) => c.Peer = ReturnCheck.Answer(c.Manager, closed, info, token) ?? c.Peer;
            c.Manager = new NetManager(listener, _relay.Tokened ? token : null) { AutoRecycle = false, IPv6Enabled = false, DisconnectTimeout = 30_000 };
            // Manual mode starts no threads of its own: the link moves only when ManualUpdate and
            // PollEvents are called. Port 0 takes any free port.
            c.Manager.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6None, 0);
            c.Peer = c.Manager.Connect("127.0.0.1", _relay.Port, ReturnCheck.ConnectData(UdpServerTransport.DefaultKey, token));
            return c;
        }

        /// <summary>Sends <paramref name="rate"/> packets a second from every client for the given time; counts when asked.</summary>
        public Result Run(int rate, double seconds, bool counting)
        {
            var histograms = Enumerable.Range(0, _threads).Select(_ => new Histogram()).ToArray();
            for (var i = 0; i < _clients.Length; i++)
            {
                // Uses the same i % _threads split as Drive, so each histogram has a single
                // writer. Changing one without the other would let two threads write to the same
                // counts.
                _clients[i].Latency = histograms[i % _threads];
                _clients[i].Sent = 0;
                _clients[i].Delivered = 0;
            }
            var start = Now;
            _windowEnd = start + seconds;
            _counting = counting;
            var threads = Enumerable.Range(0, _threads).Select(t => new Thread(() => Drive(t, rate, start, seconds))).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            _counting = false;
            var sent = _clients.Sum(c => c.Sent);
            // Each packet should reach every client but its sender: with 10 clients sending 100
            // each, 1,000 × 9 = 9,000 deliveries are expected.
            return new Result(_clients.Sum(c => c.Delivered), sent * (_clients.Length - 1),
                Histogram.Percentile(histograms, 50), Histogram.Percentile(histograms, 99));
        }

        private void Drive(int thread, int rate, double start, double seconds)
        {
            var mine = _clients.Where((_, i) => i % _threads == thread).ToArray();
            var last = Now;
            // A little past the window, so what was sent at its end is still read.
            while (Now < start + seconds + 0.2)
            {
                var now = Now;
                var sending = now < start + seconds;
                foreach (var c in mine)
                {
                    // The schedule counts from the start, so a late pass catches up: at 20 a
                    // second, 0.26 s in, 5 are due, and a client that has sent 3 sends 2 now.
                    // After the window, due equals Sent and nothing more goes out.
                    var due = sending ? (long)((now - start) * rate) : c.Sent;
                    for (; c.Sent < due; c.Sent++)
                    {
                        // Reads the clock afresh for each packet, so time spent on earlier sends
                        // in this pass is not counted as latency.
                        BinaryPrimitives.WriteDoubleLittleEndian(c.Packet.AsSpan(c.TimeAt), Now);
                        c.Peer.Send(c.Packet, DeliveryMethod.Sequenced);
                    }
                    // Updating before polling lets packets received in this pass be handled in it.
                    // The argument is the milliseconds since the previous pass.
                    c.Manager.ManualUpdate((float)((now - last) * 1000));
                    c.Manager.PollEvents();
                }
                last = now;
                Thread.Sleep(1);
            }
        }

        public void Dispose()
        {
            // Stops only the links; the relay belongs to the caller.
            foreach (var c in _clients) c.Manager.Stop();
        }
    }

    /// <summary>
    /// One client's send path from one thread, frames of 100 states: the room client (encode, batch, hand over)
    /// against raw LiteNetLib sending the same bytes one packet each, in states a second.
    /// </summary>
    private static (double Client, double Raw) SendPath()
    {
        using var server = EmbeddedServer.Start(0, BenchOptions());
        var clock = new StopwatchClock();
        using var client = new RoomClient(new UdpClientTransport("127.0.0.1", server.Port), clock) { NickName = "sender" };
        client.Connect(GameVersion, "eu");
        // One ten-second limit covers both connecting and joining.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!client.IsConnected && DateTime.UtcNow < deadline) { client.Poll(); Thread.Sleep(1); }
        client.JoinOrCreateRoom("send path");
        while (!client.InRoom && DateTime.UtcNow < deadline) { client.Poll(); Thread.Sleep(1); }
        var view = client.Instantiate("Soldier", default, NetQuaternion.Identity);

        // Runs whole frames for at least a second and divides by the time really taken. It
        // measures how fast states are handed over, not whether they arrive.
        double Measure(Action sendFrame)
        {
            long frames = 0;
            var start = Now;
            while (Now - start < 1.0)
            {
                sendFrame();
                frames++;
            }
            return frames * 100 / (Now - start);
        }

        var ours = Measure(() =>
        {
            for (var i = 0; i < 100; i++) client.SendStream(view, State);
            client.Flush();
        });

        var listener = new EventBasedNetListener();
        // With the link's token, which the server takes no datagram without; the room client pays for it too.
        var token = new LinkToken();
        var raw = new NetManager(listener, token) { IPv6Enabled = false };
        raw.Start();
        var peer = raw.Connect("127.0.0.1", server.Port, ReturnCheck.ConnectData(UdpServerTransport.DefaultKey, token));
        // Events are raised only from PollEvents, so subscribing after Connect misses none.
        listener.PeerDisconnectedEvent += (closed, info) => peer = ReturnCheck.Answer(raw, closed, info, token) ?? peer;
        deadline = DateTime.UtcNow.AddSeconds(10);
        while (peer.ConnectionState != ConnectionState.Connected && DateTime.UtcNow < deadline)
        {
            raw.PollEvents();
            Thread.Sleep(1);
        }
        if (peer.ConnectionState != ConnectionState.Connected) throw new TimeoutException("raw sender did not connect: " + peer.ConnectionState);
        // It greets and takes a room of its own, so the server relays what it sends as it does the client's.
        GreetAndJoin(peer, "raw", "raw send path", new RoomOptions());
        // Wakes the manager's thread to send the greeting at once; the pause then gives the server
        // time to handle it before the states arrive.
        raw.TriggerUpdate();
        Thread.Sleep(300);
        // Encoded once outside the timed loop, so the raw figure holds no encoding cost.
        var packet = StreamTemplate(1001);
        var theirs = Measure(() =>
        {
            for (var i = 0; i < 100; i++) peer.Send(packet, DeliveryMethod.Sequenced);
            raw.TriggerUpdate();
        });
        // Read before Stop, which ends the connection itself.
        var stillUp = peer.ConnectionState == ConnectionState.Connected;
        raw.Stop();
        if (!stillUp) throw new InvalidOperationException("the server dropped the raw sender; its figure would mean nothing");
        return (ours, theirs);
    }
}
