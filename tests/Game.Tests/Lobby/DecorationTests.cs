/*
 * Checks the small scene components around the menu: debug cameras, a camera tour, the bomb light,
 * sun and sky, touch turning, button tints, billboard and water. Each test builds its objects
 * through On, which runs on the single device, then advances the simulation with Frame and
 * compares the resulting transforms, lights or colours. Frame lengths are chosen by hand, so
 * expected values follow from speed times time. Input written in one frame matters to later ones,
 * because a pressed key stays held until it is released.
 */
using Brakmoor.Game.Lobby;
using Brakmoor.Platform;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Tests.Lobby;

public class DecorationTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so host, device,
    /// scene and held keys don't carry over.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Device _d;

    public DecorationTests() => _d = _host.AddDevice(new DeviceOptions { EchoLog = false });

    private T On<T>(Func<T> f) => _d.Run(f);

    /// <summary>One frame whose input the callback writes first, as a window backend does.</summary>
    private void Frame(Action<InputState>? input = null, float dt = 0.1f)
    {
        // BeginFrame opens the input frame, so it comes before the callback's writes, and the step
        // that reads them comes last. Keys pressed earlier stay held across it.
        _d.Input.BeginFrame();
        input?.Invoke(_d.Input);
        _host.Step(dt);
    }

    /// <summary>
    /// Compares by the length of the difference, so small rounding errors spread over the three
    /// axes count together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True((expected - actual).magnitude < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// By the scale noted below, 5000 px gives axis 500 and a pitch of 2500, which is cut to 89.5.
    /// </summary>
    [Theory]
    [InlineData(5000f, 89.5f)]
    [InlineData(-5000f, -89.5f)]
    [InlineData(10f, 5f)] // 10 px → axis 1 → ×5 per frame
    public void LookCameraPitchStaysWithinLimits(float mouseDy, float pitchAfterOneFrame)
    {
        var cam = On(() => new SceneObject("cam").AddComponent<LookCamera>());
        Frame(s => { s.Press(KeyCode.Mouse1); s.mouseDelta = new Vector2(0f, mouseDy); });
        Assert.Equal(pitchAfterOneFrame, cam.Pitch, 3);
        // The button is still held from the frame before, so this pushes the pitch further; the
        // large moves are already at the limit and must not pass it.
        Frame(s => s.mouseDelta = new Vector2(0f, mouseDy));
        Assert.InRange(cam.Pitch, -89.5f, 89.5f);
    }

    [Fact]
    public void LookCameraOnlyLooksWithTheRightButtonAndUHoldsItAtTheOverviewSpot()
    {
        var cam = On(() => new SceneObject("cam").AddComponent<LookCamera>());
        Frame(s => s.mouseDelta = new Vector2(100f, 100f));
        Assert.Equal(0f, cam.Pitch);
        Assert.Equal(Quaternion.identity, cam.transform.localRotation);
        // U is never released and the camera is moved away after each check, so each frame has to
        // put it back at the overview spot.
        for (var i = 0; i < 3; i++)
        {
            Frame(s => s.Press(KeyCode.U));
            Near(new Vector3(0f, 3500f, 0f), cam.transform.localPosition);
            cam.transform.localPosition = Vector3.zero;
        }
    }

    /// <summary>
    /// Distances are for one frame of 0.1 s: W moves 1 unit, so the speed is 10 a second, and Shift
    /// makes it 100. Opposite keys cancel, while A with W gives a full unit on both axes, as the
    /// diagonal isn't shortened.
    /// </summary>
    public static TheoryData<KeyCode[], Vector3> FreeCamMoves => new()
    {
        { new[] { KeyCode.W }, new Vector3(0, 0, 1) },
        { new[] { KeyCode.UpArrow }, new Vector3(0, 0, 1) },
        { new[] { KeyCode.W, KeyCode.S }, Vector3.zero },
        { new[] { KeyCode.W, KeyCode.LeftShift }, new Vector3(0, 0, 10) },
        { new[] { KeyCode.D, KeyCode.RightShift }, new Vector3(10, 0, 0) },
        { new[] { KeyCode.A, KeyCode.W }, new Vector3(-1, 0, 1) },
        { new[] { KeyCode.R }, new Vector3(0, 1, 0) },
        { new[] { KeyCode.PageDown }, new Vector3(0, -1, 0) },
        { new[] { KeyCode.E }, new Vector3(0, -1, 0) },
    };

    [Theory]
    [MemberData(nameof(FreeCamMoves))]
    public void FreeCamKeysMoveBySpeedTimesFrameTime(KeyCode[] keys, Vector3 moved)
    {
        var cam = On(() => new SceneObject("cam").AddComponent<FreeCam>());
        Frame(s => { foreach (var k in keys) s.Press(k); }, dt: 0.1f);
        Near(moved, cam.transform.position);
    }

    /// <summary>
    /// One notch moves 1 unit in a frame of 0.01 s as well as 0.1 s. Shift multiplies it by 5, not
    /// by the 10 it gives the movement keys.
    /// </summary>
    [Theory]
    [InlineData(0.01f, false, 1f)]
    [InlineData(0.1f, false, 1f)]
    [InlineData(0.1f, true, 5f)]
    public void FreeCamWheelStepIgnoresFrameTime(float dt, bool fast, float forward)
    {
        var cam = On(() => new SceneObject("cam").AddComponent<FreeCam>());
        Frame(s => { s.mouseScrollDelta = new Vector2(0f, 1f); if (fast) s.Press(KeyCode.LeftShift); }, dt);
        Near(new Vector3(0f, 0f, forward), cam.transform.position);
    }

    [Fact]
    public void FreeCamLocksTheCursorWhileLookingAndFreesItWhenDisabled()
    {
        var cam = On(() => new SceneObject("cam").AddComponent<FreeCam>());
        Frame(s => s.Press(KeyCode.Mouse1));
        Assert.True(cam.IsLooking);
        Assert.Equal(CursorLockMode.Locked, _d.Input.lockState);
        Assert.False(_d.Input.cursorVisible);
        // The right button stays held from the frame before; 10 px is axis 1, which turns the
        // camera 3 degrees.
        Frame(s => s.mouseDelta = new Vector2(10f, 0f));
        Assert.Equal(3f, cam.transform.localEulerAngles.y, 2);
        // The component is switched off with the button still down, so freeing the cursor can't
        // depend on a release.
        _d.Run(() => cam.enabled = false);
        Assert.False(cam.IsLooking);
        Assert.Equal(CursorLockMode.None, _d.Input.lockState);
        Assert.True(_d.Input.cursorVisible);
    }

    private RoomWanderer Wanderer(AnimationCurve curve, params Vector3[] spots) => On(() =>
    {
        var camera = new SceneObject("WanderCam").AddComponent<Camera>();
        var holder = new SceneObject("Tour");
        // The holder stays inactive until the camera, curve, spots and AutoStart are set, so the
        // component doesn't start its tour with fields missing.
        holder.SetActive(false);
        var w = holder.AddComponent<RoomWanderer>();
        w.WanderCam = camera;
        w.AnimCurve = curve;
        w.AutoStart = true;
        w.Spots = spots.Select((p, i) =>
        {
            var t = new SceneObject("Spot" + i).transform;
            t.position = p;
            // Each spot faces 90 degrees further round than the last, so a test can check the
            // rotation apart from the position.
            t.rotation = Quaternion.Euler(0f, 90f * i, 0f);
            return t;
        }).ToArray();
        holder.SetActive(true);
        return w;
    });

    [Fact]
    public void WandererWithOneSpotKeepsReturningToIt()
    {
        var w = Wanderer(AnimationCurve.Linear(0, 0, 1, 1), new Vector3(3, 1, 2));
        // Three seconds of frames give the tour time to finish legs; with one spot the next index
        // must wrap to 0 each time.
        for (var i = 0; i < 30; i++)
        {
            Frame(dt: 0.1f);
            Assert.Equal(0, w.SpotIndex);
            Near(new Vector3(3, 1, 2), w.WanderCam!.transform.position);
        }
        Assert.True(w.IsWandering);
    }

    [Fact]
    public void WandererLoopsOverTheSpotsAndQRestartsItAtTheFirst()
    {
        var w = Wanderer(AnimationCurve.Linear(0, 0, 1, 1), Vector3.zero, new Vector3(10, 0, 0));
        // Speed 4 times 0.0625 s is 0.25 of a leg per frame. Both are exact in binary, so the
        // timer lands on 1 without rounding, which the held end pose below depends on.
        w.WanderSpeed = 4f;
        var cam = w.WanderCam!.transform;
        // Frame 1 starts the tour at spot 0 and then steps it at curve time 0; each frame adds a quarter.
        Frame(dt: 0.0625f);
        Near(Vector3.zero, cam.position);
        var xs = new List<float>();
        for (var i = 0; i < 10; i++) { Frame(dt: 0.0625f); xs.Add(cam.position.x); }
        // The leg ends once the timer passes 1, so the end pose holds for one frame before the way back.
        Assert.Equal(new[] { 2.5f, 5f, 7.5f, 10f, 10f, 7.5f, 5f, 2.5f, 0f, 0f }, xs.Select(x => MathF.Round(x, 3)));
        // This frame takes the camera away from the spot, so the stop below is checked in the
        // middle of a leg.
        Frame(dt: 0.0625f);
        Frame(s => s.Press(KeyCode.W), dt: 0.0625f);
        Assert.False(w.IsWandering);
        var stoppedAt = cam.position;
        Frame(dt: 0.0625f);
        Near(stoppedAt, cam.position);
        Frame(s => s.Press(KeyCode.Q));
        Assert.True(w.IsWandering);
        // The index names the spot the camera is heading for, so after a restart it reads 1 while
        // the camera stands at spot 0.
        Assert.Equal(1, w.SpotIndex);
        Near(Vector3.zero, cam.position);
    }

    [Fact]
    public void WandererCurveAboveOneOvershootsPositionButNotRotation()
    {
        // The curve is 1.5 throughout. Position runs past the second spot, 1.5 × 10 = 15, while
        // rotation stops at that spot's 90 degrees instead of going on to 135.
        var w = Wanderer(new AnimationCurve(new Keyframe(0f, 1.5f), new Keyframe(1f, 1.5f)), Vector3.zero, new Vector3(10, 0, 0));
        Frame(dt: 0.25f);
        var cam = w.WanderCam!.transform;
        Near(new Vector3(15, 0, 0), cam.position);
        Near(Quaternion.Euler(0f, 90f, 0f) * Vector3.forward, cam.forward);
    }

    [Fact]
    public void BombLightIsDarkForTwoSecondsThenLitBrieflyAndTheCycleRepeats()
    {
        var c4 = On(MenuBomb.Build);
        var light = On(() => SceneObject.Find(C4Menü.PointName)!.GetComponent<Light>()!);
        // 1/64 s is exact in binary, so 300 frames make 4.6875 s without drift, enough for two
        // dark spells and the start of the second blink.
        const float dt = 1f / 64f;
        var ranges = new List<float>();
        for (var i = 0; i < 300; i++) { Frame(dt: dt); ranges.Add(light.range); }
        var firstLit = ranges.IndexOf(15f);
        // Index 0 is read after one frame, so the time passed is index + 1 frames. If the light
        // never came on, IndexOf gives -1, the sum is 0 and the check fails.
        Assert.Equal(2f, (firstLit + 1) * dt, 2);
        Assert.All(ranges.Take(firstLit), r => Assert.Equal(0f, r));
        var lit = ranges.Skip(firstLit).TakeWhile(r => r == 15f).Count();
        // 0.15 s, plus the frame on which the next blink starts.
        Assert.InRange(lit * dt, 0.15f, 0.15f + 2 * dt);
        Assert.Equal(0f, ranges[firstLit + lit]);
        Assert.Contains(15f, ranges.Skip(firstLit + lit + 1));
        Assert.Equal(0.6f, c4.bombTime, 3);
    }

    /// <summary>
    /// In these rows the intensity is three times the ambient value: 1 gives 3, 1/6 gives 0.5 and 0
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(90f, 3f, 1f, true)]           // straight down: full day
    [InlineData(0f, 0.5f, 1f / 6f, true)]      // level: a = d = 0.2 / 1.2
    [InlineData(-90f, 0f, 0f, false)]         // straight up: night, turning at the night speed (none)
    public void SunIntensityAndAmbientFollowHowFarItPointsDown(float pitch, float intensity, float ambient, bool turns)
    {
        var (sun, light) = On(() =>
        {
            var go = new SceneObject("Sun");
            go.transform.rotation = Quaternion.Euler(pitch, 0f, 0f);
            var l = go.AddComponent<Light>();
            l.type = LightType.Directional;
            var a = go.AddComponent<AutoIntensity>();
            a.dayRotateSpeed = new Vector3(0f, 10f, 0f);
            return (a, l);
        });
        var before = sun.transform.rotation;
        Frame(dt: 0.1f);
        Assert.Equal(intensity, light.intensity, 3);
        Assert.Equal(ambient, _d.Run(() => RenderSettings.ambientIntensity), 3);
        // At 10 degrees a second a 0.1 s frame turns the sun about 1 degree, so half a degree
        // parts turning from standing still.
        Assert.Equal(turns, Quaternion.Angle(before, sun.transform.rotation) > 0.5f);
    }

    [Fact]
    public void SunSpeedKeysHalveAndDouble()
    {
        var sun = On(() => new SceneObject("Sun").AddComponent<AutoIntensity>());
        Frame(s => s.Press(KeyCode.Q));
        Assert.Equal(0.5f, sun.SkySpeed);
        // Q is still held, so it must be released before it can count as a new press. Halving and
        // doubling in the same frame cancel out and leave 0.5.
        Frame(s => { s.Release(KeyCode.Q); s.Press(KeyCode.Q); s.Press(KeyCode.E); });
        Assert.Equal(0.5f, sun.SkySpeed);
        Frame(s => { s.Release(KeyCode.Q); s.Release(KeyCode.E); s.Press(KeyCode.E); });
        Assert.Equal(1f, sun.SkySpeed);
    }

    /// <summary>
    /// A moved touch turns the object -0.25 degrees per pixel, so 20 px gives -5. A stationary
    /// touch turns nothing even when it carries a delta.
    /// </summary>
    [Theory]
    [InlineData(false, 100f, TouchPhase.Moved, 20f, -5f)]
    [InlineData(false, 500f, TouchPhase.Moved, 20f, 0f)]     // right half: not Fare's
    [InlineData(true, 500f, TouchPhase.Moved, 20f, -5f)]
    [InlineData(true, 100f, TouchPhase.Moved, 20f, 0f)]
    [InlineData(false, 100f, TouchPhase.Stationary, 20f, 0f)]
    [InlineData(true, -1f, TouchPhase.Moved, 20f, 0f)]       // on the half line: neither
    [InlineData(false, -1f, TouchPhase.Moved, 20f, 0f)]
    public void TouchTurnersTurnOnTheirHalfOnly(bool right, float x, TouchPhase phase, float dx, float yaw)
    {
        var half = _d.Run(() => Screen.width / 2);
        // The x column stands for a place relative to the screen's middle, so the rows hold at any
        // usual width: -1 is the half line itself, a value above 300 lies that much less 300 to
        // its right (500 is 200 px in), and others are used as they are.
        var px = x < 0 ? half : x > 300f ? half + x - 300f : x;
        var obj = On(() =>
        {
            var go = new SceneObject("Turn");
            if (right) go.AddComponent<FareT>(); else go.AddComponent<Fare>();
            return go;
        });
        Frame(s => s.SetTouches(new[]
        {
            new Touch { phase = phase, position = new Vector2(px, 50f), deltaPosition = new Vector2(dx, 0f) },
            new Touch { phase = TouchPhase.Moved, position = new Vector2(right ? 100f : half + 200f, 50f), deltaPosition = new Vector2(80f, 0f) },
        }));
        Near(Quaternion.Euler(0f, yaw, 0f) * Vector3.forward, obj.transform.forward);
    }

    [Fact]
    public void PressedButtonTintsItsActiveIconsAndTextsWithItsColours()
    {
        var (btn, icon, hidden, label) = On(() =>
        {
            var go = new SceneObject("Btn", typeof(RectTransform), typeof(Image), typeof(Button));
            var b = go.GetComponent<Button>()!;
            b.colors = new ColorBlock { normalColor = Color.white, highlightedColor = Color.yellow, pressedColor = Color.red };
            var i = new SceneObject("Icon", go.transform).AddComponent<Image>();
            var h = new SceneObject("Hidden", go.transform).AddComponent<Image>();
            h.gameObject.SetActive(false);
            var t = new SceneObject("Label", go.transform).AddComponent<Text>();
            return (go.AddComponent<PressedBtn>(), i, h, t);
        });
        // A frame runs before the pointer events so that the component has started.
        Frame();
        var data = new PointerEventData();
        // The order matters, since each step begins where the last one ended: letting go returns
        // to the highlight colour because the pointer is still over the button, and only leaving
        // gives the normal one.
        var steps = new (Action Event, Color Expected)[]
        {
            (() => btn.OnPointerEnter(data), Color.yellow),
            (() => btn.OnPointerDown(data), Color.red),
            (() => btn.OnPointerUp(data), Color.yellow),
            (() => btn.OnPointerExit(data), Color.white),
        };
        foreach (var (ev, expected) in steps)
        {
            // Blue is none of the button's colours, so any tint that reached the inactive icon
            // would show, even the white of the last step.
            hidden.color = Color.blue;
            _d.Run(ev);
            Assert.Equal(expected, icon.color);
            Assert.Equal(expected, label.color);
            Assert.Equal(expected, btn.GetComponent<Image>()!.color);
            Assert.Equal(Color.blue, hidden.color);
        }
    }

    [Fact]
    public void PressedButtonWithoutChildrenTintsNothing()
    {
        var btn = On(() =>
        {
            var go = new SceneObject("Btn", typeof(RectTransform), typeof(Image), typeof(Button));
            go.GetComponent<Button>()!.colors = new ColorBlock { highlightedColor = Color.yellow };
            return go.AddComponent<PressedBtn>();
        });
        Frame();
        _d.Run(() => btn.OnPointerEnter(new PointerEventData()));
        // The button's own image is tinted in the test above but not here: without child icons or
        // texts it keeps its white, though the highlight is yellow.
        Assert.Equal(Color.white, btn.GetComponent<Image>()!.color);
    }

    [Fact]
    public void SkyTurnsAndBillboardMirrorsAndFacesTheCamera()
    {
        var (sky, board) = On(() =>
        {
            var s = new SceneObject("Sky").AddComponent<RotateSky>();
            s.RotateSpeed = 20f;
            var cam = new SceneObject("Main", typeof(Camera)) { tag = "MainCamera" };
            cam.transform.position = new Vector3(0, 0, 10);
            var b = new SceneObject("Board").AddComponent<LookAtCamera>();
            b.transform.position = Vector3.zero;
            return (s, b);
        });
        for (var i = 0; i < 3; i++) Frame(dt: 0.1f);
        // Three frames of 0.1 s at 20 degrees a second make 6 degrees.
        Assert.Equal(6f, sky.transform.eulerAngles.y, 2);
        // The negative x scale mirrors the board; its forward still points at the camera, which
        // stands at z = 10 straight ahead.
        Assert.Equal(new Vector3(-1, 1, 1), board.transform.localScale);
        Near(Vector3.forward, board.transform.forward);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, -1)] // beyond the list: the sky stays as it was
    public void SkyboxChangerSetsTheSkyPicked(int picked, int expected)
    {
        var skies = new[] { new Material { name = "Day" }, new Material { name = "Night" } };
        var changer = On(() =>
        {
            var go = new SceneObject("Skies", typeof(RectTransform), typeof(Dropdown));
            var dd = go.GetComponent<Dropdown>()!;
            // Six options against two skies make 5 a value the dropdown accepts but the Skyboxes
            // array doesn't hold.
            for (var i = 0; i < 6; i++) dd.options.Add(new Dropdown.OptionData("S" + i));
            var c = go.AddComponent<SkyboxChanger>();
            c.Skyboxes = skies;
            dd.onValueChanged.AddListener(_ => c.ChangeSkybox());
            return c;
        });
        Frame();
        _d.Run(() => changer.GetComponent<Dropdown>()!.value = picked);
        var sky = _d.Run(() => RenderSettings.skybox);
        // An expected value of -1 means no sky: nothing was set before, so it must still be null.
        Assert.Same(expected < 0 ? null : skies[expected], sky);
    }

    [Fact]
    public void SunLightTogglesTheWallAndDriftsTheWater()
    {
        var (sun, wall, water) = On(() =>
        {
            var w = SceneObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<Renderer>()!;
            var wa = SceneObject.CreatePrimitive(PrimitiveType.Plane).GetComponent<Renderer>()!;
            var s = new SceneObject("Sun").AddComponent<SetSunLight>();
            s.lightwall = w;
            s.water = wa;
            return (s, w, wa);
        });
        Frame(dt: 0.1f);
        Assert.Equal(Color.clear, wall.material.GetColor("_EmissionColor"));
        Frame(s => s.Press(KeyCode.T), dt: 0.1f);
        Assert.True(sun.LightOn);
        Assert.Equal(2.008f, wall.material.GetColor("_EmissionColor").r, 3);
        // The time is read after the last frame with no step in between, so it is the one the
        // offsets were worked out from. The two textures drift at different rates and along
        // different axes: t = 0.2 gives 0.002 in x and 0.0025 in y.
        var t = _d.Run(() => Time.time);
        Assert.Equal(t / 100f, water.material.mainTextureOffset.x, 4);
        Assert.Equal(t / 80f, water.material.GetTextureOffset("_DetailAlbedoMap").y, 4);
    }

    [Fact]
    public void DebugKeysAreIgnoredWhileTyping()
    {
        var cam = On(() => new SceneObject("cam").AddComponent<FreeCam>());
        // W and R don't cancel each other; without the text focus they would move the camera one
        // unit forward and one up.
        Frame(s => { s.textFocus = true; s.Press(KeyCode.W); s.Press(KeyCode.R); });
        Assert.Equal(Vector3.zero, cam.transform.position);
    }
}
