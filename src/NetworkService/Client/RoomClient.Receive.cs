/*
 * Turns what the transport receives into client events, one Poll at a time. The transport calls
 * back into OnConnected, OnData and OnDisconnected; the last two only decode and append to
 * _incoming, which Poll then hands to Process in arrival order. Room events are dispatched or wait
 * in _held, while session messages change State, the lobby, the clock estimate and _room at once.
 * Timers follow, and Close ends the session for a lost link, a timeout or Disconnect alike.
 */
using Brakmoor.NetworkService.Protocol;
using Brakmoor.NetworkService.Transport;

namespace Brakmoor.NetworkService.Client;

public sealed partial class RoomClient
{
    private sealed record LinkClosed(LinkCloseReason Reason, ServerMessage? Final);

    /// <summary>
    /// Holds ServerMessage and LinkClosed items in one list, so a lost link is handled only after
    /// the messages that came before it.
    /// </summary>
    private readonly List<object> _incoming = new();
    private readonly Queue<ServerMessage> _held = new();
    private bool _queueRunning = true;

    /// <summary>
    /// False holds back every room event (properties, joins and leaves, master switches, calls, instances, streams)
    /// in arrival order; the connection, pings and lobby keep running. Set back to true, the held events are
    /// delivered in order from the next <see cref="Poll"/>.
    /// </summary>
    public bool IsMessageQueueRunning
    {
        get => _queueRunning;
        set => _queueRunning = value;
    }

    /// <summary>Room events waiting for <see cref="IsMessageQueueRunning"/>.</summary>
    public int HeldEventCount => _held.Count;

    /// <summary>Pumps the transport and raises the events that are due. Call once a frame.</summary>
    public void Poll()
    {
        _transport.Poll(this);
        // Held events are older than anything in _incoming, so they go first.
        DeliverHeld();
        if (_incoming.Count > 0) Heard();
        // Count is read again on each turn because Disconnect in a handler, or Close, clears the
        // list; the loop then just ends, where a foreach would throw.
        for (var i = 0; i < _incoming.Count; i++) Process(_incoming[i]);
        _incoming.Clear();
        // Runs after the messages, so a join answer that arrives in the same Poll as its deadline
        // still wins.
        RunTimers();
        if (_disconnectRequested) Close(DisconnectCause.ClientDisconnect);
        Flush();
    }

    void IClientTransportHandler.OnConnected()
    {
        if (State != ClientState.Connecting) return;
        Send(new HelloMessage(_version, _region, NickName, _clock.Now));
    }

    void IClientTransportHandler.OnDisconnected(LinkCloseReason reason, ReadOnlySpan<byte> finalMessage)
    {
        ServerMessage? final = null;
        if (!finalMessage.IsEmpty && MessageCodec.TryDecode(finalMessage, out var m, MessageCodec.MaxServerPacketBytes))
            final = m as ServerMessage;
        _incoming.Add(new LinkClosed(reason, final));
    }

    void IClientTransportHandler.OnData(ReadOnlySpan<byte> data, DeliveryChannel channel)
    {
        var batch = new BatchReader(data);
        while (batch.Next(out var message))
        {
            if (MessageCodec.TryDecode(message, out var m, MessageCodec.MaxServerPacketBytes) && m is ServerMessage s) _incoming.Add(s);
            else BadPackets++;
        }
        if (batch.Failed) BadPackets++;
    }

    /// <summary>
    /// JoinedMessage and LeftRoomMessage are not among these, so joining and leaving complete even
    /// while the queue is paused.
    /// </summary>
    private static bool IsRoomEvent(ServerMessage m) => m is PlayerEnteredMessage or PlayerLeftMessage or MasterSwitchedMessage
        or PropertiesChangedMessage or WriteAckMessage or WriteRefusedMessage or RpcEventMessage or InstanceEventMessage
        or DestroyEventMessage or StreamEventMessage;

    /// <summary>
    /// The conditions are tested before each event, since the handler just run may pause the queue,
    /// leave the room (which empties _held) or disconnect.
    /// </summary>
    private void DeliverHeld()
    {
        while (_queueRunning && _held.Count > 0 && !_disconnectRequested) DispatchRoomEvent(_held.Dequeue());
    }

    private void Process(object item)
    {
        if (_disconnectRequested || State == ClientState.Disconnected) return;
        switch (item)
        {
            case LinkClosed closed: OnLinkClosed(closed); break;
            case ServerMessage m when IsRoomEvent(m):
                if (_room is null || _leaving) break;
                // A non-empty _held also forces queueing: if a handler resumes the queue midway
                // through a Poll, direct dispatch would overtake the older events.
                if (_queueRunning && _held.Count == 0) DispatchRoomEvent(m);
                else _held.Enqueue(m);
                break;
            case ServerMessage m: OnSessionMessage(m); break;
        }
    }

