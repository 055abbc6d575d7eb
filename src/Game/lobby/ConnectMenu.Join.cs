using System.Collections;
using System.Globalization;
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.Game.Lobby;

public sealed partial class ConnectMenu
{
    /// <summary>Most players a room made here can hold.</summary>
    internal const int MaxRoomPlayers = 10;

    /// <summary>The one routine every lobby path ends in: connect if needed, then join the room or create it.</summary>
    public IEnumerator JoinCreateRoom(string newRoomName, string newMapName, int newMaxPlayers, string newGameMode,
        string newSpecMode, float roundDuration, int newKillLimit)
    {
        loadingMap = true;
        Debug.Log(Caption(43));
        while (!Network.IsConnected)
        {
            RequestConnection();
            yield return null;
        }
        yield return new WaitForSeconds(0.5f);

        var padded = " " + playerName + " ";
        Network.NickName = padded;
        PlayerPrefs.SetString(playerNameJoinPrefsName, padded);
        Debug.Log(Network.IsConnected);
        if (!Network.IsConnected)
        {
            // Dropped on purpose meanwhile (a refresh started beside the join): no request is made, and nothing
            // else would tell the player, whose windows stay hidden while the join is under way.
            ErrorText = Caption(44);
            JoinFailed();
            yield break;
        }

        var options = RoomOptionsFor(newMapName, newMaxPlayers, newGameMode, newSpecMode, roundDuration, newKillLimit);
        if (!Network.JoinOrCreateRoom(newRoomName, options))
        {
            // No request could be made (a bad name, a join already pending): report it like a refused join.
            Debug.Log("Join of '" + newRoomName + "' could not be sent");
            JoinFailed();
        }
    }

    /// <summary>The options of a room made by the lobby: listed settings, kill limit only when there is one.</summary>
    internal static RoomOptions RoomOptionsFor(string mapName, int maxPlayers, string gameMode, string specMode,
        float roundDuration, int killLimit)
    {
        var props = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["MapName"] = mapName,
            ["GameMode"] = gameMode,
            ["SpecMode"] = specMode,
            ["RoundDuration"] = roundDuration,
        };
        var listed = new List<string> { "MapName", "GameMode", "SpecMode", "RoundDuration" };
        if (killLimit > 0)
        {
            props["KillLimit"] = killLimit;
            listed.Add("KillLimit");
        }
        return new RoomOptions
        {
            IsVisible = true,
            IsOpen = true,
            CleanupCacheOnLeave = true,
            MaxPlayers = (byte)Math.Clamp(maxPlayers, 1, MaxRoomPlayers),
            CustomRoomProperties = props,
            PropertiesListedInLobby = listed.ToArray(),
        };
    }

    private Routine JoinListed(ListedRoom r)
        => StartCoroutine(JoinCreateRoom(r.Name, r.MapName, r.MaxPlayers, r.GameMode, r.SpecMode, r.RoundDuration, r.KillLimit));

    /// <summary>
    /// Quick play: the first public room with a free place, of any mode; else a room of our own. A room on a map
    /// outside our list is passed over: its join could only end in leaving it, and listed first it would stop
    /// every quick play.
    /// </summary>
    public void SearchRoomFinder()
    {
        var room = QuickPlayChoice(availableRooms.Where(r => IsKnownMap(r.MapName)));
        if (room is not null)
        {
            OnPath(FailButton4);
            JoinListed(room);
            Click();
            // The connecting notice its watchdog replaces with the failure panel.
            ShowPanel(FailButton4CloseConnecting, true);
            StartCoroutine(ConnectingNowGameFail());
            return;
        }
        StartCoroutine("PlayNowGame");
    }

    internal static ListedRoom? QuickPlayChoice(IEnumerable<ListedRoom> rooms)
        => rooms.FirstOrDefault(r => !r.IsFull && !r.IsPrivate);

    /// <summary>Quick play's own room, after a whole-second wait of 3 to 7 s.</summary>
    public IEnumerator PlayNowGame()
    {
        yield return new WaitForSeconds(Random.Range(3, 8));
        OnPath(FailButton);
        Click();
        ShowPanel(NewMainMenu, false);
        ShowPanel(ConnectedMenu, true);
        var map = SelectedMapEntry;
        var mapName = map?.mapName ?? "";
        StartCoroutine(JoinCreateRoom(roomName, mapName, MaxRoomPlayers, gameModes[0], specRoom[0], roundDurations[0], -1));
        ShowLoading(map?.mapPreview, map?.mapMap, mapName, () => RulesText(gameModes[0], roundDurations[0], -1));
        yield return new WaitForSeconds(12.5f);
        ShowPanel(FailButton, true);
    }

    /// <summary>Watchdog of quick play's join of a listed room.</summary>
    public IEnumerator ConnectingNowGameFail()
    {
        yield return new WaitForSeconds(12.5f);
        ShowPanel(FailButton4CloseConnecting, false);
        ShowPanel(FailButton4, true);
    }

    /// <summary>Joins the room picked in the browser.</summary>
    public void Connect()
    {
        Click();
        if (refreshingRooms || selectedRoom < 0 || selectedRoom >= availableRooms.Count) return;
        OnPath(FailButton3);
        JoinListed(availableRooms[selectedRoom]);
    }

    /// <summary>Joins the listed room named <see cref="tmpRoomName"/>, or says why not.</summary>
    public void RoomNameCConnect()
    {
        if (availableRooms.Count == 0)
        {
            ShowRoomNameResult(22);
            return;
        }
        var room = availableRooms.FirstOrDefault(r => string.Equals(r.Name, tmpRoomName, StringComparison.Ordinal));
        if (room is null) ShowRoomNameResult(24);
        else if (room.IsFull) ShowRoomNameResult(23);
        else JoinListed(room);
    }

    private void ShowRoomNameResult(int caption)
    {
        RoomNameWhatis = Caption(caption);
        currentWindow = CurrentWindow.FindingRoomName;
    }

    /// <summary>
    /// A joined room: hold back room messages until the match takes over, and load its map. Only a map of our
    /// own list is loaded, since the name comes from whoever made the room.
    /// </summary>
    public void OnJoinedRoom()
    {
        Debug.Log(Caption(45));
        var map = Network.CurrentRoom?.Get("MapName") as string;
        if (!IsKnownMap(map) || !Device.Current.Scenes.Contains(map!))
        {
            Debug.Log("Room map '" + (map ?? "") + "' is not a map of this game; leaving the room");
            Network.LeaveRoom();
            JoinFailed();
            return;
        }
        Network.IsMessageQueueRunning = false;
        SceneManager.LoadScene(map!);
    }

    internal static string Decimal(int v) => v.ToString(CultureInfo.InvariantCulture);
}
