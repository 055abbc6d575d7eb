/*
 * Checks the storm's timing, the placing of its bolts and its search for the local soldier's
 * camera. Most tests use Storm, a single device with a hand-built LightningScript, and step it in
 * short frames; Record turns those frames into a list of flashes whose lengths and gaps are then
 * compared with the allowed ranges. The last two tests use a real soldier and a real map instead.
 * The storm needs a soldier's camera to start a sequence, so several tests add or remove the
 * soldier to steer it.
 */
using Brakmoor.Game.Content.Maps;
using Brakmoor.Game.Tests.Combat;
using Brakmoor.Platform;
using Random = Brakmoor.Platform.Random;

namespace Brakmoor.Game.Tests.Match;

public class LightningTests
{
    /// <summary>
    /// Small against the shortest time measured: a flash of 0.025 seconds spans about five frames.
    /// </summary>
    private const float Dt = 0.005f;
    private static readonly Color Normal = new(0.1f, 0.1f, 0.2f, 1f);
    private static readonly Color Bright = new(0.9f, 0.9f, 1f, 1f);

    /// <summary>One device with a storm and a stand-in soldier "Me" whose camera sits at Me/FirstPersonView/Camera.</summary>
    private sealed class Storm
    {
        public HeadlessHost Host { get; } = new();
        public Device D { get; }
        public LightningScript Script { get; private set; } = null!;
        public Camera? Cam { get; private set; }
        public int Thunders { get; private set; }
        public double Now { get; private set; }

        /// <summary>
        /// The seed is set before the script exists, so its draws repeat from run to run. The
        /// stored player name has to equal the name of the object made in AddSoldier, because the
        /// script looks for the camera under that name.
        /// </summary>
        public Storm(int seed)
        {
            D = Host.AddDevice(new DeviceOptions { EchoLog = false });
            D.Run(() =>
            {
                Random.InitState(seed);
                PlayerPrefs.SetString("JoinPlayerName", "Me");
                var go = new SceneObject("Storm");
                Script = go.AddComponent<LightningScript>();
                Script.lightObject = new SceneObject("Flash", go.transform).AddComponent<Light>();
                Script.lightningSpriteRenderer = new SceneObject("Bolt", go.transform).AddComponent<SpriteRenderer>();
                Script.lightningSpriteRenderer.enabled = false;
                Script.lightningSprites = [Sprite.FromTexture(Texture2D.whiteTexture)];
                Script.lightningSound = go.AddComponent<AudioSource>();
                // Without this the source could start by itself and be counted as a thunder.
                Script.lightningSound.playOnAwake = false;
                Script.lightningSound.clip = AudioClip.Create("t", new float[100], 1, 1000);
                Script.mainBackgroundColor = Normal;
                Script.lightningBackgroundColor = Bright;
                Script.minSize = 2f;
                Script.maxSize = 4f;
            });
            AddSoldier();
        }

        /// <summary>
        /// Also points Cam at the newest camera, so that checks made after a soldier was replaced
        /// read the right one.
        /// </summary>
        public void AddSoldier() => D.Run(() =>
        {
            var me = new SceneObject("Me");
            var camGo = new SceneObject("Camera", new SceneObject("FirstPersonView", me.transform).transform);
            Cam = camGo.AddComponent<Camera>();
        });

        /// <summary>
        /// The object is destroyed at once, so the very next frame already runs without a soldier.
        /// </summary>
        public void RemoveSoldier() => D.Run(() => EngineObject.DestroyImmediate(SceneObject.Find("Me")!));

        public bool LightOn => Script.lightObject!.enabled;
        public bool BoltOn => Script.lightningSpriteRenderer!.enabled;

        /// <summary>One frame; a thunder counts once (the source is stopped again, as no mixer runs here).</summary>
        public void Frame()
        {
            Host.Step(Dt);
            Now += Dt;
            D.Run(() =>
            {
                // Stopping the source after counting is what lets the next thunder be noticed as a
                // new one.
                if (!Script.lightningSound!.isPlaying) return;
                Thunders++;
                Script.lightningSound.Stop();
            });
        }
    }

