using System.Collections;
using System.Globalization;
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.Game.Lobby;

public sealed partial class ConnectMenu
{
    /// <summary>Drops the connection, connects again and reads the room list from the fresh session.</summary>
    public IEnumerator RefreshRooms()
    {
        refreshingRooms = true;
        selectedRoom = -1;
        while (Network.IsConnected)
        {
            if (Network.NetworkClientState != ClientState.Disconnecting) Network.Disconnect();
            yield return null;
        }
        while (!Network.IsConnected)
        {
            RequestConnection();
            yield return null;
        }
        yield return new WaitForSeconds(0.75f);

        currentPing = Network.GetPing();
        availableRooms = Network.GetRoomList().Select(ListedRoom.From).Where(r => r.IsShowable).ToList();
        Debug.Log(availableRooms.Count.ToString(CultureInfo.InvariantCulture) + " available rooms");
        totalPlayers = Network.CountOfPlayers;
        ShowOnlineCount(totalPlayers);

        refreshingRooms = false;
        totalRooms = availableRooms.Count;
        if (Refreshing) Refreshing!.SetActive(false);
        RoomsLisList();
    }

    /// <summary>Asks for a connection only from the disconnected state, so one request is in flight at a time.</summary>
    private bool RequestConnection()
    {
        if (Network.NetworkClientState != ClientState.Disconnected) return false;
        _wasConnected = false;
        try { return Network.ConnectUsingSettings(networkVersion); }
        catch (InvalidOperationException e)
        {
            Debug.LogError("No room server: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The client's statistics report only updates the counter: a refresh reconnects, and the report comes
    /// with every fresh connection, so refreshing here would reconnect for ever.
    /// </summary>
    public void OnLobbyStatisticsUpdate() => ShowOnlineCount(Network.CountOfPlayers);

    /// <summary>Refresh and counter, for panels that want the lobby's numbers updated (the admin panel).</summary>
    public void LobbyStatisticsRefresh()
    {
        StartCoroutine(RefreshRooms());
        ShowOnlineCount(Network.CountOfPlayers);
    }

    private void ShowOnlineCount(int count)
    {
        if (onlinesayısı) LocalText.On(onlinesayısı!).Show(() => ExtraText.Format(ExtraText.PlayersOnline, count));
    }

    public void OnJoinRoomFailed(ErrorCode code, string message)
    {
        Debug.Log("Join failed: " + code + " " + message);
        JoinFailed();
    }

    public void OnDisconnected(DisconnectCause cause)
    {
        // A refresh disconnects on purpose; only a lost or refused session is a failure.
        if (cause is DisconnectCause.ClientDisconnect or DisconnectCause.None) return;
        Debug.LogWarning("Connection failed: " + cause);
        JoinFailed(cause);
        _wasConnected = false;
    }

    /// <summary>Bound to the failure panels' button: hides them and the loading screens, and gives the menus back.</summary>
    public void CloseFailure()
    {
        Click();
        foreach (var panel in new[] { FailButton, FailButton2, FailButton3, FailButton4, FailButton4CloseConnecting, ConnectedMenu, LoadingMenu })
            ShowPanel(panel, false);
        loadingMap = false;
        // Told now, the error is not told again by the next lobby.
        ErrorText = "";
        currentWindow = CurrentWindow.Main;
        ShowPanel(NewMainMenu, true);
        RestoreFailureMessages();
    }

    private static void ShowPanel(SceneObject? panel, bool show)
    {
        if (panel) panel!.SetActive(show);
    }
}
