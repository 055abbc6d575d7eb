/*
 * Runs a real RoomServer and its clients over an in-memory network, so tests need neither sockets
 * nor real waiting. Sent messages are handled only when Pump polls both sides, and time passes
 * only when a test advances Clock. RoomClient peers come from NewClient, Connected or Joined, each
 * building on the one before, while a RawPeer adds itself to the harness and sends protocol
 * messages without a RoomClient's logic. Recorder turns a client's events into text lines for
 * comparison.
 */
using System.Globalization;
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Server;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.NetworkService.Tests;

/// <summary>A server and any number of clients on the in-memory network, pumped lockstep with a manual clock.</summary>
internal sealed class Harness
{
    public const string Version = "v2.7.7";
    public readonly InMemoryNetwork Net = new();
    /// <summary>
    /// A five-second deadline set at the start falls due at 55, however many pumps run before that.
    /// </summary>
    public readonly ManualClock Clock = new() { Now = 50 };
    public readonly RoomServer Server;
    public readonly List<RoomClient> Clients = new();
    public readonly List<string> ServerLog = new();
    /// <summary>
    /// Gives a test the transport beneath a client, for actions the client itself does not offer.
    /// </summary>
    public readonly Dictionary<RoomClient, InMemoryClientTransport> Links = new();
    public readonly List<RawPeer> RawPeers = new();

    public Harness(ServerOptions? options = null)
    {
        // Pumps do not move the clock: lobby lists go out on every change unless a test asks otherwise.
        options ??= new ServerOptions { LobbyUpdateSeconds = 0 };
        // Replaces any Log the caller put in the options; a test that wants its own sink has to
        // set it after construction.
        options.Log = ServerLog.Add;
        Server = new RoomServer(Net.CreateServer(), Clock, options);
    }

    public RoomClient NewClient(string nick = "", string? address = null)
    {
        var link = Net.CreateClient(address);
        var c = new RoomClient(link, Clock) { NickName = nick };
        Links[c] = link;
        // Rethrows a failure from a test's own event handler, with the original as inner
        // exception, so that it does not pass unnoticed.
        c.HandlerFailed += e => throw new InvalidOperationException("handler failed", e);
        Clients.Add(c);
        return c;
    }

    /// <summary>Polls everyone a few rounds, enough for any request and its replies to settle.</summary>
    public void Pump(int rounds = 6)
    {
        // The server goes first, so requests made before the call are answered within the first
        // round, while anything a client sends during its own poll waits for the next one. Chains
        // of request and reply therefore need several rounds.
        for (var i = 0; i < rounds; i++)
        {
            Server.Poll();
            // Iterates over a snapshot, because a handler may add a client during the poll; the
            // newcomer is polled from the next round on.
            foreach (var c in Clients.ToArray()) c.Poll();
            foreach (var r in RawPeers.ToArray()) if (r.Polled) r.Poll();
        }
    }

    /// <summary>
    /// Connect returning true only means the attempt began, so the state is checked after the pump.
    /// That pump also polls all other registered peers, whose pending events fire here.
    /// </summary>
    public RoomClient Connected(string nick = "")
    {
        var c = NewClient(nick);
        Assert.True(c.Connect(Version, "eu"));
        Pump();
        Assert.True(c.IsConnected);
        return c;
    }

    public RoomClient Joined(string room, string nick, RoomOptions? options = null)
    {
        var c = Connected(nick);
        Assert.True(c.JoinOrCreateRoom(room, options ?? new RoomOptions { MaxPlayers = 10 }));
        Pump();
        Assert.True(c.InRoom);
        return c;
    }

    /// <summary>
    /// A repeated key throws in ToDictionary. Null values are allowed.
    /// </summary>
    public static Dictionary<string, object?> Props(params (string Key, object? Value)[] kv) =>
        kv.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
}

/// <summary>Writes every event of a client as one line, so a test can compare orders.</summary>
internal sealed class Recorder
{
    public readonly List<string> Lines = new();

