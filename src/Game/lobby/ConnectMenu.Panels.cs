using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Lobby;

// How the canvas menus and the immediate-mode windows share the screen, and the notice of the last visit's error.
public sealed partial class ConnectMenu
{
    /// <summary>The canvas main menu; dimmed and held still while a lobby window is drawn over it.</summary>
    public CanvasGroup? MenuPanels;
    /// <summary>Notice of the error the last visit left, shown once by this lobby.</summary>
    public SceneObject? ErrorNotice;
    public Text? ErrorNoticeText;

    /// <summary>The options window shared with the match: drawn while enabled, it sets Main when it closes.</summary>
    public OptionsSettings? optionsWindow;

    /// <summary>The canvas with the three leaderboard screens, shown from the main menu.</summary>
    public SceneObject? LeaderboardPanel;

    /// <summary>Whether one of the lobby's immediate-mode windows is up (the options window included).</summary>
    internal bool WindowUp => !loadingMap && (optionsWindow && optionsWindow!.enabled
        || currentWindow is not (CurrentWindow.Main or CurrentWindow.Options or CurrentWindow.None));

    private void ShareScreen()
    {
        if (!MenuPanels) return;
        var up = WindowUp;
        MenuPanels!.interactable = MenuPanels.blocksRaycasts = !up;
        MenuPanels.alpha = up ? 0.35f : 1f;
    }

    /// <summary>Opens the shared options window; no lobby window is drawn meanwhile.</summary>
    public void OpenOptions()
    {
        Click();
        if (!optionsWindow) return;
        currentWindow = CurrentWindow.Options;
        optionsWindow!.enabled = true;
    }

    /// <summary>Opens one of the lobby's immediate-mode windows from the canvas.</summary>
    internal void OpenWindow(CurrentWindow window)
    {
        Click();
        if (window == CurrentWindow.Profile) tmpPlayerName = playerName;
        currentWindow = window;
    }

    private void ShowStartError()
    {
        if (startErrorMessage.Length == 0) return;
        if (ErrorNoticeText) ErrorNoticeText!.text = startErrorMessage;
        ShowPanel(ErrorNotice, true);
    }

    /// <summary>Bound to the notice's button.</summary>
    public void CloseErrorNotice()
    {
        Click();
        startErrorMessage = "";
        ShowPanel(ErrorNotice, false);
    }
}
