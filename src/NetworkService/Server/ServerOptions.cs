namespace Brakmoor.NetworkService.Server;

/// <summary>
/// The server's settings. Every byte it holds or sends for a peer is bounded by one of these; the console host
/// has an option for each (see <see cref="Program"/>).
/// </summary>
public sealed class ServerOptions
{
    public string GameVersion { get; set; } = "v2.7.7";
    /// <summary>Added to the server clock so network time is already well above 1 s when rooms open.</summary>
    public double TimeOffset { get; set; } = 1000.0;
    public AuthorityPolicy Authority { get; set; } = new();
    /// <summary>
    /// One line per room opened and closed, refusals and drops of peers, at most 20 a minute about one address (the
    /// rest are counted in one line a minute later). Control characters are replaced.
    /// </summary>
    public Action<string>? Log { get; set; }

    // Rooms
    public int MaxRooms { get; set; } = 1000;
    /// <summary>Upper bound for a room's max players; a room asking for 0 gets this.</summary>
    public int MaxPlayersPerRoom { get; set; } = 32;
    /// <summary>
    /// A room's buffered calls and live instances. One member holds at most its share of these and of
    /// <see cref="MaxBufferedBytesPerRoom"/>: the budget over the room's places, never under a small floor.
    /// </summary>
    public int MaxBufferedCallsPerRoom { get; set; } = 1000;
    public int MaxInstancesPerRoom { get; set; } = 1000;
    /// <summary>Actor numbers run from 1 to this and then start again from the lowest free one; view ids are actor × 1000 + 1..999.</summary>
    public int MaxActorNumber { get; set; } = 2_000_000;

    // Byte budgets (encoded bytes: keys and values as sent)
    /// <summary>Largest packet accepted from a peer (a batch or one message).</summary>
    public int MaxPacketBytes { get; set; } = 16 * 1024;
    /// <summary>A room's own property table.</summary>
    public int MaxRoomPropertyBytes { get; set; } = 16 * 1024;
    /// <summary>The part of a room's table listed in the lobby.</summary>
    public int MaxLobbyPropertyBytes { get; set; } = 1024;
    /// <summary>One player's property table.</summary>
    public int MaxPlayerPropertyBytes { get; set; } = 1024;
    /// <summary>A room's buffered calls and live instances together, as replayed to a late joiner.</summary>
    public int MaxBufferedBytesPerRoom { get; set; } = 256 * 1024;
    /// <summary>
    /// The lobby list one peer is sent; rooms beyond it are left out. The creating addresses take turns, each with
    /// its most recently active rooms first.
    /// </summary>
    public int MaxLobbyListBytes { get; set; } = 32 * 1024;
    /// <summary>
    /// Bytes waiting for one peer; a peer that does not read them is dropped. The links of one address may have
    /// this over twice their room's places relayed to the others at once, and half that per second.
    /// </summary>
    public long MaxPeerQueueBytes { get; set; } = 1024 * 1024;
    /// <summary>Everything the rooms hold plus everything queued for peers; beyond it new state is refused.</summary>
    public long MaxServerBytes { get; set; } = 256L * 1024 * 1024;

    // Peers and addresses
    public int MaxConnections { get; set; } = 1024;
    public int MaxConnectionsPerAddress { get; set; } = 16;
    /// <summary>
    /// New connections one address may open per second, and how many at once: the lobby list goes out with every
    /// connection, so this bounds what a stream of connections (spoofed or not) draws from the server. Room joins
    /// from one address are paced the same way: each one makes the room's devices work.
    /// </summary>
    public double ConnectsPerSecond { get; set; } = 2;
    public double ConnectBurst { get; set; } = 30;
    /// <summary>Rooms open at once that were created from one address.</summary>
    public int MaxRoomsPerAddress { get; set; } = 8;
    /// <summary>A link that has not sent its greeting in this time is dropped.</summary>
    public double GreetingTimeoutSeconds { get; set; } = 5;
    /// <summary>Messages a peer may send per second, and how many at once.</summary>
    public double MessagesPerSecond { get; set; } = 400;
    public double MessageBurst { get; set; } = 800;
    /// <summary>Bytes a peer may send per second, and how many at once; the links of one address relay streams at this rate together.</summary>
    public double BytesPerSecond { get; set; } = 64 * 1024;
    public double ByteBurst { get; set; } = 256 * 1024;
    /// <summary>
    /// Calls one member may make on views of one other player that it does not own, per second and at once: a burst
    /// is cut short here, a steady rate past the weapon's is the master's hit check to refuse.
    /// </summary>
    public double OpenCallsPerSecond { get; set; } = 300;
    public double OpenCallBurst { get; set; } = 40;
    /// <summary>Malformed, refused or over-rate messages a peer may send before it is dropped; one is forgiven each second.</summary>
    public int MaxStrikes { get; set; } = 32;
    /// <summary>Lobby lists go out at most this often (the first change after a quiet spell at once).</summary>
    public double LobbyUpdateSeconds { get; set; } = 0.5;
    /// <summary>
    /// Lobby list bytes each player in the lobby is sent per second, on average (twice the list's bound at once):
    /// a full list then goes out every two seconds, a short one every <see cref="LobbyUpdateSeconds"/>.
    /// </summary>
    public double LobbyBytesPerSecond { get; set; } = 16 * 1024;

    /// <summary>
    /// The largest message the server sends: a room's join snapshot or the lobby list. Worked out in longs: limits
    /// set as high as their options allow came round to a negative bound, and the transport then sent nothing.
    /// </summary>
    public int LargestMessageBytes => (int)Math.Min(int.MaxValue,
        Math.Max(Math.Max(MaxLobbyListBytes, MaxPacketBytes), MaxRoomPropertyBytes + MaxPlayersPerRoom * (MaxPlayerPropertyBytes + 128L)) + 4096L);
}

/// <summary>Counters for tests and the console host.</summary>
public sealed class ServerStats
{
    public long BadPackets { get; internal set; }
    public long RefusedWrites { get; internal set; }
    public long DroppedCalls { get; internal set; }
    public long DroppedStreams { get; internal set; }
    /// <summary>Messages dropped because their sender was over its rate.</summary>
    public long RateLimited { get; internal set; }
    public long PeersKicked { get; internal set; }
    public long StreamsRelayed { get; internal set; }
    /// <summary>Links refused before they were accepted (address or server full).</summary>
    public long ConnectionsRefused { get; internal set; }
    /// <summary>Exceptions caught while handling a peer's message.</summary>
    public long HandlerFaults { get; internal set; }
}
