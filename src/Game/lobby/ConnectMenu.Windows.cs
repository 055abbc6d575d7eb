/*
 * Draws the lobby's immediate-mode windows and acts on their buttons. OnGUI reads currentWindow,
 * which the rest of the controller shares, and draws the matching window; a button moves on by
 * storing another value there. The two searches, by quick play and by room name, show the same
 * waiting screen, restart the room refresh and schedule a follow-up by method name, and
 * CancelSearch undoes both. The window methods here use coordinates local to their window, so
 * their numbers depend on the sizes given in OnGUI.
 */
namespace Brakmoor.Game.Lobby;

// The immediate-mode windows: the dispatcher, the PlayAfter menu and the small windows.
public sealed partial class ConnectMenu
{
    internal GUIStyle guiStyleCredit = new();
    /// <summary>Message of the search-failed window (scene value).</summary>
    public string RoomWhatis = "";

    /// <summary>
    /// Draws nothing while loadingMap is set, so the flag has to be cleared before the menus can
    /// return, as CancelSearch does.
    /// </summary>
    public override void OnGUI()
    {
        ApplySkin();
        if (loadingMap) return;
        // The canvas play menu is this menu's face, with the same five ways in: drawn as well, the immediate-mode
        // copy lay over the canvas buttons (after a small window closed or a search was cancelled), which stayed dimmed.
        if (currentWindow == CurrentWindow.PlayAfter && CanvasPlayMenuUp) currentWindow = CurrentWindow.Main;
        int hw = Screen.width / 2, hh = Screen.height / 2;
        var w = Screen.width;
        var h = Screen.height;
        var size = browseWindowSize;
        var browser = new Rect(hw - size.x * 0.5f, hh - size.y * 0.5f, size.x, size.y);
        // These are separate tests, not a chain, and currentWindow is read afresh in each.
        // PlayAfterMenu runs directly inside this method, so when its button picks RoomNameW the
        // test further down matches in the same pass, while PlayNow, tested above it, waits for
        // the next.
        if (currentWindow == CurrentWindow.PlayNow) GUI.Window(0, browser, BrowseRoomsWindow, "");
        if (currentWindow == CurrentWindow.PlayNowMaybe) GUI.Window(0, browser, BrowseRoomsWins, "");
        if (currentWindow == CurrentWindow.Profile) GUI.Window(0, new Rect(hw - 150, hh - 165, 310, 335), ProfileWindow, "");
        if (currentWindow == CurrentWindow.Credits) GUI.Window(0, new Rect(hw * 0.49f, hh * 0.43f, 500, 330), CreditControl, "");
        if (currentWindow == CurrentWindow.PlayAfter) PlayAfterMenu(hw, hh);
        if (currentWindow == CurrentWindow.SearchNo) GUI.Window(0, new Rect(hw - 150, hh - 100, 300, 160), SearchRoomNo, "");
        if (currentWindow == CurrentWindow.SearchNow) GUI.Window(0, new Rect(0, 0, w, h), SearchRoomNow, "");
        if (currentWindow == CurrentWindow.RoomNameW) GUI.Window(0, new Rect(hw - 150, hh - 100, 300, 200), RoomNameWhat, "");
        if (currentWindow == CurrentWindow.RoomNameCheck) GUI.Window(0, new Rect(0, 0, w, h), SearchRoomNow, "");
        if (currentWindow == CurrentWindow.FindingRoomName) GUI.Window(0, new Rect(hw - 150, hh - 100, 300, 160), SearchFindingRoomName, "");
        if (currentWindow == CurrentWindow.Information) GUI.Window(0, new Rect(hw * 0.43f, hh * 0.47f, 550, 290), InformationControl, "");
    }

    /// <summary>The canvas play menu's buttons are on screen.</summary>
    private bool CanvasPlayMenuUp => Plays && Plays!.transform.Find("QuickPlayButton") is { } quick && quick.gameObject.activeInHierarchy;

