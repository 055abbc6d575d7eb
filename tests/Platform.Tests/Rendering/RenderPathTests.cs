/*
 * Checks what the render system sends to the graphics backend, frame by frame, without a window.
 * Setup installs a headless graphics object that records calls and meshes. Tests build a scene
 * inside d.Run, let host.Step draw a frame, then compare the recorded kinds, colours and mesh
 * names with what should have been drawn. A few tests of mesh building, bounds and materials look
 * at the objects directly and draw nothing.
 */
using Brakmoor.Platform.Backends.Headless;
using Brakmoor.Platform.Tests.Core;

namespace Brakmoor.Platform.Tests.Rendering;

public class RenderPathTests
{
    /// <summary>
    /// The graphics object is handed back because the tests read their results from its records.
    /// </summary>
    private static (HeadlessHost Host, Device Device, HeadlessGraphics G) Setup()
    {
        var (host, d) = TestDevices.One();
        var (g, _) = HeadlessBackend.Install(d);
        return (host, d, g);
    }

    /// <summary>
    /// The default mask of -1 has all bits set, so the camera sees every layer.
    /// </summary>
    private static Camera AddCamera(Vector3 at, float depth = 0, int mask = -1)
    {
        var go = new SceneObject("cam") { tag = "MainCamera" };
        go.transform.position = at;
        var c = go.AddComponent<Camera>();
        c.depth = depth;
        c.cullingMask = mask;
        return c;
    }

