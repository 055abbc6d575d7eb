using Brakmoor.Game.Content.Maps;

namespace Brakmoor.Game.Lobby;

/// <summary>
/// The living scene behind the main menu, built from a map's own geometry: two soldiers, the blinking bomb and a
/// parked car at the map's first spawn, a turning sky, a sun that sets the light, and a camera touring the spot.
/// </summary>
internal static class LobbyBackdrop
{
    public const float SkyRadius = 140f;

    /// <summary>What the menu needs of the backdrop: its camera and the objects carrying the ambient sounds.</summary>
    public sealed record Parts(SceneObject Camera, RoomWanderer Tour, C4Menü Bomb, SceneObject Car, SceneObject Wind, SceneObject[] Soldiers);

    public static Parts Build(MapData map)
    {
        var root = new SceneObject("Backdrop");
        root.AddComponent<RenderSettingsScope>();
        var mesh = MapPictures.SolidMesh(map);
        var geometry = new SceneObject("MapMesh", root.transform);
        geometry.AddComponent<MeshFilter>().sharedMesh = mesh;
        geometry.AddComponent<MeshRenderer>();

        mesh.RecalculateBounds();
        var centre = (mesh.boundsMin + mesh.boundsMax) * 0.5f;
        var spawn = map.SpawnPoints.Concat(map.NormalSpawnPoints).FirstOrDefault(p => p.Name.StartsWith("TeamA", StringComparison.Ordinal))?.Position
            ?? new Vector3(map.WelcomeCamera.Position.x, 0f, map.WelcomeCamera.Position.z);
        var toCentre = Flat(centre - spawn);
        var stage = new Vector3(spawn.x, spawn.y - 0.1f, spawn.z) + toCentre * Math.Min(6f, Flat(centre - spawn, false).magnitude * 0.4f);
        var right = Vector3.Cross(Vector3.up, toCentre).normalized;

        Sky(root.transform, stage);
        Sun(root.transform, stage, toCentre, right);
        var soldiers = Soldiers(root.transform, stage, toCentre, right);
        var bomb = MenuBomb.Build();
        bomb.transform.SetParent(root.transform, true);
        bomb.transform.position = stage - toCentre * 1.1f;
        bomb.transform.rotation = Quaternion.LookRotation(toCentre) * Quaternion.Euler(0f, 20f, 0f);
        bomb.gameObject.tag = "c4bip";
        var car = Car(root.transform, stage + right * 4.6f + toCentre * 1.2f, toCentre);
        var wind = new SceneObject("AmbientWind", root.transform) { tag = "Dust2" };
        wind.transform.position = stage;
        Loop(wind, LobbySounds.Wind(), 0.35f);

        var camera = MenuCamera(stage, toCentre, right, map);
        return new Parts(camera.Object, camera.Tour, bomb, car, wind, soldiers);
    }

    private static Vector3 Flat(Vector3 v, bool normalised = true)
    {
        var f = new Vector3(v.x, 0f, v.z);
        if (!normalised) return f;
        return f.sqrMagnitude < 1e-6f ? Vector3.forward : f.normalized;
    }

