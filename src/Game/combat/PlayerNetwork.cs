using Brakmoor.NetworkService.Client;
using System.Collections;

namespace Brakmoor.Game;

/// <summary>
/// The networked soldier: one object per life of a human player, created by its owner and copied to every
/// other device. It picks the rig of the owner's team, streams the owner's state and shows the others'
/// copies from that stream.
/// </summary>
public sealed partial class PlayerNetwork : Behaviour
{
    public SceneObject? Counter, Teror;
    public SceneObject? CounterBox, C4Box;
    public Transform? ThrowPoint;
    public float ForwardThrowForce = 6f, UpwardThrowForce = 3f;
    public SceneObject? WeaponC, WeaponT, PlayerC, PlayerT;
    public BuyMenu? bm;
    public SceneObject? CameraFollow;
    public SceneObject? ArmorHealt1, ArmorHealt2, ArmorBody1, ArmorBody2;
    public string HeadPrefsName = "HeadArmor", BodyPrefsName = "BodyArmor";
    public SoldierLabel? nameLabel, nameLabelShadow;
    public Collider[] headHitBoxes = [], torsoHitBoxes = [], limbsHitBoxes = [];

    public Vector3 playerPos;
    public FPSController? fpsController;
    public FPSMouseLook? localMouseLook, cameraMouseLook;
    public RadarSystem? rs;
    public FlashbangEffectScript? fbes;
    public Transform? thisT;
    public int playerID;
    public int KillSay;
    public string TeamName = "";
    public string MeName = "";
    public int HealtHp = 100;

    public NetworkView view => _view ??= GetComponent<NetworkView>() ?? throw new InvalidOperationException("The soldier has no network view");
    public bool IsMine => view.IsMine;
    private NetPlayer? _owner;

    /// <summary>The owner's player record, kept while the view's owner stays the same (looking it up allocates).</summary>
    private NetPlayer? Owner
    {
        get
        {
            var actor = view.OwnerActor;
            if (_owner is null || _owner.ActorNumber != actor) _owner = actor == 0 ? null : view.Owner;
            return _owner;
        }
    }

    public override void Start()
    {
        teamWhoSelect = false;
        StartArmour();
    }

    private static int TeamOf(NetPlayer? p) => p?.Get("Team") is int t ? t : 0;

    // The owner's team as last read from its table, kept until that table or the owner changes.
    private NetPlayer? _teamOf;
    private int _teamRevision, _team;

    private int OwnerTeam()
    {
        var owner = Owner;
        if (owner is null) return 0;
        if (!ReferenceEquals(owner, _teamOf) || owner.Revision != _teamRevision)
        {
            _team = TeamOf(owner);
            _teamOf = owner;
            _teamRevision = owner.Revision;
        }
        return _team;
    }

    // Whether this device owns the soldier and the owner's team as last asked, kept while the client's view owners and
    // the room's players stand as they were: every soldier asks every frame, and asking read its view and its owner's
    // record, which rarely change.

    private bool AskOwner(out int team)
    {
        var c = Network.System.Client;
        var room = c?.Room;
        if (c is not null && ReferenceEquals(c, _askedClient) && ReferenceEquals(room, _askedRoom) && c.InRoom == _askedInRoom
            && c.OwnersRevision == _askedOwners && (room?.PlayersRevision ?? 0) == _askedPlayers)
        {
            team = _askedTeam;
            return _askedMine;
        }
        team = OwnerTeam();
        var mine = IsMine;
        (_askedClient, _askedRoom, _askedInRoom, _askedOwners, _askedPlayers) = (c, room, c?.InRoom ?? false, c?.OwnersRevision ?? 0, room?.PlayersRevision ?? 0);
        (_askedTeam, _askedMine) = (team, mine);
        return mine;
    }