    private void OnLinkClosed(LinkClosed closed)
    {
        if (closed.Final is RefusedMessage refused) LastServerMessage = refused.Reason;
        // The first match decides. A refusal outranks the link's own reason, and a link Timeout
        // gives ConnectFailed while Connecting but Timeout once connected.
        var cause = closed.Final switch
        {
            RefusedMessage { Code: ErrorCode.VersionMismatch } => DisconnectCause.VersionMismatch,
            RefusedMessage => DisconnectCause.Refused,
            _ when State == ClientState.Connecting => DisconnectCause.ConnectFailed,
            _ => closed.Reason switch
            {
                LinkCloseReason.Timeout => DisconnectCause.Timeout,
                LinkCloseReason.ConnectFailed => DisconnectCause.ConnectFailed,
                _ => DisconnectCause.ServerDisconnect,
            },
        };
        Close(cause);
    }

    /// <summary>Ends the session: a pending join fails, a room is left, then Disconnected is raised once.</summary>
    private void Close(DisconnectCause cause)
    {
        if (State == ClientState.Disconnected) return;
        if (cause != DisconnectCause.ClientDisconnect) _transport.Disconnect();
        _streamOut.Clear();
        _disconnectRequested = false;
        State = ClientState.Disconnected;
        LastDisconnectCause = cause;
        _incoming.Clear();
        // Both values are read before ClearRoom wipes _room and _leaveSilently; the events come
        // after the reset, so handlers see a finished session.
        var wasJoining = _joining;
        var wasInRoom = _room is not null && !_leaveSilently;
        _joining = false;
        ClearRoom();
        if (wasJoining) Raise(JoinRoomFailed, new JoinFailure(ErrorCode.Disconnected, "The connection ended before the join completed."));
        if (wasInRoom) Raise(LeftRoom);
        Raise(Disconnected, cause);
    }

    private void OnSessionMessage(ServerMessage m)
    {
        switch (m)
        {
            case WelcomeMessage w:
                if (State != ClientState.Connecting) break;
                // The greeting's send time serves as the first ping, so NetworkTime works before
                // Connected is raised. Sent at 10.00, answered at 10.08 with server time 500: the
                // round trip is 0.08 and the offset 500 + 0.04 - 10.08 = 489.96.
                AddTimeSample(w.ClientTime, w.ServerTime);
                SetLobby(w.Rooms, w.PlayersOnline);
                State = ClientState.Connected;
                Raise(Connected);
                break;
            case LobbyMessage l:
                SetLobby(l.Rooms, l.PlayersOnline);
                if (_room is null) Raise(RoomListUpdated);
                break;
            case PongMessage p: AddTimeSample(p.ClientTime, p.ServerTime); break;
            case JoinedMessage j: OnJoined(j.Room); break;
            case JoinFailedMessage f:
                LastServerMessage = f.Reason;
                // After a join timeout _joining is already false, so a late refusal only updates
                // the text and the join fails once.
                if (_joining)
                {
                    _joining = false;
                    Raise(JoinRoomFailed, new JoinFailure(f.Code, f.Reason));
                }
                break;
            case LeftRoomMessage:
                if (_room is null) break;
                var silent = _leaveSilently;
                ClearRoom();
                if (!silent) Raise(LeftRoom);
                break;
            case ErrorMessage e:
                LastServerMessage = e.Reason;
                Raise(ServerError, e.Code, e.Reason);
                break;
            case RefusedMessage r:
                LastServerMessage = r.Reason;
                break;
        }
    }

    private void Raise(Action<ErrorCode, string>? handler, ErrorCode code, string reason)
    {
        if (handler is null) return;
        try { handler(code, reason); }
        catch (Exception e) { ReportHandlerFailure(e); }
    }

    private void OnJoined(RoomSnapshot snapshot)
    {
        if (!_joining || _room is not null)
        {
            // The join timed out here but went through on the server: leave again without telling anyone.
            _room ??= new NetRoom(snapshot);
            // With _room set and _leaving true, InRoom is false yet JoinOrCreateRoom still
            // refuses, until LeftRoomMessage clears both. _leaveSilently suppresses LeftRoom there
            // and in Close.
            _leaving = true;
            OwnersRevision++;
            _leaveSilently = true;
            Send(new LeaveRoomMessage());
            return;
        }
        _joining = false;
        _room = new NetRoom(snapshot);
        OwnersRevision++;
        // The server gives a name already in the room a suffix; this device goes by the name the others see.
        if (_room.GetPlayer(snapshot.LocalActor) is { } me) NickName = me.NickName;
        Raise(JoinedRoom);
    }

    private void SetLobby(RoomListing[] rooms, int playersOnline)
    {
        _rooms = rooms.Select(r => new RoomInfo(r.Name, r.PlayerCount, r.MaxPlayers, r.IsOpen, r.Properties)).ToList();
        CountOfPlayersOnline = playersOnline;
    }

    private void RunTimers()
    {
        var now = _clock.Now;
        if (State == ClientState.Connecting && now >= _connectDeadline)
        {
            Close(DisconnectCause.Timeout);
            return;
        }
        // A JoinedMessage arriving after this finds _joining false, and OnJoined leaves that room
        // silently.
        if (_joining && now >= _joinDeadline)
        {
            _joining = false;
            Raise(JoinRoomFailed, new JoinFailure(ErrorCode.Timeout, "No answer from the server in time."));
        }
        // State is tested first because PingAndCheckSilence also sends pings; while connecting,
        // only the connect deadline counts.
        if (State == ClientState.Connected && PingAndCheckSilence(now)) Close(DisconnectCause.Timeout);
    }
}
