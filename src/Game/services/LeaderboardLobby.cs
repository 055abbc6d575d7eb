using System.Globalization;
using Brakmoor.Leaderboard;

namespace Brakmoor.Game.Services;

/// <summary>
/// The lobby's side of the three boards: the uploads and checks of a lobby start, and the handlers
/// the boards call with their replies. Counters come from the preference store, where matches add to them.
/// </summary>
public sealed partial class LeaderboardLobby : ILeaderboardLobby
{
    public const string KillSayScoreKey = "KillSayScore";
    public const string KillSayScoreDailyKey = "KillSayScoreDaily";
    public const string KillSayScoreMonthKey = "KillSayScoreMonth";
    public const string DeathSayScoreKey = "DeathSayScore";
    public const string DeathSayScoreDailyKey = "DeathSayScoreDaily";
    public const string DeathSayScoreMonthKey = "DeathSayScoreMonth";
    public const string PlayerNameKey = "PlayerName";
    public const string Switch1 = "Popup1";
    public const string Switch2 = "Popup2";

    /// <summary>A board count this high is taken as tampering and set back to 0.</summary>
    public const int BoardKillLimit = 50000;

    private readonly ILobbyProfileView _view;

    public HighScore? hg;
    public HighScoreDaily? hgDaily;
    public HighScoreMont? hgMonth;

    public bool NameFailed { get; set; }
    public bool DailyWho { get; set; }
    public bool MonthWho { get; set; }
    public bool Popup1 { get; set; }
    public bool Popup2 { get; set; }
    public string ScoreHg { get; set; } = "";
    public string Ban { get; set; } = "";
    public string Popup1how { get; set; } = "";
    public string Popup2How { get; set; } = "";

    // Counters last read or sent.
    public int killSayScore, KillDaiyl, KillMonth, DeatgAll, DeatgDaiyl, DeatgMonth;

    /// <summary>The name whose check is in flight; it becomes the player's name only when the check passes.</summary>
    internal string? nameUnderCheck;

    public LeaderboardLobby(ILobbyProfileView view, HighScore? hg, HighScoreDaily? hgDaily, HighScoreMont? hgMonth)
    {
        _view = view;
        this.hg = hg;
        this.hgDaily = hgDaily;
        this.hgMonth = hgMonth;
        foreach (var board in new LeaderboardBoard?[] { hg, hgDaily, hgMonth })
        {
            if (board is not null) board.cm = this;
        }
    }

    public string playerName => _view.PlayerName;

    /// <summary>Every request of a lobby start, in the lobby's order; the replies come back through the handlers.</summary>
    public void StartAll()
    {
        ResetFlags();
        StartBoardChecks();
        UploadDeaths();
        StartPlayerReads();
        StartPopupChecks();
    }

    /// <summary>How often a made-up name that another install owns is made up again before the start goes on with it.</summary>
    public const int MadeUpNameTries = 5;

    /// <summary>
    /// The lobby start of a name just made up. Made-up names are few, so a new install can draw one another install
    /// owns, and every read and upload of the start would then be that player's row: its ban shown to this player,
    /// its kills taken as this player's, this player's own refused. So the name is claimed first, and one the service
    /// gives to another (or holds banned) is made up again by <paramref name="makeUp"/>. Without an answer the start
    /// goes on with the name, as it would have.
    /// </summary>
    public void StartAllWithMadeUpName(Action makeUp, int tries = MadeUpNameTries)
    {
        if (hg is null)
        {
            StartAll();
            return;
        }
        hg.ClaimName(playerName, claimed =>
        {
            if (claimed == false && tries > 1)
            {
                makeUp();
                StartAllWithMadeUpName(makeUp, tries - 1);
            }
            else StartAll();
        });
    }

    /// <summary>Nothing is known of the boards until they answer.</summary>
    public void ResetFlags()
    {
        DailyWho = false;
        MonthWho = false;
        NameFailed = false;
    }

    /// <summary>Asks the daily and monthly boards whether they hold a row for the player.</summary>
    public void StartBoardChecks()
    {
        hgDaily?.GetPlayerWhoDaily(playerName);
        hgMonth?.GetPlayerWhoMonth(playerName);
    }

