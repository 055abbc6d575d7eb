/*
 * Draws small scenes through the real window backend and checks the pixels, draw-call counts and
 * GPU copies that result, along with screenshots and audio calls. A test normally makes a fresh
 * device on the fixture's backend, builds its scene inside the device's Run, advances it with
 * Frame, then reads the surface back and samples single points. The helpers build cameras, lamps
 * and meshes with plain colours, so that the expected values can be worked out by hand. Sampled
 * positions assume the 1000 x 562 logical surface, whose centre is (500, 281).
 */
using Brakmoor.Platform.Backends.Raylib;

namespace Brakmoor.Platform.Tests.Window;

[Collection(WindowCollection.Name)]
public class WindowTests
{
    /// <summary>
    /// Covers x and y from 10 to 30, so the sample at (15, 15) falls inside it and well away from
    /// the cube in the centre.
    /// </summary>
    private sealed class Overlay : Behaviour
    {
        public override void OnGUI() => Device.Current.GetSystem<RenderSystem>().Draw2D.FillRect(new Rect(10, 10, 20, 20), Color.blue);
    }

    /// <summary>
    /// Half-transparent white over black gives 0.5 * 255 = 127.5 in each colour channel. The black
    /// fill comes first so that the result does not depend on the scene behind, and the square
    /// starts at x = 40, clear of the overlay that ends at 30.
    /// </summary>
    private sealed class Veil : Behaviour
    {
        public override void OnGUI()
        {
            var draw = Device.Current.GetSystem<RenderSystem>().Draw2D;
            draw.FillRect(new Rect(40, 10, 20, 20), Color.black);
            draw.FillRect(new Rect(40, 10, 20, 20), new Color(1f, 1f, 1f, 0.5f));
        }
    }

    private readonly WindowFixture _fx;
    public WindowTests(WindowFixture fx) => _fx = fx;

    /// <summary>
    /// Every caller gets its own device while the backend and its window are shared, so one test's
    /// scene objects are not carried into the next. The backend has to be installed before the
    /// first frame for there to be pixels to read.
    /// </summary>
    private static Device NewDevice(RaylibBackend backend)
    {
        var d = new Device(new DeviceOptions { EchoLog = false, Headless = false });
        backend.Install(d);
        d.App.targetFrameRate = 0;
        return d;
    }

