/*
 * Covers the object side of the engine: cloning templates, finding objects by name, path, tag and
 * type, transform parenting, scene loads and state kept per device. The cloning cases fill a
 * template's component with references, instantiate it and check which of them now point into the
 * copy and which stay shared. The lookup cases change names, tags, activity and parents and expect
 * results in creation order. Static engine calls act on the device that is entered, so each case
 * enters one or goes through Run.
 */
using Brakmoor.Platform;

namespace Brakmoor.Platform.Tests.Core;

public class ObjectTests
{
    /// <summary>
    /// Plain data rather than an engine object, so a clone gets a record of its own instead of a
    /// shared reference.
    /// </summary>
    [Serializable]
    public sealed class Loadout
    {
        public int Ammo;
        public string Name = "";
    }

    /// <summary>
    /// One field for each kind of value that cloning treats differently: references into the tree,
    /// to outside objects and to a texture, collections of them, plain records and a number.
    /// </summary>
    private sealed class Gun : Behaviour
    {
        public Transform? Muzzle;
        public SceneObject? Owner;
        public Gun? Self;
        public Transform[] Parts = [];
        public List<Transform> More = new();
        public Texture2D? Skin;
        public SceneObject? Outside;
        public Loadout[] Loadouts = [];
        public int Count;
    }

    [Fact]
    public void InstantiateCopiesTheTreeAndRemapsReferencesIntoTheCopy()
    {
        var (_, d) = TestDevices.One();
        using var _ = d.Enter();
        var outside = new SceneObject("World");
        var skin = Texture2D.Solid(Color.red);
        var template = SceneObject.CreateTemplate("Soldier");
        var muzzle = new SceneObject("Muzzle", template.transform);
        var gun = template.AddComponent<Gun>();
        gun.Muzzle = muzzle.transform;
        gun.Owner = template;
        gun.Self = gun;
        // Mixes a part of the template with an outside object, so the remapping has to be decided
        // per element.
        gun.Parts = [muzzle.transform, outside.transform];
        gun.More = [muzzle.transform];
        gun.Skin = skin;
        gun.Outside = outside;
        gun.Loadouts = [new Loadout { Ammo = 30, Name = "AK" }];
        gun.Count = 7;

        var copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.identity);
        var cg = copy.GetComponent<Gun>()!;

