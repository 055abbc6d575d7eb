using System.Collections;
using Brakmoor.NetworkService.Client;
using Brakmoor.NetworkService.Protocol;

namespace Brakmoor.Game;

/// <summary>
/// The planted bomb. Every device places its own copy when the plant is replayed; all copies take the fixed
/// view 166, which counts as the master's, so the master alone decides the explosion and confirms a defuse.
/// </summary>
public sealed class C4 : Behaviour, IBotDefusable
{
    public const int ViewId = 166;
    public const float FuseSeconds = 45f, NearRadius = 15f, FarRadius = 30f, LitRange = 0.35f;
    /// <summary>Ground distance from the bomb within which a reported defuse counts; the defuse zone reaches about 1.7.</summary>
    public const float DefuseReach = 3f;
    public const int NearBotDamage = 120, FarBotDamage = 60;
    public const string ObjectName = "C4n(Clone)", LightName = "C4Point", Tag = "C4";

    /// <summary>
    /// This device's planted bomb, found by its tag rather than its name: a soldier takes its owner's network name,
    /// which a player may pick to be the bomb's.
    /// </summary>
    public static SceneObject? Planted() => SceneObject.FindWithTag(Tag);

    public Collider[] ArroundNear = [], Arround = [];
    public SceneObject? particleEffect;
    public AudioClip? pip, explode, bombpl;
    public float bombTime = 1f;
    public SceneObject? fadeLight;
    public Light? c4point;
    public SceneObject? C4Tp;
    public bool diffuse, pip1;
    public AudioSource? audioSource;
    /// <summary>The template's own light, used when the map has no bomb light.</summary>
    public Light? ownLight;

    /// <summary>Beeps started since the plant; the test of the schedule reads it.</summary>
    public int beeps;

    private float _yaw;
    private bool _removing;
    private NetworkView? _view;
    private NetworkView View => _view ??= GetComponent<NetworkView>() ?? gameObject.AddComponent<NetworkView>();

    public override void Start()
    {
        // The bomb lies level, keeping its heading.
        _yaw = transform.eulerAngles.y;
        transform.rotation = Quaternion.Euler(0f, _yaw, 0f);
        View.ViewID = ViewId;
        GameSettings.C4on = true;
        GameSettings.C4Who = "";
        // The map's light is looked up as a light, for a soldier may be named after it.
        fadeLight = FindObjectsOfType<Light>(true).FirstOrDefault(l => l.gameObject.name == LightName)?.gameObject
            ?? (ownLight ? ownLight!.gameObject : null);
        c4point = fadeLight ? fadeLight!.GetComponent<Light>() : null;
        Play(bombpl);
        pip1 = true;
        fadeLight?.SetActive(true);
        C4Tp?.SetActive(true);
        diffuse = false;
    }

    public override void Update()
    {
        bombTime -= Time.deltaTime / FuseSeconds;
        if (pip1 && Band(bombTime) is { } band)
        {
            pip1 = false;
            StartCoroutine(Beep(band.Dark, band.Lit));
        }
        if (View.IsMine && bombTime < 0f) View.RPC(nameof(Explode), RpcTarget.All);
        if (View.IsMine && GameSettings.C4Diffuse && enabled) View.RPC(nameof(Difuse2), RpcTarget.All);
        if (diffuse && !_removing)
        {
            _removing = true;
            Destroy(gameObject, 0.25f);
        }
        transform.rotation = Quaternion.Euler(0f, _yaw, 0f);
    }

    /// <summary>Dark and lit seconds of the beep cycle for the fuse left; none in the last hundredth.</summary>
    public static (float Dark, float Lit)? Band(float b)
        => b > 0.55f ? (2f, 0.15f)
        : b > 0.31f && b < 0.56f ? (1f, 0.15f)
        : b > 0.17f && b < 0.32f ? (0.35f, 0.1f)
        : b > 0.1f && b < 0.18f ? (0.225f, 0.1f)
        : b > 0.01f && b < 0.11f ? (0.07f, 0.07f)
        : null;

