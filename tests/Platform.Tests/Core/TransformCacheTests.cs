namespace Brakmoor.Platform.Tests.Core;

/// <summary>
/// The cached world pose and the version readers cache against, when marking stops at transforms that are already
/// stale: a reader that saw a version must see it change after any later move above it, whatever was read between.
/// </summary>
public class TransformCacheTests
{
    /// <summary>A cache keyed on a transform's version, as the physics shapes keep theirs.</summary>
    private sealed class Reader(Transform t)
    {
        private int _seen = int.MinValue;
        public Vector3 Cached;

        /// <summary>Whether the version moved since the last look; the cached position is brought up to date if so.</summary>
        public bool Look()
        {
            var v = t.version;
            if (v == _seen) return false;
            _seen = v;
            Cached = t.position;
            return true;
        }
    }

    /// <summary>The world position composed from the local poses alone, without any cache.</summary>
    private static Vector3 Composed(Transform t)
        => t.parent is not { } p ? t.localPosition : Composed(p) + ComposedRotation(p) * Vector3.Scale(ComposedScale(p), t.localPosition);

    private static Quaternion ComposedRotation(Transform t) => t.parent is not { } p ? t.localRotation : ComposedRotation(p) * t.localRotation;

    private static Vector3 ComposedScale(Transform t) => t.parent is not { } p ? t.localScale : Vector3.Scale(ComposedScale(p), t.localScale);

    private static void Near(Vector3 expected, Vector3 actual) => Assert.True((expected - actual).magnitude < 1e-3f, $"expected {expected}, got {actual}");

    // R: move the root, T: turn the root, C: move the child, c: read the child's pose, g: another reader looks at the
    // grandchild, P: hang the child under a second root, S: scale the root, L: the child looks at a point.
    [Theory]
    [InlineData("RR")]
    [InlineData("RcR")]
    [InlineData("CR")]
    [InlineData("RCR")]
    [InlineData("RgcR")]
    [InlineData("RgR")]
    [InlineData("TcRR")]
    [InlineData("cP")]
    [InlineData("RPR")]
    [InlineData("gScR")]
    [InlineData("cRL")]
    [InlineData("gRLR")]
    [InlineData("RcLg")]
    public void AReaderOfAGrandchildSeesEveryMoveAbove(string steps)
    {
        var (_, d) = TestDevices.One();
        using var scope = d.Enter();
        var root = new SceneObject("root").transform;
        var other = new SceneObject("other").transform;
        other.position = new Vector3(0, 5, 0);
        var child = new SceneObject("child", root).transform;
        child.localPosition = new Vector3(1, 0, 0);
        var grandchild = new SceneObject("grandchild", child).transform;
        grandchild.localPosition = new Vector3(0, 0, 2);
        var reader = new Reader(grandchild);
        var bystander = new Reader(grandchild);
        Assert.True(reader.Look());
        bystander.Look();

        var x = 0f;
        foreach (var step in steps)
        {
            x += 1f;
            switch (step)
            {
                case 'R': root.position = new Vector3(x, 0, 0); break;
                case 'T': root.rotation = Quaternion.Euler(0, 30 * x, 0); break;
                case 'S': root.localScale = new Vector3(2, 2, 2); break;
                case 'C': child.localPosition = new Vector3(1, x, 0); break;
                case 'c': _ = child.position; break;
                case 'g': bystander.Look(); break;
                case 'P': child.SetParent(other, false); break;
                case 'L': child.LookAt(new Vector3(x, 3, -4)); break;
            }
        }

        Assert.True(reader.Look(), "the reader missed a move above the grandchild");
        Near(Composed(grandchild), reader.Cached);
        Assert.False(reader.Look());
    }