    /// <summary>A dome of sky colours, lighter at the horizon, with soft bright patches so its slow turn shows.</summary>
    private static void Sky(Transform parent, Vector3 centre)
    {
        const int rings = 10, segments = 32;
        var builder = new MeshBuilder();
        var horizon = new Color(0.80f, 0.85f, 0.92f, 1f);
        var zenith = new Color(0.26f, 0.46f, 0.78f, 1f);
        Vector3 Point(int ring, int seg)
        {
            var lat = (ring / (float)rings * 100f - 10f) * Mathf.Deg2Rad;
            var lon = seg / (float)segments * MathF.PI * 2f;
            return new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon)) * SkyRadius;
        }
        Color Shade(int ring, int seg)
        {
            var t = Mathf.Clamp01(ring / (float)rings * 1.2f);
            var c = Color.Lerp(horizon, zenith, MathF.Sqrt(t));
            var cloud = MathF.Max(0f, MathF.Sin(seg * 0.9f + ring * 1.7f) * MathF.Sin(seg * 0.35f - ring * 0.6f));
            return Color.Lerp(c, Color.white, cloud * 0.35f * (1f - t * 0.6f));
        }
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var c = Color.Lerp(Shade(r, s), Shade(r + 1, s + 1), 0.5f);
                builder.AddQuad(Point(r, s), Point(r + 1, s), Point(r + 1, s + 1), Point(r, s + 1), c);
            }
        }
        var dome = new SceneObject("Sky", parent);
        dome.transform.position = centre;
        dome.AddComponent<MeshFilter>().sharedMesh = builder.Build("sky");
        var material = new Material(Color.white) { name = "Sky", unlit = true, doubleSided = true };
        dome.AddComponent<MeshRenderer>().sharedMaterial = material;
        dome.AddComponent<RotateSky>().RotateSpeed = 1.2f;
        RenderSettings.skybox = material;
    }

    /// <summary>The sun with its day-light script, and the lit sign, puddle and probe its light script keeps.</summary>
    private static void Sun(Transform parent, Vector3 stage, Vector3 toCentre, Vector3 right)
    {
        var sun = new SceneObject("Sun", parent);
        // From behind the camera's shoulder, so the faces the menu looks at are lit.
        sun.transform.rotation = Quaternion.LookRotation(Quaternion.Euler(0f, 40f, 0f) * toCentre) * Quaternion.Euler(45f, 0f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        var day = sun.AddComponent<AutoIntensity>();
        day.maxIntensity = 1.9f;
        day.maxAmbient = 0.7f;
        day.nightDayColor.SetKeys([new(new Color(0.18f, 0.20f, 0.30f, 1f), 0f), new(new Color(0.44f, 0.42f, 0.39f, 1f), 1f)],
            [new(1f, 0f), new(1f, 1f)]);
        day.nightDayFogColor.SetKeys([new(new Color(0.1f, 0.1f, 0.15f, 1f), 0f), new(new Color(0.78f, 0.83f, 0.9f, 1f), 1f)],
            [new(1f, 0f), new(1f, 1f)]);

        // A floodlight panel on two posts behind the soldiers; its light script switches it on.
        var posts = new SceneObject("FloodLight", parent);
        posts.transform.position = stage + toCentre * 3.4f + right * 2.6f;
        posts.transform.rotation = Quaternion.LookRotation(-toCentre);
        var steel = new Color(0.22f, 0.23f, 0.25f, 1f);
        posts.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder()
            .AddBox(new Vector3(-0.9f, 1.2f, 0f), new Vector3(0.1f, 2.4f, 0.1f), steel)
            .AddBox(new Vector3(0.9f, 1.2f, 0f), new Vector3(0.1f, 2.4f, 0.1f), steel)
            .AddBox(new Vector3(0f, 2.6f, 0.06f), new Vector3(2.1f, 0.9f, 0.1f), steel)
            .Build("floodlight");
        posts.AddComponent<MeshRenderer>();
        var panel = new SceneObject("LightWall", posts.transform);
        panel.transform.localPosition = new Vector3(0f, 2.6f, -0.02f);
        panel.transform.localRotation = Quaternion.identity;
        panel.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder().AddBox(Vector3.zero, new Vector3(1.9f, 0.72f, 0.04f), Color.white).Build("lamp");
        var lit = panel.AddComponent<MeshRenderer>();
        lit.sharedMaterial = new Material(new Color(0.55f, 0.52f, 0.45f, 1f)) { name = "LightWall" };

        var puddle = new SceneObject("Water", parent);
        puddle.transform.position = stage + right * 2.2f - toCentre * 2.4f + Vector3.up * 0.12f;
        puddle.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder()
            .AddQuad(new Vector3(-1.3f, 0f, -0.8f), new Vector3(-1.3f, 0f, 0.8f), new Vector3(1.3f, 0f, 0.8f), new Vector3(1.3f, 0f, -0.8f), Color.white)
            .Build("puddle");
        puddle.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Color(0.55f, 0.7f, 0.9f, 0.7f))
        {
            name = "Water", mainTexture = MenuArt.Ripple, mainTextureScale = new Vector2(2f, 1.3f),
        };

        var lights = sun.AddComponent<SetSunLight>();
        lights.lightwall = lit;
        lights.water = puddle.GetComponent<MeshRenderer>();
        lights.worldProbe = new SceneObject("ReflectionProbe", parent);
    }

    /// <summary>One soldier of each team beside the bomb, turned by drags on their half of the screen.</summary>
    private static SceneObject[] Soldiers(Transform parent, Vector3 stage, Vector3 toCentre, Vector3 right)
    {
        var stand = new SceneObject("Soldiers", parent);
        var result = new SceneObject[2];
        for (var i = 0; i < 2; i++)
        {
            var side = i == 0 ? -1f : 1f;
            var spot = new SceneObject(i == 0 ? "CounterSpot" : "TerorSpot", stand.transform);
            spot.transform.position = stage + right * (0.85f * side);
            spot.transform.rotation = Quaternion.LookRotation(-toCentre) * Quaternion.Euler(0f, 18f * side, 0f);
            var body = SoldierTemplate.PodiumFigure(spot, i == 0 ? "Counter" : "Teror",
                i == 0 ? SoldierTemplate.TeamA : SoldierTemplate.TeamB, i == 0 ? new Color(0.32f, 0.33f, 0.30f, 1f) : new Color(0.35f, 0.28f, 0.2f, 1f));
            body.SetActive(true);
            if (i == 0) spot.AddComponent<Fare>();
            else spot.AddComponent<FareT>();
            result[i] = spot;
        }
        return result;
    }

    /// <summary>A parked car of boxes with its engine idling.</summary>
    private static SceneObject Car(Transform parent, Vector3 at, Vector3 facing)
    {
        var paint = new Color(0.55f, 0.16f, 0.12f, 1f);
        var glass = new Color(0.16f, 0.2f, 0.26f, 1f);
        var tyre = new Color(0.08f, 0.08f, 0.09f, 1f);
        var b = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.62f, 0f), new Vector3(1.8f, 0.62f, 4.2f), paint)
            .AddBox(new Vector3(0f, 1.18f, -0.25f), new Vector3(1.6f, 0.55f, 2.1f), glass)
            .AddBox(new Vector3(0f, 1.47f, -0.25f), new Vector3(1.62f, 0.06f, 2.0f), paint);
        foreach (var (x, z) in new[] { (-0.82f, 1.35f), (0.82f, 1.35f), (-0.82f, -1.35f), (0.82f, -1.35f) })
            b.AddBox(new Vector3(x, 0.34f, z), new Vector3(0.28f, 0.68f, 0.68f), tyre);
        var car = new SceneObject("Car", parent) { tag = "car" };
        car.transform.position = at;
        car.transform.rotation = Quaternion.LookRotation(facing) * Quaternion.Euler(0f, 12f, 0f);
        car.AddComponent<MeshFilter>().sharedMesh = b.Build("car");
        car.AddComponent<MeshRenderer>();
        Loop(car, LobbySounds.Engine(), 0.22f);
        return car;
    }

    private static void Loop(SceneObject go, AudioClip clip, float volume)
    {
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.volume = volume;
        source.Play();
    }

    /// <summary>
    /// The menu camera touring spots on the spawn side, each looking at the soldiers with them right of the
    /// middle, clear of the menu column on the left. Spots inside the map's solid boxes are pulled closer.
    /// </summary>
    private static (SceneObject Object, RoomWanderer Tour) MenuCamera(Vector3 stage, Vector3 toCentre, Vector3 right, MapData map)
    {
        var go = new SceneObject("Camera") { tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.62f, 0.72f, 0.86f, 1f);
        var spots = new SceneObject("CameraSpots");
        (float Angle, float Distance, float Height)[] legs = [(-32f, 6f, 3.2f), (14f, 6.5f, 2.4f), (40f, 5.5f, 3.8f), (-6f, 6.5f, 4.4f)];
        var target = stage + Vector3.up * 1.05f;
        var tour = new List<Transform>();
        foreach (var (angle, distance, height) in legs)
        {
            var dir = Quaternion.Euler(0f, angle, 0f) * -toCentre;
            var d = distance;
            Vector3 at;
            do at = stage + dir * d + Vector3.up * height;
            while (Inside(map, at) && (d -= 0.5f) > 2f);
            var spot = new SceneObject("Spot" + tour.Count, spots.transform);
            spot.transform.position = at;
            var look = target - at;
            var side = Vector3.Cross(Vector3.up, look).normalized;
            spot.transform.rotation = Quaternion.LookRotation(target - side * (look.magnitude * 0.24f) - at);
            tour.Add(spot.transform);
        }
        go.transform.SetPositionAndRotation(tour[0].position, tour[0].rotation);
        // Set up while inactive: the tour takes its camera when it wakes.
        var holder = new SceneObject("CameraTour");
        holder.SetActive(false);
        var wander = holder.AddComponent<RoomWanderer>();
        wander.WanderCam = camera;
        wander.Spots = tour.ToArray();
        wander.WanderSpeed = 0.09f;
        wander.AnimCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        wander.AutoStart = true;
        holder.SetActive(true);
        return (go, wander);
    }

    private static bool Inside(MapData map, Vector3 p)
    {
        foreach (var box in map.Boxes)
        {
            if (box.IsTrigger) continue;
            var d = p - box.Center;
            var h = box.Size * 0.5f + Vector3.one * 0.3f;
            if (MathF.Abs(d.x) < h.x && MathF.Abs(d.y) < h.y && MathF.Abs(d.z) < h.z) return true;
        }
        return false;
    }
}

/// <summary>Puts the scene-wide light and fog back as they were when the scene that changed them ends.</summary>
public sealed class RenderSettingsScope : Behaviour
{
    private Color _ambient, _fogColor;
    private float _ambientIntensity, _fogDensity;
    private bool _fog;
    private Material? _skybox;

    public override void Awake()
    {
        _ambient = RenderSettings.ambientLight;
        _ambientIntensity = RenderSettings.ambientIntensity;
        _fog = RenderSettings.fog;
        _fogColor = RenderSettings.fogColor;
        _fogDensity = RenderSettings.fogDensity;
        _skybox = RenderSettings.skybox;
    }

    public override void OnDestroy()
    {
        RenderSettings.ambientLight = _ambient;
        RenderSettings.ambientIntensity = _ambientIntensity;
        RenderSettings.fog = _fog;
        RenderSettings.fogColor = _fogColor;
        RenderSettings.fogDensity = _fogDensity;
        RenderSettings.skybox = _skybox;
    }
}
