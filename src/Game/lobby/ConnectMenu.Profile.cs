using System.Globalization;

namespace Brakmoor.Game.Lobby;

public sealed partial class ConnectMenu
{
    // Preference keys.
    internal readonly string playerNamePrefsName = "PlayerName";
    internal readonly string playerNameJoinPrefsName = "JoinPlayerName";
    internal readonly string playerLimitPrefsName = "SelectedPlayerLimit";
    internal readonly string gameModePrefsName = "SelectedGameMode";
    internal readonly string specRoomPrefsName = "SelectedSpecRoom";
    internal readonly string languagesPrefsName = "SelectedLanguages";
    internal readonly string fromPrefsName = "SelectedFrom";
    internal readonly string selectedMapPrefsName = "SelectedMap";
    internal readonly string startMoneyPrefsName = "StartMoney";
    internal readonly string levelPrefsName = "Level";
    internal readonly string killsayPrefsName = "KillSayLevel";
    internal readonly string timePrefsName = "TimeAds";
    internal readonly string timeDaiylyPrefsName = "TimeDaiyly";
    internal readonly string killsayScorePrefsName = "KillSayScore";
    internal readonly string killsayScoreDailyPrefsName = "KillSayScoreDaily";
    internal readonly string killsayScoreMonthPrefsName = "KillSayScoreMonth";
    internal readonly string DeathsayScorePrefsName = "DeathSayScore";
    internal readonly string DeatgsayScoreDailyPrefsName = "DeathSayScoreDaily";
    internal readonly string DeathsayScoreMonthPrefsName = "DeathSayScoreMonth";
    internal readonly string HeadPrefsName = "HeadArmor";
    internal readonly string BodyPrefsName = "BodyArmor";
    internal readonly string WatchName = "WatchName";
    internal readonly string MissionName = "MissionName";

    // Profile and progression.
    internal int level, expKill, killSayLevel, killSayScore;
    internal int KillDaiyl, KillMonth, DeatgAll, DeatgDaiyl, DeatgMonth;
    internal int HeadArmor, BodyArmor;
    internal string ArmorHelmet = "", ArmorBody = "";
    internal bool timeon, timeonDaiy;
    internal DateTime oldDate, oldDateDaiyly;
    internal DateTime startTime = DateTime.UtcNow;
    internal bool DailyWho, MonthWho, NameFailed;
    public string tmpPlayerName = "";
    /// <summary>The mission stage shown in the lobby, mirroring the stored MissionName.</summary>
    internal int watchMission;
    /// <summary>Rewarded ads watched today, as shown beside the ad offer.</summary>
    internal int watchCount;
    internal bool levelUpShown, rewardCase1Shown, adRewardDue;
    /// <summary>The level-up reward panel and the mission reward panels of stages 2 and 4 (scene values).</summary>
    public SceneObject? Odul, RewardCase1, RewardCase2;
    /// <summary>The ad-reward countdown panels, and the offers shown in their place once the reward is due.</summary>
    public SceneObject? TimeReward, TimeRewardCase, AdsReward, AdsRewardCase;
    /// <summary>The canvas name field of the name change.</summary>
    public Brakmoor.Platform.UI.InputField? NameInput;
    internal string TimeText = "", TimeTextDaiyly = "", needKill = "", leveltext = "";
    internal int notificationsSent;
    /// <summary>An error left by the last visit, shown once by this lobby.</summary>
    internal string startErrorMessage = "";
    /// <summary>The window size asked for at start: the longer side 1000 pixels.</summary>
    internal (int Width, int Height) requestedResolution;

    /// <summary>The clock of the reward timers; tests replace it.</summary>
    internal Func<DateTime> utcNow = () => DateTime.UtcNow;

