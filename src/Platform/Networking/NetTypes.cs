using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.Platform;

/// <summary>Marks a method that remote calls may reach by name.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RemoteCallAttribute : Attribute
{
}

/// <summary>What a receiver knows of a remote call or stream packet: who sent it and when (network seconds).</summary>
public readonly record struct NetMessageInfo(NetPlayer? Sender, double SentServerTime, NetworkView? View);

/// <summary>A table of properties to write; a null value removes the key.</summary>
public sealed class PropertyTable : Dictionary<string, object?>
{
    public PropertyTable() : base(StringComparer.Ordinal) { }
    public PropertyTable(IReadOnlyDictionary<string, object?> other) : base(StringComparer.Ordinal)
    {
        foreach (var (k, v) in other) this[k] = v;
    }
}

/// <summary>Receivers of the networking callbacks: a behaviour implements the ones it needs.</summary>
public interface INetworkCallbacks
{
    void OnConnectedToMaster() { }
    void OnDisconnected(DisconnectCause cause) { }
    void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) { }
    void OnLobbyStatisticsUpdate() { }
    void OnJoinedRoom() { }
    void OnJoinRoomFailed(ErrorCode code, string message) { }
    void OnLeftRoom() { }
    void OnPlayerEnteredRoom(NetPlayer player) { }
    void OnPlayerLeftRoom(NetPlayer player) { }
    void OnMasterClientSwitched(NetPlayer newMaster) { }
    void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed) { }
    void OnPlayerPropertiesUpdate(NetPlayer target, IReadOnlyDictionary<string, object?> changed) { }
}

/// <summary>A component whose state a view streams: the owner writes, the others read, in the same order.</summary>
public interface INetworkObserved
{
    void OnNetworkSerialize(NetStream stream, NetMessageInfo info);
}

/// <summary>One packet of a view's stream, written by the owner and read in the same order by the others.</summary>
public sealed class NetStream
{
    private readonly List<object?> _values;
    private int _read;

    internal NetStream(bool writing, object?[]? values = null)
    {
        IsWriting = writing;
        _values = values is null ? new List<object?>() : new List<object?>(values);
    }

    /// <summary>Starts the stream over for another packet: the system keeps one for reading and one for writing.</summary>
    internal NetStream Reset(object?[]? values)
    {
        _values.Clear();
        if (values is not null) _values.AddRange(values);
        _read = 0;
        return this;
    }

    public bool IsWriting { get; }
    public bool IsReading => !IsWriting;
    public int Count => _values.Count;

    public void SendNext(object? value) => _values.Add(NetValues.ToWire(value));

    public object? ReceiveNext() => _read < _values.Count ? NetValues.FromWire(_values[_read++]) : null;

    /// <summary>Reads the next value as T, or the default when the packet is short or holds another type.</summary>
    public T ReceiveNext<T>(T fallback = default!) => TryReceiveNext<T>(out var t) ? t : fallback;

    /// <summary>
    /// Reads the next value; false when the packet is short or the value is of another type (it is consumed either
    /// way, as with <see cref="ReceiveNext()"/>). Vectors and rotations come without a boxed copy.
    /// </summary>
    public bool TryReceiveNext<T>(out T value)
    {
        value = default!;
        if (_read >= _values.Count) return false;
        var raw = _values[_read++];
        if (typeof(T) == typeof(Vector3) && raw is NetVector3 a)
        {
            var v = new Vector3(a.X, a.Y, a.Z);
            value = System.Runtime.CompilerServices.Unsafe.As<Vector3, T>(ref v);
            return true;
        }
        if (typeof(T) == typeof(Quaternion) && raw is NetQuaternion q)
        {
            var r = new Quaternion(q.X, q.Y, q.Z, q.W);
            value = System.Runtime.CompilerServices.Unsafe.As<Quaternion, T>(ref r);
            return true;
        }
        if (NetValues.FromWire(raw) is T t)
        {
            value = t;
            return true;
        }
        return false;
    }

    internal object?[] ToArray() => _values.ToArray();
}

/// <summary>Conversions between the engine's types and the wire's.</summary>
public static class NetValues
{
    public static object? ToWire(object? v) => v switch
    {
        Vector3 a => new NetVector3(a.x, a.y, a.z),
        Quaternion q => new NetQuaternion(q.x, q.y, q.z, q.w),
        NetPlayer p => new PlayerRef(p.ActorNumber),
        Vector2 a => new NetVector3(a.x, a.y, 0),
        object?[] arr => arr.Select(ToWire).ToArray(),
        _ => v,
    };

    public static object? FromWire(object? v) => v switch
    {
        NetVector3 a => new Vector3(a.X, a.Y, a.Z),
        NetQuaternion q => new Quaternion(q.X, q.Y, q.Z, q.W),
        PlayerRef r => Network.GetPlayer(r.ActorNumber),
        object?[] arr => arr.Select(FromWire).ToArray(),
        _ => v,
    };

    internal static object?[] ToWire(object?[] args) => args.Select(ToWire).ToArray();
    // Most remote calls carry no arguments: those keep their (empty, immutable) array.
    internal static object?[] FromWire(object?[] args) => args.Length == 0 ? args : args.Select(FromWire).ToArray();

    internal static Dictionary<string, object?> TableToWire(IReadOnlyDictionary<string, object?> t)
        => t.ToDictionary(p => p.Key, p => ToWire(p.Value), StringComparer.Ordinal);
}

public static class NetPlayerExtensions
{
    /// <summary>Writes keys of this player's table; the local copy and handlers update at once.</summary>
    public static bool SetCustomProperties(this NetPlayer player, IReadOnlyDictionary<string, object?> properties)
        => Network.SetPlayerProperties(player, properties);

    /// <summary>A property of the player with engine types (player references resolved), or null.</summary>
    public static object? Get(this NetPlayer player, string key)
        => player.Properties.TryGetValue(key, out var v) ? NetValues.FromWire(v) : null;

    public static object? Get(this NetRoom room, string key)
        => room.Properties.TryGetValue(key, out var v) ? NetValues.FromWire(v) : null;

    public static bool SetCustomProperties(this NetRoom room, IReadOnlyDictionary<string, object?> properties)
        => Network.SetRoomProperties(properties);
}