    /// <summary>Reads the counters and uploads the all-time deaths.</summary>
    public void UploadDeaths()
    {
        KillDaiyl = PlayerPrefs.GetInt(KillSayScoreDailyKey);
        KillMonth = PlayerPrefs.GetInt(KillSayScoreMonthKey);
        DeatgAll = PlayerPrefs.GetInt(DeathSayScoreKey);
        hg?.UpdateDeathOn(playerName, DeatgAll);
        DeatgDaiyl = PlayerPrefs.GetInt(DeathSayScoreDailyKey);
        DeatgMonth = PlayerPrefs.GetInt(DeathSayScoreMonthKey);
    }

    /// <summary>The player's all-time kills and ban, and the two popup switches.</summary>
    public void StartPlayerReads()
    {
        if (hg is null) return;
        hg.GetPlayerScoreHow(playerName);
        hg.GetPlayerBan(playerName);
        hg.GetPop1Ban(Switch1);
        hg.GetPop2Ban(Switch2);
    }

    public void StartPopupChecks()
    {
        hg?.GetPopup1(Switch1);
        hg?.GetPopup2(Switch2);
    }

    public void DailyWhoo() => SyncPeriod(hgDaily, DailyWho, KillSayScoreDailyKey, DeathSayScoreDailyKey, out KillDaiyl, out DeatgDaiyl);

    public void MonthWhoo() => SyncPeriod(hgMonth, MonthWho, KillSayScoreMonthKey, DeathSayScoreMonthKey, out KillMonth, out DeatgMonth);

    /// <summary>
    /// A board that holds the player's row gets the period's counters; one that does not has begun a new
    /// period, so the counters start again from 0 with a new row.
    /// </summary>
    private void SyncPeriod(LeaderboardBoard? board, bool rowExists, string killKey, string deathKey, out int kills, out int deaths)
    {
        if (rowExists)
        {
            kills = PlayerPrefs.GetInt(killKey);
            deaths = PlayerPrefs.GetInt(deathKey);
            board?.UpScore(playerName, kills);
            board?.UpdateDeathOn(playerName, deaths);
            return;
        }
        PlayerPrefs.SetInt(killKey, 0);
        PlayerPrefs.SetInt(deathKey, 0);
        kills = 0;
        deaths = 0;
        board?.InScore(playerName, 0);
        board?.UpdateDeathOn(playerName, 0);
    }

    /// <summary>The all-time sync: the larger of the local and the board count wins, on both sides.</summary>
    public void RealScore()
    {
        if (!PlayerPrefs.HasKey(KillSayScoreKey))
        {
            killSayScore = 0;
            hg?.InScore(playerName, 0);
        }
        else
        {
            killSayScore = PlayerPrefs.GetInt(KillSayScoreKey);
            if (!TryInt(ScoreHg, out var board)) return;
            var local = killSayScore;
            if (board >= BoardKillLimit)
            {
                hg?.UpScore(playerName, 0);
            }
            else if (local < board)
            {
                hg?.UpScore(playerName, board);
                PlayerPrefs.SetInt(KillSayScoreKey, board);
            }
            else
            {
                hg?.UpScore(playerName, local);
            }
            if (board + 15 >= local && _view.MissionStage == 2) _view.AdvanceMission(3);
        }
        killSayScore = PlayerPrefs.GetInt(KillSayScoreKey);
        _view.ShowKills(killSayScore);
    }

    public void BanPlayer()
    {
        if (TryInt(Ban, out var v) && v == 1) _view.ShowBanScreen();
    }

    public void BanPopup1() => SwitchPopup(1, Popup1how);
    public void BanPopup2() => SwitchPopup(2, Popup2How);

    private void SwitchPopup(int which, string value)
    {
        if (TryInt(value, out var v)) _view.SetPopup(which, v == 1);
    }

    public void Popup1Who()
    {
        if (!Popup1) hg?.InScore(Switch1, 0);
    }

    public void Popup2Who()
    {
        if (!Popup2) hg?.InScore(Switch2, 0);
    }

    public void RewardMissionCase2()
    {
        if (_view.MissionStage == 3) _view.AdvanceMission(4);
    }

    internal static bool TryInt(string? text, out int value)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
