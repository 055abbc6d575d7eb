using System.Globalization;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.NetworkService.Server;

// Connections per address, the greeting deadline, strikes and drops.
public sealed partial class RoomServer
{
    private readonly Dictionary<string, int> _perAddress = new(StringComparer.Ordinal);
    private readonly Queue<ServerPeer> _greetQueue = new();

    private readonly Dictionary<string, TokenBucket> _connectRates = new(StringComparer.Ordinal);
    // Joins are paced as connections are: every join makes the room's devices work (the master writes the
    // newcomer's start values, everyone shows a line), so links that join and leave at their message rate would
    // drive the master over its own rate.
    private readonly Dictionary<string, TokenBucket> _joinRates = new(StringComparer.Ordinal);

    /// <summary>
    /// Null when a link from <paramref name="address"/> may be accepted; otherwise the refusal to send back. A new
    /// link takes from the address's connection rate when <paramref name="asking"/> (the transport's question).
    /// </summary>
    private byte[]? RefusalFor(string address, bool asking)
    {
        string reason;
        if (_closing) reason = ShuttingDown;
        else if (_peers.Count >= Options.MaxConnections) reason = "The server is full.";
        else if (_perAddress.GetValueOrDefault(address) >= Options.MaxConnectionsPerAddress) reason = "Too many connections from one address.";
        else if (asking && !TakeConnect(address)) reason = "Too many new connections from one address; try again in a moment.";
        else return null;
        Stats.ConnectionsRefused++;
        return MessageCodec.Encode(new RefusedMessage(ErrorCode.ServerFull, reason));
    }

    private bool TakeConnect(string address) => TakePace(_connectRates, address);

    private bool TakeJoin(string address) => TakePace(_joinRates, address);

    private bool TakePace(Dictionary<string, TokenBucket> rates, string address)
    {
        var bucket = rates.GetValueOrDefault(address);
        var ok = bucket.Take(1, _now, Options.ConnectsPerSecond, Options.ConnectBurst);
        rates[address] = bucket;
        return ok;
    }

    /// <summary>Forgets the rates of addresses whose allowance is whole again, so spoofed sources cannot grow the table.</summary>
    private void ForgetIdleAddresses()
    {
        foreach (var rates in new[] { _connectRates, _joinRates })
            foreach (var (address, bucket) in rates)
                if (bucket.IsFull(_now, Options.ConnectsPerSecond, Options.ConnectBurst) && !_perAddress.ContainsKey(address))
                    rates.Remove(address);
    }

    /// <summary>Drops links that never greeted; they sit in connect order, so only the oldest need a look.</summary>
    private void CheckGreetings()
    {
        while (_greetQueue.TryPeek(out var p) && (p.Greeted || p.Dropping || !IsLinked(p) || p.ConnectedAt + Options.GreetingTimeoutSeconds <= _now))
        {
            _greetQueue.Dequeue();
            if (!p.Greeted && !p.Dropping && IsLinked(p))
                Drop(p, ErrorCode.Timeout, "No greeting in time.", counted: false);
        }
        ProcessDrops();
    }

    /// <summary>
    /// Whether <paramref name="p"/> is still the link its number names. The transport gives a closed link's number
    /// to a later one: a link that left before greeting timed out the stranger that had its number, which was
    /// forgotten but never counted off its address or the players online.
    /// </summary>
    private bool IsLinked(ServerPeer p) => _peers.TryGetValue(p.Id, out var linked) && ReferenceEquals(linked, p);

    private void Forget(ServerPeer p)
    {
        if (!IsLinked(p) || !_peers.Remove(p.Id)) return;
        if (_perAddress.TryGetValue(p.Address, out var n))
        {
            if (n <= 1) _perAddress.Remove(p.Address);
            else _perAddress[p.Address] = n - 1;
        }
        if (p.Greeted)
        {
            _greeted--;
            MarkLobbyDirty();
        }
        _queuedBytes -= p.Queued;
        p.Queued = 0;
    }

    private void BadPacket(ServerPeer p)
    {
        Stats.BadPackets++;
        Strike(p);
    }

    private void OverRate(ServerPeer p)
    {
        Stats.RateLimited++;
        Strike(p);
    }

    /// <summary>A refused request: it counts toward dropping the peer like a malformed one.</summary>
    private void Refuse(ServerPeer p) => Strike(p);

    private void Strike(ServerPeer p)
    {
        if (p.Dropping || p.Strike(_now) <= Options.MaxStrikes) return;
        Log(p.Address, "peer " + Describe(p) + " dropped after too many refused, malformed or over-rate messages");
        Drop(p, ErrorCode.ProtocolViolation, "Too many refused or malformed messages.");
    }

    /// <summary>Marks the peer; it leaves its room and its link closes at the next safe point (never inside a broadcast).</summary>
    private void Drop(ServerPeer p, ErrorCode code, string reason, bool counted = true)
    {
        if (p.Dropping) return;
        p.Dropping = true;
        p.DropCode = code;
        p.DropReason = reason;
        if (counted) Stats.PeersKicked++;
        _drops.Add(p);
    }

    private const string ShuttingDown = "The server is shutting down.";
    private bool _closing;

    /// <summary>
    /// Stops the service: no new link is taken and every link closes now with a notice, so players learn of it at
    /// once rather than by time-out. Poll a moment longer for the transport to repeat a notice that was lost.
    /// </summary>
    public void Shutdown()
    {
        _closing = true;
        foreach (var p in _peers.Values) Drop(p, ErrorCode.Disconnected, ShuttingDown, counted: false);
        ProcessDrops();
        _transport.Flush();
    }

    private void ProcessDrops()
    {
        for (var i = 0; i < _drops.Count; i++)
        {
            var p = _drops[i];
            if (p.Room is not null) RemoveFromRoom(p, sendLeft: false);
            Forget(p);
            _transport.Disconnect(p.Id, MessageCodec.Encode(new RefusedMessage(p.DropCode, p.DropReason)));
        }
        _drops.Clear();
    }

    private static string Count(long n) => n.ToString(CultureInfo.InvariantCulture);
}
