using Brakmoor.NetworkService.Client;

namespace Brakmoor.Game;

// What every frame of a soldier reads and writes is kept in one block: spread over the soldier's fields (most of
// them set up once), it was about ten cache lines to fetch for every remote soldier in every frame of every device.
public sealed partial class PlayerNetwork
{
    private struct FrameState
    {
        public SoldierAnimation? soldierAnimation;
        public PlayerWeapons? playerWeapons;
        public SceneObject? firstPersonView, roomCk;
        public Transform? nameLabelTransform;
        public Camera? mainCamera;
        public NetworkView? view;
        public State[] bufferedState;
        public RoomClient? askedClient;
        public NetRoom? askedRoom;
        public double interpolationBackTime;
        public Vector3 aimPos, smoothAimPos, screenPos;
        public float positionSmoother, d, offset;
        public int playerTeam, currentWeaponIndex, previousWeaponIndex, timestampCount, around;
        public int movementStateLocal, receivedMovementState, teamShown, labelShown;
        public int askedOwners, askedPlayers, askedTeam;
        public bool playerKilled, teamWhoSelect, isFiringRemote, askedInRoom, askedMine;
    }

    private FrameState _f = new()
    {
        bufferedState = new State[BufferSize],
        interpolationBackTime = 0.37,
        positionSmoother = 17.5f,
        currentWeaponIndex = -1,
        previousWeaponIndex = -1,
        movementStateLocal = -1,
        receivedMovementState = -1,
        teamShown = -1,
        labelShown = -1,
    };

    public SoldierAnimation? soldierAnimation { get => _f.soldierAnimation; set => _f.soldierAnimation = value; }
    public PlayerWeapons? playerWeapons { get => _f.playerWeapons; set => _f.playerWeapons = value; }
    public SceneObject? firstPersonView { get => _f.firstPersonView; set => _f.firstPersonView = value; }
    public SceneObject? RoomCk { get => _f.roomCk; set => _f.roomCk = value; }
    public Transform? nameLabelTransform { get => _f.nameLabelTransform; set => _f.nameLabelTransform = value; }
    public Camera? mainCamera { get => _f.mainCamera; set => _f.mainCamera = value; }
    public Vector3 aimPos { get => _f.aimPos; set => _f.aimPos = value; }
    public Vector3 smoothAimPos { get => _f.smoothAimPos; set => _f.smoothAimPos = value; }
    public Vector3 screenPos { get => _f.screenPos; set => _f.screenPos = value; }
    public float positionSmoother { get => _f.positionSmoother; set => _f.positionSmoother = value; }
    public float d { get => _f.d; set => _f.d = value; }
    public float offset { get => _f.offset; set => _f.offset = value; }
    public bool playerKilled { get => _f.playerKilled; set => _f.playerKilled = value; }
    public bool teamWhoSelect { get => _f.teamWhoSelect; set => _f.teamWhoSelect = value; }
    public bool isFiringRemote { get => _f.isFiringRemote; set => _f.isFiringRemote = value; }
    public int playerTeam { get => _f.playerTeam; set => _f.playerTeam = value; }
    public int currentWeaponIndex { get => _f.currentWeaponIndex; set => _f.currentWeaponIndex = value; }
    public int previousWeaponIndex { get => _f.previousWeaponIndex; set => _f.previousWeaponIndex = value; }
    public int movementStateLocal { get => _f.movementStateLocal; set => _f.movementStateLocal = value; }
    public int receivedMovementState { get => _f.receivedMovementState; set => _f.receivedMovementState = value; }

    /// <summary>How far behind network time a remote soldier is shown.</summary>
    public double interpolationBackTime { get => _f.interpolationBackTime; set => _f.interpolationBackTime = value; }
    public State[] m_BufferedState { get => _f.bufferedState; set => _f.bufferedState = value; }
    public int m_TimestampCount { get => _f.timestampCount; set => _f.timestampCount = value; }
    /// <summary>Where the interpolation last found its entry; only a place to start looking from.</summary>
    private int _around { get => _f.around; set => _f.around = value; }

    private NetworkView? _view { get => _f.view; set => _f.view = value; }
    /// <summary>What <see cref="ShowTeam"/> last put on the team parts; -1 when they must be written again.</summary>
    private int _teamShown { get => _f.teamShown; set => _f.teamShown = value; }
    /// <summary>Whether the label was last left shown (1) or hidden (0); -1 when its object must be asked again.</summary>
    private int _labelShown { get => _f.labelShown; set => _f.labelShown = value; }

    private RoomClient? _askedClient { get => _f.askedClient; set => _f.askedClient = value; }
    private NetRoom? _askedRoom { get => _f.askedRoom; set => _f.askedRoom = value; }
    private bool _askedInRoom { get => _f.askedInRoom; set => _f.askedInRoom = value; }
    private bool _askedMine { get => _f.askedMine; set => _f.askedMine = value; }
    private int _askedOwners { get => _f.askedOwners; set => _f.askedOwners = value; }
    private int _askedPlayers { get => _f.askedPlayers; set => _f.askedPlayers = value; }
    private int _askedTeam { get => _f.askedTeam; set => _f.askedTeam = value; }
}