    private void PlayAfterMenu(int hw, int hh)
    {
        var x = hw * 0.35f;
        if (GUI.Button(new Rect(x, hh - 60, 225, 40), Caption(5))) QuickPlay();
        if (GUI.Button(new Rect(x, hh - 10, 225, 40), Caption(6)))
        {
            Click();
            currentWindow = CurrentWindow.RoomNameW;
        }
        if (GUI.Button(new Rect(x, hh + 40, 225, 40), Caption(7)))
        {
            Click();
            // The rooms window is opened with createRoom either way: false from here, true from
            // the information and search-failed windows. A list that already has rooms is shown as
            // it is; only an empty one is fetched.
            createRoom = false;
            currentWindow = CurrentWindow.PlayNow;
            if (availableRooms.Count == 0) RestartRefresh();
        }
        if (GUI.Button(new Rect(x, hh + 90, 225, 40), Caption(8)))
        {
            Click();
            createRoom = true;
            currentWindow = CurrentWindow.PlayNowMaybe;
        }
        if (GUI.Button(new Rect(x, hh + 140, 225, 40), Caption(9)))
        {
            Click();
            currentWindow = CurrentWindow.Main;
        }
    }

    /// <summary>Stops every routine of the controller and starts a fresh refresh.</summary>
    internal void RestartRefresh()
    {
        // Ends a refresh still under way, so two do not run side by side. Calls scheduled with
        // Invoke are not coroutines and stay pending.
        StopAllCoroutines();
        StartCoroutine(RefreshRooms());
    }

    /// <summary>The quick-play button of the menus: the searching screen, a fresh list, and the search 4 s later.</summary>
    public void QuickPlay()
    {
        Click();
        StartQuickSearch(4f);
    }

    /// <summary>
    /// The delay is the time the refresh gets to fill the list: SearchRoomFinder runs when it is
    /// over, whether or not the refresh has ended. QuickPlay passes 4 s, the retry button of the
    /// search-failed window 3 s.
    /// </summary>
    internal void StartQuickSearch(float delay)
    {
        OnPath(FailButton);
        currentWindow = CurrentWindow.SearchNow;
        RestartRefresh();
        Invoke(nameof(SearchRoomFinder), delay);
    }

    private void WindowTitle(int caption) => GUI.Label(new Rect(15, 0, 300, 35), Caption(caption));

    public void CreditControl(int windowID)
    {
        WindowTitle(4);
        // The close button sits flush right: 472 + 28 is the 500 px width set in OnGUI. The other
        // windows here follow suit (272 for 300, 522 for 550), so a new width there needs a new x
        // here.
        if (CloseButton(new Rect(472, 1, 28, 29))) { Click(); currentWindow = CurrentWindow.Main; }
        guiStyleCredit.fontSize = 15;
        guiStyleCredit.alignment = TextAnchor.UpperCenter;
        GUI.Label(new Rect(15, 40, 460, 30), ExtraText.Of(xml, ExtraText.CreditsCode), guiStyleCredit);
        GUI.Label(new Rect(15, 60, 460, 30), ExtraText.Of(xml, ExtraText.CreditsTeam), guiStyleCredit);
        GUI.Label(new Rect(15, 110, 479, 30), ExtraText.Of(xml, ExtraText.CreditsMaps), guiStyleCredit);
        GUI.Label(new Rect(15, 130, 460, 30), ExtraText.Of(xml, ExtraText.CreditsPlayers), guiStyleCredit);
        guiStyleCredit.normal.textColor = new Color(1, 1, 1, 1);
        if (GUI.Button(new Rect(365, 290, 125, 30), Caption(9))) { Click(); currentWindow = CurrentWindow.Main; }
        GUI.enabled = true;
    }

    public void InformationControl(int windowID)
    {
        WindowTitle(49);
        if (CloseButton(new Rect(522, 1, 28, 29))) { Click(); createRoom = true; currentWindow = CurrentWindow.PlayNow; }
        for (var i = 0; i < 4; i++) GUI.Label(new Rect(15, 40 + 20 * i, 515, 30), Caption(50 + i));
        for (var i = 0; i < 4; i++) GUI.Label(new Rect(15, 140 + 20 * i, i == 3 ? 517 : 515, 30), Caption(54 + i));
        if (GUI.Button(new Rect(415, 250, 125, 30), Caption(9))) { Click(); createRoom = true; currentWindow = CurrentWindow.PlayNow; }
        GUI.enabled = true;
    }

    public void SearchRoomNo(int windowID)
    {
        WindowTitle(15);
        if (CloseButton(new Rect(272, 1, 28, 29))) { Click(); currentWindow = CurrentWindow.PlayAfter; }
        ResultText(RoomWhatis);
        var or = ExtraText.Of(xml, ExtraText.Or);
        // Measured with the label style that OrStyle copies, so the width fits the text as drawn.
        var (button, gap) = OrRow(GUI.skin.label.CalcSize(new GUIContent(or)).x);
        if (GUI.Button(new Rect(10, 120, button, 27), Caption(16))) { Click(); StartQuickSearch(3f); }
        GUI.Label(new Rect(10 + button, 120, gap, 30), or, OrStyle);
        if (GUI.Button(new Rect(290 - button, 120, button, 27), Caption(8))) { Click(); createRoom = true; currentWindow = CurrentWindow.PlayNow; }
        GUI.enabled = true;
    }