    private IEnumerator Beep(float dark, float lit)
    {
        SetRange(0f);
        yield return new WaitForSeconds(dark);
        beeps++;
        Play(pip);
        SetRange(LitRange);
        yield return new WaitForSeconds(lit);
        pip1 = true;
    }

    private void SetRange(float r)
    {
        if (c4point) c4point!.range = r;
    }

    private void Play(AudioClip? clip)
    {
        if (audioSource && clip is not null) audioSource!.PlayOneShot(clip);
    }

    /// <summary>The fuse ran out, as the master saw it.</summary>
    [RemoteCall]
    public void Explode(NetMessageInfo info)
    {
        if (info.Sender is not { IsMasterClient: true } || !enabled) return;
        // The explosion decides the round before its blast can end the round by elimination.
        GameSettings.WinTeam = GameSettings.teamBName;
        Play(explode);
        var p = transform.position;
        if (particleEffect) Destroy(Instantiate(particleEffect!, p, transform.rotation), 1.5f);
        ArroundNear = Physics.OverlapSphere(p, NearRadius);
        Arround = Physics.OverlapSphere(p, FarRadius);
        // A soldier or bot has several colliders; each blast reaches it once.
        foreach (var pn in Grenade.Soldiers(ArroundNear)) pn.C4Dmg();
        foreach (var bot in Bots(ArroundNear)) bot.AiDamage(NearBotDamage, "");
        foreach (var pn in Grenade.Soldiers(Arround)) pn.C4DmgLong();
        foreach (var bot in Bots(Arround)) bot.AiDamage(FarBotDamage, "");
        // Removed even when nothing stood in range.
        Destroy(gameObject, 2f);
        C4Tp?.SetActive(false);
        fadeLight?.SetActive(false);
        GameSettings.C4on = false;
        enabled = false;
        if (GameSettings.rc) GameSettings.rc!.BombEndedRound();
    }

    private static IEnumerable<BotAi> Bots(IEnumerable<Collider> colliders)
        => colliders.Where(c => c && c.tag is "Ai" or "AiTr").Select(c => c.GetComponentInParent<BotAi>()).Where(b => b).Select(b => b!).Distinct();

    /// <summary>The defuse, confirmed by the master to every device.</summary>
    [RemoteCall]
    public void Difuse2(NetMessageInfo info)
    {
        if (info.Sender is not { IsMasterClient: true }) return;
        Difuse2();
    }

    /// <summary>The defuse on this device.</summary>
    public void Difuse2()
    {
        if (!enabled || diffuse) return;
        GameSettings.WinTeam = GameSettings.teamAName;
        C4Tp?.SetActive(false);
        fadeLight?.SetActive(false);
        GameSettings.C4Diffuse = false;
        GameSettings.Diffuse = true;
        GameSettings.C4on = false;
        diffuse = true;
        if (GameSettings.rc) GameSettings.rc!.BombEndedRound();
    }

    void IBotDefusable.Difuse2() => BotDefuse();

    /// <summary>
    /// A bot finished its defuse on the device that runs the bots. The master confirms it to everyone; any other
    /// device asks the master, so the defuse is not lost while the master's bomb burns on.
    /// </summary>
    public void BotDefuse()
    {
        if (!enabled || diffuse) return;
        if (View.IsMine) View.RPC(nameof(Difuse2), RpcTarget.All);
        else View.RPC(nameof(BotDiffuseC4), RpcTarget.MasterClient);
    }

    /// <summary>
    /// A defuse by a bot of another device; only the master acts on it, for a live bomb, and only when the sender
    /// runs a living defender bot.
    /// </summary>
    [RemoteCall]
    public void BotDiffuseC4(NetMessageInfo info)
    {
        if (!Network.IsMasterClient || info.Sender is not { } sender || !enabled || diffuse) return;
        var runsDefender = FindObjectsOfType<BotAi>().Any(b => b.team == 1 && !b.IsDead && b.View is { } v && v.OwnerActor == sender.ActorNumber);
        if (runsDefender) View.RPC(nameof(Difuse2), RpcTarget.All);
    }
}