    /// <summary>
    /// Records only from construction on, so create it before connecting if the "connected" line
    /// matters.
    /// </summary>
    public Recorder(RoomClient c)
    {
        c.Connected += () => Lines.Add("connected");
        c.Disconnected += cause => Lines.Add("disconnected " + cause);
        c.JoinedRoom += () => Lines.Add("joined");
        c.JoinRoomFailed += f => Lines.Add("join failed " + f.Code);
        c.LeftRoom += () => Lines.Add("left");
        c.PlayerEntered += p => Lines.Add("entered " + p.ActorNumber);
        c.PlayerLeft += p => Lines.Add("player left " + p.ActorNumber);
        c.MasterClientSwitched += p => Lines.Add("master " + p.ActorNumber);
        c.RoomPropertiesChanged += e => Lines.Add("room " + Format(e.Changed) + " by " + e.SenderActor);
        c.PlayerPropertiesChanged += e => Lines.Add("player " + e.Target!.ActorNumber + " " + Format(e.Changed) + " by " + e.SenderActor);
        c.RpcReceived += r => Lines.Add("rpc " + r.ViewId + " " + r.Method + " by " + r.SenderActor);
        c.InstanceCreated += i => Lines.Add("instance " + i.ViewId + " " + i.Template + " of " + i.OwnerActor);
        c.InstanceDestroyed += d => Lines.Add("destroyed " + d.ViewId);
        c.StreamReceived += s => Lines.Add("stream " + s.ViewId + " by " + s.SenderActor);
        // Keeps the code and drops the message text, so rewording an error does not break
        // comparisons.
        c.ServerError += (code, _) => Lines.Add("error " + code);
    }

    /// <summary>
    /// The invariant culture keeps 2.5 as "2.5" on every machine. A null value is written out, as
    /// in "GameStatus=2,WinningPlayer=null", and entries keep the dictionary's own order.
    /// </summary>
    private static string Format(IReadOnlyDictionary<string, object?> t) =>
        string.Join(",", t.Select(kv => kv.Key + "=" + (kv.Value is null ? "null" : Convert.ToString(kv.Value, CultureInfo.InvariantCulture))));

    /// <summary>
    /// Empties the recorder, so each call returns only the lines since the previous one.
    /// </summary>
    public List<string> Take()
    {
        var copy = Lines.ToList();
        Lines.Clear();
        return copy;
    }
}

/// <summary>
/// A client written for a test: it speaks the protocol through the in-memory transport with whatever bytes the
/// test hands it, and records what comes back.
/// </summary>
internal sealed class RawPeer : IClientTransportHandler
{
    public readonly InMemoryClientTransport Link;
    public readonly List<ServerMessage> Received = new();
    public bool Closed;
    /// <summary>
    /// Stays null until the link closes with a final message that decodes as a refusal.
    /// </summary>
    public RefusedMessage? Refusal;
    /// <summary>
    /// Counts transport deliveries, not messages: a packet that batches three messages adds one
    /// here and up to three to Received.
    /// </summary>
    public int Packets;
    /// <summary>False: the harness's pumps leave it alone, as a peer that stopped reading.</summary>
    public bool Polled = true;

    /// <summary>
    /// Connects but does not greet, which lets a test leave the peer silent; call Hello before
    /// Join.
    /// </summary>
    public RawPeer(Harness h, string? address = null)
    {
        Link = h.Net.CreateClient(address);
        Link.Connect();
        h.RawPeers.Add(this);
    }

    public void Send(NetMessage m, DeliveryChannel channel = DeliveryChannel.Reliable) => Link.Send(MessageCodec.Encode(m), channel);

    public void Hello(string nick = "raw") => Send(new HelloMessage(Harness.Version, "eu", nick, 1));

    public void Join(string room, string nick = "raw", RoomOptions? options = null) =>
        Send(new JoinOrCreateMessage(room, nick, options ?? new RoomOptions { MaxPlayers = 10 }));

    /// <summary>
    /// Works even when Polled is false, so a test can let a stalled peer read at a moment of its
    /// choosing.
    /// </summary>
    public void Poll() => Link.Poll(this);

    /// <summary>
    /// Looks through everything received so far, so a message from an earlier step also matches;
    /// null if there is none of that type.
    /// </summary>
    public T? Last<T>() where T : ServerMessage => Received.OfType<T>().LastOrDefault();

    void IClientTransportHandler.OnConnected() { }

    void IClientTransportHandler.OnDisconnected(LinkCloseReason reason, ReadOnlySpan<byte> finalMessage)
    {
        Closed = true;
        if (MessageCodec.TryDecode(finalMessage, out var m, MessageCodec.MaxServerPacketBytes)) Refusal = m as RefusedMessage;
    }

    void IClientTransportHandler.OnData(ReadOnlySpan<byte> data, DeliveryChannel channel)
    {
        Packets++;
        var batch = new BatchReader(data);
        // Messages that do not decode, or are not server messages, are skipped without a trace in
        // Received.
        while (batch.Next(out var message))
            if (MessageCodec.TryDecode(message, out var m, MessageCodec.MaxServerPacketBytes) && m is ServerMessage s) Received.Add(s);
    }
}
