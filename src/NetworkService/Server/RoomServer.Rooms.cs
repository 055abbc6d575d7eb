/*
 * Moves peers into rooms and out again, creating a room on the first join to its name and closing
 * it when its last member goes. A join is checked first, then charged to its address's pace, and
 * only then changes any state; the newcomer gets the room's snapshot and after it the cached
 * events. Leaving reverses this and tells those who stay. Both directions keep the shared totals
 * in step: the bytes held by all rooms, the rooms per creator address, and the room table with its
 * ordered list.
 */
using System.Globalization;
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.NetworkService.Server;

public sealed partial class RoomServer
{
    /// <summary>
    /// Open rooms by the address that created them, whoever is inside now. An entry goes with its
    /// last room, so the table holds just addresses with a room open.
    /// </summary>
    private readonly Dictionary<string, int> _roomsPerAddress = new(StringComparer.Ordinal);

    /// <summary>
    /// A refusal strikes the peer unless refused is false, which callers pass for conditions a
    /// well-behaved client can run into, such as a room that filled or closed before its join
    /// arrived.
    /// </summary>
    private void FailJoin(ServerPeer p, ErrorCode code, string reason, bool refused = true)
    {
        if (refused) Refuse(p);
        Send(p, new JoinFailedMessage(code, reason));
    }

    private void OnJoinOrCreate(ServerPeer p, JoinOrCreateMessage join)
    {
        if (p.Room is not null) { FailJoin(p, ErrorCode.AlreadyInRoom, "Already in a room."); return; }
        if (string.IsNullOrWhiteSpace(join.RoomName)) { FailJoin(p, ErrorCode.BadRequest, "A room needs a name."); return; }
        var created = false;
        if (_rooms.TryGetValue(join.RoomName, out var room))
        {
            if (!room.IsOpen) { FailJoin(p, ErrorCode.RoomClosed, "The room is closed.", refused: false); return; }
            if (room.Members.Count >= room.MaxPlayers) { FailJoin(p, ErrorCode.RoomFull, "The room is full.", refused: false); return; }
        }
        else
        {
            if (_rooms.Count >= Options.MaxRooms) { FailJoin(p, ErrorCode.TooManyRooms, "The server has no room for another room.", refused: false); return; }
            if (_roomsPerAddress.GetValueOrDefault(p.Address) >= Options.MaxRoomsPerAddress)
            {
                FailJoin(p, ErrorCode.TooManyRooms, "Too many rooms opened from one address.");
                return;
            }
            if (RoomOptionsProblem(join.Options) is { } problem) { FailJoin(p, ErrorCode.TooLarge, problem); return; }
        }
        // Taken after the checks above, so a join they refuse costs no allowance, and before the
        // room is created, so a join refused here leaves no empty room behind.
        if (!TakeJoin(p.Address)) { FailJoin(p, ErrorCode.ServerFull, "Too many joins from one address; try again in a moment."); return; }
        if (room is null)
        {
            room = CreateRoom(join.RoomName, join.Options, p.Address);
            created = true;
        }

        var actor = NextActor(room);
        if (actor == 0) { FailJoin(p, ErrorCode.RoomFull, "The room has no free player number.", refused: false); return; }
        // The name is settled before the member is added; otherwise it would clash with itself.
        var member = new RoomMember(p, actor, UniqueNickName(room, NickNames.WithoutControls(join.NickName)));
        room.Members.Add(member);
        room.LastActive = _now;
        p.Room = room;
        p.Member = member;
        MarkLobbyDirty();
        if (created) Log(p.Address, "room opened: '" + room.Name + "' (max " + room.MaxPlayers.ToString(CultureInfo.InvariantCulture) + ") from " + p.Address);

        // The snapshot goes before the cached events, which refer to the room and players it
        // describes.
        Send(p, new JoinedMessage(room.ToSnapshot(member.Actor)));
        Broadcast(room, new PlayerEnteredMessage(new PlayerData(member.Actor, member.NickName, new(StringComparer.Ordinal))), member.Actor);
        // Live instances and buffered calls, in the order they happened, as they were sent.
        foreach (var entry in room.Cache) Queue(p, entry.Message, Transport.DeliveryChannel.Reliable);
    }

    /// <summary>Why a new room's properties cannot be taken, or null.</summary>
    private string? RoomOptionsProblem(RoomOptions options)
    {
        // The same null filter as in CreateRoom, so the bytes measured are those of the entries
        // applied.
        var props = options.CustomRoomProperties.Where(kv => kv.Value is not null).ToList();
        var bytes = props.Sum(kv => ServerRoom.EntryBytes(kv.Key, kv.Value));
        var listed = props.Where(kv => options.PropertiesListedInLobby.Contains(kv.Key)).Sum(kv => ServerRoom.EntryBytes(kv.Key, kv.Value));
        if (bytes > Options.MaxRoomPropertyBytes) return "The room's properties are over " + Options.MaxRoomPropertyBytes.ToString(CultureInfo.InvariantCulture) + " bytes.";
        if (listed > Options.MaxLobbyPropertyBytes) return "The room's lobby properties are over " + Options.MaxLobbyPropertyBytes.ToString(CultureInfo.InvariantCulture) + " bytes.";
        if (TotalBytes + bytes > Options.MaxServerBytes) return "The server is full.";
        return null;
    }

