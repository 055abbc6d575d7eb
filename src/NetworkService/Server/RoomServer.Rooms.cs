using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.NetworkService.Server;

public sealed partial class RoomServer
{
    private void OnJoinOrCreate(ServerPeer p, JoinOrCreateMessage join)
    {
        if (p.Room is not null)
        {
            Send(p, new JoinFailedMessage(ErrorCode.AlreadyInRoom, "Already in room '" + p.Room.Name + "'."));
            return;
        }
        if (string.IsNullOrWhiteSpace(join.RoomName))
        {
            Send(p, new JoinFailedMessage(ErrorCode.BadRequest, "A room needs a name."));
            return;
        }
        if (_rooms.TryGetValue(join.RoomName, out var room))
        {
            if (!room.IsOpen) { Send(p, new JoinFailedMessage(ErrorCode.RoomClosed, "The room is closed.")); return; }
            if (room.Members.Count >= room.MaxPlayers) { Send(p, new JoinFailedMessage(ErrorCode.RoomFull, "The room is full.")); return; }
        }
        else
        {
            if (_rooms.Count >= Options.MaxRooms) { Send(p, new JoinFailedMessage(ErrorCode.TooManyRooms, "The server has no room for another room.")); return; }
            room = CreateRoom(join.RoomName, join.Options);
        }

        var member = new RoomMember(p, room.NextActor++, join.NickName);
        room.Members.Add(member);
        p.Room = room;
        p.Member = member;
        p.NickName = join.NickName;
        _lobbyDirty = true;

        Send(p, new JoinedMessage(room.ToSnapshot(member.Actor)));
        Broadcast(room, new PlayerEnteredMessage(new PlayerData(member.Actor, member.NickName, new(StringComparer.Ordinal))), member.Actor);
        // Live instances and buffered calls, in the order they happened.
        foreach (var entry in room.Cache) Send(p, entry.Message);
    }

    private ServerRoom CreateRoom(string name, RoomOptions options)
    {
        var max = options.MaxPlayers == 0 ? Options.MaxPlayersPerRoom : Math.Min((int)options.MaxPlayers, Options.MaxPlayersPerRoom);
        var room = new ServerRoom(name, max, options);
        foreach (var (k, v) in options.CustomRoomProperties)
            if (v is not null) room.Properties[k] = v;
        foreach (var k in options.PropertiesListedInLobby)
            if (k.Length > 0) room.LobbyKeys.Add(k);
        _rooms.Add(name, room);
        _roomOrder.Add(room);
        Log("room opened: '" + name + "' (max " + max.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
        return room;
    }

    /// <summary>
    /// Takes a player out of its room: its objects and calls go if the room cleans up on leave, the others
    /// hear of it, the master passes on, and an empty room is closed.
    /// </summary>
    private void RemoveFromRoom(ServerPeer p, bool sendLeft)
    {
        var room = p.Room!;
        var member = p.Member!;
        var wasMaster = room.MasterActor == member.Actor;
        room.Members.Remove(member);
        p.Room = null;
        p.Member = null;
        _lobbyDirty = true;
        if (sendLeft) Send(p, new LeftRoomMessage());

        if (room.Members.Count == 0)
        {
            _rooms.Remove(room.Name);
            _roomOrder.Remove(room);
            Log("room closed: '" + room.Name + "'");
            return;
        }

        if (room.CleanupCacheOnLeave)
        {
            var owned = room.Instances.Values.Where(e => e.Sender == member.Actor).Select(e => e.ViewId).ToList();
            foreach (var view in owned)
            {
                room.PurgeView(view);
                Broadcast(room, new DestroyEventMessage(view, member.Actor), 0);
            }
            room.BufferedCalls -= room.Cache.Count(e => !e.IsInstance && e.Sender == member.Actor);
            room.Cache.RemoveAll(e => !e.IsInstance && e.Sender == member.Actor);
        }
        Broadcast(room, new PlayerLeftMessage(member.Actor), 0);
        if (wasMaster) Broadcast(room, new MasterSwitchedMessage(room.MasterActor), 0);
    }
}
