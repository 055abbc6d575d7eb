using Brakmoor.NetworkService.Client;
using System.Collections;

namespace Brakmoor.Game;

// Set-up over five frames and the own player's first properties.
public sealed partial class RoomController
{
    public override void Start() => StartCoroutine(Setup());

    private IEnumerator Setup()
    {
        SetupLocal();
        yield return new WaitForEndOfFrame();

        WriteOwnStartProperties();
        RefreshPlayerList();
        if (welcomeCamera)
        {
            welcomeCameraTransform = welcomeCamera!.transform;
            defaultCamPos = welcomeCameraTransform.position;
            defaultCamRot = welcomeCameraTransform.rotation;
        }
        timeleft = updateInterval;
        yield return new WaitForEndOfFrame();

        // A room's maker may still be loading the map when a joiner gets here: its start state is on the way, or is
        // this device's to write if the maker leaves first.
        while (!IsMaster && !RoomHas("GameStatus")) yield return new WaitForEndOfFrame();
        // A device that finds a match already running only follows it, even as master.
        if (IsMaster && !RoomHas("GameStatus")) StartMatchState();
        else if (!ReadMatchState()) yield break;
        yield return new WaitForEndOfFrame();

        if (!ReadMatchSettings()) yield break;
        PostActivityRemote("", NameInLine(Network.NickName) + xml?.button65, "", 0, 0);
        CancelInvoke(nameof(RefreshPing));
        InvokeRepeating(nameof(RefreshPing), 3.5f, 3.5f);
        GameSettings.currentGameMode = currentGameMode;
        yield return new WaitForEndOfFrame();

        doneSetup = true;
        // A master that finds the room's match under way took over during the set-up, too early to be told.
        if (IsMaster) TakeOverRound();
    }

    private void SetupLocal()
    {
        EnsureWelcomeCamera();
        WFollowCam = 0;
        HowPlayerBot = 6;
        Network.IsMessageQueueRunning = true;
        var view = GetComponent<NetworkView>() ?? gameObject.AddComponent<NetworkView>();
        view.ViewID = ViewId;
        GameSettings.menuOpened = true;
        GameSettings.rc = this;
        // The keys (Escape among them) work from the team choice on, before this device has a soldier of its own.
        Device.Current.GetOrAddSystem<KeyboardMouseInput>();
        spawnA.AddRange(teamANormalPoints);
        spawnB.AddRange(teamBNormalPoints);

        showScoreBoard = true;
        eneteredGrenadeSpot = leavingRoom = showBuyMenu = showOptions = false;
        ResetMoneyAndFeedback();
        C4Tag = DiffuseTag = DiffuseCreateUI = C4XTag = false;
        // A fresh map has no bomb and no decided round; what the last match left must not hold this one's clock.
        ResetRoundFlags();

        mc = mtp = GetComponent<MultiplayerChat>();
        os = GetComponent<OptionsSettings>();
        if (os) os!.rc = this;
        sb = GetComponent<Scoreboard>();
        if (sb) sb!.rc = this;
        bm = GetComponent<BuyMenu>();
        xml = GetComponent<xmlReader>();
        ru = GetComponent<RoomUI>();
        audioSource = GetComponent<AudioSource>();
        admob ??= GetComponent<IAds>();
        if (xml) xml!.currentLanguage = PlayerPrefs.GetInt(languagesPrefsName, 0);
        cameraMouseLook = welcomeCamera ? welcomeCamera!.GetComponent<FPSMouseLook>() : null;
        if (cameraMouseLook) cameraMouseLook!.AssignTarget(null);
    }

    /// <summary>
    /// The own player's start values. Kills, deaths and hit points are the master's to write (the server refuses
    /// them from anyone else), so a client writes its team and ping and the master fills in the rest.
    /// </summary>
    private void WriteOwnStartProperties()
    {
        var me = Network.LocalPlayer;
        if (me is null) return;
        var table = new PropertyTable { ["Ping"] = Network.GetPing(), ["Team"] = 0 };
        if (IsMaster) AddMasterStartValues(table);
        me.SetCustomProperties(table);
    }

    private static void AddMasterStartValues(PropertyTable table)
    {
        table["Kills"] = 0;
        table["Deaths"] = 0;
        table["PlayerHP"] = -1;
    }

    private void StartMatchState()
    {
        GameSettings.C4on = false;
        GameSettings.TimeOff = false;
        GameSettings.C4Who = "";
        currentGameStatus = 0;
        referenceTime = (float)Network.Time;
        C4WHO = DrawBombCarrier();
        GameSettings.C4Who = C4WHO;
        howPlayer = teamAPlayers.Count + teamBPlayers.Count;
        Network.SetRoomProperties(new PropertyTable
        {
            ["ReferenceTime"] = (float)Network.Time,
            ["GameStatus"] = 0,
            ["TeamAScore"] = 0,
            ["TeamBScore"] = 0,
            ["TeamANormalScore"] = 0,
            ["TeamBNormalScore"] = 0,
            ["C4Who"] = C4WHO,
            ["HowPlayer"] = howPlayer,
        });
    }

    /// <summary>Reads the state the master published; false (and the controller stays idle) when it is incomplete.</summary>
    private bool ReadMatchState()
    {
        if (!RoomValue("ReferenceTime", out float reference) || !RoomValue("GameStatus", out int status)
            || !RoomValue("HowPlayer", out int players) || (RoomHas("C4Who") && !RoomValue("C4Who", out string _)))
            return SetupStopped("ReferenceTime, GameStatus, HowPlayer or C4Who");
        referenceTime = reference;
        currentGameStatus = status;
        C4WHO = RoomValue("C4Who", out string who) ? who : null;
        howPlayer = players;
        GameSettings.C4Who = C4WHO ?? "";
        return true;
    }

    private bool ReadMatchSettings()
    {
        if (RoomHas("GameMode") && !RoomValue("GameMode", out string _)) return SetupStopped("GameMode");
        currentGameMode = RoomValue("GameMode", out string mode) ? mode : "";
        if (!RoomValue("RoundDuration", out float duration)) return SetupStopped("RoundDuration");
        roundDuration = duration;
        GetTeamScores();
        previousGameStatus = currentGameStatus;
        currentKillLimit = RoomValue("KillLimit", out int limit) ? limit : -1;
        winningPlayer = RoomValue("WinningPlayer", out NetPlayer wp) ? wp : null;
        return true;
    }

    private static bool SetupStopped(string what)
    {
        Debug.LogWarning("Match set-up stopped: the room's " + what + " is missing or of the wrong type");
        return false;
    }

    /// <summary>The network name of a uniformly drawn team-B player (a living one if asked), or empty when there is none.</summary>
    private string DrawBombCarrier(bool livingOnly = false)
    {
        var pool = livingOnly ? teamBPlayers.Where(p => !IsDead(p)).ToList() : teamBPlayers;
        return pool.Count > 0 ? pool[Random.Range(0, pool.Count)].NickName : "";
    }
}
