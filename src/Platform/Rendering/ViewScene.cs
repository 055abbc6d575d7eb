/*
 * Registers and builds a small demo scene that exercises meshes, lights, a sprite, particles and
 * on-screen text. Install adds the scene to a device under a fixed name with Build as its
 * callback, and Build creates the objects in code. The small behaviours at the end then animate
 * them, working out each pose or brightness from the current time rather than adding up steps, so
 * a slow frame causes no drift. Caption draws its text through the device's RenderSystem.
 */
namespace Brakmoor.Platform;

/// <summary>
/// A small built-in scene that shows the renderer works: a floor, lit boxes merged into one mesh, a few moving
/// shapes, a blinking point light, a camera on a path and a line of text. It stands in until the game registers scenes.
/// </summary>
public static class ViewScene
{
    public const string Name = "View";

    public static string Install(Device device) => Install(device, 60, 3);

    /// <summary>Registers the scene with <paramref name="boxes"/> merged boxes and <paramref name="capsules"/> moving capsules.</summary>
    public static string Install(Device device, int boxes, int capsules)
    {
        // A second call changes nothing: the counts given first stay in force, even if new ones
        // are passed.
        if (device.Scenes.Contains(Name)) return Name;
        // One past the highest index in use: 0, 1 and 4 give 5. The -1 default makes an empty list
        // give 0.
        var index = device.Scenes.All.Select(s => s.buildIndex).DefaultIfEmpty(-1).Max() + 1;
        device.Scenes.Register(index, Name, () => Build(boxes, capsules));
        return Name;
    }

