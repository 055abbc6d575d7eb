using Brakmoor.NetworkService.Client;
namespace Brakmoor.Game;

// Team lists, ping, and players entering and leaving.
public sealed partial class RoomController
{
    public void RefreshPlayerList()
    {
        teamAPlayers.Clear();
        teamBPlayers.Clear();
        var spectators = new List<string>();
        foreach (var p in Network.PlayerList)
        {
            TryInt(p, "Team", out var team);
            if (team == 1) teamAPlayers.Add(p);
            else if (team == 2) teamBPlayers.Add(p);
            else spectators.Add(p.NickName);
        }
        spectatorNames = string.Join(", ", spectators);
        if (!IsNormal)
        {
            // Stable, so equal kill counts keep the room's order.
            Resort(teamAPlayers);
            Resort(teamBPlayers);
        }
        if (Network.LocalPlayer is { } me && TryInt(me, "Team", out var mine))
        {
            ourTeam = mine;
            GameSettings.ourTeam = mine;
        }
    }

    private static void Resort(List<NetPlayer> list)
    {
        var sorted = list.OrderByDescending(p => IntOf(p, "Kills")).ToList();
        list.Clear();
        list.AddRange(sorted);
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
        }
    }

    public void OnPlayerLeftRoom(NetPlayer player)
    {
        RefreshPlayerList();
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
