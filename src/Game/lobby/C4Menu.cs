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

/// <summary>The bomb prop of the main menu: charges taped under a timer, with its blinking light and beep.</summary>
internal static class MenuBomb
{
    public static C4Menü Build()
    {
        var charge = new Color(0.42f, 0.40f, 0.28f, 1f);
        var tape = new Color(0.08f, 0.08f, 0.08f, 1f);
        var mesh = new MeshBuilder()
            .AddBox(new Vector3(-0.13f, 0.07f, 0f), new Vector3(0.24f, 0.14f, 0.38f), charge)
            .AddBox(new Vector3(0.13f, 0.07f, 0f), new Vector3(0.24f, 0.14f, 0.38f), charge)
            .AddBox(new Vector3(0f, 0.075f, 0.11f), new Vector3(0.52f, 0.15f, 0.05f), tape)
            .AddBox(new Vector3(0f, 0.075f, -0.11f), new Vector3(0.52f, 0.15f, 0.05f), tape)
            .AddBox(new Vector3(0f, 0.17f, 0f), new Vector3(0.22f, 0.05f, 0.16f), new Color(0.15f, 0.16f, 0.15f, 1f))
            .AddBox(new Vector3(0f, 0.2f, 0.01f), new Vector3(0.15f, 0.012f, 0.07f), new Color(0.75f, 0.12f, 0.08f, 1f))
            .AddBox(new Vector3(-0.16f, 0.16f, -0.04f), new Vector3(0.12f, 0.02f, 0.02f), new Color(0.85f, 0.1f, 0.1f, 1f))
            .AddBox(new Vector3(0.16f, 0.16f, 0.04f), new Vector3(0.12f, 0.02f, 0.02f), new Color(0.15f, 0.35f, 0.9f, 1f))
            .Build("C4");
        var bomb = new SceneObject("C4");
        bomb.AddComponent<MeshFilter>().sharedMesh = mesh;
        bomb.AddComponent<MeshRenderer>();
        bomb.AddComponent<AudioSource>().playOnAwake = false;
        var point = new SceneObject(C4Menü.PointName, bomb.transform);
        point.transform.localPosition = new Vector3(0f, 0.45f, 0f);
        var light = point.AddComponent<Light>();
        light.color = new Color(1f, 0.15f, 0.1f, 1f);
        light.range = 0f;
        var c4 = bomb.AddComponent<C4Menü>();
        c4.pip = ConnectMenu.Tone("Pip", 1760f, 0.08f);
        return c4;
    }
}
