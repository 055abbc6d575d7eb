namespace Brakmoor.Game.Lobby;

/// <summary>The main menu's bomb prop: a beep with a flash of its light every 2.15 s, dark in between.</summary>
public sealed class C4Menü : Behaviour
{
    public const string PointName = "C4Point";

    public SceneObject? fadeLight;
    public AudioClip? pip;
    public float bombTime = 0.6f;
    private bool pip1;
    private Light? c4point;

    public bool ReadyForBlink => pip1;

    public override void Start()
    {
        fadeLight = SceneObject.Find(PointName);
        c4point = fadeLight?.GetComponent<Light>();
        pip1 = true;
        fadeLight?.SetActive(true);
    }

    public override void Update()
    {
        bombTime -= Time.deltaTime / 45f;
        if (bombTime > 0.55f && pip1)
        {
            pip1 = false;
            OnOff40();
        }
        else bombTime = 0.6f;
        StepBlink(Time.deltaTime);
    }

    // The blink is timed here rather than in a routine, so the menu carries no routine of its own that would
    // outlive the lobby's watchdogs: dark for 2 s, beep and light, lit for 0.15 s, then ready again.
    private float blinkLeft;
    private bool blinkLit;

    private void OnOff40()
    {
        if (c4point != null) c4point.range = 0f;
        blinkLit = false;
        blinkLeft = 2f;
    }

    private void StepBlink(float dt)
    {
        if (pip1) return;
        blinkLeft -= dt;
        if (blinkLeft > 0f) return;
        if (!blinkLit)
        {
            GetComponent<AudioSource>()?.PlayOneShot(pip);
            if (c4point != null) c4point.range = 15f;
            blinkLit = true;
            blinkLeft = 0.15f;
            return;
        }
        pip1 = true;
    }
}

/// <summary>The bomb prop in front of the main menu camera, with its blinking light and beep.</summary>
internal static class MenuBomb
{
    public static C4Menü Build()
    {
        var bomb = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        bomb.name = "C4";
        bomb.transform.position = new Vector3(1.6f, 1.2f, -6f);
        bomb.transform.localScale = new Vector3(0.6f, 0.25f, 0.4f);
        bomb.GetComponent<Renderer>()!.material.color = new Color(0.25f, 0.28f, 0.2f, 1f);
        bomb.AddComponent<AudioSource>().playOnAwake = false;
        var point = new SceneObject(C4Menü.PointName, bomb.transform);
        point.transform.localPosition = new Vector3(0f, 1.5f, 0f);
        var light = point.AddComponent<Light>();
        light.color = new Color(1f, 0.15f, 0.1f, 1f);
        light.range = 0f;
        var c4 = bomb.AddComponent<C4Menü>();
        c4.pip = ConnectMenu.Tone("Pip", 1760f, 0.08f);
        return c4;
    }
}
