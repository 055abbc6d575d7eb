using Brakmoor.Game.Content.Maps;
using Brakmoor.Game.Content.Soldiers;

namespace Brakmoor.Game.Lobby;

/// <summary>
/// The living scene behind the main menu, built from a map's own geometry: two soldiers, the blinking bomb and a
/// parked car at the map's first spawn, a turning sky, a sun that sets the light, and a camera touring the spot.
/// </summary>
internal static class LobbyBackdrop
{
    public const float SkyRadius = 140f;

    /// <summary>Builds the backdrop and returns the menu camera ("Camera").</summary>
    public static SceneObject Build(MapData map)
    {
        var root = new SceneObject("Backdrop");
        MapScenery.Build(map, root.transform);

        var centre = map.Extent.center;
        var spawn = map.SpawnPoints.Concat(map.NormalSpawnPoints).FirstOrDefault(p => p.Name.StartsWith("TeamA", StringComparison.Ordinal))?.Position
            ?? new Vector3(map.WelcomeCamera.Position.x, 0f, map.WelcomeCamera.Position.z);
        var toCentre = Flat(centre - spawn);
        var stage = spawn + toCentre * Math.Min(6f, Flat(centre - spawn, false).magnitude * 0.4f);
        var right = Vector3.Cross(Vector3.up, toCentre).normalized;

        Sky(root.transform, map.Look);
        SunScripts(root.transform, map.Look, stage, toCentre, right);
        Soldiers(root.transform, stage, toCentre, right);
        // A lamp over the camera's side, so the soldiers' fronts show whichever way the map's sun falls.
        var lamp = new SceneObject("StageLight", root.transform);
        lamp.transform.position = stage - toCentre * 3f + Vector3.up * 3.2f;
        var fill = lamp.AddComponent<Light>();
        fill.color = new Color(1f, 0.9f, 0.78f, 1f);
        fill.intensity = 1.3f;
        fill.range = 11f;
        var bomb = MenuBomb.Build();
        bomb.transform.SetParent(root.transform, true);
        bomb.transform.position = stage - toCentre * 1.1f;
        bomb.transform.rotation = Quaternion.LookRotation(toCentre) * Quaternion.Euler(0f, 20f, 0f);
        bomb.gameObject.tag = "c4bip";
        Car(root.transform, stage + right * 4.6f + toCentre * 1.2f, toCentre);
        var wind = new SceneObject("AmbientWind", root.transform) { tag = "Dust2" };
        wind.transform.position = stage;
        Loop(wind, LobbySounds.Wind(), 0.35f);

        return MenuCamera(stage, toCentre, map);
    }

    private static Vector3 Flat(Vector3 v, bool normalised = true)
    {
        var f = new Vector3(v.x, 0f, v.z);
        if (!normalised) return f;
        return f.sqrMagnitude < 1e-6f ? Vector3.forward : f.normalized;
    }

    /// <summary>The map's own sky on a dome that turns slowly round the menu camera.</summary>
    private static void Sky(Transform parent, MapLook look)
    {
        var dome = new SceneObject("Sky", parent);
        dome.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.SkyDome;
        dome.AddComponent<MeshRenderer>().sharedMaterial = RenderSettings.skybox
            ?? new Material(look.Horizon) { name = "Sky", unlit = true, fog = false };
        dome.AddComponent<LobbySky>();
        dome.AddComponent<RotateSky>().RotateSpeed = 0.8f;
    }

    /// <summary>
    /// The day-light script on the map's sun, tuned to the map's own light (it sets the ambient light to the sun's
    /// colour, so the sun takes the ambient colour and the brightness of the map's sun), and the light script with
    /// the floodlight, the puddle and the probe it keeps.
    /// </summary>
    private static void SunScripts(Transform parent, MapLook look, Vector3 stage, Vector3 toCentre, Vector3 right)
    {
        var sun = SceneObject.Find("Sun");
        if (sun is null)
        {
            sun = new SceneObject("Sun", parent);
            sun.AddComponent<Light>().type = LightType.Directional;
            sun.transform.rotation = Quaternion.Euler(MathF.Abs(look.SunPitch), look.SunYaw, 0f);
        }
        var day = sun.AddComponent<AutoIntensity>();
        static float Luma(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
        day.maxIntensity = look.SunIntensity * Luma(look.Sun) / Math.Max(0.05f, Luma(look.Ambient));
        day.maxAmbient = 1f;
        day.nightDayColor.SetKeys([new(look.Ambient * 0.4f, 0f), new(look.Ambient, 1f)], [new(1f, 0f), new(1f, 1f)]);
        day.nightDayFogColor.SetKeys([new(look.Fog * 0.4f, 0f), new(look.Fog, 1f)], [new(1f, 0f), new(1f, 1f)]);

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
    private static void Soldiers(Transform parent, Vector3 stage, Vector3 toCentre, Vector3 right)
    {
        var stand = new SceneObject("Soldiers", parent);
        for (var i = 0; i < 2; i++)
        {
            var side = i == 0 ? -1f : 1f;
            var spot = new SceneObject(i == 0 ? "CounterSpot" : "TerorSpot", stand.transform);
            spot.transform.position = stage + right * (0.85f * side);
            spot.transform.rotation = Quaternion.LookRotation(-toCentre) * Quaternion.Euler(0f, 18f * side, 0f);
            var body = SoldierTemplate.PodiumFigure(spot, i == 0 ? "Counter" : "Teror", i == 0 ? FigureStyles.Counter : FigureStyles.Terrorist);
            body.SetActive(true);
            if (i == 0) spot.AddComponent<Fare>();
            else spot.AddComponent<FareT>();
        }
    }

    /// <summary>A parked car of boxes with its engine idling.</summary>
    private static void Car(Transform parent, Vector3 at, Vector3 facing)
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
    private static SceneObject MenuCamera(Vector3 stage, Vector3 toCentre, MapData map)
    {
        var go = new SceneObject("Camera") { tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        // The sky is the turning dome; where a storm sky is see-through, the horizon's colour shows.
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = map.Look.Horizon;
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
        return go;
    }

    private static bool Inside(MapData map, Vector3 p)
    {
        foreach (var box in map.Boxes)
        {
            if (!box.Drawn) continue;
            var d = p - box.Center;
            var h = box.Size * 0.5f + Vector3.one * 0.3f;
            if (MathF.Abs(d.x) < h.x && MathF.Abs(d.y) < h.y && MathF.Abs(d.z) < h.z) return true;
        }
        return false;
    }
}

/// <summary>Keeps a sky dome round the main camera, just inside the distance the camera draws to.</summary>
public sealed class LobbySky : Behaviour
{
    public override void LateUpdate()
    {
        if (Camera.main is not { } cam) return;
        transform.position = cam.transform.position;
        var r = Math.Min(cam.farClipPlane, QualitySettings.drawDistance) * 0.9f;
        transform.localScale = new Vector3(r, r, r);
    }
}
