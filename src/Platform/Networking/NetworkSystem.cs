using System.Buffers;
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.Platform;

/// <summary>
/// A device's link to the room server: owns the session, delivers its events between frames to the
/// behaviours that implement <see cref="INetworkCallbacks"/>, builds networked objects and sends streams.
/// </summary>
public sealed partial class NetworkSystem : DeviceSystem
{
    /// <summary>How devices reach the server when none is set per device (the desktop sets UDP here).</summary>
    public static Func<IClientTransport>? DefaultTransport;

    public Func<IClientTransport>? CreateTransport;
    public RoomClient? Client { get; private set; }
    public int SendRate = 20;
    public int SerializationRate = 10;
    public string PreferredRegion = "eu";
    public float BackgroundTimeout = 45f;

    private readonly Dictionary<int, NetworkView> _views = new();
    private double _nextSerialize;

    public override int Order => -100;

    private sealed class DeviceClock(Device device) : IClock
    {
        public double Now => device.Clock.realtimeD;
    }

    /// <summary>The session, created on first use from the configured transport.</summary>
    public RoomClient EnsureClient()
    {
        if (Client is not null) return Client;
        var factory = CreateTransport ?? DefaultTransport
            ?? throw new InvalidOperationException("No room server is configured for this device");
        Client = new RoomClient(factory(), new DeviceClock(Device));
        Hook(Client);
        return Client;
    }

    public IReadOnlyDictionary<int, NetworkView> Views => _views;

    internal void Register(NetworkView view) => _views[view.ViewID] = view;

    internal void Unregister(NetworkView view)
    {
        if (!_views.TryGetValue(view.ViewID, out var v) || !ReferenceEquals(v, view)) return;
        _views.Remove(view.ViewID);
        // Gone already, it is nothing to destroy on leaving; a member creating and destroying objects for as long as
        // it stays would otherwise grow the list with every id.
        _instantiated.Remove(view.ViewID);
    }

    public NetworkView? FindView(int viewId) => _views.TryGetValue(viewId, out var v) && v ? v : null;

    public override void FrameStart() => Client?.Poll();

    public override void FrameEnd()
    {
        var c = Client;
        if (c is not { InRoom: true } || SerializationRate <= 0) return;
        var now = Device.Clock.realtimeD;
        if (now < _nextSerialize) return;
        _nextSerialize = now + 1.0 / SerializationRate;
        _sending.Clear();
        _sending.AddRange(_views.Values);
        foreach (var view in _sending)
        {
            if (!view || !view.isActiveAndEnabled || !view.IsMine) continue;
            var writers = view.Observed();
            if (writers.Length == 0) continue;
            var stream = _writeStream.Reset(null);
            var info = new NetMessageInfo(c.LocalPlayer, c.NetworkTime, view);
            foreach (var o in writers)
            {
                try { o.OnNetworkSerialize(stream, info); }
                catch (Exception e) { Lifecycle.LogException((Component)o, "OnNetworkSerialize", e); }
            }
            if (stream.Count > 0 && !c.SendStream(view.ViewID, stream.ToArray()) && _unsent.Add(view.ViewID))
                Debug.LogWarning("State of view " + view.ViewID + " on " + view.name + " was not sent: more than "
                    + ProtocolLimits.MaxStreamMessageBytes + " bytes or not a finite number");
        }
        // This frame's states leave together, not at the next frame's poll.
        c.Flush();
    }

    // Kept from one sending to the next: the states go out many times a second.
    private readonly List<NetworkView> _sending = new();
    private readonly NetStream _writeStream = new(true);

    /// <summary>Views whose state could not be sent, warned about once each.</summary>
    private readonly HashSet<int> _unsent = new();

    /// <summary>Runs a remote call on the object's behaviours that mark the method as callable.</summary>
    internal void DeliverRpc(NetworkView view, string method, object?[] wireArgs, NetPlayer? sender, double sentTime)
    {
        var args = NetValues.FromWire(wireArgs);
        var info = new NetMessageInfo(sender, sentTime, view);
        var any = false;
        // The receivers are those present when the call arrives, whatever one of them adds or destroys.
        var components = view.gameObject.components;
        var receivers = ArrayPool<Behaviour>.Shared.Rent(components.Count);
        var count = 0;
        foreach (var c in components)
            if (!c.destroyed && c is Behaviour b) receivers[count++] = b;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var b = receivers[i];
                var m = RemoteMethods.Find(b.GetType(), method, args);
                if (m is null) continue;
                any = true;
                var call = RemoteMethods.Bind(m, args, info);
                if (call is null)
                {
                    Debug.LogWarning("Remote call " + method + " on " + view.name + " dropped: arguments do not match");
                    continue;
                }
                try { m.Invoke(b, call); }
                catch (Exception e) { Lifecycle.LogException(b, method, e); }
            }
        }
        finally { ArrayPool<Behaviour>.Shared.Return(receivers, true); }
        if (!any) Debug.LogWarning("Remote call " + method + " has no receiver on " + view.name);
    }
}
