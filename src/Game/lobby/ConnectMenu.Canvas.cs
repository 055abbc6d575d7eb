using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Lobby;

// The canvas operations: the room list and its rows, the selected-room panel, the create form's arrows and choices.
public sealed partial class ConnectMenu
{
    public SceneObject? RoomListPrefab;
    public Transform? parentTransform;
    public SceneObject? NoRooms;
    public Image? SelectImage;
    public Sprite? SelectImageNull;
    public Text? SelectRoomName;
    /// <summary>Game mode of the selected-room panel.</summary>
    public Text? GameMode;
    internal string SelectMapName = "";
    /// <summary>Shows <see cref="SelectMapName"/> in the selected-room panel.</summary>
    public Text? SelectMapText;
    public Text? PlayerLimit;
    public Text? MapName, MapName2;
    public Image? MapText, MapText2;
    public SceneObject? NextMap, BackMap;
    public Toggle? PriToogle;
    /// <summary>The create form's room-name field (its text without the caret a text element shows while typing).</summary>
    public InputField? RoomNames;
    public Button? ConnectionButtons;
    /// <summary>Count of players online, may be absent.</summary>
    public Text? onlinesayısı;

    private string _roomNamesSeen = "";

    /// <summary>Refresh with a cleared list and the refreshing notice.</summary>
    public void RefreshingRooms()
    {
        OnPath(FailButton3);
        ClearRows();
        StartCoroutine(RefreshRooms());
        ShowPanel(Refreshing, true);
    }

    public void RefreshRoomss() => StartCoroutine(RefreshRooms());

    /// <summary>Empties the selected-room panel.</summary>
    public void RoomListNull()
    {
        if (SelectImage) SelectImage!.sprite = SelectImageNull;
        if (SelectRoomName) SelectRoomName!.text = "";
        if (GameMode) GameMode!.text = "";
        SetSelectMapName("");
    }

    internal void SetSelectMapName(string name)
    {
        SelectMapName = name;
        if (SelectMapText) SelectMapText!.text = name;
    }

    /// <summary>Rebuilds the canvas room list from <see cref="availableRooms"/>: one row per room, in list order.</summary>
    internal void RoomsLisList()
    {
        // Rows of the last build go first, whichever path refreshed: a list is never drawn twice.
        ClearRows();
        if (availableRooms.Count == 0)
        {
            ShowPanel(NoRooms, true);
            return;
        }
        ShowPanel(NoRooms, false);
        if (!RoomListPrefab || !parentTransform) return;
        foreach (var room in availableRooms)
        {
            var row = EngineObject.Instantiate(RoomListPrefab!);
            row.transform.SetParent(parentTransform, true);
            row.GetComponent<RoomListSee>()?.Fill(room, currentPing);
        }
    }

    private void ClearRows()
    {
        if (!parentTransform) return;
        for (var i = parentTransform!.childCount - 1; i >= 0; i--)
        {
            var child = parentTransform.GetChild(i).gameObject;
            // Detached at once, so a list built in the same frame does not count the departing rows.
            child.transform.SetParent(null, false);
            EngineObject.Destroy(child);
        }
    }

    public void GameModeBomb() => selectedGameMode = 0;
    public void GameModeTeam() => selectedGameMode = 1;
    public void GameModeOne() => selectedGameMode = 2;

    public void PriRoomOnOf()
    {
        Click();
        selectedSpecRoom = PriToogle && PriToogle!.isOn ? 1 : 0;
    }

    public void PlayerLimitA()
    {
        if (selectedPlayerLimit >= playerLimits.Length - 1) return;
        Click();
        selectedPlayerLimit++;
        if (PlayerLimit) PlayerLimit!.text = Decimal(playerLimits[selectedPlayerLimit]);
    }

    public void PlayerLimitE()
    {
        if (selectedPlayerLimit <= 0) return;
        Click();
        selectedPlayerLimit--;
        if (PlayerLimit) PlayerLimit!.text = Decimal(playerLimits[selectedPlayerLimit]);
    }

    public void MapA()
    {
        if (selectedMap < availableMaps.Count - 1)
        {
            Click();
            selectedMap++;
            if (MapName) MapName!.text = availableMaps[selectedMap].mapName;
            ShowPanel(BackMap, true);
        }
        MapArrowEnds();
    }

    public void MapE()
    {
        if (selectedMap > 0)
        {
            Click();
            selectedMap--;
            if (MapName) MapName!.text = availableMaps[selectedMap].mapName;
            ShowPanel(NextMap, true);
        }
        MapArrowEnds();
    }

    private void MapArrowEnds()
    {
        if (selectedMap >= availableMaps.Count - 1) ShowPanel(NextMap, false);
        if (selectedMap <= 0) ShowPanel(BackMap, false);
    }

    /// <summary>The form's room-name text, copied only when it changes, so a name typed in the window form stays.</summary>
    private void CopyRoomNameText()
    {
        if (!RoomNames || RoomNames!.text == _roomNamesSeen) return;
        _roomNamesSeen = RoomNames.text;
        roomName = _roomNamesSeen;
    }

    private void ShowRoomNameText()
    {
        if (!RoomNames) return;
        RoomNames!.SetTextWithoutNotify(roomName);
        _roomNamesSeen = RoomNames.text;
    }

    /// <summary>The form's previews and captions follow the chosen map on every frame.</summary>
    private void ShowChosenMap()
    {
        var map = SelectedMapEntry;
        var preview = map?.mapPreview ?? defaultMapPreview;
        if (MapText) MapText!.sprite = preview;
        if (MapText2) MapText2!.sprite = preview;
        var name = map?.mapName ?? "";
        if (MapName) MapName!.text = name;
        if (MapName2) MapName2!.text = name;
    }

    /// <summary>The panel's join button works once a room is shown in the panel.</summary>
    private void UpdateJoinButton()
    {
        if (ConnectionButtons) ConnectionButtons!.interactable = SelectRoomName && SelectRoomName!.text.Length > 0;
    }
}