    /// <summary>
    /// End is the time of the first dark frame after the flash, so a measured length can exceed the
    /// real one by a frame or so.
    /// </summary>
    private sealed record Flash(double Start, double End, bool Thunder);

    /// <summary>Runs the storm and cuts it into flashes: runs of frames with the light on.</summary>
    private static List<Flash> Record(Storm s, float seconds, Action<Storm>? eachFrame = null)
    {
        var flashes = new List<Flash>();
        double? start = null;
        var thunderAtStart = false;
        for (var i = 0; i < seconds / Dt; i++)
        {
            // Thunder is spotted by comparing the count before and after the frame, which ties it
            // to the exact frame in which a flash begins.
            var before = s.Thunders;
            s.Frame();
            eachFrame?.Invoke(s);
            if (s.LightOn && start is null) { start = s.Now; thunderAtStart = s.Thunders > before; }
            else if (!s.LightOn && start is not null) { flashes.Add(new Flash(start.Value, s.Now, thunderAtStart)); start = null; }
            if (s.Thunders > before && s.LightOn && start != s.Now) Assert.Fail("thunder after a flash's first frame at " + s.Now);
        }
        return flashes;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void DoubleFlashesComeInPairsWithThunderOnTheSecondThenAPause(int seed)
    {
        var s = new Storm(seed);
        var wasOn = false;
        var flashes = Record(s, 70f, st =>
        {
            // The sky shows the lightning colour only in a flash's first frame: each frame the camera is found resets it.
            Assert.Equal(st.LightOn && !wasOn ? Bright : Normal, st.Cam!.backgroundColor);
            Assert.Equal(st.LightOn, st.BoltOn);
            wasOn = st.LightOn;
        });

        // Eight flashes fit even with the longest gaps: four pairs of about 2.1 seconds and three
        // pauses of about 15 come to some 53 of the 70 seconds.
        Assert.True(flashes.Count >= 8, "only " + flashes.Count + " flashes");
        Assert.True(flashes[0].Start <= 2 * Dt, "the first flash waits");
        // Two frames plus a rounding margin, 0.0101 seconds in all. A flash may thus measure from
        // just under 0.025 to about 0.035 seconds.
        const double slack = 2 * Dt + 1e-4;
        foreach (var f in flashes) Assert.InRange(f.End - f.Start, 0.025 - 1e-4, 0.025 + slack);
        // Even places hold the silent first flash of a pair, odd places the one with thunder.
        // Within a pair the gap is 0.05 to 2 seconds, between pairs 5 to 15. A last flash without
        // its partner is left out.
        for (var i = 0; i + 1 < flashes.Count; i += 2)
        {
            Assert.False(flashes[i].Thunder);
            Assert.True(flashes[i + 1].Thunder);
            Assert.InRange(flashes[i + 1].Start - flashes[i].End, 0.05 - 1e-4, 2 + slack);
            if (i + 2 < flashes.Count) Assert.InRange(flashes[i + 2].Start - flashes[i + 1].End, 5 - 1e-4, 15 + slack);
        }
        // Catches a thunder that sounds while the sky is dark, which Record by itself does not
        // report.
        Assert.Equal(flashes.Count(f => f.Thunder), s.Thunders);
    }

    [Fact]
    public void FlashPlacesABoltInTheSkyWithinTheDrawnRanges()
    {
        var s = new Storm(3);
        for (var i = 0; i < 20; i++)
        {
            // Twenty seconds is longer than the longest pause, so running out of time means that
            // no bolt came.
            Assert.True(s.Host.RunUntil(() => s.BoltOn, 20f, Dt));
            var (pos, scale) = s.D.Run(() => (s.Script.lightningSpriteRenderer!.transform.position, s.Script.lightningSpriteRenderer.transform.localScale));
            Assert.Equal(s.Script.lightningPos, pos);
            // The position is drawn in whole numbers, x from -100 to 99 and y from 12 to 27, with
            // z fixed at 75. The size is one number between minSize and maxSize, used for all
            // three axes.
            Assert.Equal(MathF.Round(pos.x), pos.x);
            Assert.InRange(pos.x, -100f, 99f);
            Assert.Equal(MathF.Round(pos.y), pos.y);
            Assert.InRange(pos.y, 12f, 27f);
            Assert.Equal(75f, pos.z);
            Assert.InRange(scale.x, 2f, 4f);
            Assert.Equal(new Vector3(scale.x, scale.x, scale.x), scale);
            Assert.InRange(s.Script.lightObject!.intensity, 1f, 3f);
            // Waits for the dark again, so that each round of the loop looks at a new bolt.
            Assert.True(s.Host.RunUntil(() => !s.BoltOn, 1f, Dt));
        }
    }

    [Fact]
    public void ASoldierLostMidSequenceLeavesTheSkyDarkUntilANewOneComes()
    {
        var s = new Storm(5);
        // Equal minimum and maximum values take the chance out of the delays: the second flash is
        // due after 0.5 seconds and the next sequence five seconds later.
        s.Script.minFlashDelay = s.Script.maxFlashDelay = 0.5f;
        s.Script.minDelay = s.Script.maxDelay = 5f;
        while (!s.LightOn) s.Frame();
        while (s.LightOn) s.Frame();
        s.RemoveSoldier();

        // Four seconds take in the moment of the second flash, whose thunder still sounds, but end
        // before the pause does.
        var flashes = Record(s, 4f);
        Assert.Empty(flashes);
        Assert.Equal(1, s.Thunders); // the running sequence goes on to its end
        Assert.False(s.BoltOn);
        Assert.DoesNotContain(s.D.Log, l => l.Type is LogType.Error or LogType.Exception);
        // The pause must end although nobody is there; if isWaiting stayed set, a new soldier
        // would never see another flash.
        Assert.True(s.Host.RunUntil(() => !s.Script.isWaiting, 3f, Dt));

        Assert.Empty(Record(s, 2f));
        s.AddSoldier();
        // One frame is enough: with the pause over, the storm starts as soon as it finds a camera.
        s.Frame();
        Assert.True(s.LightOn);
        Assert.Equal(Bright, s.Cam!.backgroundColor);
    }

    [Fact]
    public void TheRealSoldierIsFoundByOwnershipNotByItsNameAlone()
    {
        var room = new SoldierRoom("TDM", 1, 2);
        room.Spawn(1, new Vector3(5f, 0f, 0f));
        var local = room.Spawn(0, Vector3.zero);
        var remoteCopy = room.CopyOn(1, 0);
        var (found, viaRemote) = room.On(0, () =>
        {
            // Two players joined with the same name.
            remoteCopy.gameObject.name = local.gameObject.name;
            // Switches on the parents of the remote copy's camera, so that it cannot be passed
            // over merely for being inactive. With the names equal as well, ownership is left to
            // tell the two soldiers apart.
            remoteCopy.transform.Find("WeaponT/FirstPersonView")!.gameObject.SetActive(true);
            remoteCopy.transform.Find("WeaponT")!.gameObject.SetActive(true);
            var cam = LightningScript.FindGunCamera(local.gameObject.name);
            return (cam, cam is not null && cam.transform.IsChildOf(remoteCopy.transform));
        });
        Assert.NotNull(found);
        Assert.False(viaRemote);
        Assert.True(room.On(0, () => found!.transform.IsChildOf(local.transform) && found.gameObject.activeInHierarchy));
        Assert.Null(room.On(0, () => LightningScript.FindGunCamera("nobody")));
    }

    [Fact]
    public void TheFirstMapHasAStormThatStaysDarkWithoutASoldier()
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        var storm = d.Run(() =>
        {
            MapBuilder.Build(MapList.All[0]);
            return SceneObject.Find("Lightning")!.GetComponent<LightningScript>()!;
        });
        Assert.NotEmpty(storm.lightningSprites);
        Assert.NotNull(storm.lightningSound!.clip);
        // With a soldier present the first flash comes within two small frames, so a full second
        // of darkness shows that the storm is held back.
        host.RunFor(1f);
        Assert.False(storm.lightObject!.enabled);
        Assert.False(storm.lightningSpriteRenderer!.enabled);
        Assert.False(storm.lightningSound.isPlaying);
        Assert.DoesNotContain(d.Log, l => l.Type is LogType.Error or LogType.Exception);
    }
}
