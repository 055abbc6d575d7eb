using System.Collections;
using System.Globalization;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Lobby;

// The loading screens and the routines of the canvas joins: the create form, the browser's selection, the panel join.
public sealed partial class ConnectMenu
{
    public SceneObject? LoadingMenu;
    public Image? LoadingBack, MapMapImage;
    public Text? LoadinMapName, LoadinModInfo;

    /// <summary>The controller's fade request; recorded only (the menus' own fades are what the player sees).</summary>
    public Image? fadeImage;
    internal readonly ScreenFade fadeRequest = new();
    internal bool İsInTransition => fadeRequest.İsInTransition;
    internal float transition => fadeRequest.transition;
    internal bool İsShowing => fadeRequest.İsShowing;
    internal float duration => fadeRequest.duration;

    /// <summary>Fade requests made so far, so a screen fade that follows them sees each new one.</summary>
    internal int fadeRequests;

    public void Fade(bool showing, float duration)
    {
        fadeRequest.Fade(showing, duration);
        fadeRequests++;
    }

    /// <summary>
    /// The rules of a mode as the match plays them: the bomb's real fuse, the round time the room is made with and
    /// its kill limit. Any mode but "NORMAL" and "TDM" gets the free-for-all text.
    /// </summary>
    internal static string RulesText(string mode, float roundSeconds, int killLimit)
    {
        if (mode == "NORMAL") return ExtraText.Format(ExtraText.RulesNormal, Decimal(RoomController.RoundsToWin), Number(C4.FuseSeconds));
        if (mode == "TDM") return ExtraText.Format(ExtraText.RulesTdm, Minutes(roundSeconds));
        var kills = killLimit > 0 ? ExtraText.Format(ExtraText.RulesKillLimit, Decimal(killLimit)) : "";
        return ExtraText.Format(ExtraText.RulesFfa, Minutes(roundSeconds), kills);
    }

    private static string Minutes(float seconds)
    {
        var m = seconds / 60f;
        return ExtraText.Format(m == 1f ? ExtraText.Minute : ExtraText.Minutes, Number(m));
    }

