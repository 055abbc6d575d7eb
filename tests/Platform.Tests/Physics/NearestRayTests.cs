/*
 * Checks RaycastNearest, which skips colliders by a filter and reports ties, against Listing, a
 * plain walk over the hits of RaycastAll. One test uses small scenes whose answer is known by
 * hand, the other a seeded random field crossed by 2000 rays. Both pass the same Outline filter to
 * the two searches, so any difference lies in the search. Where a tie is reported the collider is
 * not compared, only the distance, because either of the tied colliders may be returned.
 */
namespace Brakmoor.Platform.Tests.Physics;

using P = Brakmoor.Platform.Physics;

/// <summary>The nearest hit past skipped colliders must be the one the full listing gives first.</summary>
public class NearestRayTests
{
    /// <summary>
    /// True means skip: a collider tagged T or CT is passed as if it were not there.
    /// </summary>
    private static readonly Func<Collider, bool> Outline = c => c.tag is "T" or "CT";

    /// <summary>The first hit of the full listing, by distance, that the filter does not skip.</summary>
    private static bool Listing(Vector3 o, Vector3 d, float range, out RaycastHit hit)
    {
        hit = default;
        // Infinity also stands for nothing found, which is what the return value tests.
        var best = float.PositiveInfinity;
        foreach (var h in P.RaycastAll(o, d, range))
        {
            // The filter is asked only about hits nearer than the best so far. With >= the first
            // of several equally distant hits is kept.
            if (h.distance >= best || Outline(h.collider)) continue;
            best = h.distance;
            hit = h;
        }
        return best < float.PositiveInfinity;
    }

    /// <summary>
    /// Returns the collider it was given, so a call can wrap the one that makes the shape.
    /// </summary>
    private static Collider Tagged(Collider c, string tag, bool trigger = false)
    {
        c.gameObject.tag = tag;
        c.isTrigger = trigger;
        return c;
    }

    [Theory]
    [InlineData("outline before a wall", "wall", false)]
    [InlineData("zone inside an outline", "zone", false)]
    [InlineData("two colliders flush", "", true)]
    [InlineData("one collider of two flush boxes", "map", false)]
    [InlineData("only an outline", null, false)]
    public void TheNearestHitPastTheSkippedIsTheListingsFirst(string scene, string? expected, bool tied)
    {
        using var s = new PhysicsScene();
        switch (scene)
        {
            case "outline before a wall":
                // The outline's front is at z = 2.5, before the wall's at 4.5, so the wall is
                // found only if the outline is skipped.
                Tagged(s.Box(new Vector3(0, 0, 3), Vector3.one, "outline"), "T");
                s.Box(new Vector3(0, 0, 5), Vector3.one, "wall");
                break;
            case "zone inside an outline":
                // The outline reaches from z = 4 to 6 and encloses the zone, whose front is at
                // 4.5. Both are triggers, so the query must meet triggers by default.
                Tagged(s.Box(new Vector3(0, 0, 5), new Vector3(2, 2, 2), "outline"), "CT", true);
                Tagged(s.Box(new Vector3(0, 0, 5), Vector3.one, "zone"), "Body", true);
                break;
            case "two colliders flush":
                s.Box(new Vector3(0, 0, 5), Vector3.one, "a");
                // Centred at 5.5 and 2 deep, b starts at 4.5, just where a does.
                s.Box(new Vector3(0, 0, 5.5f), new Vector3(1, 1, 2), "b");
                break;
            case "one collider of two flush boxes":
                // The same two boxes as in the case above, but in one collider: equal distances
                // within a single collider are no tie.
                var m = new SceneObject("map").AddComponent<MapCollider>();
                m.AddBox(new Vector3(0, 0, 5), Vector3.one);
                m.AddBox(new Vector3(0, 0, 5.5f), new Vector3(1, 1, 2));
                break;
            default:
                Tagged(s.Box(new Vector3(0, 0, 5), Vector3.one, "outline"), "T");
                break;
        }
        // The direction is 100 long, yet the distance expected is 4.5, so distances must not scale
        // with its length.
        var found = P.RaycastNearest(Vector3.zero, Vector3.forward * 100f, 500f, Outline, out var hit, out var tie);
        Assert.Equal(expected is not null, found);
        Assert.Equal(tied, tie);
        Assert.Equal(found, Listing(Vector3.zero, Vector3.forward * 100f, 500f, out var listed));
        if (!found) return;
        Assert.Equal(4.5f, hit.distance, 4);
        if (tied) return;
        Assert.Equal(expected, hit.collider.name);
        Assert.Equal((listed.collider, listed.distance, listed.point, listed.normal), (hit.collider, hit.distance, hit.point, hit.normal));
    }

    [Fact]
    public void OverAFieldOfShapesEveryUntiedNearestHitIsTheListingsFirst()
    {
        using var s = new PhysicsScene();
        // The fixed seed gives the same field and rays in each run.
        var rng = new System.Random(25);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        Vector3 V(float a, float b) => new(R(a, b), R(a, b), R(a, b));
        string[] tags = ["T", "CT", "Untagged", "Metal", "Body"];
        var map = new SceneObject("map").AddComponent<MapCollider>();
        for (var i = 0; i < 60; i++)
        {
            // Whole-unit boxes on a small grid share cells and faces, so ties happen too.
            var grid = new Vector3(MathF.Round(R(-3, 3)), MathF.Round(R(-3, 3)), MathF.Round(R(-3, 3)));
            // Some grid boxes have a twin in the map collider: every ray meeting one meets both at the same distance.
            if (i % 8 == 0) map.AddBox(grid, Vector3.one);
            Collider c = (i % 4) switch
            {
                0 => s.Box(grid, Vector3.one, "box" + i),
                1 => s.Box(V(-8, 8), V(0.2f, 3f), "turned" + i, R(0, 90)),
                2 => s.Sphere(V(-8, 8), R(0.2f, 1.5f), "sphere" + i),
                _ => map,
            };
            // The map is one collider shared by many steps, so it must not be tagged, made a
            // trigger or given a body like the others.
            if (c == map) { map.AddBox(grid, Vector3.one); continue; }
            Tagged(c, tags[rng.Next(tags.Length)], rng.Next(4) == 0);
            // Colliders on bodies stay out of the static tree and are searched one by one, like soldiers' hit zones.
            if (i % 3 == 0) c.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        }
        var ties = 0;
        for (var i = 0; i < 2000; i++)
        {
            var o = V(-12, 12);
            // Every third ray has x and y rounded to -1, 0 or 1, which sends it straight or
            // diagonally through the grid.
            var d = (i % 3 == 0 ? new Vector3(MathF.Round(R(-1, 1)), MathF.Round(R(-1, 1)), 1f) : V(-1, 1)) * 100f;
            var found = P.RaycastNearest(o, d, 40f, Outline, out var hit, out var tied);
            Assert.Equal(Listing(o, d, 40f, out var listed), found);
            if (!found) continue;
            // Compared without tolerance: both queries must arrive at the very same float.
            Assert.Equal(listed.distance, hit.distance);
            if (tied) { ties++; continue; }
            Assert.Equal((listed.collider, listed.point, listed.normal), (hit.collider, hit.point, hit.normal));
        }
        // Without a single tie the tie branch would have gone untested.
        Assert.InRange(ties, 1, 1999);
    }
}
