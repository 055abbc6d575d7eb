/*
 * Applies the server's room messages to the local NetRoom and view owner table, then raises the
 * matching client event, so handlers see the state already changed. Property messages also depend
 * on this device's unanswered writes: _pendingWrites holds them in sending order, and _pendingKeys
 * counts them per target and key. An acknowledgement or refusal retires the oldest write, and
 * while a key's count remains, incoming values for that key are skipped.
 */
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.NetworkService.Client;

public sealed partial class RoomClient
{
    private void DispatchRoomEvent(ServerMessage m)
    {
        var room = _room;
        // Messages that arrive outside a room or while leaving are dropped whole, acknowledgements
        // included.
        if (room is null || _leaving) return;
        switch (m)
        {
            case PlayerEnteredMessage e:
            {
                // A repeated entry for a known actor number is ignored, so the list gains no
                // double and PlayerEntered is not raised again.
                if (room.GetPlayer(e.Player.ActorNumber) is not null) break;
                var player = new NetPlayer(room, e.Player.ActorNumber, e.Player.NickName, false,
                    new Dictionary<string, object?>(e.Player.Properties, StringComparer.Ordinal));
                room.AddPlayer(player);
                Raise(PlayerEntered, player);
                break;
            }
            case PlayerLeftMessage e:
            {
                var player = room.GetPlayer(e.ActorNumber);
                if (player is null) break;
                room.RemovePlayer(player);
                OwnersRevision++;
                Raise(PlayerLeft, player);
                break;
            }
            case MasterSwitchedMessage e:
            {
                room.MasterClientActor = e.ActorNumber;
                OwnersRevision++;
                // The new master's number is stored even when no such player is known; only the
                // event needs the player.
                if (room.GetPlayer(e.ActorNumber) is { } master) Raise(MasterClientSwitched, master);
                break;
            }
            case PropertiesChangedMessage e: OnRemoteProperties(room, e); break;
            case WriteAckMessage: PopPendingWrite(); break;
            case WriteRefusedMessage e:
            {
                // The refused write must leave the pending counts first, or its own keys would
                // still look in flight and the filter below would discard the values to restore.
                PopPendingWrite();
                var player = e.TargetActor == 0 ? null : room.GetPlayer(e.TargetActor);
                // Target 0 is the room itself. For a player who has already left there is nothing
                // to restore, and no ServerError is raised.
                if (e.TargetActor != 0 && player is null) break;
                // A later write of ours to the same key is still in flight; it decides that key.
                var restore = e.Restore.Where(kv => !_pendingKeys.ContainsKey((e.TargetActor, kv.Key)))
                    .ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
                LastServerMessage = "A property write was refused (" + e.Code + ").";
                if (restore.Count > 0) ApplyProperties(player, restore, 0);
                Raise(ServerError, e.Code, LastServerMessage);
                break;
            }
            case RpcEventMessage e: Raise(RpcReceived, new RpcCall(e.ViewId, e.Method, e.Args, e.Sender)); break;
            case InstanceEventMessage e:
                // A repeated view id overwrites the recorded owner rather than failing.
                _viewOwners[e.ViewId] = e.Owner;
                OwnersRevision++;
                Raise(InstanceCreated, new InstanceInfo(e.ViewId, e.Owner, e.Template, e.Position, e.Rotation, e.Group, e.Data));
                break;
            case DestroyEventMessage e:
                _viewOwners.Remove(e.ViewId);
                OwnersRevision++;
                Raise(InstanceDestroyed, new DestroyInfo(e.ViewId, e.Sender));
                break;
            case StreamEventMessage e:
                Raise(StreamReceived, new StreamUpdate(e.ViewId, e.Sender, e.SendTime, e.Values));
                break;
        }
    }

    /// <summary>
    /// Applies another device's write. Keys this device has written and not yet had acknowledged are skipped:
    /// the server ordered that remote write before ours, so ours is the value that stands.
    /// </summary>
    private void OnRemoteProperties(NetRoom room, PropertiesChangedMessage e)
    {
        var player = e.TargetActor == 0 ? null : room.GetPlayer(e.TargetActor);
        // A null player stands for the room only when the target is 0; a change for an unknown
        // actor must stop here or it would be applied to the room's table.
        if (e.TargetActor != 0 && player is null) return;
        var changed = _pendingKeys.Count == 0
            ? e.Properties
            : e.Properties.Where(kv => !_pendingKeys.ContainsKey((e.TargetActor, kv.Key)))
                .ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
        if (changed.Count > 0) ApplyProperties(player, changed, e.Sender);
    }

    /// <summary>
    /// Answers carry no write id here, so this relies on them arriving in the order the writes were
    /// queued. An answer with no write queued does nothing.
    /// </summary>
    private void PopPendingWrite()
    {
        if (!_pendingWrites.TryDequeue(out var write)) return;
        foreach (var k in write.Keys)
        {
            var key = (write.Target, k);
            // Two writes to one key give a count of 2: the first answer lowers it to 1 and remote
            // values stay blocked, the second removes the entry and lets them through.
            if (_pendingKeys.TryGetValue(key, out var n) && n > 1) _pendingKeys[key] = n - 1;
            else _pendingKeys.Remove(key);
        }
    }
}