    private static string Number(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>The rules of the form's mode index (0 bomb, 1 team, any other free for all).</summary>
    private string FormRules(int mode)
    {
        var m = mode is 0 or 1 ? mode : 2;
        return RulesText(gameModes[m], roundDurations[m], killLimits[selectedKillLimit]);
    }

    public void fadeon()
    {
        Click();
        StartCoroutine("fade");
    }

    public void fadeonSelect()
    {
        Click();
        if (refreshingRooms || selectedRoom == -1) return;
        currentWindow = CurrentWindow.Options;
        StartCoroutine("fadeSelect");
    }

    public void Looby()
    {
        Click();
        StartCoroutine("LobbyLook");
    }

    public void LookLobyOffMenuOn()
    {
        Click();
        currentWindow = CurrentWindow.Options;
    }

    public void Zero() => currentWindow = CurrentWindow.Options;

    public IEnumerator fade()
    {
        Fade(true, 0.85f);
        yield return new WaitForSeconds(0.95f);
        Fade(false, 1f);
        CreateRom();
    }

    public IEnumerator fadeSelect()
    {
        Fade(true, 0.85f);
        yield return new WaitForSeconds(0.95f);
        Fade(false, 1f);
        SelectRom();
    }

    /// <summary>Fills the loading screen from the create form's choices and starts the create.</summary>
    internal void CreateRom()
    {
        OnPath(FailButton2);
        var map = SelectedMapEntry;
        var mode = selectedGameMode;
        ShowLoading(map?.mapPreview ?? defaultMapPreview, map?.mapMap ?? defaultMapPreview, map?.mapName ?? "", () => FormRules(mode));
        StartCoroutine("LoadingSc");
    }

    /// <summary>Shows and fills the loading screen for the room picked in the browser, then starts its join.</summary>
    internal void SelectRom()
    {
        if (selectedRoom < 0 || selectedRoom >= availableRooms.Count) return;
        var room = availableRooms[selectedRoom];
        OnPath(FailButton3);
        ShowPanel(LoadingMenu, true);
        var entry = availableMaps.FirstOrDefault(m => string.Equals(m.mapName, room.MapName, StringComparison.Ordinal));
        if (entry is not null)
        {
            if (LoadingBack) LoadingBack!.sprite = entry.mapPreview;
            if (MapMapImage) MapMapImage!.sprite = entry.mapMap;
        }
        if (LoadinMapName) LoadinMapName!.text = room.MapName;
        if (LoadinModInfo) LocalText.On(LoadinModInfo!).Show(() => RulesText(room.GameMode, room.RoundDuration, room.KillLimit));
        StartCoroutine("LoadingSelect");
    }

    /// <summary>The loading screen's pictures, map name and rules (read again if the language changes while it shows).</summary>
    private void ShowLoading(Sprite? preview, Sprite? overview, string mapName, Func<string> rules)
    {
        if (LoadingBack) LoadingBack!.sprite = preview;
        if (MapMapImage) MapMapImage!.sprite = overview;
        if (LoadinMapName) LoadinMapName!.text = mapName;
        if (LoadinModInfo) LocalText.On(LoadinModInfo!).Show(rules);
    }

    public IEnumerator LoadingSc()
    {
        var mode = gameModes[selectedGameMode];
        StartCoroutine(JoinCreateRoom(roomName, SelectedMapEntry?.mapName ?? "", playerLimits[selectedPlayerLimit], mode,
            specRoom[selectedSpecRoom], roundDurations[selectedGameMode], mode == "FFA" ? killLimits[selectedKillLimit] : -1));
        PlayerPrefs.SetInt(playerLimitPrefsName, selectedPlayerLimit);
        PlayerPrefs.SetInt(gameModePrefsName, selectedGameMode);
        PlayerPrefs.SetInt(specRoomPrefsName, selectedSpecRoom);
        yield return new WaitForSeconds(1.65f);
        Click();
        PlayerPrefs.SetInt(selectedMapPrefsName, selectedMap);
        yield return new WaitForSeconds(12.5f);
        ShowPanel(FailButton2, true);
    }

    public IEnumerator LoadingSelect()
    {
        yield return new WaitForSeconds(5.5f);
        if (refreshingRooms || selectedRoom == -1) yield break;
        yield return new WaitForSeconds(1.65f);
        if (selectedRoom < 0 || selectedRoom >= availableRooms.Count) yield break;
        JoinListed(availableRooms[selectedRoom]);
        Click();
    }

    public IEnumerator LobbyLook()
    {
        yield return new WaitForSeconds(0.95f);
        createRoom = false;
        currentWindow = CurrentWindow.PlayNow;
        if (availableRooms.Count == 0) RestartRefresh();
    }

    /// <summary>Joins the room shown in the selected-room panel.</summary>
    public void LoobyListNowGame()
        => LoobyNowGame(SelectRoomName ? SelectRoomName!.text : "", SelectMapName, GameMode ? GameMode!.text : "");

    /// <summary>
    /// The panel join. A room gone meanwhile is made anew with that mode's own round time (and kill limit in a
    /// free-for-all), so it plays what its mode says.
    /// </summary>
    internal void LoobyNowGame(string newRoomName, string newMapName, string newGameMode)
    {
        var mode = Array.IndexOf(gameModes, newGameMode);
        OnPath(FailButton3);
        StartCoroutine(JoinCreateRoom(newRoomName, newMapName, MaxRoomPlayers, newGameMode, specRoom[0],
            roundDurations[mode < 0 ? 0 : mode], newGameMode == "FFA" ? killLimits[0] : -1));
        Click();
        StartCoroutine("LoobyListNowGameFail");
    }

    public IEnumerator LoobyListNowGameFail()
    {
        yield return new WaitForSeconds(12.5f);
        ShowPanel(FailButton3, true);
    }
}
