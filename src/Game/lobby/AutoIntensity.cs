/*
 * Turns the angle between the transform's forward and straight down into two 0..1 factors each
 * frame, one for the light's intensity and one for colour, ambient, fog and sky. Update rotates
 * the transform last, so a new angle reaches the lighting one frame later. A missing light or
 * skybox material skips only its own output.
 */
namespace Brakmoor.Game.Lobby;

/// <summary>A sun that sets the day: how far its light points down drives its intensity, colour, ambient, fog and sky.</summary>
public sealed class AutoIntensity : Behaviour
{
    public Gradient nightDayColor = new();
    public float maxIntensity = 3f;
    public float minIntensity = 0f;
    public float minPoint = -0.2f;
    public float maxAmbient = 1f;
    public float minAmbient = 0f;
    public float minAmbientPoint = -0.2f;
    public Gradient nightDayFogColor = new();
    public AnimationCurve fogDensityCurve = AnimationCurve.Constant(0f, 1f, 0.01f);
    public float fogScale = 1f;
    public float dayAtmosphereThickness = 0.4f;
    public float nightAtmosphereThickness = 0.87f;
    public Vector3 dayRotateSpeed;
    public Vector3 nightRotateSpeed;
    private float skySpeed = 1f;
    private Light? mainLight;
    private Material? skyMat;

    public float SkySpeed => skySpeed;

    public override void Start()
    {
        mainLight = GetComponent<Light>();
        skyMat = RenderSettings.skybox;
    }

    public override void Update()
    {
        var dot = Vector3.Dot(transform.forward, Vector3.down);
        // The dot product is 1 straight down and 0 at the horizon: with minPoint -0.2 a level
        // light gives 0.2 / 1.2 = 0.17, an intensity of 0.5 out of 3. A threshold of 1 would
        // divide by zero.
        var a = Mathf.Clamp01((dot - minPoint) / (1f - minPoint));
        var d = Mathf.Clamp01((dot - minAmbientPoint) / (1f - minAmbientPoint));
        RenderSettings.ambientIntensity = minAmbient + (maxAmbient - minAmbient) * d;
        var colour = nightDayColor.Evaluate(d);
        if (mainLight != null)
        {
            mainLight.intensity = minIntensity + (maxIntensity - minIntensity) * a;
            mainLight.color = colour;
        }
        RenderSettings.ambientLight = colour;
        RenderSettings.fogColor = nightDayFogColor.Evaluate(d);
        RenderSettings.fogDensity = fogDensityCurve.Evaluate(d) * fogScale;
        skyMat?.SetFloat("_AtmosphereThickness", nightAtmosphereThickness + (dayAtmosphereThickness - nightAtmosphereThickness) * d);
        // Day speed holds while d is above 0, so night speed starts only at minAmbientPoint.
        transform.Rotate((d > 0f ? dayRotateSpeed : nightRotateSpeed) * (Time.deltaTime * skySpeed));
        if (Input.GetKeyDown(KeyCode.Q)) skySpeed *= 0.5f;
        if (Input.GetKeyDown(KeyCode.E)) skySpeed *= 2f;
    }
}
