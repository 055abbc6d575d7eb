namespace Brakmoor.Game.Services;

/// <summary>The parts of the lobby screen and profile that the leaderboard results change.</summary>
public interface ILobbyProfileView
{
    /// <summary>The lobby's current player name.</summary>
    string PlayerName { get; set; }

    /// <summary>Text of the canvas name field.</summary>
    string NameInputText { get; }

    /// <summary>Hides both name-check texts while a check runs.</summary>
    void HideNameResult();

    /// <summary>Shows the refused or the accepted text.</summary>
    void ShowNameResult(bool refused);

    /// <summary>An accepted name: shown in the profile; a ban screen of the old name goes away.</summary>
    void NameAccepted(string name);

    void ShowBanScreen();

    /// <summary>Shows or hides popup 1 or 2 and its button.</summary>
    void SetPopup(int which, bool visible);

    /// <summary>The all-time kill count shown in the lobby.</summary>
    void ShowKills(int kills);

    /// <summary>The mission stage as the lobby's slider shows it.</summary>
    int MissionStage { get; }

    /// <summary>Stores the stage and shows the panel of that step (3: the mission reward, 4: the second reward case).</summary>
    void AdvanceMission(int stage);
}
