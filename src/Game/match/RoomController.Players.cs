using Brakmoor.NetworkService.Client;
namespace Brakmoor.Game;

// Team lists, ping, and players entering and leaving.
public sealed partial class RoomController
{
    public void RefreshPlayerList()
    {
        var room = Network.CurrentRoom;
        var players = room?.Players ?? [];
        // Most updates are of keys the lists do not read (hit points, ping, deaths): the lists already stand as a
        // redraw would leave them.
        if (!ListsStillDrawn(room, players)) DrawPlayerLists(room, players);
        if (Network.LocalPlayer is { } me && TryInt(me, "Team", out var mine))
        {
            ourTeam = mine;
            GameSettings.ourTeam = mine;
        }
    }

    // What the team lists were drawn from: the room's players in order, each with its table's revision and the
    // two keys the lists read.
    private record struct Drawn(NetPlayer Player, int Revision, int Team, int Kills);
    private Drawn[] _drawn = [];
    private int _drawnCount = -1;
    private NetRoom? _drawnRoom;
    private int _drawnRoomRevision;
    private bool _drawnNormal;
    private List<NetPlayer>? _drawnA, _drawnB;
    private int _drawnACount, _drawnBCount;
    private readonly List<string> _spectators = new();
    private readonly List<int> _killsA = new(), _killsB = new();

    private bool ListsStillDrawn(NetRoom? room, IReadOnlyList<NetPlayer> players)
    {
        if (room is null || !ReferenceEquals(room, _drawnRoom) || _drawnCount != players.Count || _drawnNormal != IsNormal
            || !ReferenceEquals(_drawnA, teamAPlayers) || _drawnACount != teamAPlayers.Count
            || !ReferenceEquals(_drawnB, teamBPlayers) || _drawnBCount != teamBPlayers.Count) return false;
        if (room.PlayersRevision == _drawnRoomRevision) return true;
        // Only the players whose tables moved on since the drawing are read again.
        for (var j = 0; j < players.Count; j++)
        {
            ref var d = ref _drawn[j];
            if (!ReferenceEquals(d.Player, players[j])) return false;
            if (d.Revision != d.Player.Revision && !StillDrawn(ref d)) return false;
        }
        _drawnRoomRevision = room.PlayersRevision;
        return true;
    }

    /// <summary>Whether a player's table still holds the team and kills it was drawn with; its revision is taken on if so.</summary>
    private bool StillDrawn(ref Drawn d)
    {
        TryInt(d.Player, "Team", out var team);
        if (team != d.Team || (!_drawnNormal && IntOf(d.Player, "Kills") != d.Kills)) return false;
        d.Revision = d.Player.Revision;
        return true;
    }

    private void DrawPlayerLists(NetRoom? room, IReadOnlyList<NetPlayer> players)
    {
        teamAPlayers.Clear();
        teamBPlayers.Clear();
        _killsA.Clear();
        _killsB.Clear();
        _spectators.Clear();
        if (_drawn.Length < players.Count) _drawn = new Drawn[players.Count];
        for (var i = 0; i < players.Count; i++)
        {
            var p = players[i];
            TryInt(p, "Team", out var team);
            var kills = IntOf(p, "Kills");
            _drawn[i] = new Drawn(p, p.Revision, team, kills);
            if (team == 1) { teamAPlayers.Add(p); _killsA.Add(kills); }
            else if (team == 2) { teamBPlayers.Add(p); _killsB.Add(kills); }
            else _spectators.Add(p.NickName);
        }
        spectatorNames = string.Join(", ", _spectators);
        _drawnNormal = IsNormal;
        if (!_drawnNormal)
        {
            SortByKills(teamAPlayers, _killsA);
            SortByKills(teamBPlayers, _killsB);
        }
        _drawnCount = players.Count;
        (_drawnRoom, _drawnRoomRevision) = (room, room?.PlayersRevision ?? 0);
        (_drawnA, _drawnACount, _drawnB, _drawnBCount) = (teamAPlayers, teamAPlayers.Count, teamBPlayers, teamBPlayers.Count);
    }

    /// <summary>Most kills first; stable, so equal kill counts keep the room's order. The lists are short and mostly in order already.</summary>
    private static void SortByKills(List<NetPlayer> list, List<int> kills)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var (p, k) = (list[i], kills[i]);
            var j = i - 1;
            for (; j >= 0 && kills[j] < k; j--)
            {
                list[j + 1] = list[j];
                kills[j + 1] = kills[j];
            }
            list[j + 1] = p;
            kills[j + 1] = k;
        }
    }

    /// <summary>Copies the kill totals, and in bomb mode the round wins, from the room; a missing score reads 0.</summary>
    public void GetTeamScores()
    {
        teamAScore = RoomValue("TeamAScore", out int a) ? a : 0;
        teamBScore = RoomValue("TeamBScore", out int b) ? b : 0;
        if (!IsNormal) return;
        teamANormalScore = RoomValue("TeamANormalScore", out int an) ? an : 0;
        teamBNormalScore = RoomValue("TeamBNormalScore", out int bn) ? bn : 0;
    }

    public void RefreshPing()
    {
        if (Network.LocalPlayer is { } me) me.SetCustomProperties(new PropertyTable { ["Ping"] = Network.GetPing() });
    }

    /// <summary>The chat window's pause button.</summary>
    public void ShowScoreboard()
    {
        showBuyMenu = false;
        showOptions = false;
        showScoreBoard = !showScoreBoard;
        if (showScoreBoard) RefreshPlayerList();
    }

    /// <summary>The display's buy button: only while no soldier is alive or the buy window is still open for purchases.</summary>
    public void OpenBuyMenu()
    {
        if (ourPlayer && timeToPurchase <= 0) return;
        showOptions = false;
        showScoreBoard = false;
        showBuyMenu = !showBuyMenu;
        if (bm) bm!.buySection = 1;
    }

    public void OnPlayerEnteredRoom(NetPlayer player)
    {
        PostActivityRemote("", NameInLine(player.NickName) + xml?.button65, "", 0, 0);
        // The newcomer may not write its own kills, deaths and hit points; start them for it.
        if (IsMaster)
        {
            var table = new PropertyTable();
            AddMasterStartValues(table);
            Network.SetPlayerProperties(player, table);
            ShowPlantedBombToNewcomer();
            ShowDroppedBoxToNewcomer(player);
            ShowTheDeadToNewcomer();
        }
    }

    public void OnPlayerLeftRoom(NetPlayer player)
    {
        RefreshPlayerList();
        // A carrier who goes standing drops no bomb box, as a fallen one does: the master draws the bomb again.
        if (IsNormal && player.NickName == C4WHO && !IsDead(player)) carrierWentStanding = player.NickName;
        // A leaver may have been the last of its team standing: no room change would bring the check.
        if (IsMaster && doneSetup && currentGameStatus == 0) PlayerElimination();
        PostActivityRemote("", NameInLine(player.NickName) + xml?.button66, "", 0, 0);
    }

    /// <summary>A session lost in a match: the player lands in the lobby through the room's leave and is told why.</summary>
    public void OnDisconnected(DisconnectCause cause)
    {
        if (cause is DisconnectCause.ClientDisconnect or DisconnectCause.None) return;
        Debug.LogWarning("Connection to the room server lost in a match: " + cause);
        NoticeBoard.Post(ExtraText.Of(xml, ExtraText.ConnectionLost));
    }

    public void OnLeftRoom()
    {
        if (Device.Current.Scenes.All.Any(s => s.buildIndex == 1)) SceneManager.LoadScene(1);
        else Debug.LogWarning("Left the room, but there is no loader scene to go back through");
    }
}