    private ServerRoom CreateRoom(string name, RoomOptions options, string address)
    {
        // Zero asks for the server's maximum, and larger wishes are cut to it: with a maximum of
        // 10, 0 gives 10, 4 gives 4 and 20 gives 10.
        var max = options.MaxPlayers == 0 ? Options.MaxPlayersPerRoom : Math.Min((int)options.MaxPlayers, Options.MaxPlayersPerRoom);
        var room = new ServerRoom(name, max, options, address);
        foreach (var k in options.PropertiesListedInLobby)
            if (k.Length > 0) room.LobbyKeys.Add(k);
        room.Apply(null, options.CustomRoomProperties.Where(kv => kv.Value is not null));
        _heldBytes += room.HeldBytes;
        _rooms.Add(name, room);
        _roomOrder.Add(room);
        _roomsPerAddress[address] = _roomsPerAddress.GetValueOrDefault(address) + 1;
        return room;
    }

    /// <summary>
    /// The next actor number: they grow, and past the bound start again from 1, skipping numbers in use by a
    /// member or by instances that outlived their creator, so view ids (actor × 1000 + n) stay in range for ever.
    /// 0 when every number is taken.
    /// </summary>
    private int NextActor(ServerRoom room)
    {
        // One try per possible number, so a full circle without a free one ends in 0.
        for (var tries = 0; tries < Options.MaxActorNumber; tries++)
        {
            var actor = room.NextActor;
            room.NextActor = actor >= Options.MaxActorNumber ? 1 : actor + 1;
            // Integer division finds the creator in a view id: 3007 / 1000 is 3, so actor 3 stays
            // taken while that instance lives.
            if (room.Find(actor) is null && !room.Instances.Keys.Any(v => v / 1000 == actor)) return actor;
        }
        return 0;
    }

    /// <summary>
    /// A nickname that reads as one already in the room (compared as drawn: tags, invisible characters and
    /// surrounding blanks aside) gets " (2)", " (3)"… before its trailing spaces, within the length bound.
    /// </summary>
    internal static string UniqueNickName(ServerRoom room, string nick)
    {
        bool Used(string n)
        {
            var key = NickNames.VisibleKey(n);
            return room.Members.Any(m => string.Equals(m.NickKey, key, StringComparison.Ordinal));
        }
        if (!Used(nick)) return nick;
        var core = nick.TrimEnd();
        var tail = nick[core.Length..];
        for (var n = 2; ; n++)
        {
            var suffix = " (" + n.ToString(CultureInfo.InvariantCulture) + ")";
            // With a bound of 16, " (2)" leaves 12 characters: two trailing spaces are kept and
            // the core is cut to 10. A tail that would leave the core nothing is dropped.
            var space = ProtocolLimits.MaxNickNameChars - suffix.Length;
            var t = tail.Length < space ? tail : "";
            var c = core.Length <= space - t.Length ? core : core[..(space - t.Length)];
            // The cut may fall inside a surrogate pair; the orphaned first half goes too.
            if (c.Length > 0 && char.IsHighSurrogate(c[^1])) c = c[..^1];
            var candidate = c + suffix + t;
            if (!Used(candidate)) return candidate;
        }
    }

    /// <summary>
    /// Takes a player out of its room: its objects and calls go if the room cleans up on leave, the others
    /// hear of it, the master passes on, and an empty room is closed.
    /// </summary>
    private void RemoveFromRoom(ServerPeer p, bool sendLeft)
    {
        var room = p.Room!;
        var member = p.Member!;
        var before = room.HeldBytes;
        // Read before the removal, after which MasterActor already names the successor.
        var wasMaster = room.MasterActor == member.Actor;
        room.Members.Remove(member);
        room.LastActive = _now;
        // Allowances go in both directions, since actor numbers come round again and a later
        // player would inherit what was spent.
        foreach (var key in room.OpenCalls.Keys.Where(k => k.From == member.Actor || k.To == member.Actor).ToList()) room.OpenCalls.Remove(key);
        p.Room = null;
        p.Member = null;
        MarkLobbyDirty();
        if (sendLeft) Send(p, new LeftRoomMessage());

        if (room.Members.Count == 0)
        {
            // Nobody is left to tell, so the room's whole holding is subtracted at once, without
            // purging entry by entry.
            _heldBytes -= before;
            _rooms.Remove(room.Name);
            _roomOrder.Remove(room);
            if (_roomsPerAddress.GetValueOrDefault(room.CreatorAddress) <= 1) _roomsPerAddress.Remove(room.CreatorAddress);
            else _roomsPerAddress[room.CreatorAddress]--;
            Log(room.CreatorAddress, "room closed: '" + room.Name + "'");
            return;
        }

        if (room.CleanupCacheOnLeave)
        {
            // Copied to a list because PurgeView changes the instances being searched.
            var owned = room.Instances.Values.Where(e => e.Sender == member.Actor).Select(e => e.ViewId).ToList();
            foreach (var view in owned)
            {
                room.PurgeView(view);
                // Actor numbers start at 1, so 0 leaves nobody out.
                Broadcast(room, new DestroyEventMessage(view, member.Actor), 0);
            }
            // Calls this member buffered on other players' views are not reached by purging its
            // own.
            room.RemoveFromCache(e => !e.IsInstance && e.Sender == member.Actor);
        }
        // Usually negative: 5000 bytes before and 3200 after adds -1800.
        _heldBytes += room.HeldBytes - before;
        Broadcast(room, new PlayerLeftMessage(member.Actor), 0);
        if (wasMaster) Broadcast(room, new MasterSwitchedMessage(room.MasterActor), 0);
    }
}
