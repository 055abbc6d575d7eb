namespace Brakmoor.Game;

/// <summary>
/// The scoreboard, team selection and round-end podium windows of the match controller. While the board is open,
/// each GUI pass draws the first team choice ("TDM" and "NORMAL") or the scoreboard, and after a leave the notice.
/// </summary>
public sealed partial class Scoreboard : Behaviour
{
    public enum CurrentWindow { LeaveRoom = 0 }

    public CurrentWindow currentWindow = CurrentWindow.LeaveRoom;
    public RoomController? rc;
    public xmlReader? xml;
    public string languagesPrefsName = "SelectedLanguages";
    public AudioClip? ClickSong;
    public AudioSource? scoreAudioSource;
    /// <summary>Full-screen picture of the leaving notice.</summary>
    public Texture2D? background;
    /// <summary>0 until a team was picked in the team-selection window, then 1.</summary>
    public int ShowFirst;
    public Texture2D? CounterText, TerorText;
    /// <summary>The leave button was pressed once; the next press leaves.</summary>
    public bool leavingAdmob;
    public Vector2 scoreBoardScroll;
    /// <summary>The scoreboard is open; the controller sets it every frame.</summary>
    public bool OpenScore;
    /// <summary>The team-selection window's advertisement was asked for.</summary>
    public bool ReklamOn;

    public const float TeamSelectWidth = 503f, TeamSelectHeight = 272f, BoardWidth = 850f, BoardHeight = 450f;

    public override void Start()
    {
        OpenScore = false;
        CreatePodium();
        leavingAdmob = false;
        ShowFirst = 0;
        xml ??= GetComponent<xmlReader>();
        scoreAudioSource ??= GetComponent<AudioSource>();
        if (xml) xml!.currentLanguage = PlayerPrefs.GetInt(languagesPrefsName, 0);
        ClickSong ??= MatchSounds.Click;
        CounterText ??= ScoreboardArt.TeamPicture(1);
        TerorText ??= ScoreboardArt.TeamPicture(2);
        background ??= ScoreboardArt.LeavingBackground();
    }

    public override void Update() => PodiumClock();

    private string Text(int n) => xml ? xml!.Text(n) : "";
    private string Extra(string id) => ExtraText.Of(xml, id);

    private string Mode => rc ? rc!.currentGameMode : "";
    private bool IsFfa => Mode == RoomController.ModeFfa;

    public override void OnGUI()
    {
        if (!OpenScore || rc is null || !rc) return;
        if (GameSettings.guiSkin is { } skin) GUI.skin = skin;
        var w = Screen.width / 2;
        var h = Screen.height / 2;
        if (!IsFfa)
        {
            if (ShowFirst == 0) GUI.Window(0, new Rect(w - 255f, h - 133.5f, TeamSelectWidth, TeamSelectHeight), ShowTeamSelected, "");
            else if (Network.InRoom) GUI.Window(0, new Rect(w - 425f, h - 225f, BoardWidth, BoardHeight), ScoreboardWindow, "");
        }
        else if (Network.InRoom)
        {
            GUI.Window(0, new Rect(w - 425f, h - 225f, BoardWidth, BoardHeight), ScoreboardWindow, "");
        }
        if (rc.leavingRoom && currentWindow == CurrentWindow.LeaveRoom)
            GUI.Window(0, new Rect(0f, 0f, Screen.width, Screen.height), LeavingNotice, "");
    }

    private void LeavingNotice(int id)
    {
        if (background) GUI.DrawTexture(new Rect(0f, 0f, Screen.width, Screen.height), background);
        GUI.Box(new Rect(Screen.width / 2 - 150f, Screen.height / 2 - 15f, 375f, 30f), Text(79));
    }

    /// <summary>
    /// Whether the local player may pick <paramref name="team"/>: the smaller team, or either of two equal teams for a
    /// player without one; never while a respawn countdown runs. Bots do not count.
    /// </summary>
    public static bool TeamButtonEnabled(int team, int ourTeam, int countA, int countB, bool countdownRunning)
    {
        if (countdownRunning) return false;
        var (mine, other) = team == 1 ? (countA, countB) : (countB, countA);
        return (ourTeam != team && mine < other) || (ourTeam == 0 && countA == countB);
    }

    private bool CanPick(int team)
        => TeamButtonEnabled(team, rc!.ourTeam, rc.teamAPlayers.Count, rc.teamBPlayers.Count, rc.currentRespawnTime != -1f);

    private void ShowTeamSelected(int id)
    {
        if (!ReklamOn)
        {
            ReklamOn = true;
            rc!.admob?.ShowInterstitialAd();
        }
        GUI.enabled = CanPick(1);
        if (GUI.Button(new Rect(0.5f, 0f, 253f, 272f), CounterText!)) PickFirstTeam(1);
        TeamCaption(new Rect(0.5f, 226f, 253f, 46f), GameSettings.teamAName);
        GUI.enabled = CanPick(2);
        if (GUI.Button(new Rect(253f, 0f, 250f, 272f), TerorText!)) PickFirstTeam(2);
        TeamCaption(new Rect(253f, 226f, 250f, 46f), GameSettings.teamBName);
        GUI.enabled = true;
    }

    private GUIStyle? _captionStyle;

    /// <summary>The team's name on the band of its picture.</summary>
    private void TeamCaption(Rect r, string name)
    {
        _captionStyle ??= new GUIStyle(GUI.skin.label) { alignment = TextAnchor.MiddleCenter, fontSize = 22 };
        _captionStyle.normal.textColor = Color.white;
        GUI.Label(r, name, _captionStyle);
    }

    /// <summary>The first team pick of the match.</summary>
    public void PickFirstTeam(int team)
    {
        Click();
        rc!.PrepareRespawn(team, true, false);
        ShowFirst = 1;
        rc.showScoreBoard = false;
    }

    /// <summary>A team pick from the scoreboard.</summary>
    public void PickTeam(int team)
    {
        Click();
        rc!.PrepareRespawn(team, true, false);
    }

    /// <summary>The leave button: the first press only closes the board, the second leaves the room.</summary>
    public void PressLeave()
    {
        Click();
        if (!leavingAdmob)
        {
            rc!.admob?.ShowInterstitialAd();
            rc.showScoreBoard = false;
        }
        else
        {
            rc!.leavingRoom = true;
            currentWindow = CurrentWindow.LeaveRoom;
            Network.LeaveRoom();
        }
        leavingAdmob = true;
    }

    public void PressOptions()
    {
        Click();
        rc!.showOptions = true;
        rc.showScoreBoard = false;
        rc.showBuyMenu = false;
    }

    private void Click()
    {
        if (scoreAudioSource && ClickSong) scoreAudioSource!.PlayOneShot(ClickSong);
    }
}
