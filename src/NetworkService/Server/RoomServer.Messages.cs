using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.NetworkService.Server;

public sealed partial class RoomServer
{
    private void OnRoomMessage(ServerRoom room, RoomMember sender, ClientMessage m)
    {
        switch (m)
        {
            case SetPropertiesMessage set: OnSetProperties(room, sender, set); break;
            case SendRpcMessage rpc: OnRpc(room, sender, rpc); break;
            case InstantiateMessage inst: OnInstantiate(room, sender, inst); break;
            case DestroyMessage destroy: OnDestroy(room, sender, destroy); break;
            default: BadPacket(sender.Peer); break;
        }
    }

    /// <summary>Whether <paramref name="sender"/> may write <paramref name="key"/> on the target table.</summary>
    private bool MayWrite(ServerRoom room, RoomMember sender, int target, string key)
    {
        var policy = Options.Authority;
        var isMaster = room.MasterActor == sender.Actor;
        if (target == 0) return isMaster || !policy.IsRoomKeyMasterOnly(key);
        if (target == sender.Actor) return isMaster || !policy.MasterOnlyPlayerKeys.Contains(key);
        return isMaster && policy.MasterOnlyPlayerKeys.Contains(key);
    }

    /// <summary>
    /// The keys the sender may write are applied (when they fit the table's budget); the others are refused and
    /// answered with the server's values of those keys only, so the writer's early local copy is put right.
    /// </summary>
    private void OnSetProperties(ServerRoom room, RoomMember sender, SetPropertiesMessage set)
    {
        var member = set.TargetActor == 0 ? null : room.Find(set.TargetActor);
        if (set.TargetActor != 0 && member is null)
        {
            // The target has left (or never was): a write can cross a leave, so it costs the writer no strike.
            // The master writes every newcomer's start values, so a player that joins and leaves at once would
            // otherwise get the master dropped.
            RefuseWrite(sender, set.TargetActor, ErrorCode.BadRequest, set.Properties.Keys, null, strike: false);
            return;
        }
        var table = member?.Properties ?? room.Properties;
        var allowed = new List<KeyValuePair<string, object?>>(set.Properties.Count);
        var refused = new List<string>();
        foreach (var kv in set.Properties)
            if (MayWrite(room, sender, set.TargetActor, kv.Key)) allowed.Add(kv);
            else refused.Add(kv.Key);
        var code = ErrorCode.NotAllowed;
        if (allowed.Count > 0 && WriteProblem(room, member, allowed) is { } problem)
        {
            code = problem;
            refused.AddRange(allowed.Select(kv => kv.Key));
            allowed.Clear();
        }
        if (allowed.Count > 0)
        {
            MessageCodec.Encode(_writer, new PropertiesChangedMessage(set.TargetActor, sender.Actor,
                allowed.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal)));
            if (!TakeRelay(room, sender, _writer.Length))
            {
                code = ErrorCode.TooLarge;
                refused.AddRange(allowed.Select(kv => kv.Key));
                allowed.Clear();
            }
        }
        if (allowed.Count > 0)
        {
            var before = room.HeldBytes;
            room.Apply(member, allowed);
            _heldBytes += room.HeldBytes - before;
            if (member is null && allowed.Any(kv => room.LobbyKeys.Contains(kv.Key))) MarkLobbyDirty();
            Broadcast(room, _writer.Span, sender.Actor, Transport.DeliveryChannel.Reliable);
        }
        if (refused.Count > 0) RefuseWrite(sender, set.TargetActor, code, refused, table);
        else Send(sender.Peer, new WriteAckMessage(set.TargetActor));
    }

    /// <summary>Why a write of these keys does not fit, or null.</summary>
    private ErrorCode? WriteProblem(ServerRoom room, RoomMember? member, List<KeyValuePair<string, object?>> changes)
    {
        var table = member?.Properties ?? room.Properties;
        var current = member?.PropertyBytes ?? room.PropertyBytes;
        var size = ServerRoom.SizeAfter(table, current, changes);
        var limit = member is null ? Options.MaxRoomPropertyBytes : Options.MaxPlayerPropertyBytes;
        if (ServerRoom.CountAfter(table, changes) > ProtocolLimits.MaxProperties || size > limit) return ErrorCode.TooLarge;
        if (member is null && ServerRoom.SizeAfter(table, room.LobbyBytes, changes, room.LobbyKeys.Contains) > Options.MaxLobbyPropertyBytes)
            return ErrorCode.TooLarge;
        if (size > current && TotalBytes + size - current > Options.MaxServerBytes) return ErrorCode.ServerFull;
        return null;
    }

    private void RefuseWrite(RoomMember sender, int target, ErrorCode code, IEnumerable<string> keys, Dictionary<string, object?>? table, bool strike = true)
    {
        Stats.RefusedWrites++;
        if (strike) Refuse(sender.Peer);
        var restore = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var k in keys) restore[k] = table is not null && table.TryGetValue(k, out var v) ? v : null;
        Send(sender.Peer, new WriteRefusedMessage(target, code, restore));
    }

    private void DropCall(RoomMember sender, string reason)
    {
        Stats.DroppedCalls++;
        Refuse(sender.Peer);
        Send(sender.Peer, new ErrorMessage(ErrorCode.NotAllowed, reason));
    }

    private void OnRpc(ServerRoom room, RoomMember sender, SendRpcMessage rpc)
    {
        var policy = Options.Authority;
        var owner = room.OwnerOf(rpc.ViewId);
        var masterVerdict = room.MasterActor == sender.Actor && policy.MasterMethods.Contains(rpc.Method);
        // Open calls go to a player in the room: a view of nobody here is nothing to hit, and would only grow the
        // table of allowances.
        var openMethod = owner != sender.Actor && !masterVerdict && policy.OpenMethods.Contains(rpc.Method);
        var open = openMethod && room.Find(owner) is not null;
        if (openMethod && !open && rpc.ViewId > 0)
        {
            // A hit on the soldier of a player who has just left crossed the leave: dropped, and no strike.
            Stats.DroppedCalls++;
            return;
        }
        if (rpc.ViewId <= 0 || (owner != sender.Actor && !masterVerdict && !open))
        {
            DropCall(sender, "Call '" + rpc.Method + "' on a view you do not own was dropped.");
            return;
        }
        var target = rpc.Target;
        if (open)
        {
            // Anyone may hit, chat or report on another's view, but never into the buffer late joiners replay,
            // and only so often per target player.
            target = target switch { RpcTarget.AllBuffered => RpcTarget.All, RpcTarget.OthersBuffered => RpcTarget.Others, _ => target };
            var key = (sender.Actor, owner);
            var bucket = room.OpenCalls.GetValueOrDefault(key);
            var ok = bucket.Take(1, _now, Options.OpenCallsPerSecond, Options.OpenCallBurst);
            room.OpenCalls[key] = bucket;
            if (!ok)
            {
                Stats.DroppedCalls++;
                OverRate(sender.Peer);
                return;
            }
        }
        MessageCodec.Encode(_writer, new RpcEventMessage(rpc.ViewId, sender.Actor, rpc.Method, rpc.Args));
        if (!TakeRelay(room, sender, _writer.Length))
        {
            Stats.DroppedCalls++;
            OverRate(sender.Peer);
            return;
        }
        if (policy.TeamCalls.TryGetValue(rpc.Method, out var flag) && flag >= 0 && flag < rpc.Args.Length && rpc.Args[flag] is RawValue { IsTrue: true })
        {
            // Never buffered; the sender ran its own copy inside its send.
            var team = sender.Properties.GetValueOrDefault(policy.TeamKey);
            foreach (var member in room.Members)
                if (member.Actor != sender.Actor && Equals(member.Properties.GetValueOrDefault(policy.TeamKey), team))
                    Queue(member.Peer, _writer.Span, Transport.DeliveryChannel.Reliable);
            return;
        }
        switch (target)
        {
            case RpcTarget.MasterClient:
                // The sender gets it back when it is the master itself: it did not run the call locally.
                if (room.Find(room.MasterActor) is { } master) Queue(master.Peer, _writer.Span, Transport.DeliveryChannel.Reliable);
                return;
            case RpcTarget.AllBuffered or RpcTarget.OthersBuffered:
                if (!CacheFits(room, sender, isInstance: false, _writer.Length))
                {
                    Stats.DroppedCalls++;
                    Refuse(sender.Peer);
                    var encoded = _writer.ToArray();
                    Send(sender.Peer, new ErrorMessage(ErrorCode.BufferFull, "The room's call buffer, or your share of it, is full; '" + rpc.Method + "' was sent but not buffered."));
                    Broadcast(room, encoded, sender.Actor, Transport.DeliveryChannel.Reliable);
                    return;
                }
                AddToCache(room, new CacheEntry(rpc.ViewId, sender, _writer.ToArray(), isInstance: false));
                break;
        }
        // All and AllBuffered already ran on the sender, inside its send.
        Broadcast(room, _writer.Span, sender.Actor, Transport.DeliveryChannel.Reliable);
    }

    // The least share a member gets however many places the room has: a device's soldier, six bots, the match
    // controller and the bomb, with room to spare.
    private const int MinShareCount = 16;
    private const int MinShareBytes = 4096;

    /// <summary>
    /// Whether the room holds one more instance or buffered call of this member's. Each member may hold its share
    /// of the room's budgets (the budget over the room's places, at least the floor), so one member cannot fill the
    /// room for the others; and what the master has not used of the budget over the places stays free for it,
    /// whatever the others (or the objects of players who left) hold.
    /// </summary>
    private bool CacheFits(ServerRoom room, RoomMember sender, bool isInstance, int bytes)
    {
        var master = room.Members[0];
        bool Fits(int budget, int floor, int roomHeld, int senderHeld, int masterHeld, int more)
        {
            var fair = budget / Math.Max(1, room.MaxPlayers);
            var share = Math.Min(budget, Math.Max(fair, floor));
            var kept = sender == master ? 0 : Math.Max(0, fair - masterHeld);
            return senderHeld + more <= share && roomHeld + more <= budget - kept;
        }
        var counted = isInstance
            ? Fits(Options.MaxInstancesPerRoom, MinShareCount, room.Instances.Count, sender.Instances, master.Instances, 1)
            : Fits(Options.MaxBufferedCallsPerRoom, MinShareCount, room.BufferedCalls, sender.BufferedCalls, master.BufferedCalls, 1);
        return counted && Fits(Options.MaxBufferedBytesPerRoom, MinShareBytes, room.CacheBytes, sender.CacheBytes, master.CacheBytes, bytes)
            && TotalBytes + bytes <= Options.MaxServerBytes;
    }

    private void AddToCache(ServerRoom room, CacheEntry entry)
    {
        room.AddToCache(entry);
        _heldBytes += entry.Message.Length;
    }

    private void OnInstantiate(ServerRoom room, RoomMember sender, InstantiateMessage inst)
    {
        var n = inst.ViewId - sender.Actor * 1000;
        var policy = Options.Authority;
        var allowed = n is > 0 and < 1000 && !room.Instances.ContainsKey(inst.ViewId)
            && (!policy.MasterTemplates.Contains(inst.Template) || room.MasterActor == sender.Actor)
            && (!policy.BotTemplates.Contains(inst.Template) || IsOnlyPlayerWithTeam(room, sender));
        MessageCodec.Encode(_writer, new InstanceEventMessage(inst.ViewId, sender.Actor, inst.Template, inst.Position, inst.Rotation, inst.Group, inst.Data));
        if (!allowed || !CacheFits(room, sender, isInstance: true, _writer.Length) || !TakeRelay(room, sender, _writer.Length))
        {
            Stats.DroppedCalls++;
            Refuse(sender.Peer);
            Send(sender.Peer, new ErrorMessage(allowed ? ErrorCode.BufferFull : ErrorCode.NotAllowed,
                "Instantiate of '" + inst.Template + "' with view " + inst.ViewId + " was refused."));
            return;
        }
        AddToCache(room, new CacheEntry(inst.ViewId, sender, _writer.ToArray(), isInstance: true));
        Broadcast(room, _writer.Span, sender.Actor, Transport.DeliveryChannel.Reliable);
    }

    /// <summary>The device that fills a room with bots: its player has a team and no other player does.</summary>
    private bool IsOnlyPlayerWithTeam(ServerRoom room, RoomMember sender)
    {
        bool HasTeam(RoomMember m) => (m.Properties.GetValueOrDefault(Options.Authority.TeamKey) as RawValue)?.AsInt() is 1 or 2;
        return HasTeam(sender) && !room.Members.Any(m => m != sender && HasTeam(m));
    }

    private void OnDestroy(ServerRoom room, RoomMember sender, DestroyMessage destroy)
    {
        var owner = room.OwnerOf(destroy.ViewId);
        if (destroy.ViewId <= 0 || (owner != sender.Actor && room.MasterActor != sender.Actor))
        {
            DropCall(sender, "Destroy of view " + destroy.ViewId + " was refused.");
            return;
        }
        var before = room.CacheBytes;
        room.PurgeView(destroy.ViewId);
        _heldBytes += room.CacheBytes - before;
        Broadcast(room, new DestroyEventMessage(destroy.ViewId, sender.Actor), sender.Actor);
    }
}
