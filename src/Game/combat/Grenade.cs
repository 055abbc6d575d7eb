namespace Brakmoor.Game;

/// <summary>
/// A thrown hand grenade, a local object on every device. It bursts after its fuse and hurts the soldier copies
/// this device holds: a near blast within 10, a far one within 20.
/// </summary>
public sealed class Grenade : Behaviour
{
    public Collider[] ArroundNear = [], Arround = [];
    public float timeLeft = 2.5f;
    public SceneObject? particleEffect;
    public Rigidbody? rb;
    public int kilrID;
    public Renderer? GrenadeTp;
    public Behaviour? GrenadeUI;
    public const float NearRadius = 10f, FarRadius = 20f;

    public override void Start()
    {
        if (GrenadeUI) GrenadeUI!.enabled = true;
        if (GrenadeTp) GrenadeTp!.enabled = true;
        rb = GetComponent<Rigidbody>();
        Invoke(nameof(BombFalse), 2.7f);
    }

    public void BombFalse()
    {
        if (GrenadeUI) GrenadeUI!.enabled = false;
        if (GrenadeTp) GrenadeTp!.enabled = false;
    }

    public override void Update()
    {
        Physics.IgnoreLayerCollision(10, 11);
        timeLeft -= Time.deltaTime;
        if (timeLeft > 0f) return;
        var p = transform.position;
        if (particleEffect) Destroy(Instantiate(particleEffect!, p, transform.rotation), 1.65f);
        if (rb) rb!.velocity = Vector3.zero;
        ArroundNear = Physics.OverlapSphere(p, NearRadius);
        Arround = Physics.OverlapSphere(p, FarRadius);
        // A soldier has several colliders; each blast reaches it once.
        foreach (var pn in Soldiers(ArroundNear)) AreaOfEffectDamage(pn.gameObject);
        foreach (var pn in Soldiers(Arround)) AreaOfEffectLongDamage(pn.gameObject);
        Destroy(gameObject, 1.68f);
        timeLeft = 1.85f;
    }

    /// <summary>The distinct soldiers that own any of the colliders.</summary>
    public static IEnumerable<PlayerNetwork> Soldiers(IEnumerable<Collider> colliders)
        => colliders.Select(c => c ? c.GetComponentInParent<PlayerNetwork>() : null).Where(p => p).Select(p => p!).Distinct();

    private bool Spares(PlayerNetwork pn)
    {
        if (GameSettings.currentGameMode is not (RoomController.ModeTdm or RoomController.ModeNormal)) return false;
        return (gameObject.name == "Grenade1(Clone)" && pn.playerTeam == 1) || (gameObject.name == "Grenade2(Clone)" && pn.playerTeam == 2);
    }

    public void AreaOfEffectDamage(SceneObject players)
    {
        var pn = players.GetComponent<PlayerNetwork>();
        if (pn && !Spares(pn!)) pn!.BombDmg(kilrID);
    }

    public void AreaOfEffectLongDamage(SceneObject Longplayers)
    {
        var pn = Longplayers.GetComponent<PlayerNetwork>();
        if (pn && !Spares(pn!)) pn!.BombDmgLong(kilrID);
    }
}

/// <summary>An explosion effect: a short light flash, a random blast sound, gone after a while.</summary>
public sealed class ExplosionScript : Behaviour
{
    public float despawnTime = 10f, lightDuration = 0.02f;
    public Light? lightFlash;
    public AudioClip[] explosionSounds = [];
    public AudioSource? audioSource;

    public override void Start()
    {
        if (lightFlash)
        {
            lightFlash!.enabled = true;
            Invoke(nameof(LightOff), lightDuration);
        }
        if (audioSource && explosionSounds.Length > 0)
        {
            audioSource!.clip = explosionSounds[Random.Range(0, explosionSounds.Length)];
            audioSource.Play();
        }
        Destroy(gameObject, despawnTime);
    }

    public void LightOff()
    {
        if (lightFlash) lightFlash!.enabled = false;
    }
}

/// <summary>Removes an impact effect a few seconds after it appears.</summary>
public sealed class BulletAutoDestroy : Behaviour
{
    public float timeOut = 5f;
    /// <summary>Particles the effect's system emits when it appears: a mark's puff, without a behaviour of its own to start.</summary>
    public int burst;
    /// <summary>The pool the effect was taken from: it goes back there when its time is up instead of being destroyed.</summary>
    internal CopyPool? pool;

    public override void Start()
    {
        if (burst > 0) GetComponent<ParticleSystem>()?.Emit(burst);
        if (pool is not null) pool.ReturnAfter(gameObject, timeOut);
        else Destroy(gameObject, timeOut);
    }
}

/// <summary>An ejected casing: a kick and a spin when created, a sound on each bounce, gone after a while.</summary>
public sealed class CasingScript : Behaviour
{
    public bool SawnOffShotgunCasing;
    public float minimumXForce = 60f, maximumXForce = 90f, minimumYForce = 30f, maximumYForce = 50f;
    public float minimumRotation = -10f, maximumRotation = 10f, despawnTime = 2f;
    public AudioClip[] casingSounds = [];
    public AudioSource? audioSource;

    public override void Awake()
    {
        var rb = GetComponent<Rigidbody>();
        if (rb is null) return;
        rb.AddRelativeTorque(new Vector3(Random.Range(minimumRotation, maximumRotation), Random.Range(minimumRotation, maximumRotation),
            Random.Range(minimumRotation, maximumRotation) * Time.deltaTime));
        rb.AddRelativeForce(new Vector3(Random.Range(minimumXForce, maximumXForce), Random.Range(minimumYForce, maximumYForce),
            SawnOffShotgunCasing ? Random.Range(-80, -40) : 0f));
    }

    public override void Start() => Destroy(gameObject, despawnTime);

    public override void OnCollisionEnter(Collision collision)
    {
        if (!audioSource || casingSounds.Length == 0) return;
        audioSource!.clip = casingSounds[Random.Range(0, casingSounds.Length)];
        audioSource.Play();
    }
}
