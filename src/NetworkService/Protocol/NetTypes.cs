namespace Brakmoor.NetworkService.Protocol;

/// <summary>Three floats on the wire; the engine layer maps its own vector type onto it.</summary>
public readonly record struct NetVector3(float X, float Y, float Z)
{
    public bool IsFinite => float.IsFinite(X) && float.IsFinite(Y) && float.IsFinite(Z);
}

/// <summary>Four floats on the wire (x, y, z, w).</summary>
public readonly record struct NetQuaternion(float X, float Y, float Z, float W)
{
    public static readonly NetQuaternion Identity = new(0, 0, 0, 1);
    public bool IsFinite => float.IsFinite(X) && float.IsFinite(Y) && float.IsFinite(Z) && float.IsFinite(W);
}

/// <summary>A reference to a player by actor number; the reader resolves it (an unknown actor reads as no player).</summary>
public readonly record struct PlayerRef(int ActorNumber);

/// <summary>Who receives a remote call.</summary>
public enum RpcTarget : byte
{
    All = 0,
    Others = 1,
    MasterClient = 2,
    AllBuffered = 3,
    OthersBuffered = 4,
}

/// <summary>Options used when join-or-create has to create the room.</summary>
public sealed class RoomOptions
{
    /// <summary>0 means the server's limit.</summary>
    public byte MaxPlayers { get; set; }
    public bool IsVisible { get; set; } = true;
    public bool IsOpen { get; set; } = true;
    /// <summary>Remove a leaver's objects and buffered calls.</summary>
    public bool CleanupCacheOnLeave { get; set; } = true;
    public Dictionary<string, object?> CustomRoomProperties { get; set; } = new(StringComparer.Ordinal);
    public string[] PropertiesListedInLobby { get; set; } = [];
}

/// <summary>Why the server refused something; carried in join failures, refusals and errors.</summary>
public enum ErrorCode : byte
{
    None = 0,
    VersionMismatch = 1,
    BadRequest = 2,
    RoomFull = 3,
    RoomClosed = 4,
    TooManyRooms = 5,
    AlreadyInRoom = 6,
    NotInRoom = 7,
    NotAllowed = 8,
    BufferFull = 9,
    ProtocolViolation = 10,
    ServerFull = 11,
    Timeout = 12,
    Disconnected = 13,
    /// <summary>Over a byte budget of the room or the server.</summary>
    TooLarge = 14,
}
