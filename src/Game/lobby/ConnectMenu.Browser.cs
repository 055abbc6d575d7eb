/*
 * Draws the browser in immediate mode, so each pass both paints the controls and acts on their
 * clicks. Browser is the common entry: createRoom chooses between the form and the list, and
 * canvasFace chooses the buttons offered and the way out. The form keeps its choices as indexes
 * into the option lists, and CreateFromForm turns them into a room. The list records the hovered
 * row in one pass and uses it for the highlight in a later one.
 */
using System.Collections;

namespace Brakmoor.Game.Lobby;

// The room browser window: the room list and the create-room form.
public sealed partial class ConnectMenu
{
    /// <summary>Canvas panels hidden and shown by the way back from the browser (scene values).</summary>
    public List<SceneObject> MainMenus = new();
    /// <summary>
    /// The panel BackMainMenu shows once the MainMenus panels are hidden.
    /// </summary>
    public SceneObject? Plays;

    private static readonly Color SelectedRow = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>
    /// The two cell styles, and the skin label they were copied from, which tells when they are out
    /// of date.
    /// </summary>
    private GUIStyle? sentCell, mapCell, cellsFrom;

    /// <summary>
    /// The skin's label without rich text, for the texts another client sent (room name, mode, map), drawn as they
    /// were sent as the canvas rows draw them: a tag must not restyle a row or make a name pass for another's.
    /// </summary>
    private GUIStyle SentCellStyle => CellStyles().Sent;

    /// <summary>
    /// The same on one line: the map column is narrow, and a name like "MorningStar" wrapped inside the word
    /// ("MorningSta" over "r"); on one line it runs a little into the space before the ping.
    /// </summary>
    private GUIStyle MapCellStyle => CellStyles().Map;

    /// <summary>
    /// Copies the styles only when the skin's label is another object than last time, which spares
    /// new styles on each pass. A change made inside the same label object is not noticed.
    /// </summary>
    private (GUIStyle Sent, GUIStyle Map) CellStyles()
    {
        var label = GUI.skin.label;
        if (!ReferenceEquals(cellsFrom, label))
        {
            sentCell = new GUIStyle(label) { richText = false };
            mapCell = new GUIStyle(sentCell) { wordWrap = false };
            cellsFrom = label;
        }
        return (sentCell!, mapCell!);
    }

    public void BrowseRoomsWins(int windowID) => Browser(false);
    public void BrowseRoomsWindow(int windowID) => Browser(true);

    private void Browser(bool canvasFace)
    {
        var size = browseWindowSize;
        if (createRoom) GUI.Label(new Rect(15, 0, 300, 35), Caption(8));
        else GUI.Label(new Rect(15, 0, 450, 35), " " + Caption(31) + " - " + Decimal(totalPlayers) + " " + Caption(29) + " - "
            + Decimal(totalRooms) + " " + Caption(32) + " " + Network.PreferredRegion);
        if (CloseButton(new Rect(size.x - 28, 1, 28, 29)))
        {
            Click();
            // Started by its name as text, so renaming BackMainMenu breaks this without a compile
            // error.
            if (canvasFace) StartCoroutine("BackMainMenu");
            else currentWindow = CurrentWindow.PlayAfter;
        }
        if (createRoom) CreateForm(canvasFace);
        else RoomList(canvasFace);
    }

    private void CreateForm(bool canvasFace)
    {
        var size = browseWindowSize;
        GUI.Label(new Rect(318, 40, 300, 30), Caption(35));
        // The last argument caps the name at 13 characters.
        roomName = GUI.TextField(new Rect(150, 70, (int)(size.x * 0.58f), 25), roomName, 13);
        GUI.Label(new Rect(313, 100, 300, 30), Caption(36));
        selectedPlayerLimit = Selector(300, 130, 75, selectedPlayerLimit, playerLimits.Length, i => Decimal(playerLimits[i]), 410);
        GUI.Label(new Rect(540, 125, 300, 30), Caption(37));
        selectedSpecRoom = Selector(515, 155, 75, selectedSpecRoom, specRoom.Length, i => specRoom[i], 645, 555);
        GUI.Label(new Rect(320, 160, 300, 30), Caption(38));
        selectedGameMode = Selector(300, 190, 75, selectedGameMode, gameModes.Length, i => gameModes[i], 410);
        // Read after the mode selector, so the kill limit appears or goes in the same pass as the
        // click that changed the mode.
        var ffa = gameModes[selectedGameMode] == "FFA";
        if (ffa)
        {
            GUI.Label(new Rect(137, 160, 300, 30), Caption(39));
            selectedKillLimit = Selector(100, 190, 75, selectedKillLimit, killLimits.Length, i => Decimal(killLimits[i]), 210);
        }
        GUI.Label(new Rect(327, 220, 300, 30), Caption(40));
        selectedMap = Selector(220, 250, 240, selectedMap, availableMaps.Count, i => availableMaps[i].mapName, 495, 250, 30);

        if (GUI.Button(new Rect(size.x - 130, size.y - 60, 100, 35), Caption(41))) CreateFromForm();
        if (GUI.Button(new Rect(size.x - 170, size.y - 215, 135, 30), Caption(49))) { Click(); currentWindow = CurrentWindow.Information; }
        if (GUI.Button(new Rect(30, size.y - 60, 100, 35), Caption(9)))
        {
            Click();
            if (canvasFace) createRoom = false;
            else currentWindow = CurrentWindow.PlayAfter;
        }
    }

