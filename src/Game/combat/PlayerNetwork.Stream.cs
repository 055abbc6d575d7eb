namespace Brakmoor.Game;

public sealed partial class PlayerNetwork : INetworkObserved
{
    /// <summary>One received position with the network time at which the owner sent it.</summary>
    public struct State
    {
        public double timestamp;
        public Vector3 pos;
        public Quaternion rot;
    }

    public const int BufferSize = 20;

    public void OnNetworkSerialize(NetStream stream, NetMessageInfo info)
    {
        if (stream.IsWriting)
        {
            if (thisT is null) return;
            var cam = playerWeapons?.playerCamera;
            stream.SendNext(thisT.position);
            stream.SendNext(cam is null ? Vector3.zero : cam.position + cam.forward * 100f);
            stream.SendNext(playerWeapons?.globalWeaponIndex ?? 0);
            stream.SendNext(playerWeapons?.isFiring ?? false);
            stream.SendNext(fpsController ? fpsController!.movementState : 0);
            return;
        }
        ReadState(stream, info.SentServerTime);
    }

    /// <summary>
    /// Reads the values in order; a value of the wrong type ends the packet there (those before it keep their
    /// new values, the buffer is not shifted), and a point that is not a finite number, or lies beyond any map, is dropped.
    /// </summary>
    private void ReadState(NetStream stream, double sentTime)
    {
        if (!stream.TryReceiveNext<Vector3>(out var pos)) return;
        var posOk = InReach(pos);
        if (posOk) playerPos = pos;
        if (!stream.TryReceiveNext<Vector3>(out var aim)) return;
        if (InReach(aim)) aimPos = aim;
        if (!stream.TryReceiveNext<int>(out var weapon)) return;
        if (weapon != currentWeaponIndex)
        {
            formerWeaponIndex = currentWeaponIndex;
            formerWeaponUntil = Network.Time + 2 * HitChecks.JitterSeconds;
        }
        currentWeaponIndex = weapon;
        if (!stream.TryReceiveNext<bool>(out var firing)) return;
        isFiringRemote = firing;
        if (soldierAnimation is not null)
        {
            if (!stream.TryReceiveNext<int>(out var movement)) return;
            soldierAnimation.movementState = movement;
        }
        if (posOk && double.IsFinite(sentTime)) Buffer(sentTime, pos);
    }

    /// <summary>The weapon in hand just before the streamed one, and until when a hit may still name it.</summary>
    private int formerWeaponIndex = -1;
    private double formerWeaponUntil;

    /// <summary>
    /// Whether the soldier holds that weapon of the joined list. A remote copy knows it from the stream, which may
    /// overtake a hit sent just before a switch, so the weapon before also counts for a moment.
    /// </summary>
    public bool Holds(int weaponIndex)
    {
        if (IsMine) return playerWeapons && playerWeapons!.globalWeaponIndex == weaponIndex;
        return currentWeaponIndex == weaponIndex || (formerWeaponIndex == weaponIndex && Network.Time <= formerWeaponUntil);
    }

    /// <summary>Where the owner last put this soldier: the newest streamed position of a remote copy.</summary>
    public Vector3 LatestPosition => IsMine || m_TimestampCount == 0 ? transform.position : m_BufferedState[0].pos;

    /// <summary>
    /// How far from the origin a streamed point may lie: far beyond any map, near enough that the copy's smoothing and
    /// turning never overflow. A huge finite point (±3e38) made the copy, and a spectator camera following it, NaN.
    /// </summary>
    private const float MaxStreamedCoordinate = 1e6f;

    private static bool InReach(Vector3 v)
        => MathF.Abs(v.x) <= MaxStreamedCoordinate && MathF.Abs(v.y) <= MaxStreamedCoordinate && MathF.Abs(v.z) <= MaxStreamedCoordinate;

    /// <summary>Keeps the buffer newest first: a late packet goes in at its place in time, never in front.</summary>
    private void Buffer(double timestamp, Vector3 pos)
    {
        var at = 0;
        while (at < m_TimestampCount && m_BufferedState[at].timestamp > timestamp) at++;
        if (at >= BufferSize) return;
        for (var i = BufferSize - 1; i > at; i--) m_BufferedState[i] = m_BufferedState[i - 1];
        m_BufferedState[at] = new State { timestamp = timestamp, pos = pos, rot = new Quaternion(0, 0, 0, 0) };
        m_TimestampCount = Math.Min(m_TimestampCount + 1, BufferSize);
        if (at <= _around) _around++;
    }

    /// <summary>Places a remote soldier between the two buffered positions around network time minus the delay.</summary>
    public void InterpolatePosition()
    {
        if (InterpolatedPosition() is { } p) transform.position = p;
    }

    /// <summary>
    /// Where a remote soldier is shown this frame, or null before its first position; notes whether it is moving.
    /// </summary>
    private Vector3? InterpolatedPosition()
    {
        d = Vector3.Distance(transform.position, m_BufferedState[0].pos);
        if (soldierAnimation is not null) soldierAnimation.isMoving = d > 0.1f;
        if (m_TimestampCount < 1) return null;
        var target = Network.Time - interpolationBackTime;
        // The stream stalled: stay at the newest position, no extrapolation.
        if (m_BufferedState[0].timestamp <= target) return m_BufferedState[0].pos;
        // The buffer is newest first: the entry wanted is the first no newer than the delayed time, looked for from
        // where last frame's was (the time moves on a little each frame), so only the entries around it are read.
        var i = Math.Clamp(_around, 0, m_TimestampCount - 1);
        while (i > 0 && m_BufferedState[i - 1].timestamp <= target) i--;
        while (i < m_TimestampCount - 1 && m_BufferedState[i].timestamp > target) i++;
        _around = i;
        var newer = m_BufferedState[Math.Max(i - 1, 0)];
        var older = m_BufferedState[i];
        var length = newer.timestamp - older.timestamp;
        var t = length > 0.0001 ? (float)((target - older.timestamp) / length) : 0f;
        return older.pos + (newer.pos - older.pos) * Mathf.Clamp01(t);
    }
}
