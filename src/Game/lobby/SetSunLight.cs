namespace Brakmoor.Game.Lobby;

/// <summary>Keeps the stars and the reflection probe with the sun and camera, T switches the light wall, the water drifts.</summary>
public sealed class SetSunLight : Behaviour
{
    public Renderer? lightwall;
#pragma warning disable CS0414, IDE0052 // taken at start for scenes that want it; nothing reads it yet
    private Material? sky;
#pragma warning restore CS0414, IDE0052
    public Renderer? water;
    public SceneObject? stars;
    public SceneObject? worldProbe;
    private bool lighton;

    public bool LightOn => lighton;

    public override void Start() => sky = RenderSettings.skybox;

    public override void Update()
    {
        if (stars != null) stars.transform.rotation = transform.rotation;
        if (Input.GetKeyDown(KeyCode.T)) lighton = !lighton;
        var e = LinearToGamma(lighton ? 5f : 0f);
        // The material's emission is what lights the wall; the engine has no separate global-illumination store.
        lightwall?.material.SetColor("_EmissionColor", new Color(e, e, e, e));
        var cam = Camera.main;
        if (worldProbe != null && cam != null) worldProbe.transform.position = cam.transform.position;
        if (water != null)
        {
            var t = Time.time;
            var m = water.material;
            m.mainTextureOffset = new Vector2(t / 100f, 0f);
            m.SetTextureOffset("_DetailAlbedoMap", new Vector2(0f, t / 80f));
        }
    }

    /// <summary>The sRGB curve, carried on past 1 for bright values.</summary>
    internal static float LinearToGamma(float v)
        => v <= 0f ? 0f : v <= 0.0031308f ? v * 12.92f : 1.055f * MathF.Pow(v, 1f / 2.4f) - 0.055f;
}