    /// <summary>The form's create button: the room from the form's choices, which are stored for the next visit.</summary>
    internal void CreateFromForm()
    {
        Click();
        OnPath(FailButton2);
        var mode = gameModes[selectedGameMode];
        var map = SelectedMapEntry?.mapName ?? "";
        // The round duration is looked up with the mode's index, so roundDurations must keep the
        // order of gameModes. Modes other than FFA pass -1 as the kill limit.
        StartCoroutine(JoinCreateRoom(roomName, map, playerLimits[selectedPlayerLimit], mode, specRoom[selectedSpecRoom],
            roundDurations[selectedGameMode], mode == "FFA" ? killLimits[selectedKillLimit] : -1));
        // Indexes are stored, not values: reordering or shortening an option list changes what a
        // stored choice means.
        PlayerPrefs.SetInt(playerLimitPrefsName, selectedPlayerLimit);
        PlayerPrefs.SetInt(gameModePrefsName, selectedGameMode);
        PlayerPrefs.SetInt(specRoomPrefsName, selectedSpecRoom);
        PlayerPrefs.SetInt(selectedMapPrefsName, selectedMap);
    }

    /// <summary>"&lt;" value "&gt;": each arrow only while its step stays inside the list.</summary>
    private int Selector(float leftX, float y, float valueWidth, int index, int count, Func<int, string> show, float rightX,
        float? valueX = null, float valueHeight = 25)
    {
        // GUI.enabled applies to whatever is drawn next, so it is set for each arrow and put back
        // afterwards; otherwise later controls would be greyed out too.
        GUI.enabled = index > 0;
        if (GUI.Button(new Rect(leftX, y, 25, 25), "<")) { Click(); index--; }
        GUI.enabled = true;
        // The index is clamped for display because a stored one may lie past the end. The left
        // arrow has already acted here, while a click on the right arrow shows in the next pass.
        if (count > 0) GUI.Label(new Rect(valueX ?? leftX + 30, y, valueWidth, valueHeight), show(Math.Clamp(index, 0, count - 1)), OptionsStyle);
        GUI.enabled = index < count - 1;
        if (GUI.Button(new Rect(rightX, y, 25, 25), ">")) { Click(); index++; }
        GUI.enabled = true;
        // With 4 entries an index of 9 comes back as 3. The inner Max covers an empty list, where
        // the upper bound would be -1 and Math.Clamp would throw; the result is then 0.
        return Math.Clamp(index, 0, Math.Max(0, count - 1));
    }

    private void RoomList(bool canvasFace)
    {
        var size = browseWindowSize;
        // The buttons are disabled during a refresh; joining also needs a selected row, where -1
        // means none.
        GUI.enabled = !refreshingRooms;
        if (canvasFace)
        {
            if (GUI.Button(new Rect(size.x - 110, size.y - 40, 85, 30), " " + Caption(27))) { Click(); RestartRefresh(); }
        }
        else
        {
            if (GUI.Button(new Rect(size.x - 410, size.y - 40, 165, 30), Caption(26))) { Click(); createRoom = true; }
            if (GUI.Button(new Rect(size.x - 220, size.y - 40, 85, 30), Caption(27))) { Click(); RestartRefresh(); }
            GUI.enabled = !refreshingRooms && selectedRoom != -1;
            if (GUI.Button(new Rect(size.x - 110, size.y - 40, 85, 30), Caption(14))) Connect();
        }
        GUI.enabled = true;

        GUI.Label(new Rect(10, 39, 270, 21), Caption(12), HeadersStyle);
        GUI.Label(new Rect(288, 39, 100, 21), Caption(28), HeadersStyle);
        GUI.Label(new Rect(396, 39, 100, 21), Caption(29), HeadersStyle);
        GUI.Label(new Rect(504, 39, 100, 21), Caption(30), HeadersStyle);
        GUI.Label(new Rect(612, 39, 100, 21), ExtraText.Of(xml, ExtraText.Ping), HeadersStyle);

        GUILayout.Space(50);
        // The height leaves 50 px above for the column headers and 65 px below for the buttons.
        roomBrowserScroll = GUILayout.BeginScrollView(roomBrowserScroll, true, true, GUILayout.Height(size.y - 115));
        if (!refreshingRooms) Rows(canvasFace);
        GUILayout.EndScrollView();

        var mouse = Event.current.mousePosition;
        // Runs after Rows so that it overrides a row scrolled under the headers or the buttons,
        // which would otherwise still count as hovered.
        if (mouse.y < 60 || mouse.y > size.y - 55) roomFieldCurrentlyHovering = -1;
        if (refreshingRooms) GUI.Box(new Rect(size.x * 0.5f - 75, size.y * 0.5f - 30, 175, 30), Caption(42));
        BrowserEnter(canvasFace);
    }

