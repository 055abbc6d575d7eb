namespace Brakmoor.Game.Services;

/// <summary>
/// What the board clients hand their results to: the lobby controller. Each reply writes one of
/// these values and then calls one handler.
/// </summary>
public interface ILeaderboardLobby
{
    /// <summary>The player's current name, for the own-row report of the lists.</summary>
    string playerName { get; }

    /// <summary>The name check found the name taken.</summary>
    bool NameFailed { get; set; }
    bool DailyWho { get; set; }
    bool MonthWho { get; set; }
    bool Popup1 { get; set; }
    bool Popup2 { get; set; }

    /// <summary>Trimmed replies: the player's all-time kills, the player's ban value, the two switch values.</summary>
    string ScoreHg { get; set; }
    string Ban { get; set; }
    string Popup1how { get; set; }
    string Popup2How { get; set; }

    void NameChangeOn();
    void Popup1Who();
    void Popup2Who();
    void DailyWhoo();
    void MonthWhoo();
    void RealScore();
    void BanPlayer();
    void BanPopup1();
    void BanPopup2();
    void RewardMissionCase2();
}
