namespace Brakmoor.Platform.Tests.Physics;

using P = Brakmoor.Platform.Physics;

/// <summary>
/// A query passes the loose colliders under one root as a group and looks at the members of a group it comes near
/// together. What it returns, and in what order, must be what a scan of the colliders one by one in the order they
/// were added gives: the same field of shapes, each on a root of its own, is that scan.
/// </summary>
public class GroupedScanTests
{
    /// <summary>
    /// Shapes of both kinds on a few roots, added in a shuffled root order so the members of groups interleave. Roots
    /// share places and shapes share offsets on a quarter-unit grid, so many rays meet two shapes at the very same
    /// distance. With <paramref name="grouped"/> false each shape hangs from a root of its own at the same world place.
    /// </summary>
    private static List<Collider> Field(PhysicsScene s, int seed, bool grouped)
    {
        var rng = new System.Random(seed);
        float Q(int lo, int hi) => rng.Next(lo * 4, hi * 4 + 1) / 4f;
        s.Floor();
        var places = new Vector3[6];
        for (var i = 0; i < places.Length; i++) places[i] = i % 3 == 2 ? places[i - 1] : new Vector3(Q(-2, 2), 0f, Q(2, 10));
        var roots = places.Select((p, i) => new SceneObject("root" + i) { transform = { position = p } }).ToArray();
        var shapes = new List<(Collider Shape, int Root)>();
        var specs = new List<(int Root, Vector3 Offset, float Radius, Vector3 Size)>();
        for (var i = 0; i < 48; i++) Add(i);
        // Moved after the first index, as walking soldiers are, the shapes are searched loose from then on.
        s.Host.Step(0.02f);
        foreach (var t in Tops()) t.position += new Vector3(0f, 0f, 0.5f);
        s.Host.Step(0.02f);
        foreach (var t in Tops()) t.position -= new Vector3(0f, 0f, 0.5f);
        s.Host.Step(0.02f);
        // Shapes added once a query has filed the loose ones, as ejected casings are: bodies, so they stay loose.
        P.Raycast(Vector3.zero, Vector3.forward, 1f);
        for (var i = 48; i < 60; i++) Add(i).gameObject.AddComponent<Rigidbody>().isKinematic = true;
        return shapes.Select(x => x.Shape).ToList();

        IEnumerable<Transform> Tops() => grouped ? roots.Select(r => r.transform) : shapes.Select(x => x.Shape.transform);

        Collider Add(int i)
        {
            // A third are twins of an earlier shape, on its root or on the root that shares its place.
            var spec = (Root: rng.Next(roots.Length), Offset: new Vector3(Q(-1, 1), Q(0, 2), Q(-1, 1)),
                Radius: rng.Next(3) == 0 ? Q(1, 2) / 4f : 0f, Size: new Vector3(Q(1, 2), Q(1, 2), Q(1, 2)) / 2f);
            if (specs.Count > 0 && rng.Next(3) == 0)
            {
                spec = specs[rng.Next(specs.Count)];
                var twin = spec.Root % 3 == 1 ? spec.Root + 1 : spec.Root % 3 == 2 ? spec.Root - 1 : spec.Root;
                if (rng.Next(2) == 0) spec.Root = twin;
            }
            specs.Add(spec);
            var (r, offset) = (spec.Root, spec.Offset);
            var go = grouped ? new SceneObject("c" + i, roots[r].transform) : new SceneObject("c" + i);
            if (grouped) go.transform.localPosition = offset;
            else go.transform.position = places[r] + offset;
            Collider c;
            if (spec.Radius > 0f) { var sp = go.AddComponent<SphereCollider>(); sp.radius = spec.Radius; c = sp; }
            else { var b = go.AddComponent<BoxCollider>(); b.size = spec.Size; c = b; }
            c.isTrigger = rng.Next(2) == 0;
            if (rng.Next(5) == 0) go.layer = 8;
            if (rng.Next(9) == 0) c.enabled = false;
            shapes.Add((c, r));
            return c;
        }
    }

    /// <summary>Every query kind over the field, written out with names, distances and points in the order returned.</summary>
    private static List<string> Answers(int seed, bool grouped)
    {
        using var s = new PhysicsScene();
        var shapes = Field(s, seed, grouped);
        var members = shapes.Where(c => c.group is not null).GroupBy(c => c.group).Max(g => g.Count());
        Assert.True(members > (grouped ? 3 : 0) && members <= (grouped ? 60 : 1), $"largest group {members}");
        var rng = new System.Random(seed * 7 + 1);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        static string Hit(RaycastHit h) => $"{h.collider.name}@{h.distance:R}/{h.point}/{h.normal}";
        Func<Collider, bool> skip = c => c.gameObject.layer == 8;
        var answers = new List<string>();
        for (var i = 0; i < 300; i++)
        {
            // Rays along the axes from grid points meet the grid's shared faces at equal distances.
            var aligned = i % 2 == 0;
            var o = aligned ? new Vector3(MathF.Round(R(-3, 3)) / 4f, MathF.Round(R(1, 8)) / 4f, -1f) : new Vector3(R(-4, 4), R(0, 3), R(-2, 1));
            var d = aligned ? Vector3.forward : new Vector3(R(-0.5f, 0.5f), R(-0.3f, 0.3f), 1f);
            var trig = i % 3 == 0 ? QueryTriggerInteraction.Ignore : QueryTriggerInteraction.Collide;
            var mask = i % 5 == 0 ? ~(1 << 8) : P.AllLayers;
            answers.Add("all " + string.Join(" ", P.RaycastAll(o, d, 30f, mask, trig).Select(Hit)));
            answers.Add("nearest " + (P.Raycast(o, d, out var h, 30f, mask, trig) ? Hit(h) : "-"));
            answers.Add("sphere " + (P.SphereCast(o, 0.1f, d, out h, 30f, mask, trig) ? Hit(h) : "-"));
            answers.Add("skip " + (P.RaycastNearest(o, d, 30f, skip, out h, out var tied) ? Hit(h) + tied : "-"));
            var at = new Vector3(R(-3, 3), R(0, 2), R(1, 11));
            answers.Add("overlap " + string.Join(" ", P.OverlapSphere(at, R(0.2f, 2f), mask, trig).Select(c => c.name)));
        }
        return answers;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Grouped_shapes_answer_every_query_as_a_scan_one_by_one_does(int seed)
    {
        var one = Answers(seed, grouped: false);
        var grouped = Answers(seed, grouped: true);
        for (var i = 0; i < one.Count; i++) Assert.Equal(one[i], grouped[i]);
        // The field must hold ties, or it would not show an order kept.
        Assert.Contains(grouped, a => a.StartsWith("skip ") && a.EndsWith("True"));
    }
}
