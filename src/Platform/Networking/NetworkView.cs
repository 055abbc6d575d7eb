using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.Platform;

/// <summary>
/// Makes an object addressable over the network: remote calls by method name and a state stream.
/// Ids below 1000 are fixed by hand, the same on every device, and count as the master's.
/// </summary>
public sealed class NetworkView : Behaviour
{
    private int _viewId;

    /// <summary>Components whose state this view streams; by default every <see cref="INetworkObserved"/> on the object.</summary>
    public List<Component> ObservedComponents = new();
    public object?[] InstantiationData = [];

    public int ViewID
    {
        get => _viewId;
        set
        {
            if (_viewId == value) return;
            var system = gameObject.device.GetOrAddSystem<NetworkSystem>();
            if (_viewId != 0) system.Unregister(this);
            _viewId = value;
            if (_viewId != 0 && !gameObject.IsTemplate) system.Register(this);
        }
    }

    public int viewID { get => ViewID; set => ViewID = value; }

    private NetworkSystem System => gameObject.device.GetOrAddSystem<NetworkSystem>();

    public int OwnerActor => Owners().Actor;
    public NetPlayer? Owner => System.Client?.Room?.GetPlayer(OwnerActor);

    /// <summary>True when this device controls the object; outside a room every object is local.</summary>
    public bool IsMine => Owners().Mine;

    // The owner as last worked out, kept while the client, its owners revision and the id stay: every soldier and
    // weapon asks every frame.
    private RoomClient? _ownersOf;
    private int _ownersRevision, _ownersViewId;
    private (int Actor, bool Mine) _owners;

    private (int Actor, bool Mine) Owners()
    {
        var c = System.Client;
        if (c is null) return (0, true);
        if (ReferenceEquals(c, _ownersOf) && c.OwnersRevision == _ownersRevision && _ownersViewId == _viewId) return _owners;
        _owners = c.InRoom ? (c.ViewOwner(_viewId), _viewId == 0 || c.IsMine(_viewId)) : (0, true);
        _ownersOf = c;
        _ownersRevision = c.OwnersRevision;
        _ownersViewId = _viewId;
        return _owners;
    }
    public bool isMine => IsMine;

    /// <summary>Calls a [RemoteCall] method of this object's behaviours on the chosen devices.</summary>
    public void RPC(string methodName, RpcTarget target, params object?[] args)
    {
        var client = System.Client;
        if (client is not { InRoom: true })
        {
            // Offline, a call to everyone still reaches this device.
            if (target is RpcTarget.All or RpcTarget.AllBuffered or RpcTarget.MasterClient)
                System.DeliverRpc(this, methodName, args, null, Network.Time);
            return;
        }
        if (_viewId == 0)
        {
            Debug.LogError("RPC " + methodName + " on " + name + " has no view id");
            return;
        }
        client.SendRpc(_viewId, methodName, target, NetValues.ToWire(args));
    }

    /// <summary>
    /// The observed components (the state is sent and read many times a second). The object's own are an array kept
    /// until a component is added to or removed from it and never changed in place, so a caller runs it without a copy
    /// even when a callback asks again; a list set by hand is filtered into a fresh array each time.
    /// </summary>
    internal INetworkObserved[] Observed()
    {
        if (ObservedComponents.Count > 0)
        {
            var listed = new List<INetworkObserved>(ObservedComponents.Count);
            foreach (var c in ObservedComponents)
                if (c && !c.destroyed && c is INetworkObserved o) listed.Add(o);
            return listed.ToArray();
        }
        // The object's own observers are gathered again only once a component was added to or removed from it: a
        // soldier's view was walked over every component of its object for each state sent or read.
        var edits = gameObject.ownComponentEdits;
        if (_ownObserved is null || _ownObservedAt != edits)
        {
            var own = new List<INetworkObserved>();
            foreach (var c in gameObject.components)
                if (!c.destroyed && c is INetworkObserved o) own.Add(o);
            _ownObserved = own.ToArray();
            _ownObservedAt = edits;
        }
        return _ownObserved;
    }

    private INetworkObserved[]? _ownObserved;
    private int _ownObservedAt;

    public override void OnDestroy()
    {
        if (_viewId != 0) gameObject.device.TryGetSystem<NetworkSystem>()?.Unregister(this);
    }

    internal override void AfterClone()
    {
        base.AfterClone();
        _viewId = 0;
        // A copy shares its original's kept lists until it makes its own.
        _ownObserved = null;
        _ownersOf = null;
    }
}