    /// <summary>
    /// Puts an unlit green cube before a red background, with the blue overlay on the camera
    /// object. Despite its name, hiddenLayer hides the cube only when it is 8; the default 0 leaves
    /// it visible.
    /// </summary>
    private static void Scene(Device d, int hiddenLayer = 0)
    {
        d.Run(() =>
        {
            var cam = new SceneObject("cam") { tag = "MainCamera" };
            cam.transform.position = new Vector3(0, 0, -3);
            var c = cam.AddComponent<Camera>();
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = Color.red;
            // Sets every layer bit except bit 8.
            c.cullingMask = ~(1 << 8);
            var cube = SceneObject.CreatePrimitive(PrimitiveType.Cube);
            cube.layer = hiddenLayer;
            // Unlit, so the cube's pixels are exactly the material's green and can be compared for
            // equality.
            cube.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Color.green) { unlit = true };
            cam.AddComponent<Overlay>();
        });
    }

    /// <summary>
    /// The pixels read back start with the bottom row, while the tests count y from the top, so the
    /// row is flipped. At 1000 x 562 the point (15, 15) is row 546, index 546015.
    /// </summary>
    private static Color32 At(Color32[] px, int w, int xFromLeft, int yFromTop, int h) => px[(h - 1 - yFromTop) * w + xFromLeft];

    /// <summary>
    /// Draws a face followed by a plane with its variation selector, in white over a black patch,
    /// so that any bright pixel in the patch belongs to the text.
    /// </summary>
    private sealed class Emoji : Behaviour
    {
        public override void OnGUI()
        {
            var draw = Device.Current.GetSystem<RenderSystem>().Draw2D;
            draw.FillRect(new Rect(0, 0, 200, 80), Color.black);
            draw.DrawText(Font.CreateDefault(40), "\U0001F600\u2708\uFE0F", new Vector2(20, 20), 40, Color.white);
        }
    }

    [WindowFact]
    public void EmojiAndSymbolsTheDefaultFontLacksAreDrawnFromTheFallbackFont() => _fx.Run(backend =>
    {
        var d = NewDevice(backend);
        var draw = Draw2DProvider.Of(d).Draw;
        var font = Font.CreateDefault(40);
        // A missing glyph would be drawn as a narrow question mark; a face and a plane are each about a square.
        Assert.True(draw.MeasureText(font, "\U0001F600\U0001F600\U0001F600", 40).x > 1.5f * draw.MeasureText(font, "???", 40).x);
        // The variation selector U+FE0F only asks for the emoji form of the character before it,
        // so it must add no width of its own.
        Assert.Equal(draw.MeasureText(font, "\u2708", 40).x, draw.MeasureText(font, "\u2708\uFE0F", 40).x, 0.5f);
        d.Run(() => new SceneObject("emoji").AddComponent<Emoji>());
        d.Frame(1f / 60f);
        var px = backend.Graphics.ReadPixels(out var w, out var h);
        var lit = 0;
        // Scans the 42 x 42 pixels from the text's origin, roughly the first glyph's square. The
        // threshold of 150 is under a tenth of those 1764 pixels.
        for (var y = 20; y < 62; y++)
            for (var x = 20; x < 62; x++)
                if (At(px, w, x, y, h).r > 128) lit++;
        // A question mark lights a sliver of its square; the face's outline and features far more.
        Assert.True(lit > 150, "lit pixels of the face: " + lit);
    });

    [WindowFact]
    public void RenderedFrameHasKnownColoursAtKnownPlaces()
    {
        _fx.Run(backend =>
        {
            var d = NewDevice(backend);
            Scene(d);
            d.Frame(1f / 60f);
            var px = backend.Graphics.ReadPixels(out var w, out var h);
            Assert.Equal((1000, 562), (w, h));
            Assert.Equal(new Color32(0, 255, 0, 255), At(px, w, 500, 281, h));   // the cube fills the centre
            Assert.Equal(new Color32(255, 0, 0, 255), At(px, w, 990, 550, h));   // background in a corner
            Assert.Equal(new Color32(0, 0, 255, 255), At(px, w, 15, 15, h));     // the flat overlay, top-left
        });
    }

    [WindowFact]
    public void LightsShadeTheSideTheyFaceAndRightStaysRight()
    {
        _fx.Run(backend =>
        {
            var d = NewDevice(backend);
            d.Run(() =>
            {
                DarkStage(-4f);
                SceneObject.CreatePrimitive(PrimitiveType.Sphere).transform.localScale = Vector3.one * 2f;
                // Sunlight travelling along +x lights the sphere's left side (as the camera sees it).
                var sun = new SceneObject("sun").AddComponent<Light>();
                sun.type = LightType.Directional;
                // A quarter turn about y swings the light's forward direction from +z to +x.
                sun.transform.rotation = Quaternion.Euler(0, 90, 0);
                // A red point light just right of the sphere; its colour must show on the right side only.
                Lamp(new Vector3(1.6f, 0, -0.5f), Color.red, 3f, 3f);
            });
            d.Frame(1f / 60f);
            var px = backend.Graphics.ReadPixels(out var w, out var h);
            var left = At(px, w, 500 - 120, 281, h);
            var right = At(px, w, 500 + 120, 281, h);
            // Green is compared because the red lamp adds nothing to it, so the difference between
            // the sides comes from the sun alone.
            Assert.True(left.g > 150 && left.g > right.g + 100, "lit left " + left + " vs " + right);
            Assert.True(right.r > right.g + 60, "red light on the right " + right);
        });
    }

    [WindowFact]
    public void EachMeshIsLitByTheLampsThatReachItInTheirOwnColours()
    {
        _fx.Run(backend =>
        {
            var d = NewDevice(backend);
            d.Run(() =>
            {
                DarkStage(-6f);
                QualitySettings.SetQualityLevel(3); // four point lights
                // Two balls, each with a lamp in front that cannot reach the other; a third lamp, nearest the
                // camera and so first in the list, reaches neither: each ball's one lamp is not the first sent.
                foreach (var (x, colour) in new[] { (-2f, Color.red), (2f, Color.blue) })
                {
                    SceneObject.CreatePrimitive(PrimitiveType.Sphere).transform.position = new Vector3(x, 0, 0);
                    // The balls have a radius of 0.5, so each lamp is 0.7 from its ball's front
                    // and within its range of 1.5. The other ball is 4 units to the side, far out
                    // of reach.
                    Lamp(new Vector3(x, 0, -1.2f), colour, 3f, 1.5f);
                }
                // Half a unit in front of the camera and over 5 units from either ball, so with a
                // range of 1 it takes a place in the list but lights nothing.
                Lamp(new Vector3(0, 0, -5.5f), Color.green, 9f, 1f);
            });
            d.Frame(1f / 60f);
            var px = backend.Graphics.ReadPixels(out var w, out var h);
            // Balls at x = -2 and 2, seen from 6 units away, lie 162 pixels either side of the
            // centre: 500 - 162 = 338 and 500 + 162 = 662. This matches a 60-degree vertical view.
            var left = At(px, w, 338, 281, h);
            var right = At(px, w, 662, 281, h);
            Assert.True(left.r > left.b + 60 && left.r > left.g + 60, "red lamp on the left ball " + left);
            Assert.True(right.b > right.r + 60 && right.b > right.g + 60, "blue lamp on the right ball " + right);
        });
    }

    /// <summary>Dim ambient light, no fog, and <see cref="LookingOn"/>.</summary>
    private static void DarkStage(float cameraZ)
    {
        // A tenth of full brightness is about 25 of 255, too little to meet the colour margins the
        // tests ask for without a lamp. The settings are changed inside the device's Run, as the
        // callers do.
        RenderSettings.ambientLight = new Color(0.1f, 0.1f, 0.1f);
        RenderSettings.fog = false;
        LookingOn(cameraZ);
    }

    /// <summary>
    /// Leaves the light's type at its default, which the tests rely on being a point light; only
    /// the sun sets its type explicitly.
    /// </summary>
    private static void Lamp(Vector3 at, Color colour, float intensity, float range)
    {
        var light = new SceneObject("lamp").AddComponent<Light>();
        light.transform.position = at;
        light.color = colour;
        light.intensity = intensity;
        light.range = range;
    }

    [WindowFact]
    public void MotionBlurBlendsInThePreviousFrame()
    {
        _fx.Run(backend =>
        {
            var d = NewDevice(backend);
            var cam = d.Run(() =>
            {
                var c = new SceneObject("cam").AddComponent<Camera>();
                c.clearFlags = CameraClearFlags.SolidColor;
                c.backgroundColor = Color.red;
                c.gameObject.AddComponent<MotionBlur>().blurAmount = 0.5f;
                return c;
            });
            // This first frame supplies the red picture that the second one blends with. At a blur
            // of 0.5, red and blue each end near 127.5, the middle of the accepted range.
            d.Frame(1f / 60f);
            cam.backgroundColor = Color.blue;
            d.Frame(1f / 60f);
            var px = backend.Graphics.ReadPixels(out var w, out var h);
            var c = At(px, w, 500, 281, h);
            Assert.InRange(c.r, 120, 135);
            Assert.InRange(c.b, 120, 135);
        });
    }

    /// <summary>
    /// The texture must be assigned before the first frame, since OnGUI uses it without a null
    /// check. The caller sets it in the same Run that adds the component.
    /// </summary>
    private sealed class Picture : Behaviour
    {
        public Texture2D? texture;
        public override void OnGUI() => Device.Current.GetSystem<RenderSystem>().Draw2D.DrawTexture(texture!, new Rect(0, 0, 100, 100), new Rect(0, 0, 1, 1), Color.white);
    }

    [WindowFact]
    public void TexturesKeepTheirTopUpInTheGuiAndInTheWorld()
    {
        _fx.Run(backend =>
        {
            var d = NewDevice(backend);
            d.Run(() =>
            {
                // Point filtering keeps the two texels from blending, so exact colours can be
                // expected on both sides of the boundary.
                var tex = new Texture2D(1, 2) { filterMode = FilterMode.Point };
                tex.SetPixel(0, 0, Color.green);   // bottom row
                tex.SetPixel(0, 1, Color.red);     // top row
                tex.Apply();
                LookingOn(-2f).gameObject.AddComponent<Picture>().texture = tex;
                var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
                // One pixel per unit turns the 1 x 2 texture into a sprite of 1 x 2 units, and the
                // pivot at its middle puts the colour boundary on the screen's centre line.
                sprite.sprite = Sprite.Create(tex, new Rect(0, 0, 1, 2), new Vector2(0.5f, 0.5f), 1f);
            });
            d.Frame(1f / 60f);
            var px = backend.Graphics.ReadPixels(out var w, out var h);
            // The picture is 100 pixels high and changes colour at y = 50, so 20 and 80 each lie
            // well inside one half.
            Assert.Equal(new Color32(255, 0, 0, 255), At(px, w, 50, 20, h));
            Assert.Equal(new Color32(0, 255, 0, 255), At(px, w, 50, 80, h));
            // The sprite is 1 x 2 units around the centre: red above, green below.
            Assert.Equal(new Color32(255, 0, 0, 255), At(px, w, 500, 281 - 60, h));
            Assert.Equal(new Color32(0, 255, 0, 255), At(px, w, 500, 281 + 60, h));
        });
    }

    [WindowFact]
    public void CullingMaskHidesALayerOnScreen()
    {
        _fx.Run(backend =>
        {
            var d = NewDevice(backend);
            // Layer 8 is the one the camera's mask leaves out, so the red background must show
            // where the cube would be.
            Scene(d, hiddenLayer: 8);
            d.Frame(1f / 60f);
            var px = backend.Graphics.ReadPixels(out var w, out var h);
            Assert.Equal(new Color32(255, 0, 0, 255), At(px, w, 500, 281, h));
        });
    }

    [WindowFact]
    public void MergedMapMeshIsOneGpuDrawCall()
    {
        _fx.Run(backend =>
        {
            var d = NewDevice(backend);
            d.Run(() =>
            {
                var cam = new SceneObject("cam").AddComponent<Camera>();
                cam.transform.position = new Vector3(60, 40, -80);
                cam.transform.rotation = Quaternion.Euler(25, 0, 0);
                var b = new MeshBuilder();
                // Lays the boxes out in 40 rows of 50, three units apart. Box 137, for example,
                // stands at x = 37 * 3 = 111 and z = 2 * 3 = 6.
                for (var i = 0; i < 2000; i++) b.AddBox(new Vector3(i % 50 * 3, 0.5f, i / 50 * 3), Vector3.one, Color.gray);
                var map = new SceneObject("map");
                map.AddComponent<MeshFilter>().sharedMesh = b.Build();
                map.AddComponent<MeshRenderer>();
            });
            d.Frame(1f / 60f);
            // The render system's own count and the backend's count are checked separately, so
            // splitting the mesh at either level fails the test.
            Assert.Equal(1, d.GetSystem<RenderSystem>().LastFrame.drawCalls);
            Assert.Equal(1, backend.GpuDrawCalls);
        });
    }

    /// <summary>
    /// The colour is built into the mesh, and Shown adds a white unlit material, so the box appears
    /// on screen in exactly this colour.
    /// </summary>
    private static Mesh Box(Color c) => new MeshBuilder().AddBox(Vector3.zero, Vector3.one, c).Build("box");

    private static void Shown(Mesh mesh, Vector3 at, Texture2D? texture = null)
    {
        var o = new SceneObject("shown");
        o.transform.position = at;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white) { unlit = true, mainTexture = texture };
    }

    /// <summary>A camera on the z axis looking along +z at a black background.</summary>
    private static Camera LookingOn(float z = -4f)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, z);
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        return cam;
    }

    /// <summary>
    /// A map with a mesh of its own kept in memory for its next visit (as maps keep their merged meshes), two built
    /// afresh each visit (here, so that no local of the test keeps them) and one mesh it shares with the lobby.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void RegisterScenes(Device d, Mesh shared, Mesh kept)
    {
        // The scene builders capture shared and kept, but the two blue boxes and their textures
        // are created inside the builder on each load. Once the map is left, nothing in this
        // method refers to them and the collector can take them.
        d.Scenes.Register(0, "Map", () =>
        {
            LookingOn();
            Shown(shared, Vector3.zero);
            Shown(kept, new Vector3(0, 1.2f, 0));
            for (var i = 0; i < 2; i++) Shown(Box(Color.blue), new Vector3(i * 2 - 1, 1.2f, 0), new Texture2D(4, 4));
        });
        d.Scenes.Register(1, "Lobby", () => { LookingOn(); Shown(shared, Vector3.zero); });
    }

    /// <summary>Past the frames in which an old scene's copies may still be drawn, with the garbage collected.</summary>
    private static void SettleCopies(Device d)
    {
        // The condition is <=, so one frame more than UnusedFrames is drawn and copies unused
        // since the scene change pass that limit.
        for (var i = 0; i <= RaylibResources.UnusedFrames; i++) d.Frame(1f / 60f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection reclaims objects that were waiting on their finalizers during the
        // first. The frame after it gives the backend a chance to act on what was collected before
        // the counts are read.
        GC.Collect();
        d.Frame(1f / 60f);
    }

    [WindowFact]
    public void AMapChangeReleasesTheOldMapsGpuCopiesAndKeepsTheSharedOne() => _fx.Run(backend =>
    {
        var d = NewDevice(backend);
        var shared = Box(Color.green);
        var kept = Box(Color.red);
        RegisterScenes(d, shared, kept);
        d.Scenes.LoadNow(1);
        SettleCopies(d);
        // Taken with the lobby settled, so the baseline already includes the shared mesh's copy.
        var before = backend.GpuCopies;
        for (var round = 0; round < 3; round++)
        {
            d.Scenes.LoadNow(0);
            d.Frame(1f / 60f);
            // The map adds three meshes, the kept one and two blue ones, and two textures. The
            // shared mesh is already in the baseline and must not be counted twice. The same sum
            // in later rounds shows that the kept mesh is uploaded again after its copy was
            // released.
            Assert.Equal((before.Meshes + 3, before.Textures + 2), backend.GpuCopies);
            var px = backend.Graphics.ReadPixels(out var w, out var h);
            // At a height of 562 this samples y = 281 - 112 = 169, on the kept red box above the
            // centre.
            Assert.Equal(new Color32(255, 0, 0, 255), At(px, w, w / 2, h / 2 - h / 5, h));
            d.Scenes.LoadNow(1);
            SettleCopies(d);
            // The kept mesh is still alive in memory here, so its copy must go because it is no
            // longer drawn, not because the mesh was collected.
            Assert.Equal(before, backend.GpuCopies);
            px = backend.Graphics.ReadPixels(out w, out h);
            Assert.Equal(new Color32(0, 255, 0, 255), At(px, w, w / 2, h / 2, h));
        }
        // Keeps both meshes reachable to the end. Otherwise the collector could take them during
        // the rounds and alter the counts for another reason.
        GC.KeepAlive((shared, kept));
    });

    [WindowFact]
    public void ScreenshotIsAPngOfTheLogicalSurfaceAndResizingKeepsIt()
    {
        _fx.Run(backend =>
        {
            var d = NewDevice(backend);
            Scene(d);
            d.Run(() => new SceneObject("veil").AddComponent<Veil>());
            d.Run(() => Screen.SetResolution(1280, 720, false));
            d.Frame(1f / 60f);
            d.Frame(1f / 60f);
            var path = Path.Combine(Path.GetTempPath(), "brakmoor-shot-" + Guid.NewGuid().ToString("N") + ".png");
            // The request applies to the next frame drawn, so the file can be read only after the
            // Frame call that follows.
            d.GetSystem<WindowSystem>().CaptureNextFrame(path);
            d.Frame(1f / 60f);
            try
            {
                var px = Png.Decode(File.ReadAllBytes(path), out var w, out var h);
                Assert.Equal((1000, 562), (w, h));
                // The decoded PNG starts with its top row, so it is indexed directly and not
                // through At, which would flip it.
                Assert.Equal(new Color32(0, 255, 0, 255), px[281 * w + 500]);
                // A half-transparent fill over black is saved as the opaque mid grey the window shows.
                var veiled = px[20 * w + 50];
                Assert.Equal(255, veiled.a);
                Assert.InRange(veiled.r, 126, 129);
                Assert.Equal((veiled.r, veiled.r), (veiled.g, veiled.b));
                // Screen.width and Screen.height keep reporting the logical surface, while
                // currentResolution follows the size that was asked for.
                d.Run(() => Assert.Equal((1000, 562), (Screen.width, Screen.height)));
                d.Run(() => Assert.Equal(1280, Screen.currentResolution.width));
            }
            finally { File.Delete(path); }
        });
    }

    [WindowFact]
    public void AudioCallsSucceedWithoutASoundDevice()
    {
        _fx.Run(backend =>
        {
            var d = NewDevice(backend);
            // A device is tried only where one is unlikely to exist. Where one is likely it is not
            // opened at all, so the calls run without sound output on either kind of machine.
            var audio = new RaylibAudio(tryDevice: !RaylibAudio.DeviceLikely());
            try
            {
                // 4410 mono samples at 44100 a second last 0.1 seconds.
                var clip = AudioClip.Create("beep", Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.06f)).ToArray(), 1, 44100);
                var voice = audio.Play(clip, 1f, 1f, 0f);
                audio.SetVoice(voice, 0.5f, 1.2f, -0.5f);
                audio.Pause(voice);
                audio.Resume(voice);
                audio.Stop(voice);
                // Opening a missing file must give a length of 0 and a handle that PlayMusic
                // accepts without throwing.
                var music = audio.OpenMusic("/nonexistent.ogg", out var len);
                audio.PlayMusic(music, 1f, true);
                audio.Update();
                Assert.Equal(0f, len);

                var src = d.Run(() => { var s = new SceneObject("s").AddComponent<AudioSource>(); s.clip = clip; s.Play(); s.PlayOneShot(clip); return s; });
                Assert.True(src.isPlaying);
                // Ten frames of 1/60 second make about 0.167 seconds, past the clip's 0.1, so the
                // source must have stopped by itself.
                for (var i = 0; i < 10; i++) d.Frame(1f / 60f);
                Assert.False(src.isPlaying);
            }
            finally { audio.Close(); }
        });
    }
}