    // The search-failed window's "or" stands centred in the 30 px between its two 125 px buttons, which are drawn after
    // it; a longer word in another language narrows both buttons alike rather than running under the second.
    internal static (float Button, float Gap) OrRow(float orWidth)
    {
        // The row spans x 10 to 290 of the 300 px window. A 20 px word keeps the gap at 30 and the
        // buttons at 125; a 52 px word makes the gap 60 and the buttons 110, and the second then
        // starts at 180.
        var gap = MathF.Max(30f, orWidth + 8f);
        return ((280f - gap) / 2f, gap);
    }

    private GUIStyle? orStyle;
    /// <summary>
    /// A copy, so that centring it leaves the skin's own label alone.
    /// </summary>
    private GUIStyle OrStyle => orStyle ??= new GUIStyle(GUI.skin.label) { alignment = TextAnchor.UpperCenter };

    public void SearchFindingRoomName(int windowID)
    {
        WindowTitle(15);
        if (CloseButton(new Rect(272, 1, 28, 29))) { Click(); currentWindow = CurrentWindow.PlayAfter; }
        ResultText(RoomNameWhatis);
        if (GUI.Button(new Rect(90, 120, 125, 26), Caption(16))) { Click(); currentWindow = CurrentWindow.RoomNameW; }
        GUI.enabled = true;
    }

    private void ResultText(string message)
    {
        guiStyleCredit.fontSize = 15;
        guiStyleCredit.alignment = TextAnchor.UpperCenter;
        GUI.Label(new Rect(0, 65, 300, 30), message, guiStyleCredit);
        guiStyleCredit.normal.textColor = new Color(0, 1, 0, 1);
    }

    public void RoomNameWhat(int windowID)
    {
        WindowTitle(6);
        if (CloseButton(new Rect(272, 1, 28, 29))) { Click(); currentWindow = CurrentWindow.PlayAfter; }
        GUI.Label(new Rect(15, 40, 300, 30), Caption(12));
        tmpRoomName = GUI.TextField(new Rect(15, 70, 270, 25), tmpRoomName, 19);
        // GUI.color tints whatever is drawn after it, so it goes back to white before the button.
        GUI.color = new Color(0, 1, 0, 1);
        GUI.Label(new Rect(15, 106, 300, 30), Caption(13));
        GUI.color = Color.white;
        // Greys out the button while the name is empty or only spaces. The flag outlasts this
        // button, so it has to be turned on again below.
        GUI.enabled = HasText(tmpRoomName);
        if (GUI.Button(new Rect(160, 160, 125, 25), Caption(14)))
        {
            Click();
            currentWindow = CurrentWindow.RoomNameCheck;
            // Same pattern as the quick search: a fresh list first, then the delayed step, under
            // the waiting screen whose cancel button drops both.
            RestartRefresh();
            Invoke(nameof(RoomNameCConnect), 3f);
        }
        GUI.enabled = true;
    }

    public void SearchRoomNow(int windowID)
    {
        int hw = Screen.width / 2, hh = Screen.height / 2;
        GUI.Box(new Rect(hw - 150, hh - 15, 375, 30), Caption(10));
        if (GUI.Button(new Rect(Screen.width - 265, Screen.height - 45, 250, 30), Caption(11))) CancelSearch();
    }

    /// <summary>The searching screen's cancel: undoes the search, the pending delayed call included.</summary>
    internal void CancelSearch()
    {
        Click();
        StopAllCoroutines();
        // Without a name this drops every pending Invoke of the controller, so neither
        // SearchRoomFinder nor RoomNameCConnect fires after the player has backed out.
        CancelInvoke();
        OnPath(null);
        if (Network.InRoom) Network.LeaveRoom();
        ErrorText = "";
        currentWindow = CurrentWindow.PlayAfter;
        loadingMap = false;
    }

    /// <summary>Not empty once lower-cased and stripped of spaces.</summary>
    internal static bool HasText(string s) => s.ToLowerInvariant().Replace(" ", "", StringComparison.Ordinal).Length > 0;
}
