namespace Brakmoor.Game.Lobby;

// The lobby's panels drawn with the immediate-mode GUI: failure panels, the connecting panel, the last visit's error.
public sealed partial class ConnectMenu
{
    internal const string FailureText = "Could not join the room.";

    private void DrawPanels()
    {
        int hw = Screen.width / 2, hh = Screen.height / 2;
        var panel = new Rect(hw - 170, hh - 60, 340, 120);
        if (Shown(FailButton) || Shown(FailButton2) || Shown(FailButton3) || Shown(FailButton4))
        {
            GUI.Box(panel, "");
            GUI.Label(new Rect(panel.x + 15, panel.y + 20, 310, 30), FailureText);
            if (GUI.Button(new Rect(panel.x + 110, panel.y + 70, 120, 30), Caption(9))) { Click(); CloseFailure(); }
            return;
        }
        if (startErrorMessage.Length > 0)
        {
            GUI.Box(panel, "");
            GUI.Label(new Rect(panel.x + 15, panel.y + 20, 310, 30), startErrorMessage);
            if (GUI.Button(new Rect(panel.x + 110, panel.y + 70, 120, 30), Caption(9))) { Click(); startErrorMessage = ""; }
            return;
        }
        // Options also stands for "the canvas menus are in use"; with no options window open the main panel serves.
        var optionsOpen = optionsWindow && optionsWindow!.enabled;
        if (!loadingMap && (currentWindow == CurrentWindow.Main || currentWindow == CurrentWindow.Options && !optionsOpen))
            MainMenuPanel(hw, hh);
        if (loadingMap && (Shown(ConnectedMenu) || Shown(FailButton4CloseConnecting) || loadingMapName.Length > 0))
            GUI.Box(new Rect(hw - 150, hh - 15, 300, 30), Caption(43) + (loadingMapName.Length > 0 ? " " + loadingMapName : ""));
    }

    /// <summary>Stands in for the canvas main menu: the way into the lobby's windows.</summary>
    private void MainMenuPanel(int hw, int hh)
    {
        if (Shown(LeaderboardPanel))
        {
            if (GUI.Button(new Rect(Screen.width - 130, 10, 120, 30), Caption(9))) { Click(); LeaderboardPanel!.SetActive(false); }
            return;
        }
        GUI.Label(new Rect(20, 15, 400, 30), playerName + "  -  " + Decimal(level));
        if (onlineText.Length > 0) GUI.Label(new Rect(Screen.width - 220, 15, 200, 30), onlineText);
        if (LeaderboardPanel && GUI.Button(new Rect(hw * 0.35f, hh + 90, 225, 40), LeaderboardsText))
        {
            Click();
            LeaderboardPanel!.SetActive(true);
        }
        var x = hw * 0.35f;
        if (GUI.Button(new Rect(x, hh - 60, 225, 40), PlayText)) { Click(); currentWindow = CurrentWindow.PlayAfter; }
        if (GUI.Button(new Rect(x, hh - 10, 225, 40), Caption(17)))
        {
            Click();
            tmpPlayerName = playerName;
            currentWindow = CurrentWindow.Profile;
        }
        if (GUI.Button(new Rect(x, hh + 40, 225, 40), Caption(4))) { Click(); currentWindow = CurrentWindow.Credits; }
        if (optionsWindow && GUI.Button(new Rect(x, hh + 140, 225, 40), Caption(2))) OpenOptions();
    }

    /// <summary>Opens the shared options window; no lobby window is drawn meanwhile.</summary>
    internal void OpenOptions()
    {
        Click();
        currentWindow = CurrentWindow.Options;
        optionsWindow!.enabled = true;
    }

    internal const string PlayText = "Play";
    internal const string LeaderboardsText = "Leaderboards";

    /// <summary>
    /// The options window shared with the match: drawn while enabled, it sets Main when it closes. Without one
    /// the main panel offers no options button.
    /// </summary>
    public OptionsSettings? optionsWindow;

    /// <summary>The canvas with the three leaderboard screens, shown from the main menu.</summary>
    public SceneObject? LeaderboardPanel;

    private static bool Shown(SceneObject? panel) => panel && panel!.activeSelf;
}