    private void Rows(bool canvasFace)
    {
        if (availableRooms.Count == 0)
        {
            GUILayout.Space(15);
            GUILayout.BeginHorizontal();
            GUILayout.Space(15);
            GUILayout.Label(Caption(33), GUILayout.Width(browseWindowSize.x - 50));
            GUILayout.EndHorizontal();
            return;
        }
        for (var i = 0; i < availableRooms.Count; i++)
        {
            var room = availableRooms[i];
            // The row's rectangle is known only after it is laid out, so the highlight relies on
            // the hover index found earlier.
            GUI.color = new Color(1, 1, 1, i == roomFieldCurrentlyHovering ? 1f : 0.35f);
            GUILayout.BeginHorizontal(GUI.skin.box);
            // A private room shows a caption only and skips the hover and click code below, so it
            // cannot be picked. It still uses up its index, which keeps selectedRoom in step with
            // availableRooms.
            if (room.IsPrivate)
            {
                GUILayout.Space(65);
                GUILayout.Label(Caption(34), GUILayout.Width(260), GUILayout.Height(20));
                GUILayout.EndHorizontal();
                continue;
            }
            GUI.color = i == selectedRoom ? SelectedRow : Color.white;
            GUILayout.Space(65);
            GUILayout.Label(room.Name, SentCellStyle, GUILayout.Width(225), GUILayout.Height(20));
            GUILayout.Space(15);
            GUILayout.Label(room.GameMode, SentCellStyle, GUILayout.Width(75), GUILayout.Height(20));
            GUILayout.Space(30);
            GUILayout.Label(Decimal(room.PlayerCount) + " / " + Decimal(room.MaxPlayers), GUILayout.Width(70), GUILayout.Height(20));
            GUILayout.Space(25);
            GUILayout.Label(room.MapName, MapCellStyle, GUILayout.Width(70), GUILayout.Height(20));
            GUILayout.Space(52);
            // The same currentPing is shown in each row; it is not measured per room.
            GUILayout.Label(Decimal(currentPing), GUILayout.Width(60), GUILayout.Height(20));
            GUILayout.EndHorizontal();
            // After EndHorizontal the last rectangle is that of the whole row, so a click anywhere
            // in it selects the room.
            if (GUILayout.GetLastRect().Contains(Event.current.mousePosition))
            {
                roomFieldCurrentlyHovering = i;
                if (Input.GetMouseButtonDown(0))
                {
                    Click();
                    selectedRoom = i;
                    if (SecondClick(room)) JoinPicked(canvasFace);
                }
            }
        }
        // The tint would otherwise carry over to the controls drawn after the rows.
        GUI.color = Color.white;
        // An empty group fills the space left under the last row, so that pointing there clears
        // the hover.
        GUILayout.BeginVertical();
        GUILayout.FlexibleSpace();
        GUILayout.EndVertical();
        if (GUILayout.GetLastRect().Contains(Event.current.mousePosition)) roomFieldCurrentlyHovering = -1;
    }

    /// <summary>From the browser back to the canvas menus, behind a fade.</summary>
    public IEnumerator BackMainMenu()
    {
        // The window changes at once, but the panels are swapped only after the 0.95 s wait.
        currentWindow = CurrentWindow.Options;
        Fade(true, 0.85f);
        yield return new WaitForSeconds(0.95f);
        Fade(false, 1f);
        // At most the first four panels are hidden, and empty entries are passed over; with six in
        // the list the last two stay as they are.
        for (var i = 0; i < Math.Min(4, MainMenus.Count); i++) if (MainMenus[i]) MainMenus[i].SetActive(false);
        if (Plays) Plays!.SetActive(true);
    }
}