    public override void Update()
    {
        if (playerKilled)
        {
            if (rs) rs!.enabled = false;
            if (fbes) fbes!.enabled = false;
        }
        // The controller is looked up again only once the one found is gone or inactive.
        if (!RoomCk || !RoomCk!.activeInHierarchy)
        {
            RoomCk = MatchLink.RoomControllerObject();
            bm = RoomCk ? RoomCk!.GetComponent<BuyMenu>() : null;
        }
        var mine = AskOwner(out var team);
        playerTeam = team;
        if (playerTeam == 1) ShowTeam(PlayerC, PlayerT, WeaponC, WeaponT, Counter, "CT");
        else if (playerTeam == 2) ShowTeam(PlayerT, PlayerC, WeaponT, WeaponC, Teror, "T");

        int seen;
        if (mine) seen = fpsController ? fpsController!.movementState : 0;
        else
        {
            // A copy whose owner has no team yet has no body or rig to drive.
            if (!teamWhoSelect || soldierAnimation is null || playerWeapons is null) return;
            RemoteStep();
            seen = soldierAnimation.movementState;
        }
        receivedMovementState = seen;
        if (playerKilled) StopWalkingSound();
        else if (seen != movementStateLocal)
        {
            movementStateLocal = seen;
            PlayWalkingSound();
        }
    }

    private void ShowTeam(SceneObject? body, SceneObject? otherBody, SceneObject? rig, SceneObject? otherRig, SceneObject? tagged, string tag)
    {
        if (soldierAnimation is null && body)
        {
            body!.SetActive(true);
            otherBody?.SetActive(false);
            soldierAnimation = body.GetComponent<SoldierAnimation>();
        }
        if (firstPersonView is null && rig)
        {
            rig!.SetActive(true);
            otherRig?.SetActive(false);
            playerWeapons = rig.GetComponent<PlayerWeapons>();
            firstPersonView = rig;
            if (!teamWhoSelect) WeaponsSelect();
            if (fpsController && !fpsController!.WhoTeam) fpsController.startWhoTeam();
        }
        // The round's flags first: the carrier test reads parts of this soldier only a bomb round needs.
        var showC4 = tag == "T" && GameSettings.currentGameMode == "NORMAL" && !GameSettings.C4on && !GameSettings.TimeOff && !playerKilled
            && C4Box && (string.Equals(MeName, GameSettings.C4Who, StringComparison.Ordinal) || (fpsController && fpsController!.C4XTG));
        // Only this soldier sets these parts: they are written again only when what they show changes.
        var shown = (playerTeam << 2) | (playerKilled ? 2 : 0) | (showC4 ? 1 : 0);
        if (shown == _teamShown) return;
        _teamShown = shown;
        if (tag == "CT")
        {
            CounterBox?.SetActive(true);
            C4Box?.SetActive(false);
        }
        else
        {
            CounterBox?.SetActive(false);
        }
        if (tagged)
        {
            tagged!.SetActive(!playerKilled);
            tagged.tag = playerKilled ? "Null" : tag;
        }
        if (tag == "T" && C4Box) C4Box!.SetActive(showC4);
    }


    private void RemoteStep()
    {
        var me = transform;
        var p = InterpolatedPosition() ?? me.position;
        var t = Mathf.Clamp(Time.deltaTime * positionSmoother, 0f, 1f);
        smoothAimPos += (aimPos - smoothAimPos) * t;
        var rot = me.rotation;
        var aiming = aimPos.sqrMagnitude >= 1e-10f;
        if (aiming)
        {
            var dir = new Vector3(smoothAimPos.x - p.x, 0f, smoothAimPos.z - p.z);
            if (dir.sqrMagnitude > 1e-12f) rot = Quaternion.LookRotation(dir, Vector3.up);
        }
        // One write for the body's whole pose, and none when it stands still: each write marks the body's read parts stale.
        if (!Same(p, me.position) || !Same(Quaternion.Normalize(rot), me.rotation)) me.SetPositionAndRotation(p, rot);
        if (aiming) playerWeapons!.playerCamera?.LookAt(smoothAimPos);
        if (isFiringRemote) playerWeapons!.FireRemote();
        if (currentWeaponIndex != previousWeaponIndex)
        {
            previousWeaponIndex = currentWeaponIndex;
            playerWeapons!.globalWeaponIndex = currentWeaponIndex;
            playerWeapons.SwitchWeaponRemote();
        }
        UpdateNameLabel();
    }