    [Fact]
    public void CullingMaskHidesALayer()
    {
        var (host, d, g) = Setup();
        d.Run(() =>
        {
            // All bits but bit 8 are set, which leaves out layer 8 alone.
            AddCamera(new Vector3(0, 0, -5), mask: ~(1 << 8));
            var seen = SceneObject.CreatePrimitive(PrimitiveType.Cube); seen.name = "seen";
            var hidden = SceneObject.CreatePrimitive(PrimitiveType.Cube); hidden.name = "hidden"; hidden.layer = 8;
            hidden.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Color.red);
        });
        host.Step();
        var colors = g.Calls.Where(c => c.Kind == "mesh").Select(c => c.Color).ToList();
        // The visible cube keeps its default white material, so one white entry shows both that it
        // was drawn and that the red one was not.
        Assert.Equal([Color.white], colors);
    }

    [Fact]
    public void AMergedMapOfTwoThousandBoxesDrawsInOneCall()
    {
        var (host, d, g) = Setup();
        var system = d.GetSystem<RenderSystem>();
        d.Run(() =>
        {
            AddCamera(new Vector3(0, 20, -150));
            var b = new MeshBuilder();
            // The boxes form 50 columns and 40 rows, 3 units apart, all in one mesh.
            for (var i = 0; i < 2000; i++) b.AddBox(new Vector3(i % 50 * 3, 0, i / 50 * 3), Vector3.one, Color.gray);
            var map = new SceneObject("map");
            map.AddComponent<MeshFilter>().sharedMesh = b.Build();
            map.AddComponent<MeshRenderer>();
        });
        host.Step();
        Assert.Equal(1, system.LastFrame.drawCalls);
        // A box has 4 vertices on each of 6 faces, since corners are not shared between faces with
        // different normals. That makes 48000.
        Assert.Equal(2000 * 24, g.MeshesDrawn.Single().vertexCount);
    }

    [Fact]
    public void CamerasDrawInDepthOrderAndMainIsTheTaggedOne()
    {
        var (host, d, g) = Setup();
        Camera? weapon = null, world = null;
        d.Run(() =>
        {
            // The weapon camera is added first but has the higher depth, so drawing in order of
            // creation would fail the test.
            weapon = AddCamera(Vector3.zero, depth: 1);
            weapon.gameObject.tag = "Untagged";
            weapon.clearFlags = CameraClearFlags.Depth;
            // The background colours serve as labels: the recorded camera calls are told apart by
            // them.
            weapon.backgroundColor = Color.blue;
            world = AddCamera(Vector3.zero, depth: 0);
            world.backgroundColor = Color.green;
        });
        host.Step();
        Assert.Equal([Color.green, Color.blue], g.Calls.Where(c => c.Kind == "camera").Select(c => c.Color));
        d.Run(() =>
        {
            Assert.Same(world, Camera.main);
            Assert.Equal(2, Camera.allCameras.Length);
            world!.enabled = false;
            // The weapon camera is still enabled, but an untagged camera does not step in as main.
            Assert.Null(Camera.main);
        });
    }

    [Fact]
    public void ASkyCameraDrawsTheSceneSkyBehindItsSurfacesAndTheNextSceneStartsWithout()
    {
        var (host, d, g) = Setup();
        var sky = new Material(Color.cyan) { unlit = true, fog = false };
        d.Scenes.Register(0, "Outside", () =>
        {
            AddCamera(Vector3.zero);
            // This second camera clears to a plain colour, so it must draw the cube without the
            // dome even though the scene has a skybox.
            AddCamera(Vector3.zero, depth: 1).clearFlags = CameraClearFlags.SolidColor;
            SceneObject.CreatePrimitive(PrimitiveType.Cube).transform.position = new Vector3(0, 0, 5);
            RenderSettings.skybox = sky;
            RenderSettings.fog = true;
        });
        d.Scenes.Register(1, "Inside", () => AddCamera(Vector3.zero));
        d.Scenes.LoadNow(0);
        host.Step();
        // The sky camera: the cube, then the dome behind it; the solid-colour camera: the cube only.
        Assert.Equal(["camera", "mesh", "mesh", "camera", "mesh"], g.Calls.Select(c => c.Kind));
        Assert.Equal(["Cube", "SkyDome", "Cube"], g.MeshesDrawn.Select(m => m.name));
        // Call 2 is the first camera's second mesh, the dome, and it carries the skybox material's
        // colour.
        Assert.Equal(Color.cyan, g.Calls[2].Color);
        d.Scenes.LoadNow(1);
        host.Step();
        // Loading the second scene must reset the render settings, as that scene sets neither
        // skybox nor fog itself.
        Assert.DoesNotContain(g.MeshesDrawn, m => m.name == "SkyDome");
        d.Run(() => Assert.False(RenderSettings.fog));
    }

    [Fact]
    public void TiledBoxesRepeatTheirTextureByWorldSizeAcrossNeighbours()
    {
        var b = new MeshBuilder();
        // The boxes cover x from 0 to 2 and from 2 to 6. With a tile of 2 units, u runs from 0 to
        // 3 over both.
        b.AddTiledBox(new Vector3(1, 0, 0), new Vector3(2, 1, 2), Quaternion.identity, Color.white, 2f);
        // The callback is asked per corner: those at x = 6 get half the colour (128), those at x =
        // 2 keep 255.
        b.AddTiledBox(new Vector3(4, 0, 0), new Vector3(4, 1, 2), Quaternion.identity, Color.white, 2f, (p, n) => p.x > 3f ? 0.5f : 1f);
        var m = b.Build();
        // Top faces (normal up) of both boxes: u follows x / 2 without a jump at the shared edge x = 2.
        var top = Enumerable.Range(0, m.vertexCount).Where(i => m.normals[i].y > 0.9f).ToList();
        Assert.All(top, i => Assert.Equal(m.vertices[i].x / 2f, m.uv[i].x, 4));
        Assert.Equal(3f, top.Max(i => m.uv[i].x) - top.Min(i => m.uv[i].x), 4);
        // The shade scales the colour at the corners it picks.
        Assert.Contains(top, i => m.vertices[i].x > 3f && m.colors32[i].r == 128);
        Assert.Contains(top, i => m.vertices[i].x < 3f && m.colors32[i].r == 255);
        // A sign on a wall is its front face alone.
        var sign = new MeshBuilder().AddTiledBox(Vector3.zero, new Vector3(1, 1, 0.01f), Quaternion.identity, Color.white, 1f, null, BoxFaces.Front).Build();
        Assert.Equal(4, sign.vertexCount);
        Assert.All(sign.normals, n => Assert.Equal(Vector3.forward, n));
    }

    [Fact]
    public void OpaqueDrawsOfOneMaterialComeTogether()
    {
        var (host, d, g) = Setup();
        d.Run(() =>
        {
            AddCamera(new Vector3(0, 0, -10));
            var (red, blue) = (new Material(Color.red), new Material(Color.blue));
            // The materials alternate from left to right, so drawing in order of creation would
            // give red, blue, red. Grouping by material avoids switching back and forth.
            foreach (var (x, m) in new[] { (-2f, red), (0f, blue), (2f, red) })
            {
                var go = SceneObject.CreatePrimitive(PrimitiveType.Cube);
                go.transform.position = new Vector3(x, 0, 0);
                go.GetComponent<MeshRenderer>()!.sharedMaterial = m;
            }
        });
        host.Step();
        Assert.Equal([Color.red, Color.red, Color.blue], g.Calls.Where(c => c.Kind == "mesh").Select(c => c.Color));
    }

    [Fact]
    public void ObjectsBehindOrBeyondTheDrawDistanceAreCulled()
    {
        var (host, d, g) = Setup();
        d.Run(() =>
        {
            AddCamera(Vector3.zero);
            // One sphere is behind the camera and stays culled at both quality levels. The other,
            // 200 ahead, depends on the level's draw distance.
            SceneObject.CreatePrimitive(PrimitiveType.Sphere).transform.position = new Vector3(0, 0, -10);
            SceneObject.CreatePrimitive(PrimitiveType.Sphere).transform.position = new Vector3(0, 0, 200);
            QualitySettings.SetQualityLevel(4);
        });
        host.Step();
        Assert.Single(g.MeshesDrawn);
        d.Run(() => QualitySettings.SetQualityLevel(0));
        host.Step();
        // MeshesDrawn holds the latest frame, so it is empty now although the previous frame drew
        // a sphere.
        Assert.Empty(g.MeshesDrawn);
    }

    [Fact]
    public void EachQualityLevelChangesSomethingVisible()
    {
        var levels = QualityState.Levels;
        // If two levels shared all four values, the distinct count would fall below the number of
        // levels.
        Assert.Equal(levels.Length, levels.Select(l => (l.DrawDistance, l.PointLights, l.ParticleScale, l.Fog)).Distinct().Count());
        var (_, d) = TestDevices.One();
        // A new device starts at the middle level.
        d.Run(() => Assert.Equal(levels.Length / 2, QualitySettings.GetQualityLevel()));
    }

    [Fact]
    public void ImageEffectsRunAfterTheirCamera()
    {
        var (host, d, g) = Setup();
        d.Run(() => AddCamera(Vector3.zero).gameObject.AddComponent<Blur>());
        host.Step();
        Assert.Equal(["camera", "blend"], g.Calls.Select(c => c.Kind));
        // The blend amount passed by the effect is recorded as the alpha of the call's colour.
        Assert.Equal(0.5f, g.Calls[1].Color.a, 3);
    }

    private sealed class Blur : Behaviour, IImageEffect
    {
        public void OnRenderImage(ImageEffectContext context) => context.BlendPreviousFrame(0.5f);
    }

    [Fact]
    public void ParticlesEmitMoveAndExpire()
    {
        var (host, d, g) = Setup();
        ParticleSystem ps = null!;
        d.Run(() =>
        {
            AddCamera(new Vector3(0, 0, -5));
            ps = new SceneObject("fx").AddComponent<ParticleSystem>();
            // Stopped first, so that the system's own emission cannot add to the ten particles
            // asked for below.
            ps.Stop();
            // The lifetime is set before Emit, because particles take it when they are made.
            ps.startLifetime = 0.5f;
            QualitySettings.SetQualityLevel(3);
            ps.Emit(10);
        });
        Assert.Equal(10, ps.particleCount);
        host.Step();
        // For quads the recorded name is their number as text, here one for each particle.
        Assert.Contains(g.Calls, c => c.Kind == "quads" && c.Name == "10");
        // The run of 0.6 s outlasts the 0.5 s lifetime, so all ten expire.
        host.RunFor(0.6f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void CopiesOfTemplatesDrawAndDestroyedOrInactiveOnesDoNot()
    {
        var (host, d, g) = Setup();
        SceneObject copy = null!, other = null!;
        d.Run(() =>
        {
            AddCamera(new Vector3(0, 0, -10));
            // The template itself is not drawn, which is why two meshes are expected below and not
            // three.
            var template = SceneObject.CreateTemplate("crate");
            template.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
            template.AddComponent<MeshRenderer>();
            copy = EngineObject.Instantiate(template);
            other = EngineObject.Instantiate(template, new Vector3(1, 0, 0), Quaternion.identity);
        });
        host.Step();
        Assert.Equal(2, g.MeshesDrawn.Count);
        d.Run(() => { EngineObject.Destroy(copy); other.SetActive(false); });
        host.Step();
        // The second step draws a full frame after the one in which Destroy was carried out, so
        // the result does not depend on when in a frame the object goes.
        host.Step();
        Assert.Empty(g.MeshesDrawn);
    }

    [Fact]
    public void RendererBoundsFollowTheTransform()
    {
        var (_, d, _) = Setup();
        d.Run(() =>
        {
            var cube = SceneObject.CreatePrimitive(PrimitiveType.Cube);
            cube.transform.position = new Vector3(5, 0, 0);
            cube.transform.localScale = new Vector3(2, 4, 6);
            // For a unit cube without rotation the bounds are the position and the scale
            // themselves.
            var b = cube.GetComponent<MeshRenderer>()!.bounds;
            Assert.Equal(new Vector3(5, 0, 0), b.center);
            Assert.Equal(new Vector3(2, 4, 6), b.size);
        });
    }

    [Fact]
    public void RendererMaterialIsAPrivateCopy()
    {
        var (_, d, _) = Setup();
        d.Run(() =>
        {
            var shared = new Material(Color.white);
            var a = SceneObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
            var b = SceneObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
            a.sharedMaterial = shared; b.sharedMaterial = shared;
            // Reading material gives this renderer its own copy, so the colour change does not
            // reach b through the shared one.
            a.material.color = Color.red;
            Assert.Equal(Color.white, b.sharedMaterial.color);
            var copy = EngineObject.Instantiate(a.gameObject).GetComponent<MeshRenderer>()!;
            // The clone starts from a renderer that already has its own material. It must make
            // another copy, or the blue would show on a as well.
            copy.material.color = Color.blue;
            Assert.Equal(Color.red, a.material.color);
        });
    }
}
