/*
 * Holds light sources and the scene-wide ambient, fog and sky settings, both kept per device. A
 * Light enters the light list of its own object's device when attached to a scene and leaves it
 * when detached. RenderSettings keeps no values itself: its properties forward to the
 * RenderSettingsState that a DeviceLocal supplies, and Of reaches the state of a given device.
 */
namespace Brakmoor.Platform;

public enum LightType { Spot, Directional, Point, Area }

/// <summary>A light: one directional light and the nearest point lights (as many as the quality level allows) light a frame.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 30f;
    public float shadowStrength = 1f;

    /// <summary>
    /// Registration follows attachment to the scene and checks no enabled state, so code that walks
    /// the list must decide for itself which lights count.
    /// </summary>
    internal override void OnAttachedToScene() => RenderWorld.Of(gameObject.device).Lights.Add(this);
    internal override void OnDetachedFromScene() => RenderWorld.Of(gameObject.device).Lights.Remove(this);
}

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>Scene-wide light and fog settings of the running device.</summary>
public sealed class RenderSettingsState
{
    public Color ambientLight = new(0.35f, 0.37f, 0.42f, 1f);
    public float ambientIntensity = 1f;
    public bool fog;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public FogMode fogMode = FogMode.Linear;
    public float fogDensity = 0.01f;
    public float fogStartDistance;
    public float fogEndDistance = 300f;
    public Material? skybox;

    /// <summary>
    /// Copies the defaults from a fresh instance, so the field initialisers stay their one source;
    /// a new setting must be copied here too or it survives a reset. The object itself is kept, so
    /// references to it stay valid.
    /// </summary>
    public void Reset()
    {
        var d = new RenderSettingsState();
        ambientLight = d.ambientLight; ambientIntensity = d.ambientIntensity;
        fog = d.fog; fogColor = d.fogColor; fogMode = d.fogMode; fogDensity = d.fogDensity;
        fogStartDistance = d.fogStartDistance; fogEndDistance = d.fogEndDistance;
        skybox = null;
    }
}

public static class RenderSettings
{
    private static readonly DeviceLocal<RenderSettingsState> Local = new(() => new RenderSettingsState());
    internal static RenderSettingsState Of(Device d) => Local.Of(d);
    private static RenderSettingsState S => Local.Value;

    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    /// <summary>
    /// Shares its storage with ambientLight: writing either one changes both.
    /// </summary>
    public static Color ambientSkyColor { get => S.ambientLight; set => S.ambientLight = value; }
    public static float ambientIntensity { get => S.ambientIntensity; set => S.ambientIntensity = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static Material? skybox { get => S.skybox; set => S.skybox = value; }
}