    public static void Build(int boxes, int capsules)
    {
        RenderSettings.ambientLight = new Color(0.32f, 0.34f, 0.40f);
        RenderSettings.fog = true;
        // Equal to the camera's background colour below, so distant surfaces fade into the
        // backdrop; change both together.
        RenderSettings.fogColor = new Color(0.55f, 0.62f, 0.72f);
        RenderSettings.fogStartDistance = 30f;
        RenderSettings.fogEndDistance = 120f;

        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.96f, 0.88f);
        light.intensity = 0.9f;
        // FillLighting takes the light's direction from this object's forward axis, so the
        // rotation aims the sun and its position has no effect.
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);

        var floor = SceneObject.CreatePrimitive(PrimitiveType.Plane);
        floor.name = "Floor";
        floor.transform.localScale = new Vector3(12f, 1f, 12f);
        floor.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(new Color(0.42f, 0.43f, 0.40f));

        // The fixed seed gives the same layout on every build. Each box takes four numbers in turn
        // (height, x offset, z offset, turn), so an added or reordered draw changes the boxes
        // after it.
        var rng = new System.Random(7);
        var palette = new[] { new Color(0.55f, 0.35f, 0.2f), new Color(0.2f, 0.35f, 0.6f), new Color(0.5f, 0.15f, 0.15f),
            new Color(0.25f, 0.5f, 0.25f), new Color(0.45f, 0.3f, 0.55f), new Color(0.8f, 0.75f, 0.6f) };
        var builder = new MeshBuilder();
        // Columns of a near-square grid: 60 boxes give 8, as the root is about 7.75, which makes 8
        // rows with 4 boxes in the last.
        var side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(boxes)));
        for (var i = 0; i < boxes; i++)
        {
            // With 8 columns, box 10 gets gx = 10 % 8 - 4 = -2 and gz = 1, so x falls between -8
            // and -7 and z between 13 and 14.
            var gx = i % side - side / 2;
            var gz = i / side;
            var h = 1f + (float)rng.NextDouble() * 3f;
            var pos = new Vector3(gx * 4f + (float)rng.NextDouble(), h / 2f, gz * 4f + 9f + (float)rng.NextDouble());
            builder.AddBox(pos, new Vector3(1.5f, h, 1.5f), Quaternion.Euler(0, (float)rng.NextDouble() * 90f, 0), palette[i % palette.Length]);
        }
        // All the boxes share one mesh and one renderer, so they are culled together and cost one
        // draw. No material is set, so the renderer uses Material.Default.
        var map = new SceneObject("Map");
        map.AddComponent<MeshFilter>().sharedMesh = builder.Build("MapBoxes");
        map.AddComponent<MeshRenderer>();

        for (var i = 0; i < capsules; i++)
        {
            var c = SceneObject.CreatePrimitive(PrimitiveType.Capsule);
            c.name = "Walker" + i;
            c.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(palette[(i + 2) % palette.Length]);
            var walk = c.AddComponent<Walker>();
            // Five walkers to a row, 4 apart, with rows 8 apart: i = 7 gives x = (2 - 2) * 4 + 2 =
            // 2 and z = 5 + 1 * 8 = 13. The integer division has to come before the * 8.
            walk.center = new Vector3((i % 5 - 2) * 4f + 2f, 1f, 5f + i / 5 * 8f);
            walk.phase = i * 0.7f;
        }

        var ball = SceneObject.CreatePrimitive(PrimitiveType.Sphere);
        ball.transform.position = new Vector3(-2f, 0.75f, 3f);
        ball.transform.localScale = Vector3.one * 1.5f;
        ball.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(new Color(0.9f, 0.8f, 0.2f));
        var drum = SceneObject.CreatePrimitive(PrimitiveType.Cylinder);
        drum.transform.position = new Vector3(2.5f, 1f, 3.5f);
        drum.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(new Color(0.2f, 0.6f, 0.7f));

        var lamp = new SceneObject("Lamp");
        lamp.transform.position = new Vector3(0f, 1.5f, 4.5f);
        var point = lamp.AddComponent<Light>();
        point.type = LightType.Point;
        point.color = new Color(1f, 0.3f, 0.2f);
        // The range must be above zero, or FillLighting leaves the lamp out. Blink sets its
        // intensity on each update.
        point.range = 6f;
        lamp.AddComponent<Blink>().light = point;

        var marker = new SceneObject("Marker");
        marker.transform.position = new Vector3(-4f, 2.5f, 6f);
        // At the default 100 pixels per unit, the 64 pixel disc is 0.64 units wide.
        marker.AddComponent<SpriteRenderer>().sprite = Sprite.FromTexture(Disc(64, new Color(1f, 0.85f, 0.2f)));

        var sparks = new SceneObject("Sparks");
        // Copied once from the lamp, which must already be in place; moving the lamp later does
        // not move the sparks.
        sparks.transform.position = lamp.transform.position;
        sparks.transform.rotation = Quaternion.Euler(-90f, 0f, 0f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.emissionRate = 40f;
        ps.startSpeed = 3f;
        ps.startSize = 0.12f;
        ps.startLifetime = 1.2f;
        ps.gravityModifier = 0.4f;
        ps.startColor = new Color(1f, 0.7f, 0.3f);
        ps.texture = Disc(16, Color.white);

        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        // A solid clear colour also means DrawSky returns without drawing.
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.55f, 0.62f, 0.72f);
        camera.fieldOfView = 65f;
        cam.AddComponent<CameraPath>();
        cam.AddComponent<Caption>();
    }

    /// <summary>A round spot with a soft edge, made in code.</summary>
    private static Texture2D Disc(int size, Color color)
    {
        var t = new Texture2D(size, size) { name = "Disc" };
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance from the pixel's centre to the disc's centre, as a fraction of the
                // radius; the 0.5 offsets keep the disc symmetric.
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                var c = color;
                // Opaque up to d = 0.75, then fading: d = 0.875 gives 0.5 and d = 1 gives 0. The
                // clamp holds the corners, where d passes 1, at 0.
                c.a = Mathf.Clamp01((1f - d) * 4f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    private sealed class Walker : Behaviour
    {
        public Vector3 center;
        public float phase;

        public override void Update()
        {
            var t = Time.time + phase;
            // Stays within 2 units of center on x and z. The two rates differ, so the path is a
            // loop that repeats after about 31 seconds rather than a circle.
            transform.position = center + new Vector3(MathF.Sin(t) * 2f, 0f, MathF.Cos(t * 0.8f) * 2f);
            transform.rotation = Quaternion.Euler(0f, t * 57f, 0f);
        }
    }

    private sealed class Blink : Behaviour
    {
        public Light? light;
        /// <summary>
        /// Swings between 0.3 and 2.7 about once a second. It stays above zero, so FillLighting
        /// does not drop the light at the low point.
        /// </summary>
        public override void Update() { if (light is not null) light.intensity = 1.5f + MathF.Sin(Time.time * 6f) * 1.2f; }
    }

    private sealed class CameraPath : Behaviour
    {
        public override void Update()
        {
            var t = Time.time * 0.25f;
            transform.position = new Vector3(MathF.Sin(t) * 6f, 2.2f, -8f + MathF.Cos(t) * 2f);
            // The camera's z stays between -10 and -6, so the target is at least 14 units ahead
            // and the look direction is never zero.
            transform.rotation = Quaternion.LookRotation(new Vector3(0f, 1f, 8f) - transform.position);
        }
    }

    private sealed class Caption : Behaviour
    {
        private Font? _font;

        public override void OnGUI()
        {
            var draw = Device.Current.TryGetSystem<RenderSystem>()?.Draw2D;
            // Without a render system nothing is drawn, the Quit button included.
            if (draw is null) return;
            _font ??= Font.CreateDefault(24);
            // A zero frame time shows as 0 instead of dividing by zero; 0.02 seconds shows as 50.
            var fps = Time.smoothDeltaTime > 0 ? 1f / Time.smoothDeltaTime : 0f;
            draw.FillRect(new Rect(10, 10, 470, 40), new Color(0f, 0f, 0f, 0.45f));
            draw.DrawText(_font, "Brakmoor view: " + fps.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " fps  Привет  Çalış",
                new Vector2(20, 16), 24, Color.white);
            // Placed from the lower-right corner: on a 1280 by 720 screen the box starts at (1050,
            // 610), leaving 10 pixels at both edges, and the button at (1070, 660) lies inside it.
            GUI.Box(new Rect(Screen.width - 230, Screen.height - 110, 220, 100), "مرحبا");
            if (GUI.Button(new Rect(Screen.width - 210, Screen.height - 60, 180, 40), "Quit")) Application.Quit();
        }
    }
}
