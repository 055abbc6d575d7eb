using System.Globalization;

namespace Brakmoor.Game;

/// <summary>
/// A computer-controlled soldier of a bomb-mode room with a single human. Every device holds a copy; only the
/// copy of the device that created it (<see cref="isMine"/>) decides, the others follow its waypoint messages.
/// </summary>
public sealed partial class BotAi : Behaviour, IRoundBot, IScoreboardBot, IShootableBot
{
    public Animation? animationController;
    public AnimationClip? idle, Walk, crounc;
    public AnimationClip[] die = [];
    public bool isMine;
    public NavAgent? nma;
    public List<SceneObject> targets = new();
    public SceneObject? targetC4;
    public int health = 100;
    public RoomController? rc;
    public int team;
    public float diffuse;
    public float distance;
    public AudioSource? walkingAudio;
    public AudioClip? walkingSounds;
    public AudioSource? ShootAudio;
    public AudioClip? ShootSounds;
    public SceneObject? CameraFollow;
    public AudioClip? DieAi;
    public float timeVayne;
    public float stepLength;
    public int KillAll, DieAll;
    public bool walkOn = true;
    public bool walkOnThis;
    public float rotationSpeed = 10f;
    public Renderer? muzzleFlash;
    public SceneObject? muzzleFlashTransform;
    public bool shootOn = true;
    public string WeaponName = "";
    public string MapName = "";
    public bool BotModel2;
    public string killedPlayerName = "";
    // The last human shooter's actor: a soldier takes its owner's network name, which may be any other object's.
    public int killedPlayerActor;
    public int killedPlayerTeam;
    public int howWay;
    public float acceleration = 2f;
    public float deceleration = 60f;
    public float playerDistance = 20f;
    public bool ShotSuccessful;
    public SceneObject? route;
    public List<SceneObject> WayObjects = new();

    /// <summary>Seconds a bot waits after it is made or restarted before it acts.</summary>
    public const float WaitBeforeActing = 5f;
    /// <summary>Seconds of defusing a planted bomb.</summary>
    public const float DefuseSeconds = 7f;
    public const string NamePrefix = "Gamer";

    private static readonly Dictionary<string, float> SightByMap = new(StringComparer.Ordinal)
    {
        ["Dust2"] = 70f, ["Sonic"] = 20f, ["MorningStar"] = 70f, ["Polo"] = 70f, ["PoolDay"] = 70f, ["SnowPool"] = 30f,
    };

    public NetworkView? View => GetComponent<NetworkView>();
    private CapsuleCollider? Capsule => GetComponent<CapsuleCollider>();

    public bool IsDead => health <= 0;
    public string BotName => gameObject.name;
    float IScoreboardBot.Health => health;
    int IScoreboardBot.KillAll => KillAll;
    int IScoreboardBot.DieAll => DieAll;
    bool IScoreboardBot.BotModel2 => BotModel2;

    public void ResetKillsDeaths() => KillAll = DieAll = 0;

    /// <summary>
    /// The creation data: {name, team, second model}. The creator draws the name once so every copy carries the
    /// same one; names drawn per copy would differ between devices and could collide.
    /// </summary>
    public static object?[] CreationData(string name, int team, bool second) => [name, team, second];

    /// <summary>A "Gamer" name not yet used on this device.</summary>
    public static string DrawName()
    {
        for (var i = 0; i < 50; i++)
        {
            var name = NamePrefix + Random.Range(0, 999).ToString(CultureInfo.InvariantCulture);
            if (SceneObject.Find(name) is null) return name;
        }
        return NamePrefix + Random.Range(1000, 1_000_000).ToString(CultureInfo.InvariantCulture);
    }

