using Brakmoor.NetworkService.Client;
namespace Brakmoor.Game;

/// <summary>
/// The match controller: one per match scene, on the object "_RoomController(Clone)", on every device.
/// It sets itself up over five frames, keeps the team lists, follows the match state in the room properties
/// and, on the master client, decides rounds and matches.
/// </summary>
public sealed partial class RoomController : Behaviour, INetworkCallbacks
{
    public const string TemplateName = "_RoomController";
    public const string ObjectName = "_RoomController(Clone)";
    /// <summary>Fixed view id of the controller, the same on every device.</summary>
    public const int ViewId = 100;

    public const string ModeNormal = "NORMAL", ModeTdm = "TDM", ModeFfa = "FFA";

    public bool doneSetup;
    public List<NetPlayer> teamAPlayers = new();
    public List<NetPlayer> teamBPlayers = new();
    public string spectatorNames = "";
    public int ourTeam;

    // Copies of the room's match state.
    public string currentGameMode = "";
    public float roundDuration;
    public float referenceTime;
    public int currentGameStatus, previousGameStatus;
    public int currentKillLimit;
    public NetPlayer? winningPlayer;
    public string? C4WHO = "";
    public int howPlayer;
    public int teamAScore, teamBScore, teamANormalScore, teamBNormalScore;

    // The round clock.
    public float currentRoundTime, seconds, minutes;
    public string roundTimeString = "";

    public int currentHP;
    public bool showScoreBoard, showBuyMenu, showOptions;
    public bool eneteredGrenadeSpot, leavingRoom;
    public bool DiffuseCreateUI, C4Tag, DiffuseTag, C4XTag;

    public float updateInterval = 1f;
    public float accum;
    public int frames;
    public float timeleft;
    /// <summary>Crosshair gap: widened by every shot, eased back to 5.</summary>
    public float distance;

    public int HowPlayerBot = 6;
    public int WFollowCam;

    public string languagesPrefsName = "SelectedLanguages";
    public string playerNameJoinPrefsName = "JoinPlayerName";
    public string startMoneyPrefsName = "StartMoney";

    public Camera? welcomeCamera;
    public Transform? welcomeCameraTransform;
    public Vector3 defaultCamPos;
    public Quaternion defaultCamRot;
    public FPSMouseLook? cameraMouseLook;

    public MultiplayerChat? mc, mtp;
    public OptionsSettings? os;
    public Scoreboard? sb;
    public BuyMenu? bm;
    public RoomUI? ru;
    public xmlReader? xml;
    public AudioSource? audioSource;
    public SceneObject?[] C4BoxFD = [];
    /// <summary>The interstitial advertisements; the object's own ads component when not set.</summary>
    public IAds? admob;

    private bool IsMaster => Network.IsMasterClient;
    private bool IsNormal => string.Equals(currentGameMode, ModeNormal, StringComparison.Ordinal);

    /// <summary>The comparison for sorting a team list: most kills first.</summary>
    public static int SortPlayers(NetPlayer a, NetPlayer b) => IntOf(b, "Kills") - IntOf(a, "Kills");

    public void LockCursor(bool value) { }

    /// <summary>A player property as an int, 0 when absent or of another type.</summary>
    internal static int IntOf(NetPlayer p, string key) => p.Get(key) is int i ? i : 0;

    internal static bool TryInt(NetPlayer p, string key, out int value)
    {
        if (p.Get(key) is int i) { value = i; return true; }
        value = 0;
        return false;
    }

    internal static bool RoomValue<T>(string key, out T value)
    {
        if (Network.CurrentRoom?.Get(key) is T t) { value = t; return true; }
        value = default!;
        return false;
    }

    internal static bool RoomHas(string key) => Network.CurrentRoom?.Properties.ContainsKey(key) ?? false;
}
