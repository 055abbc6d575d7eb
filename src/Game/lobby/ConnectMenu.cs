using Brakmoor.NetworkService.Client;

namespace Brakmoor.Game.Lobby;

/// <summary>
/// The lobby controller on "MenuAll": connection, room list, quick play, room creation and joins,
/// the player profile and its timers, and the hand-over of a loaded map to the match.
/// </summary>
public sealed partial class ConnectMenu : Behaviour, INetworkCallbacks
{
    /// <summary>One entry of the map list.</summary>
    [Serializable]
    public sealed class AvailableMaps
    {
        public string mapName = "";
        public Sprite? mapPreview;
        public Sprite? mapMap;
    }

    public enum CurrentWindow
    {
        Main = 0, PlayNow = 1, PlayNowMaybe = 2, Options = 3, Profile = 4, Credits = 5, PlayAfter = 6, SearchNo = 7,
        SearchNow = 8, RoomNameW = 9, RoomNameCheck = 10, FindingRoomName = 11, Information = 12, None = 13,
    }

    private static readonly DeviceLocal<ConnectMenu?> _instance = new((ConnectMenu?)null);

    /// <summary>The controller of the running device, set when it is created.</summary>
    public static ConnectMenu? Instance { get => _instance.Value; private set => _instance.Value = value; }

    // Constructed tables: not scene values.
    private readonly string networkVersion = GameInfo.GameVersion;
    internal readonly int[] playerLimits = [10];
    internal readonly string[] gameModes = ["NORMAL", "TDM", "FFA"];
    internal readonly string[] specRoom = ["CLOSE", "OPEN"];
    internal readonly int[] roundDurations = [240, 600, 900];
    internal readonly int[] killLimits = [30];
    internal readonly string[] languagesName = ["English", "Turkish", "Deutsch", "Russian", "French", "Swedish", "Arabic"];
    public string[] fromName = ["USA", "Turkey", "Germany", "Russia", "France", "Swedish", "Arabian", "European"];
    internal readonly int startMoney = 1600;
    internal Vector2 browseWindowSize = new(750, 425);
    internal Vector2 roomBrowserScroll = Vector2.zero;

    // Scene values.
    public List<AvailableMaps> availableMaps = new();
    public SceneObject? Refreshing;
    public SceneObject? FailButton, FailButton2, FailButton3, FailButton4, FailButton4CloseConnecting;
    public SceneObject? NewMainMenu, ConnectedMenu;
    public SceneObject? roomControllerPrefab, GrenadeSpotPrefab, Minimap;
    public Sprite? defaultMapPreview;

    // Shared state.
    public CurrentWindow currentWindow = CurrentWindow.Main;
    internal int selectedRegion;
    internal int totalPlayers, totalRooms;
    internal string roomName = "";
    internal string tmpRoomName = "";
    internal string RoomNameWhatis = "";
    public string playerName = "";
    internal int selectedPlayerLimit, selectedGameMode, selectedSpecRoom, selectedKillLimit;
    public int selectedMap;
    internal int selectedLanguages;
    public int selectedFrom;
    internal bool loadingMap;
    internal bool refreshingRooms;
    internal int roomFieldCurrentlyHovering = -1;
    internal int selectedRoom = -1;
    internal int currentPing = -1;
    internal List<ListedRoom> availableRooms = new();
    public bool GameOnConnect;
    internal bool createRoom;

    public override void Awake()
    {
        Instance = this;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public override void Update()
    {
        var index = SceneManager.GetActiveScene().buildIndex;
        if (index <= 2) UpdateJoinButton();
        if (index <= 2) CanvasListEnter();
        TrackSession();
        if (index <= 2) UpdateCountdowns();
        CopyRoomNameText();
        if (index > 2)
        {
            if (!GameOnConnect) Loaded();
            return;
        }
        ApplyStoredLanguage();
        ShowChosenMap();
        ShareScreen();
    }

    /// <summary>The entry of the map list at <see cref="selectedMap"/>, or null when the list is empty.</summary>
    internal AvailableMaps? SelectedMapEntry
        => availableMaps.Count == 0 ? null : availableMaps[Math.Clamp(selectedMap, 0, availableMaps.Count - 1)];

    internal bool IsKnownMap(string? name)
        => name is not null && availableMaps.Any(m => string.Equals(m.mapName, name, StringComparison.Ordinal));

    /// <summary>A lobby click: the click clip on the controller's own source.</summary>
    internal void Click() => PlayClick();
}