    public override void Awake()
    {
        var data = View?.InstantiationData ?? [];
        gameObject.name = data.Length > 0 && data[0] is string n && n.Length > 0 ? n
            : NamePrefix + Random.Range(0, 999).ToString(CultureInfo.InvariantCulture);
        if (data.Length > 1 && data[1] is int t) team = t;
        if (data.Length > 2 && data[2] is bool second) BotModel2 = second;
        if (team == 0) team = gameObject.tag == BotTemplates.TagB ? 2 : 1;
        rc = SceneObject.Find(RoomController.ObjectName)?.GetComponent<RoomController>();
        route = SceneObject.Find("AiBotWaY");
        WayObjects.Clear();
        if (route is null) Debug.LogError("The map has no bot route \"AiBotWaY\"");
        else
            for (var i = 0; i < route.transform.childCount; i++) WayObjects.Add(route.transform.GetChild(i).gameObject);
        if (route is not null && WayObjects.Count == 0) Debug.LogError("The bot route \"AiBotWaY\" has no waypoints");
    }

    public override void Start()
    {
        if (muzzleFlash) muzzleFlashTransform = muzzleFlash!.gameObject;
        ShowFlash(false);
        shootOn = walkOn = true;
        walkOnThis = ShotSuccessful = false;
        if (walkingAudio) walkingAudio!.clip = walkingSounds;
        if (ShootAudio) ShootAudio!.clip = ShootSounds;
        SetCapsule(solid: true);
        SetClipModes();
        stepLength = 3.5f;

        var xml = rc ? rc!.xml : null;
        // Players' network names carry a space on each side; a bot's name does not, so the notice needs its own.
        rc?.PostActivityRemote("", " " + BotName + " " + xml?.button65, "", 0, 0);
        rc?.PostActivityRemote("", " " + BotName + " " + xml?.button73, team == 1 ? GameSettings.teamAName : GameSettings.teamBName, 0, team);

        howWay = RandomWaypoint();
        WeaponName = team == 1 ? "[M4A1]" : "[AK47]";
        MapName = Network.CurrentRoom?.Get("MapName") as string ?? "";
        if (SightByMap.TryGetValue(MapName, out var sight)) playerDistance = sight;
    }

    /// <summary>Ready for a new round; the match controller then puts the bot on a fresh spawn point.</summary>
    public void RestartBot()
    {
        if (ShootAudio) ShootAudio!.clip = ShootSounds;
        if (nma) nma!.isStopped = true;
        targets.Clear();
        shootOn = true;
        ShotSuccessful = false;
        timeVayne = 0f;
        Play(idle);
        StopFootsteps();
        walkOnThis = false;
        SetCapsule(solid: true);
        health = 100;
        howWay = RandomWaypoint();
        ResetPose();
    }

    private int RandomWaypoint() => WayObjects.Count == 0 ? 0 : Random.Range(0, WayObjects.Count);

    private void SetClipModes()
    {
        if (!animationController) return;
        foreach (var (clip, mode) in new[] { (idle, WrapMode.Once), (crounc, WrapMode.Once), (Walk, WrapMode.Loop) })
        {
            if (clip is null || animationController![clip.name] is not { } state) continue;
            state.wrapMode = mode;
            if (clip == Walk) state.speed = 1.25f;
        }
        foreach (var clip in die)
            if (clip is not null && animationController![clip.name] is { } state) state.wrapMode = WrapMode.ClampForever;
    }

    private void Play(AnimationClip? clip)
    {
        if (clip is not null && animationController) animationController!.Play(clip.name);
    }

    /// <summary>A fallen body stands up again.</summary>
    private void ResetPose()
    {
        if (transform.Find("Body") is not { } body) return;
        body.localPosition = Vector3.zero;
        body.localRotation = Quaternion.identity;
    }

    private void SetCapsule(bool solid)
    {
        if (Capsule is not { } c) return;
        c.isTrigger = !solid;
        c.enabled = solid;
    }

    private void ShowFlash(bool on)
    {
        if (muzzleFlash) muzzleFlash!.enabled = on;
    }

    private void StopFootsteps()
    {
        if (walkingAudio) walkingAudio!.Stop();
    }

    // The local player's shot on this bot, after its damage message: the shooter is recorded and becomes the target.
    void IShootableBot.ShotBy(string shooterName, int shooterTeam)
    {
        killedPlayerName = shooterName;
        killedPlayerActor = Network.LocalPlayer?.ActorNumber ?? 0;
        killedPlayerTeam = shooterTeam;
        PlayerAITargetRadar();
    }
}
