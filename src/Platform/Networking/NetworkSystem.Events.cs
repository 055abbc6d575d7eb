/*
 * Turns the room client's events into engine calls on this device. Hook subscribes the handlers:
 * Broadcast calls the listening behaviours, OnRpc and OnStream find a view by id and deliver to
 * it, and BuildInstance creates objects. BuildInstance also serves Network.Instantiate and records
 * each id in _instantiated, which DropNetworkedObjects empties on leaving or disconnecting.
 */
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.Platform;

public sealed partial class NetworkSystem
{
    /// <summary>
    /// Call once per client: a second call would subscribe everything again and deliver each event
    /// twice.
    /// </summary>
    private void Hook(RoomClient c)
    {
        c.Connected += () => Broadcast(cb => cb.OnConnectedToMaster());
        c.Disconnected += cause =>
        {
            // Runs before the broadcast, so the id set is already empty when listeners react.
            DropNetworkedObjects();
            Broadcast(cb => cb.OnDisconnected(cause));
        };
        c.RoomListUpdated += () =>
        {
            Broadcast(cb => cb.OnRoomListUpdate(c.RoomList));
            Broadcast(cb => cb.OnLobbyStatisticsUpdate());
        };
        c.JoinedRoom += () => Broadcast(cb => cb.OnJoinedRoom());
        c.JoinRoomFailed += f => Broadcast(cb => cb.OnJoinRoomFailed(f.Code, f.Reason));
        c.LeftRoom += () =>
        {
            DropNetworkedObjects();
            Broadcast(cb => cb.OnLeftRoom());
        };
        c.PlayerEntered += p => Broadcast(cb => cb.OnPlayerEnteredRoom(p));
        c.PlayerLeft += p => Broadcast(cb => cb.OnPlayerLeftRoom(p));
        c.MasterClientSwitched += p => Broadcast(cb => cb.OnMasterClientSwitched(p));
        // Engine runs inside the callback, after Broadcast has entered the device, because
        // resolving player references needs the current device's client. Each listener also gets
        // its own table.
        c.RoomPropertiesChanged += ch => Broadcast(cb => cb.OnRoomPropertiesUpdate(Engine(ch.Changed)));
        c.PlayerPropertiesChanged += ch =>
        {
            if (ch.Target is { } target) Broadcast(cb => cb.OnPlayerPropertiesUpdate(target, Engine(ch.Changed)));
        };
        c.RpcReceived += OnRpc;
        c.InstanceCreated += info => BuildInstance(info.Template, info.ViewId, new Vector3(info.Position.X, info.Position.Y, info.Position.Z),
            new Quaternion(info.Rotation.X, info.Rotation.Y, info.Rotation.Z, info.Rotation.W), info.Data);
        c.InstanceDestroyed += info =>
        {
            var view = FindView(info.ViewId);
            if (view is not null) EngineObject.Destroy(view.gameObject);
        };
        c.StreamReceived += OnStream;
        c.HandlerFailed += e => Device.WriteLog(LogType.Exception, "Exception in a network handler: " + e);
    }

    private static Dictionary<string, object?> Engine(IReadOnlyDictionary<string, object?> t)
        => t.ToDictionary(p => p.Key, p => NetValues.FromWire(p.Value), StringComparer.Ordinal);

    /// <summary>Calls every active, enabled behaviour that listens to the network.</summary>
    private void Broadcast(Action<INetworkCallbacks> call)
    {
        using var _ = Device.Enter();
        foreach (var b in Device.NetworkListeners())
        {
            // Tested as each listener's turn comes, so one disabled by an earlier callback in the
            // same round is skipped.
            if (b is not INetworkCallbacks cb || !b.isActiveAndEnabled) continue;
            // Caught per listener, so one that throws does not keep the call from the rest.
            try { call(cb); }
            catch (Exception e) { Lifecycle.LogException(b, "network callback", e); }
        }
    }

    private void OnRpc(RpcCall call)
    {
        using var _ = Device.Enter();
        var view = FindView(call.ViewId);
        if (view is null)
        {
            Debug.LogWarning("Remote call " + call.Method + " for unknown view " + call.ViewId + " dropped");
            return;
        }
        var sender = Client?.Room?.GetPlayer(call.SenderActor);
        DeliverRpc(view, call.Method, call.Args, sender, Client?.NetworkTime ?? 0);
    }

    private void OnStream(StreamUpdate update)
    {
        using var _ = Device.Enter();
        var view = FindView(update.ViewId);
        // Dropped without a log entry, unlike a remote call for an unknown view.
        if (view is null || !view.isActiveAndEnabled) return;
        var info = new NetMessageInfo(Client?.Room?.GetPlayer(update.SenderActor), update.SendTime, view);
        foreach (var o in view.Observed())
        {
            var stream = _readStream.Reset(update.Values);
            try { o.OnNetworkSerialize(stream, info); }
            catch (Exception e) { Lifecycle.LogException((Component)o, "OnNetworkSerialize", e); }
        }
    }

    /// <summary>
    /// Reused for every packet, so a component must not keep the stream after OnNetworkSerialize
    /// returns: the next Reset replaces its values.
    /// </summary>
    private readonly NetStream _readStream = new(false);

    /// <summary>Builds this device's copy of a networked object; its id is set before its Awake runs.</summary>
    internal SceneObject? BuildInstance(string templateName, int viewId, Vector3 position, Quaternion rotation, object?[] wireData)
    {
        using var _ = Device.Enter();
        // Names arriving through InstanceCreated have not passed the check in Network.Instantiate
        // on this device, so it is made here as well.
        var template = Templates.IsNetworked(templateName) ? Templates.Get(templateName) : null;
        if (template is null)
        {
            Debug.LogError("Networked template '" + templateName + "' is not defined");
            return null;
        }
        var wasActive = template.activeSelf;
        // Copying an inactive template gives an inactive copy, which holds back Awake until the
        // view has its data and id. The finally block restores the template even when copying
        // throws.
        template.SetActive(false);
        SceneObject copy;
        try { copy = EngineObject.Instantiate(template, position, rotation); }
        finally { template.SetActive(wasActive); }
        var view = copy.GetComponent<NetworkView>() ?? copy.AddComponent<NetworkView>();
        view.InstantiationData = NetValues.FromWire(wireData);
        view.ViewID = viewId;
        _instantiated.Add(viewId);
        // The copy of a template that was inactive stays inactive, and its Awake waits until
        // something activates it.
        if (wasActive) copy.SetActive(true);
        return copy;
    }

    /// <summary>
    /// The InstanceDestroyed handler leaves its id in this set, so an id here may no longer have a
    /// view.
    /// </summary>
    private readonly HashSet<int> _instantiated = new();

    /// <summary>Objects made through the network belong to the room: they go when the room is left.</summary>
    private void DropNetworkedObjects()
    {
        // Loops over a snapshot, so the set may change while objects are being destroyed.
        foreach (var id in _instantiated.ToArray())
        {
            var view = FindView(id);
            if (view is not null) EngineObject.Destroy(view.gameObject);
        }
        _instantiated.Clear();
    }
}
