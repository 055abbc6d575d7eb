using System.Collections;

namespace Brakmoor.Game;

/// <summary>
/// Local weather: while this device's player has a soldier, a double flash of light, sky colour and a bolt
/// sprite, the second with thunder, then a long pause. Nothing is networked; each device has its own storm.
/// </summary>
public sealed class LightningScript : Behaviour
{
    public float minIntensity = 1f;
    public float maxIntensity = 3f;
    public float lightDuration = 0.025f;
    public float minFlashDelay = 0.05f;
    public float maxFlashDelay = 2f;
    public float minDelay = 5f;
    public float maxDelay = 15f;
    public float delay;
    public float flashDelay;
    public bool isWaiting;
    public Color mainBackgroundColor;
    public Color lightningBackgroundColor;
    public float minSize;
    public float maxSize;
    public Camera? gunCamera;
    public Light? lightObject;
    public AudioSource? lightningSound;
    public Sprite[] lightningSprites = [];
    public SpriteRenderer? lightningSpriteRenderer;
    public float x;
    public float y;
    public Vector3 lightningPos;
    public float lightningScale;
    public string playerNameJoinPrefsName = "JoinPlayerName";
    private bool _cameraFound;

    public override void Start()
    {
        if (lightObject) lightObject!.enabled = false;
    }

    public override void Update()
    {
        var cam = FindGunCamera(PlayerPrefs.GetString(playerNameJoinPrefsName));
        _cameraFound = cam is not null;
        if (cam is not null)
        {
            delay = Random.Range(minDelay, maxDelay);
            flashDelay = Random.Range(minFlashDelay, maxFlashDelay);
            gunCamera = cam;
            cam.backgroundColor = mainBackgroundColor;
            if (!isWaiting)
            {
                StartCoroutine(nameof(LightFlashOne));
                isWaiting = true;
            }
        }
        else
        {
            if (lightObject) lightObject!.enabled = false;
            if (lightningSpriteRenderer) lightningSpriteRenderer!.enabled = false;
        }
    }

    /// <summary>
    /// The local soldier's first-person camera: the object named by the join name with
    /// "FirstPersonView/Camera" under it, or under one of its weapon rigs. Only an active camera counts,
    /// and a soldier owned by another player never does, even when it carries the same name.
    /// </summary>
    internal static Camera? FindGunCamera(string playerName)
    {
        if (playerName.Length == 0) return null;
        if (SceneObject.Find(playerName + "/FirstPersonView/Camera") is { } direct && OwnedLocally(direct.transform))
            return direct.GetComponent<Camera>();
        foreach (var pn in EngineObject.FindObjectsOfType<PlayerNetwork>())
        {
            if (!string.Equals(pn.gameObject.name, playerName, StringComparison.Ordinal) || !pn.IsMine) continue;
            for (var i = 0; i < pn.transform.childCount; i++)
                if (pn.transform.GetChild(i).Find("FirstPersonView/Camera") is { } t && t.gameObject.activeInHierarchy && t.GetComponent<Camera>() is { } c)
                    return c;
        }
        return null;
    }

    /// <summary>False when the object sits in a soldier that another player owns.</summary>
    private static bool OwnedLocally(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
            if (p.GetComponent<PlayerNetwork>() is { } pn) return pn.IsMine;
        return true;
    }

    private IEnumerator LightFlashOne()
    {
        yield return Flash(false);
        StartCoroutine(nameof(FlashDelay));
    }

    private IEnumerator FlashDelay()
    {
        yield return new WaitForSeconds(flashDelay);
        StartCoroutine(nameof(LightFlashTwo));
    }

    private IEnumerator LightFlashTwo()
    {
        yield return Flash(true);
        StartCoroutine(nameof(Timer));
    }

    private IEnumerator Timer()
    {
        yield return new WaitForSeconds(delay);
        isWaiting = false;
    }

    private IEnumerator Flash(bool thunder)
    {
        // A sequence outliving the soldier still runs its course, but shows nothing.
        var show = _cameraFound;
        if (show && lightObject)
        {
            lightObject!.enabled = true;
            lightObject.intensity = Random.Range(minIntensity, maxIntensity);
        }
        if (show && gunCamera) gunCamera!.backgroundColor = lightningBackgroundColor;
        if (show && lightningSpriteRenderer)
        {
            lightningSpriteRenderer!.enabled = true;
            if (lightningSprites.Length > 0) lightningSpriteRenderer.sprite = lightningSprites[Random.Range(0, lightningSprites.Length)];
        }
        x = Random.Range(-100, 100);
        y = Random.Range(12, 28);
        lightningPos = new Vector3(x, y, 75f);
        lightningScale = Random.Range(minSize, maxSize);
        if (lightningSpriteRenderer)
        {
            var t = lightningSpriteRenderer!.transform;
            t.position = lightningPos;
            t.localScale = new Vector3(lightningScale, lightningScale, lightningScale);
        }
        if (thunder && lightningSound) lightningSound!.Play();
        yield return new WaitForSeconds(lightDuration);
        if (lightObject) lightObject!.enabled = false;
        if (gunCamera) gunCamera!.backgroundColor = mainBackgroundColor;
        if (lightningSpriteRenderer) lightningSpriteRenderer!.enabled = false;
    }
}