    private static bool Same(Vector3 a, Vector3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    private static bool Same(Quaternion a, Quaternion b) => a.x == b.x && a.y == b.y && a.z == b.z && a.w == b.w;

    /// <summary>The one-time set-up, run in the first frame the owner's team is known.</summary>
    public void WeaponsSelect()
    {
        teamWhoSelect = true;
        _teamShown = _labelShown = -1;
        rs = GetComponent<RadarSystem>();
        fbes = GetComponent<FlashbangEffectScript>();
        localMouseLook = GetComponent<FPSMouseLook>();
        fpsController = GetComponent<FPSController>();
        if (fpsController) fpsController!.pn = this;
        var mine = IsMine;
        if (playerWeapons)
        {
            playerWeapons!.playerNetwork = this;
            playerWeapons.soldierAnimation = soldierAnimation;
            playerWeapons.fpsController = fpsController;
            playerWeapons.QuickSetup(mine);
        }
        var owner = Owner;
        var ownerName = owner?.NickName ?? Network.NickName;
        gameObject.name = ownerName;
        thisT = transform;
        KillSay = 1;
        playerKilled = false;
        MeName = ownerName;
        gameObject.layer = 2;

        if (mine)
        {
            firstPersonView?.SetActive(true);
            if (rs) rs!.enabled = false;
            if (fbes) fbes!.enabled = true;
            soldierAnimation?.gameObject.SetActive(false);
            cameraMouseLook = playerWeapons?.playerCamera?.GetComponent<FPSMouseLook>();
            nameLabelTransform?.gameObject.SetActive(false);
            Device.Current.GetOrAddSystem<KeyboardMouseInput>().SoldierReady(this);
            // Only this device's own soldier holds its player still after a spawn.
            GameSettings.MoveOn = false;
            StopCoroutine(nameof(MoveON));
            StartCoroutine(nameof(MoveON));
        }
        else
        {
            if (localMouseLook) localMouseLook!.enabled = false;
            if (fpsController) fpsController!.enabled = false;
            if (playerWeapons) playerWeapons!.enabled = false;
            if (rs) rs!.enabled = false;
            if (fbes) fbes!.enabled = false;
            firstPersonView?.SetActive(false);
            if (soldierAnimation)
            {
                soldierAnimation!.gameObject.SetActive(true);
                soldierAnimation.playerWeapons = playerWeapons;
                soldierAnimation.playerNetwork = this;
                soldierAnimation.Setup();
            }
            foreach (var c in headHitBoxes.Concat(torsoHitBoxes).Concat(limbsHitBoxes))
                if (c) c.enabled = false;
            MatchLink.RemoteSoldierReady(this);
            StopCoroutine(nameof(ShieldOnNow));
            StartCoroutine(nameof(ShieldOnNow));
        }

        StartArmour();
        if (Network.IsMasterClient && owner is not null)
            owner.SetCustomProperties(new PropertyTable { ["PlayerHP"] = HealtHp });

        playerTeam = TeamOf(owner);
        playerID = owner?.ActorNumber ?? 0;
        if (playerTeam == 2)
        {
            TeamName = "T";
            Counter?.SetActive(false);
            CounterBox?.SetActive(false);
            Teror?.SetActive(true);
            C4Box?.SetActive(string.Equals(MeName, GameSettings.C4Who, StringComparison.Ordinal) && GameSettings.currentGameMode == "NORMAL");
        }
        else if (playerTeam == 1)
        {
            TeamName = "CT";
            Teror?.SetActive(false);
            Counter?.SetActive(true);
            CounterBox?.SetActive(true);
            C4Box?.SetActive(false);
        }
        if (!mine && playerTeam is 1 or 2)
        {
            if (nameLabel)
            {
                nameLabel!.text = gameObject.name;
                nameLabel.color = playerTeam == 1 ? GameSettings.teamAColor : GameSettings.teamBColor;
            }
            if (nameLabelShadow) nameLabelShadow!.text = gameObject.name;
        }
        MatchLink.SoldierReady(this);
        if (killedBefore) ShowKilledBefore();
    }

    private IEnumerator MoveON()
    {
        yield return new WaitForSeconds(4f);
        GameSettings.MoveOn = true;
    }
}