        Assert.Equal("Soldier(Clone)", copy.name);
        Assert.Equal("Muzzle", copy.transform.GetChild(0).name);
        // References to a part of the template must lead to the matching part of the copy. Left as
        // they were, the copy would act on the template's muzzle.
        Assert.Same(copy.transform.GetChild(0), cg.Muzzle);
        Assert.Same(copy, cg.Owner);
        Assert.Same(cg, cg.Self);
        Assert.Same(cg.Muzzle, cg.Parts[0]);
        // The outside transform, the texture and the outside object are not part of the template's
        // tree, so the copy shares them.
        Assert.Same(outside.transform, cg.Parts[1]);
        Assert.Same(cg.Muzzle, cg.More[0]);
        Assert.NotSame(gun.Parts, cg.Parts);
        Assert.Same(skin, cg.Skin);
        Assert.Same(outside, cg.Outside);
        Assert.Equal(7, cg.Count);
        // Changing the copy's record must leave the template's at 30, or every later copy would
        // start with the changed ammo.
        cg.Loadouts[0].Ammo = 5;
        Assert.Equal(30, gun.Loadouts[0].Ammo);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.True(template.IsTemplate);
        // Templates are invisible to Find; only the copy is found, under its own name.
        Assert.Null(SceneObject.Find("Soldier"));
        Assert.Same(copy, SceneObject.Find("Soldier(Clone)"));
    }

    /// <summary>
    /// A struct with a reference inside: copying it by value alone would leave At pointing into the
    /// template.
    /// </summary>
    public struct Aim
    {
        public Transform? At;
        public float Weight;
    }

    /// <summary>
    /// Reflection over a derived type doesn't list private fields of its base, so cloning has to
    /// visit the base class too.
    /// </summary>
    private class Holder : Behaviour
    {
        private Transform? _hidden;
        public Transform? Hidden { get => _hidden; set => _hidden = value; }
    }

    /// <summary>
    /// Gathers the harder field shapes: a readonly list, a struct, a nullable struct with and
    /// without a value, a reference typed as object and a delegate.
    /// </summary>
    private sealed class Rig : Holder
    {
        public readonly List<Transform> Kept = new();
        public Aim Main;
        public Aim? Spare;
        public Aim? None = null;
        public object? Boxed;
        public Action? OnFire;
        public void Fire() { }
    }

    [Fact]
    public void CopiedFieldsOfEveryShapeAreRemappedIntoTheCopy()
    {
        var (_, d) = TestDevices.One();
        using var _ = d.Enter();
        var outside = new SceneObject("World");
        var template = SceneObject.CreateTemplate("Rig");
        var hand = new SceneObject("Hand", template.transform).transform;
        var rig = template.AddComponent<Rig>();
        rig.Kept.Add(hand);
        rig.Hidden = hand;
        rig.Main = new Aim { At = hand, Weight = 0.5f };
        rig.Spare = new Aim { At = outside.transform, Weight = 2f };
        rig.Boxed = hand;
        // Binds the delegate to the template's component.
        rig.OnFire = rig.Fire;

        var copy = EngineObject.Instantiate(template);
        var cr = copy.GetComponent<Rig>()!;
        var ch = copy.transform.GetChild(0);

        Assert.NotSame(rig.Kept, cr.Kept);
        Assert.Same(ch, cr.Kept[0]);
        Assert.Same(ch, cr.Hidden);
        Assert.Same(ch, cr.Main.At);
        Assert.Equal(0.5f, cr.Main.Weight);
        Assert.Same(outside.transform, cr.Spare!.Value.At);
        Assert.Equal(2f, cr.Spare.Value.Weight);
        Assert.Null(cr.None);
        Assert.Same(ch, cr.Boxed);
        // Had the target stayed the same, firing from the copy would run Fire on the template.
        Assert.Same(cr, cr.OnFire!.Target);
        // Remapping must write to the copy only, so the template's struct and list still point at
        // its own hand.
        Assert.Same(hand, rig.Main.At);
        Assert.Same(hand, rig.Kept[0]);
    }

    private sealed class Pack : Behaviour
    {
        public List<Loadout> Loadouts = new();
        public List<Loadout> Joined = new();
        public Loadout? InHand;
        public List<int> Counts = new();
        public List<Texture2D> Skins = new();
        public List<Transform?> Slots = new();
    }

    [Fact]
    public void EachCopyOwnsItsListsAndRecordsAndARecordListedTwiceStaysOneRecordInIt()
    {
        var (_, d) = TestDevices.One();
        using var _ = d.Enter();
        var skin = Texture2D.Solid(Color.red);
        var template = SceneObject.CreateTemplate("Pack");
        var hand = new SceneObject("Hand", template.transform).transform;
        var pack = template.AddComponent<Pack>();
        // The same record goes into two lists and a field, and has to be a single new record in
        // each copy as well.
        var rifle = new Loadout { Ammo = 30, Name = "Rifle" };
        pack.Loadouts = [rifle, new Loadout { Ammo = 12, Name = "Pistol" }];
        pack.Joined = [rifle];
        pack.InHand = rifle;
        pack.Counts = [1, 2, 3];
        pack.Skins = [skin];
        pack.Slots = [hand, null];

        // Two copies, so that data shared between siblings shows up as well as data shared with
        // the template.
        var a = EngineObject.Instantiate(template).GetComponent<Pack>()!;
        var b = EngineObject.Instantiate(template).GetComponent<Pack>()!;

        foreach (var c in new[] { a, b })
        {
            Assert.Same(c.Loadouts[0], c.Joined[0]);
            Assert.Same(c.Loadouts[0], c.InHand);
            Assert.Same(skin, c.Skins[0]);
            Assert.Same(c.transform.GetChild(0), c.Slots[0]);
            Assert.Null(c.Slots[1]);
            Assert.Equal([1, 2, 3], c.Counts);
        }
        // Changes one copy in several ways: a record's field, a list's length, an element and a
        // cleared list. The other copy and the template must notice none of them.
        a.Loadouts[0].Ammo = 1;
        a.Loadouts.Add(new Loadout());
        a.Counts[0] = 9;
        a.Skins.Clear();
        Assert.Equal(30, b.Loadouts[0].Ammo);
        Assert.Equal(30, rifle.Ammo);
        Assert.Equal(2, b.Loadouts.Count);
        Assert.Equal(2, pack.Loadouts.Count);
        Assert.Equal([1, 2, 3], b.Counts);
        Assert.Equal([1, 2, 3], pack.Counts);
        Assert.Same(skin, b.Skins[0]);
        Assert.Same(skin, pack.Skins[0]);
        Assert.Same(hand, pack.Slots[0]);
    }

    /// <summary>
    /// A leading slash is accepted, and a path may begin below the root, as Arm/Hand does. An
    /// unknown step gives null, and so does a path through an inactive object.
    /// </summary>
    [Theory]
    [InlineData("Root/Arm/Hand", "Hand")]
    [InlineData("/Root/Arm", "Arm")]
    [InlineData("Arm/Hand", "Hand")]
    [InlineData("Root/Leg", null)]
    [InlineData("Hidden/Inner", null)]
    [InlineData("Root", "Root")]
    public void FindByNameAndPath(string path, string? expected)
    {
        var (_, d) = TestDevices.One();
        using var _ = d.Enter();
        var root = new SceneObject("Root");
        var arm = new SceneObject("Arm", root.transform);
        new SceneObject("Hand", arm.transform);
        var hidden = new SceneObject("Hidden");
        new SceneObject("Inner", hidden.transform);
        // Inner stays active itself; its inactive parent is enough to hide it.
        hidden.SetActive(false);
        Assert.Equal(expected, SceneObject.Find(path)?.name);
    }

    [Fact]
    public void FindByTagSkipsInactiveObjects()
    {
        var (_, d) = TestDevices.One();
        using var _ = d.Enter();
        new SceneObject("a") { tag = "Player" };
        new SceneObject("b") { tag = "Player" }.SetActive(false);
        new SceneObject("c") { tag = "Player" };
        Assert.Equal(new[] { "a", "c" }, SceneObject.FindGameObjectsWithTag("Player").Select(o => o.name));
        Assert.Equal("a", SceneObject.FindWithTag("Player")!.name);
    }

    [Fact]
    public void FindsFollowRenamesRetagsClonesAndDestroysInCreationOrder()
    {
        var (_, d) = TestDevices.One();
        using var _ = d.Enter();
        var a = new SceneObject("x") { tag = "T" };
        var b = new SceneObject("y");
        var c = new SceneObject("x") { tag = "T" };
        Assert.Same(a, SceneObject.Find("x"));

        a.name = "z";
        Assert.Same(c, SceneObject.Find("x"));
        Assert.Same(a, SceneObject.Find("z"));
        // b is older than c, so it comes first under "x" even though it took that name later.
        b.name = "x";
        Assert.Same(b, SceneObject.Find("x"));
        EngineObject.DestroyImmediate(b);
        Assert.Same(c, SceneObject.Find("x"));

        // Takes the tag away and gives it back after a newer object got it. a must still be listed
        // first, since order follows creation and not tagging.
        a.tag = "Other";
        b = new SceneObject("late") { tag = "T" };
        a.tag = "T";
        Assert.Equal(new[] { a, c, b }, SceneObject.FindGameObjectsWithTag("T"));
        // All three living objects carry "T" at this point, so nothing is left under the default
        // tag.
        Assert.Empty(SceneObject.FindGameObjectsWithTag(SceneObject.DefaultTag));
        c.tag = SceneObject.DefaultTag;
        Assert.Equal(new[] { c }, SceneObject.FindGameObjectsWithTag(SceneObject.DefaultTag));
        Assert.Equal(new[] { a, b }, SceneObject.FindGameObjectsWithTag("T"));
        c.tag = "T";
        // The list starts out holding b. Getting exactly a and b back shows that old content is
        // replaced, not added to.
        var into = new List<SceneObject> { b };
        c.SetActive(false);
        SceneObject.FindGameObjectsWithTag("T", into);
        Assert.Equal(new[] { a, b }, into);

        var template = SceneObject.CreateTemplate("Spot");
        Assert.Null(SceneObject.Find("Spot"));
        var copy = EngineObject.Instantiate(template);
        Assert.Same(copy, SceneObject.Find("Spot(Clone)"));
        // Goes under an inactive parent, so the copy can only be found once c is active again.
        copy.transform.parent = c.transform;
        c.SetActive(true);
        Assert.Same(copy, SceneObject.Find("x/Spot(Clone)"));
        // Takes the child along. Nothing is called "x" any more either, as a is now "z" and b is
        // "late".
        EngineObject.DestroyImmediate(c);
        Assert.Null(SceneObject.Find("Spot(Clone)"));
        Assert.Null(SceneObject.Find("x"));
    }

    private sealed class Marker : Behaviour { }

    /// <summary>
    /// Runs a long random mix of growing and destroying, mirrored in plain lists. Here live holds
    /// the objects expected on the device and roots the trees still standing, both in creation
    /// order.
    /// </summary>
    [Fact]
    public void TheObjectListAndFindsKeepTheLiveObjectsInCreationOrderAcrossDestroysOfSmallAndLargeTrees()
    {
        var (_, d) = TestDevices.One();
        using var _ = d.Enter();
        // A fixed seed makes a failing sequence repeat.
        var rng = new System.Random(7);
        // Whatever the device already holds must be part of the expected lists too.
        var before = d.Objects.ToList();
        var live = new List<SceneObject>(before);
        var roots = new List<SceneObject>();
        void Grow(int i)
        {
            // Large trees leave the lists in one pass; small ones one by one.
            var root = new SceneObject("r" + i);
            root.AddComponent<Marker>();
            live.Add(root);
            // Every third tree gets 40 children, the others 0 to 3, since the upper bound of Next
            // is excluded.
            var size = i % 3 == 0 ? 40 : rng.Next(0, 4);
            for (var k = 0; k < size; k++) live.Add(new SceneObject("c", root.transform) { tag = "Part" });
            roots.Add(root);
        }
        for (var i = 0; i < 60; i++) Grow(i);
        for (var step = 0; step < 200; step++)
        {
            // Grows in about one step of three, and also when no tree is left, as there would be
            // none to pick for destroying. Starting names at 100 keeps them apart from the first
            // 60.
            if (roots.Count == 0 || rng.Next(3) == 0) Grow(100 + step);
            else
            {
                var root = roots[rng.Next(roots.Count)];
                roots.Remove(root);
                // Collected before the destroy, while the tree can still be walked. The result
                // includes the root itself, and true brings in inactive objects.
                var gone = root.GetComponentsInChildren<Transform>(true).Select(t => t.gameObject).ToHashSet();
                live.RemoveAll(gone.Contains);
                EngineObject.DestroyImmediate(root);
            }
            // Comparing only every seventh step lets several changes pile up between checks.
            if (step % 7 != 0) continue;
            Assert.Equal(roots, SceneObject.FindObjectsOfType<Marker>(true).Select(m => m.gameObject));
            // FirstOrDefault and ?. give null on both sides when no tree is left, so the empty
            // state is checked as well.
            Assert.Same(roots.FirstOrDefault(), SceneObject.FindObjectOfType<Marker>()?.gameObject);
            Assert.Equal(live, d.Objects);
            var parts = live.Where(o => o.tag == "Part").ToList();
            Assert.Equal(parts, SceneObject.FindGameObjectsWithTag("Part"));
            // Children share both the name "c" and the tag "Part", so the first by tag must be the
            // first by name.
            Assert.Same(parts.FirstOrDefault(), SceneObject.Find("c"));
            Assert.Same(parts.FirstOrDefault(), SceneObject.FindWithTag("Part"));
            var untagged = live.Where(o => o.tag == SceneObject.DefaultTag && o.activeInHierarchy).ToList();
            Assert.Equal(untagged, SceneObject.FindGameObjectsWithTag(SceneObject.DefaultTag));
            Assert.Same(untagged.FirstOrDefault(), SceneObject.FindWithTag(SceneObject.DefaultTag));
        }
        Assert.Equal(live, d.Objects);
        Assert.Equal(before.Where(o => o.transform.parent is null).Concat(roots), d.RootObjects);
    }

    [Fact]
    public void TransformsKeepWorldPoseWhenReparentedAndConvertPoints()
    {
        var (_, d) = TestDevices.One();
        using var _ = d.Enter();
        var parent = new SceneObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Quaternion.Euler(0, 90, 0);
        var child = new SceneObject("c");
        child.transform.position = new Vector3(10, 0, 5);
        // With true the world position is kept, so the child stays at (10, 0, 5) although its
        // parent is moved and turned.
        child.transform.SetParent(parent.transform, true);
        Assert.True((child.transform.position - new Vector3(10, 0, 5)).magnitude < 1e-4f);
        // The quarter turn sends forward to right, and adding the parent's (10, 0, 0) gives (11,
        // 0, 0).
        Assert.True((parent.transform.TransformPoint(Vector3.forward) - new Vector3(11, 0, 0)).magnitude < 1e-4f);
        Assert.True((parent.transform.InverseTransformPoint(new Vector3(11, 0, 0)) - Vector3.forward).magnitude < 1e-4f);
        // The parent moves by -10 along x and takes the child from (10, 0, 5) to (0, 0, 5).
        parent.transform.position = Vector3.zero;
        Assert.True((child.transform.position - new Vector3(0, 0, 5)).magnitude < 1e-4f);
        // With false the local position is kept instead, so the child jumps in the world from (0,
        // 0, 5) to about (-5, 0, 0).
        child.transform.SetParent(null, false);
        Assert.Equal(child.transform.localPosition, child.transform.position);
    }

    [Fact]
    public void SceneLoadKeepsObjectsMarkedToSurvive()
    {
        var (host, d) = TestDevices.One();
        d.Scenes.Register(0, "Menu", () => new SceneObject("MenuThing"));
        d.Scenes.Register(1, "Map", () => new SceneObject("MapThing"));
        d.Scenes.LoadNow(0);
        using (d.Enter())
        {
            var keep = new SceneObject("MenuAll");
            EngineObject.DontDestroyOnLoad(keep);
            // Only asks for the load: the old scene's objects remain until the next step, as the
            // following check shows.
            SceneManager.LoadScene("Map");
            Assert.NotNull(SceneObject.Find("MenuThing"));
        }
        host.Step();
        using (d.Enter())
        {
            Assert.Null(SceneObject.Find("MenuThing"));
            Assert.NotNull(SceneObject.Find("MenuAll"));
            Assert.NotNull(SceneObject.Find("MapThing"));
            Assert.Equal(new Scene("Map", 1), SceneManager.GetActiveScene());
        }
    }

    [Fact]
    public void BackgroundLoadReportsProgressAndWaitsForActivation()
    {
        var (host, d) = TestDevices.One();
        d.Scenes.Register(0, "Loader", () => { });
        d.Scenes.Register(2, "Lobby", () => new SceneObject("Lobby"));
        d.Scenes.LoadNow(0);
        var op = d.Run(() => SceneManager.LoadSceneAsync(2));
        // Holds the finished load back. Progress then rests at 0.9 however many frames pass, and
        // one step after the release completes it.
        op.allowSceneActivation = false;
        host.RunFrames(10);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal("Lobby", d.Scenes.Active.name);
    }

    /// <summary>
    /// One static object serves both devices, but each sees its own value through it.
    /// </summary>
    private static readonly DeviceLocal<int> Shared = new(0);

    [Fact]
    public void DeviceLocalStateIsSeparatePerDevice()
    {
        var host = new HeadlessHost();
        var a = host.AddDevice(new DeviceOptions { EchoLog = false });
        var b = host.AddDevice(new DeviceOptions { EchoLog = false });
        // Both writes come before the reads; with common storage, a would read back 2.
        a.Run(() => Shared.Value = 1);
        b.Run(() => Shared.Value = 2);
        Assert.Equal(1, a.Run(() => Shared.Value));
        Assert.Equal(2, b.Run(() => Shared.Value));
    }

    [Fact]
    public void SeededDevicesDrawTheSameNumbers()
    {
        var host = new HeadlessHost();
        var a = host.AddDevice(new DeviceOptions { Seed = 7, EchoLog = false });
        var b = host.AddDevice(new DeviceOptions { Seed = 7, EchoLog = false });
        // ToArray draws the numbers while the device is entered. A lazy sequence would be drawn
        // only after Run had returned.
        Assert.Equal(a.Run(() => Enumerable.Range(0, 5).Select(_ => Random.Range(0, 100)).ToArray()),
                     b.Run(() => Enumerable.Range(0, 5).Select(_ => Random.Range(0, 100)).ToArray()));
    }

    /// <summary>
    /// The first bound can be drawn and the second can't, in either order: (0, 5) gives 0 to 4 and
    /// (5, 2) gives 3 to 5. Equal bounds give that number.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3, 3)]
    [InlineData(0, 5, 0, 4)]
    [InlineData(1, 0, 1, 1)]
    [InlineData(5, 2, 3, 5)]
    public void IntRangeStaysInItsBounds(int min, int max, int lo, int hi)
    {
        var (_, d) = TestDevices.One();
        var values = d.Run(() => Enumerable.Range(0, 200).Select(_ => Random.Range(min, max)).ToArray());
        Assert.All(values, v => Assert.InRange(v, lo, hi));
    }
}