    [Fact]
    public void RandomEditsAndReadsNeverLeaveAReaderWithAStalePose()
    {
        var (_, d) = TestDevices.One();
        using var scope = d.Enter();
        var rng = new System.Random(7);
        var all = new List<Transform>();
        for (var i = 0; i < 12; i++)
        {
            Transform? parent = i < 3 ? null : all[rng.Next(all.Count)];
            all.Add(new SceneObject("t" + i, parent).transform);
        }
        var readers = all.Select(t => new Reader(t)).ToArray();
        foreach (var r in readers) r.Look();

        for (var step = 0; step < 3000; step++)
        {
            var t = all[rng.Next(all.Count)];
            var v = new Vector3(rng.Next(-5, 6), rng.Next(-5, 6), rng.Next(-5, 6));
            switch (rng.Next(7))
            {
                case 0: t.localPosition = v; break;
                case 1: t.localRotation = Quaternion.Euler(v * 20f); break;
                case 2: t.localScale = new Vector3(1 + rng.Next(3), 1, 1 + rng.Next(2)); break;
                case 3: _ = t.position; break;
                case 5: t.LookAt(v + new Vector3(0.5f, 0, 0)); break;
                case 4:
                    var np = all[rng.Next(all.Count)];
                    if (!np.IsChildOf(t)) t.SetParent(rng.Next(4) == 0 ? null : np, rng.Next(2) == 0);
                    break;
                default:
                    var i = rng.Next(readers.Length);
                    readers[i].Look();
                    break;
            }
            var k = rng.Next(readers.Length);
            var changed = readers[k].Look();
            Near(Composed(all[k]), readers[k].Cached);
            if (!changed) Near(Composed(all[k]), all[k].position);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APhysicsShapeOnAGrandchildFollowsRepeatedMovesOfTheRoot(bool readChildBetween)
    {
        var (host, d) = TestDevices.One();
        using var scope = d.Enter();
        var root = new SceneObject("root").transform;
        var child = new SceneObject("child", root).transform;
        var box = new SceneObject("box", child);
        box.AddComponent<BoxCollider>().size = Vector3.one;
        box.transform.localPosition = new Vector3(0, 0, 10);

        bool HitAt(float x) => Brakmoor.Platform.Physics.Raycast(new Vector3(x, 0, 0), Vector3.forward, out var hit, 50f) && hit.collider.gameObject == box;

        host.Step();
        Assert.True(HitAt(0));
        for (var move = 1; move <= 3; move++)
        {
            // Two moves of the root in one frame: the second finds the child already stale.
            root.position = new Vector3(move * 40 - 20, 0, 0);
            if (readChildBetween) _ = child.position;
            root.position = new Vector3(move * 40, 0, 0);
            host.Step();
            Assert.False(HitAt(move * 40 - 40));
            Assert.True(HitAt(move * 40));
        }
    }

    // A transform turned to look at a point right after a move above it works its position out without keeping it:
    // the turn must be the one a transform that read its pose first gets, bit for bit.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void LookingAtAPointAfterAMoveAboveTurnsAsAfterAFreshRead(bool moveParent, bool turnAndScaleParent)
    {
        var (_, d) = TestDevices.One();
        using var scope = d.Enter();
        Transform Build()
        {
            var root = new SceneObject("root").transform;
            root.position = new Vector3(3, 1, -2);
            var rig = new SceneObject("rig", root).transform;
            rig.localPosition = new Vector3(0, 1.6f, 0.1f);
            var cam = new SceneObject("cam", rig).transform;
            cam.localPosition = new Vector3(0.2f, 0, 0.3f);
            var gun = new SceneObject("gun", cam).transform;
            gun.localPosition = new Vector3(0.1f, -0.2f, 0.5f);
            _ = gun.position;
            if (moveParent) root.position = new Vector3(7.3f, 1, 4.1f);
            if (turnAndScaleParent)
            {
                root.rotation = Quaternion.Euler(0, 33.3f, 0);
                rig.localScale = new Vector3(1.5f, 1.5f, 1.5f);
            }
            return cam;
        }
        var target = new Vector3(-20.7f, 3.3f, 41.9f);
        var fresh = Build();
        _ = fresh.position;
        fresh.LookAt(target);
        var stale = Build();
        stale.LookAt(target);

        Assert.Equal(fresh.localRotation, stale.localRotation);
        Assert.Equal(fresh.rotation, stale.rotation);
        Assert.Equal(fresh.position, stale.position);
        Assert.Equal(fresh.GetChild(0).position, stale.GetChild(0).position);
        Near(Composed(stale.GetChild(0)), stale.GetChild(0).position);
    }

    // The clean children of a transform are kept in a list; one leaving it from the front, the middle or the end (by
    // a new parent or by being destroyed) must leave the others listed, so a later move above still reaches them.
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void ChildrenStayMarkedAfterAReadSiblingLeaves(int leaving, bool destroy)
    {
        var (host, d) = TestDevices.One();
        using var scope = d.Enter();
        var root = new SceneObject("root").transform;
        var other = new SceneObject("other").transform;
        var children = Enumerable.Range(0, 3).Select(i =>
        {
            var c = new SceneObject("child" + i, root).transform;
            c.localPosition = new Vector3(i, 0, 0);
            return c;
        }).ToArray();
        var readers = children.Select(c => new Reader(c)).ToArray();
        foreach (var r in readers) r.Look();

        if (destroy) EngineObject.DestroyImmediate(children[leaving].gameObject);
        else children[leaving].SetParent(other, true);
        host.Step();
        for (var move = 1; move <= 2; move++)
        {
            root.position = new Vector3(0, move * 10, 0);
            for (var i = 0; i < children.Length; i++)
            {
                if (i == leaving) continue;
                Assert.True(readers[i].Look(), $"child {i} missed move {move}");
                Near(Composed(children[i]), readers[i].Cached);
            }
        }
        if (!destroy) Near(new Vector3(leaving, 0, 0), children[leaving].position);
    }

    // A write of the pose a transform already has leaves the readers below it alone; any other write, down to a zero's
    // sign, reaches them. Each write is made twice: the first is a change (or not), the second never is.
    [Theory]
    [InlineData("position", false)]
    [InlineData("rotation", false)]
    [InlineData("scale", false)]
    [InlineData("both", false)]
    [InlineData("position", true)]
    [InlineData("rotation", true)]
    [InlineData("scale", true)]
    [InlineData("both", true)]
    [InlineData("negativeZero", true)]
    public void AWriteOfTheSamePoseMarksNothingBelow(string write, bool change)
    {
        var (_, d) = TestDevices.One();
        using var scope = d.Enter();
        var root = new SceneObject("root").transform;
        root.SetPositionAndRotation(new Vector3(1, 2, 3), Quaternion.identity);
        root.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", root).transform;
        child.localPosition = new Vector3(0, 1, 0);
        var grandchild = new SceneObject("grandchild", child).transform;
        grandchild.localPosition = new Vector3(0, 0, 1);
        var reader = new Reader(grandchild);
        reader.Look();

        var p = change ? new Vector3(4, 2, 3) : new Vector3(1, 2, 3);
        var r = change ? Quaternion.Euler(0, 50, 0) : Quaternion.identity;
        for (var time = 0; time < 2; time++)
        {
            switch (write)
            {
                case "position": root.localPosition = p; break;
                case "rotation": root.localRotation = r; break;
                case "scale": root.localScale = change ? new Vector3(3, 3, 3) : new Vector3(2, 2, 2); break;
                case "both": root.SetPositionAndRotation(p, r); break;
                case "negativeZero": child.localPosition = new Vector3(-0f, 1, 0); break;
            }
            Assert.Equal(change && time == 0, reader.Look());
            Near(Composed(grandchild), reader.Cached);
        }
        root.position = new Vector3(9, 9, 9);
        Assert.True(reader.Look(), "a move after a skipped write was missed");
        Near(Composed(grandchild), reader.Cached);
    }
}