    public override void Start()
    {
        DailyWho = MonthWho = NameFailed = GameOnConnect = false;
        xml = GetComponent<xmlReader>();
        DontDestroyOnLoad(gameObject);
        thisAudioSource = GetComponent<AudioSource>();
        selectedKillLimit = 0;
        if (ErrorText.Length > 0)
        {
            // Shown once by this lobby, then cleared, so one failed join does not hide every later lobby.
            startErrorMessage = ErrorText;
            ErrorText = "";
        }

        Network.PreferredRegion = RegionCode(selectedRegion);
        Network.BackgroundTimeout = 45f;
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;

        roomName = "Room" + Decimal(Random.Range(1111, 9999));
        ShowRoomNameText();
        var madeUp = !PlayerPrefs.HasKey(playerNamePrefsName);
        if (madeUp) MakeUpName();
        else playerName = PlayerPrefs.GetString(playerNamePrefsName);
        StartLeaderboard(madeUp);

        level = PlayerPrefs.GetInt(levelPrefsName, 0);
        KillDaiyl = PlayerPrefs.GetInt(killsayScoreDailyPrefsName, 0);
        KillMonth = PlayerPrefs.GetInt(killsayScoreMonthPrefsName, 0);
        DeatgAll = PlayerPrefs.GetInt(DeathsayScorePrefsName, 0);
        DeatgDaiyl = PlayerPrefs.GetInt(DeatgsayScoreDailyPrefsName, 0);
        DeatgMonth = PlayerPrefs.GetInt(DeathsayScoreMonthPrefsName, 0);

        HeadArmor = PlayerPrefs.GetInt(HeadPrefsName, 0);
        ArmorHelmet = HeadArmor == 1 ? "150" : "100";
        ShowPanel(ArmorHelmetObje, HeadArmor != 1);
        BodyArmor = PlayerPrefs.GetInt(BodyPrefsName, 0);
        ArmorBody = BodyArmor == 1 ? "75" : "0";
        ShowPanel(ArmorArmorObje, BodyArmor != 1);
        killSayLevel = PlayerPrefs.GetInt(killsayPrefsName, 0);

        var now = utcNow();
        timeon = false;
        if (ReadDeadline(timePrefsName) is null)
        {
            oldDate = now.AddMinutes(10);
            WriteDeadline(timePrefsName, oldDate);
            timeon = true;
        }
        timeonDaiy = false;
        if (ReadDeadline(timeDaiylyPrefsName) is null)
        {
            oldDateDaiyly = now.AddHours(24);
            WriteDeadline(timeDaiylyPrefsName, oldDateDaiyly);
            timeonDaiy = true;
            PlayerPrefs.SetInt(WatchName, 0);
            PlayerPrefs.SetInt(MissionName, 0);
        }
        watchCount = PlayerPrefs.GetInt(WatchName, 0);
        ShowWatchCount();
        watchMission = PlayerPrefs.GetInt(MissionName, 0);

        LevelUp();
        Debug.Log(expKill);
        Debug.Log(killSayLevel);
        leveltext = Decimal(level);
        needKill = Decimal(expKill - killSayLevel);

        if (!timeonDaiy)
        {
            var deadline = ReadDeadline(timeDaiylyPrefsName)!.Value;
            startTime = utcNow();
            if (deadline > startTime)
            {
                timeonDaiy = true;
                oldDateDaiyly = deadline;
                Debug.Log("oldDate: " + deadline.ToString(CultureInfo.InvariantCulture));
            }
            else AddTimeDaiyly();
            Debug.Log("startTime: " + startTime.ToString(CultureInfo.InvariantCulture));
        }
        if (!timeon)
        {
            var deadline = ReadDeadline(timePrefsName)!.Value;
            startTime = utcNow();
            if (deadline > startTime)
            {
                timeon = true;
                oldDate = deadline;
                Debug.Log("oldDate: " + deadline.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                AdRewardDue();
                if (watchMission == 0)
                {
                    ShowPanel(AD ? AD!.showReward : null, true);
                    SetMission(1);
                }
            }
            Debug.Log("startTime: " + startTime.ToString(CultureInfo.InvariantCulture));
        }

        PlayerPrefs.SetInt(startMoneyPrefsName, startMoney);
        ReadStoredChoices();

        // The game lays out on a surface whose longer side is 1000 pixels, scaled into the window, so the forced size
        // is what it draws at already; resizing the window to it would undo the window scale and the size the player
        // chose at every return to the lobby. The monitor's mode is never changed either.
        requestedResolution = ForcedResolution(ScreenSize.Width, ScreenSize.Height);
        Application.targetFrameRate = 60;
        selectedMap = 0;
        ShowPanel(BackMap, false);
        if (NameInput) NameInput!.SetTextWithoutNotify(playerName);
        NameInputText = playerName;
        ShowStartError();
    }

    /// <summary>A new "Gamer" name, now the player's, in the profile's fields too.</summary>
    private void MakeUpName()
    {
        playerName = "Gamer" + Decimal(Random.Range(11111, 99999));
        PlayerPrefs.SetString(playerNamePrefsName, playerName);
        tmpPlayerName = playerName;
        if (NameInput) NameInput!.SetTextWithoutNotify(playerName);
        NameInputText = playerName;
    }

    /// <summary>One level at most per lobby start; kills beyond the threshold go with the reset.</summary>
    private void LevelUp()
    {
        expKill = level * 4 + 4;
        if (killSayLevel < expKill) return;
        PlayerPrefs.SetInt(levelPrefsName, level + 1);
        level = PlayerPrefs.GetInt(levelPrefsName, 0);
        PlayerPrefs.SetInt(killsayPrefsName, 0);
        killSayLevel = PlayerPrefs.GetInt(killsayPrefsName, 0);
        expKill = level * 4 + 4;
        levelUpShown = true;
        ShowPanel(Odul, true);
        PlayRewards();
        if (watchMission == 1)
        {
            rewardCase1Shown = true;
            ShowPanel(RewardCase1, true);
            SetMission(2);
        }
    }

    private void SetMission(int stage)
    {
        PlayerPrefs.SetInt(MissionName, stage);
        watchMission = PlayerPrefs.GetInt(MissionName, 0);
    }

    private void ReadStoredChoices()
    {
        selectedPlayerLimit = ReadIndex(playerLimitPrefsName, playerLimits.Length, playerLimits.Length / 2);
        selectedGameMode = ReadIndex(gameModePrefsName, 3, 0);
        selectedSpecRoom = ReadIndex(specRoomPrefsName, 2, 0);
        selectedLanguages = ReadIndex(languagesPrefsName, languagesName.Length, 0);
        selectedFrom = ReadIndex(fromPrefsName, fromName.Length, 0);
        selectedMap = ReadIndex(selectedMapPrefsName, availableMaps.Count, 0);
    }

    private static int ReadIndex(string key, int count, int fallback)
    {
        if (!PlayerPrefs.HasKey(key)) return fallback;
        var v = PlayerPrefs.GetInt(key, fallback);
        return v >= 0 && v < count ? v : fallback;
    }

    /// <summary>The longer side becomes 1000 pixels; the other keeps the aspect, truncated.</summary>
    internal static (int Width, int Height) ForcedResolution(int w, int h)
    {
        if (w <= 0 || h <= 0 || w == h) return (1000, 1000);
        if (w > h) return (1000, (int)((float)h / w * 1000f));
        return ((int)((float)w / h * 1000f), 1000);
    }

    internal static string RegionCode(int code) => code switch { 0 => "eu", 1 => "us", 2 => "asia", _ => "eu" };
}
