using Brakmoor.Game.Services;

namespace Brakmoor.Game.Lobby;

/// <summary>The lobby's side of the leaderboards: the boards it holds and what their replies change on screen.</summary>
public sealed partial class ConnectMenu : ILobbyProfileView
{
    // Scene values: the three boards, and the objects their replies show and hide (any may be left unset).
    public HighScore? hg;
    public HighScoreDaily? hgDaily;
    public HighScoreMont? hgMonth;
    public SceneObject? BanPlayerScreen, NameChangeOff;
    public SceneObject? popup1Object, popup1Button, popup2Object, popup2Button;
    public SceneObject? NameFailedtext, NameSuccesstext;

    /// <summary>Text of the canvas name field that <see cref="NameChange"/> checks.</summary>
    public string NameInputText = "";
    /// <summary>The name shown in the profile.</summary>
    internal string NameNewVer = "";
    /// <summary>The all-time kill count shown in the lobby.</summary>
    internal string Mekills = "";
    internal bool banScreenShown, popup1Shown, popup2Shown, nameFailedShown, nameSuccessShown;
    internal bool missionPanelShown, rewardCase2Shown;

    /// <summary>Receives the boards' replies; made at the lobby start.</summary>
    internal LeaderboardLobby? leaderboard;

    /// <summary>
    /// Starts every leaderboard request of a lobby start; call once the player name is settled. A name just made up
    /// is claimed first, and made up again while another install owns it.
    /// </summary>
    internal void StartLeaderboard(bool madeUpName = false)
    {
        leaderboard = new LeaderboardLobby(this, hg, hgDaily, hgMonth);
        if (madeUpName) leaderboard.StartAllWithMadeUpName(MakeUpName);
        else leaderboard.StartAll();
    }

    /// <summary>Puts the three boards on the lobby under <paramref name="parent"/>, at the configured service.</summary>
    public void AddLeaderboards(Transform parent)
    {
        var go = new SceneObject("Leaderboards", parent);
        hg = go.AddComponent<HighScore>();
        hgDaily = go.AddComponent<HighScoreDaily>();
        hgMonth = go.AddComponent<HighScoreMont>();
    }

    /// <summary>Shows the three boards side by side under a canvas object (e.g. the lobby's leaderboard panel).</summary>
    public void AddLeaderboardScreens(Transform canvas)
    {
        var x = 10f;
        foreach (var (board, title) in new (LeaderboardBoard?, string)[] { (hg, ExtraText.AllTime), (hgDaily, ExtraText.Today), (hgMonth, ExtraText.ThisMonth) })
        {
            if (board is null) continue;
            LeaderboardScreen.Build(canvas, board, title, new Vector2(x, 10f));
            x += LeaderboardScreen.Size.x + 10f;
        }
    }

    /// <summary>The scene's name-change control: checks the typed name and takes it when it is free.</summary>
    public void NameChange()
    {
        leaderboard ??= new LeaderboardLobby(this, hg, hgDaily, hgMonth);
        leaderboard.NameChange();
    }

    string ILobbyProfileView.PlayerName { get => playerName; set => playerName = value; }
    string ILobbyProfileView.NameInputText => NameInputText;
    int ILobbyProfileView.MissionStage => watchMission;

    void ILobbyProfileView.HideNameResult()
    {
        nameFailedShown = nameSuccessShown = false;
        NameFailedtext?.SetActive(false);
        NameSuccesstext?.SetActive(false);
    }

    void ILobbyProfileView.ShowNameResult(bool refused)
    {
        nameFailedShown = refused;
        nameSuccessShown = !refused;
        NameFailedtext?.SetActive(refused);
        NameSuccesstext?.SetActive(!refused);
    }

    void ILobbyProfileView.NameAccepted(string name)
    {
        NameNewVer = name;
        killSayScore = 0;
        banScreenShown = false;
        BanPlayerScreen?.SetActive(false);
    }

    void ILobbyProfileView.ShowBanScreen()
    {
        banScreenShown = true;
        BanPlayerScreen?.SetActive(true);
        NameChangeOff?.SetActive(true);
    }

    void ILobbyProfileView.SetPopup(int which, bool visible)
    {
        if (which == 1)
        {
            popup1Shown = visible;
            popup1Button?.SetActive(visible);
            popup1Object?.SetActive(visible);
        }
        else
        {
            popup2Shown = visible;
            popup2Button?.SetActive(visible);
            popup2Object?.SetActive(visible);
        }
    }

    void ILobbyProfileView.ShowKills(int kills)
    {
        killSayScore = kills;
        Mekills = kills.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    void ILobbyProfileView.AdvanceMission(int stage)
    {
        SetMission(stage);
        if (stage == 3)
        {
            missionPanelShown = true;
            ShowPanel(AD ? AD!.showMission : null, true);
        }
        if (stage == 4)
        {
            rewardCase2Shown = true;
            ShowPanel(RewardCase2, true);
        }
    }
}
