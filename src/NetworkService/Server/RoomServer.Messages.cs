using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Transport;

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
            case StreamMessage stream: OnStream(room, sender, stream); break;
        }
    }

    /// <summary>Whether <paramref name="sender"/> may write all of <paramref name="keys"/> on the target table.</summary>
    private bool MayWrite(ServerRoom room, RoomMember sender, int target, IEnumerable<string> keys)
    {
        var policy = Options.Authority;
        var isMaster = room.MasterActor == sender.Actor;
        if (target == 0) return isMaster || keys.All(k => !policy.IsRoomKeyMasterOnly(k));
        if (room.Find(target) is null) return false;
        if (target == sender.Actor) return isMaster || keys.All(k => !policy.MasterOnlyPlayerKeys.Contains(k));
        return isMaster && keys.All(policy.MasterOnlyPlayerKeys.Contains);
    }

    private void OnSetProperties(ServerRoom room, RoomMember sender, SetPropertiesMessage set)
    {
        var table = set.TargetActor == 0 ? room.Properties : room.Find(set.TargetActor)?.Properties;
        var added = set.Properties.Count(kv => kv.Value is not null && table is not null && !table.ContainsKey(kv.Key));
        if (table is null || !MayWrite(room, sender, set.TargetActor, set.Properties.Keys) || table.Count + added > ProtocolLimits.MaxProperties)
        {
            Stats.RefusedWrites++;
            // Give the writer back the server's values so its early local copy is put right.
            var restore = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var k in set.Properties.Keys) restore[k] = table is not null && table.TryGetValue(k, out var v) ? v : null;
            Send(sender.Peer, new WriteRefusedMessage(set.TargetActor, table is null ? ErrorCode.BadRequest : ErrorCode.NotAllowed, restore));
            return;
        }
        foreach (var (k, v) in set.Properties)
        {
            if (v is null) table.Remove(k);
            else table[k] = v;
        }
        if (set.TargetActor == 0 && set.Properties.Keys.Any(room.LobbyKeys.Contains)) _lobbyDirty = true;
        Send(sender.Peer, new WriteAckMessage(set.TargetActor));
        Broadcast(room, new PropertiesChangedMessage(set.TargetActor, sender.Actor, set.Properties), sender.Actor);
    }

    private void OnRpc(ServerRoom room, RoomMember sender, SendRpcMessage rpc)
    {
        var allowed = room.OwnerOf(rpc.ViewId) == sender.Actor || Options.Authority.OpenMethods.Contains(rpc.Method)
            || (room.MasterActor == sender.Actor && Options.Authority.MasterMethods.Contains(rpc.Method));
        if (rpc.ViewId <= 0 || !allowed)
        {
            Stats.DroppedCalls++;
            Send(sender.Peer, new ErrorMessage(ErrorCode.NotAllowed, "Call '" + rpc.Method + "' on a view you do not own was dropped."));
            return;
        }
        var ev = new RpcEventMessage(rpc.ViewId, sender.Actor, rpc.Method, rpc.Args);
        if (Options.Authority.TeamCalls.TryGetValue(rpc.Method, out var flag) && flag >= 0 && flag < rpc.Args.Length && rpc.Args[flag] is true)
        {
            // Never buffered; the sender ran its own copy inside its send.
            var team = sender.Properties.GetValueOrDefault("Team");
            foreach (var member in room.Members)
                if (member.Actor != sender.Actor && Equals(member.Properties.GetValueOrDefault("Team"), team)) Send(member.Peer, ev);
            return;
        }
        switch (rpc.Target)
        {
            case RpcTarget.MasterClient:
                // The sender gets it back when it is the master itself: it did not run the call locally.
                var master = room.Find(room.MasterActor);
                if (master is not null) Send(master.Peer, ev);
                return;
            case RpcTarget.AllBuffered or RpcTarget.OthersBuffered:
                if (room.BufferedCalls >= Options.MaxBufferedCallsPerRoom)
                {
                    Stats.DroppedCalls++;
                    Send(sender.Peer, new ErrorMessage(ErrorCode.BufferFull, "The room's call buffer is full; '" + rpc.Method + "' was sent but not buffered."));
                }
                else
                {
                    room.Cache.Add(new CacheEntry(rpc.ViewId, sender.Actor, ev, isInstance: false));
                    room.BufferedCalls++;
                }
                break;
        }
        // All and AllBuffered already ran on the sender, inside its send.
        Broadcast(room, ev, sender.Actor);
    }

    private void OnInstantiate(ServerRoom room, RoomMember sender, InstantiateMessage inst)
    {
        var n = inst.ViewId - sender.Actor * 1000;
        if (n is <= 0 or >= 1000 || room.Instances.ContainsKey(inst.ViewId) || room.Instances.Count >= Options.MaxInstancesPerRoom
            || !inst.Position.IsFinite || !inst.Rotation.IsFinite)
        {
            Stats.DroppedCalls++;
            Send(sender.Peer, new ErrorMessage(ErrorCode.NotAllowed, "Instantiate of '" + inst.Template + "' with view " + inst.ViewId + " was refused."));
            return;
        }
        var ev = new InstanceEventMessage(inst.ViewId, sender.Actor, inst.Template, inst.Position, inst.Rotation, inst.Group, inst.Data);
        var entry = new CacheEntry(inst.ViewId, sender.Actor, ev, isInstance: true);
        room.Cache.Add(entry);
        room.Instances[inst.ViewId] = entry;
        Broadcast(room, ev, sender.Actor);
    }

    private void OnDestroy(ServerRoom room, RoomMember sender, DestroyMessage destroy)
    {
        var owner = room.OwnerOf(destroy.ViewId);
        if (destroy.ViewId <= 0 || (owner != sender.Actor && room.MasterActor != sender.Actor))
        {
            Stats.DroppedCalls++;
            Send(sender.Peer, new ErrorMessage(ErrorCode.NotAllowed, "Destroy of view " + destroy.ViewId + " was refused."));
            return;
        }
        room.PurgeView(destroy.ViewId);
        Broadcast(room, new DestroyEventMessage(destroy.ViewId, sender.Actor), sender.Actor);
    }

    private void OnStream(ServerRoom room, RoomMember sender, StreamMessage stream)
    {
        if (room.OwnerOf(stream.ViewId) != sender.Actor || !AllFinite(stream.Values))
        {
            Stats.DroppedStreams++;
            return;
        }
        Stats.StreamsRelayed++;
        Broadcast(room, new StreamEventMessage(stream.ViewId, sender.Actor, stream.SendTime, stream.Values), sender.Actor, DeliveryChannel.Stream);
    }

    private static bool AllFinite(object?[] values) => values.All(v => v switch
    {
        float f => float.IsFinite(f),
        double d => double.IsFinite(d),
        NetVector3 vec => vec.IsFinite,
        NetQuaternion q => q.IsFinite,
        _ => true,
    });
}
