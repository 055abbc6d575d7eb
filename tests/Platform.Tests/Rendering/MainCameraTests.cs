/*
 * Checks which camera Camera.main returns as cameras, their objects and tags change. Among active,
 * enabled cameras tagged main the lowest depth wins, and of equal depths the one added first. The
 * large theory asks once to have an answer kept, makes the change named by its row, and asks again
 * in the same d.Run, so no frame passes that could refresh the answer. Add builds the tagged
 * cameras for both tests.
 */
using Brakmoor.Platform.Tests.Core;

namespace Brakmoor.Platform.Tests.Rendering;

/// <summary>
/// The main camera is kept between asks; each change that can make another camera the main one must be seen at the
/// next ask. The fixture: "near" (depth 0) under a rig, "far" (depth 1) at the root, both tagged main.
/// </summary>
public class MainCameraTests
{
    [Theory]
    [InlineData("disable near", "far")]
    [InlineData("disable near, enable it again", "near")]
    [InlineData("deactivate near's rig", "far")]
    [InlineData("deactivate near's rig, activate it again", "near")]
    [InlineData("move near under an inactive object", "far")]
    [InlineData("retag near", "far")]
    [InlineData("retag near, tag it main again", "near")]
    [InlineData("destroy near's object", "far")]
    [InlineData("destroy near's camera only", "far")]
    [InlineData("lower far's depth below near's", "far")]
    [InlineData("add a main camera of lower depth", "new")]
    [InlineData("add an untagged camera of lower depth", "near")]
    [InlineData("add a camera of lower depth to an object already tagged main", "new")]
    [InlineData("tag an inactive camera's object main, then activate it", "new")]
    [InlineData("disable both", "none")]
    public void AChangeOfActivityTagDepthOrCamerasIsSeenAtTheNextAsk(string change, string expected)
    {
        var (host, d) = TestDevices.One();
        d.Run(() =>
        {
            var rig = new SceneObject("rig");
            var near = Add("near", rig.transform, 0f);
            var far = Add("far", null, 1f);
            // This first ask matters: without it no answer would be kept yet, and a change that
            // fails to renew it would go unnoticed.
            Assert.Same(near, Camera.main);
            Camera? added = null;
            switch (change)
            {
                case "disable near": near.enabled = false; break;
                // The ask in the middle makes far the kept answer, so enabling near again has to
                // be noticed as well. The other rows that undo their change do the same.
                case "disable near, enable it again": near.enabled = false; Assert.Same(far, Camera.main); near.enabled = true; break;
                case "deactivate near's rig": rig.SetActive(false); break;
                case "deactivate near's rig, activate it again": rig.SetActive(false); Assert.Same(far, Camera.main); rig.SetActive(true); break;
                case "move near under an inactive object":
                    // Near itself stays enabled and its own object is not switched off. It loses
                    // its place through the new parent alone.
                    var off = new SceneObject("off");
                    off.SetActive(false);
                    near.transform.SetParent(off.transform);
                    break;
                case "retag near": near.gameObject.tag = "Untagged"; break;
                case "retag near, tag it main again": near.gameObject.tag = "Untagged"; Assert.Same(far, Camera.main); near.gameObject.tag = "MainCamera"; break;
                case "destroy near's object": EngineObject.DestroyImmediate(near.gameObject); break;
                // The object lives on with its main tag but has no camera left to return.
                case "destroy near's camera only": EngineObject.DestroyImmediate(near); break;
                case "lower far's depth below near's": far.depth = -1f; break;
                case "add a main camera of lower depth": added = Add("new", null, -1f); break;
                // Add tags the object main, so the tag is taken away before the next ask. The new
                // camera is not put in added, because near is expected.
                case "add an untagged camera of lower depth": Add("new", null, -1f).gameObject.tag = "Untagged"; break;
                case "add a camera of lower depth to an object already tagged main":
                    var tagged = new SceneObject("new") { tag = "MainCamera" };
                    // A tagged object without a camera changes nothing, and this ask keeps near as
                    // the answer. Adding the camera must then renew it, although no tag changes at
                    // that point.
                    Assert.Same(near, Camera.main);
                    added = tagged.AddComponent<Camera>();
                    added.depth = -1f;
                    break;
                case "tag an inactive camera's object main, then activate it":
                    added = Add("new", null, -1f);
                    added.gameObject.SetActive(false);
                    added.gameObject.tag = "Untagged";
                    // The two asks separate the steps: near must remain main while the object is
                    // inactive, tagged or not, so activation alone has to bring the new camera in.
                    Assert.Same(near, Camera.main);
                    added.gameObject.tag = "MainCamera";
                    Assert.Same(near, Camera.main);
                    added.gameObject.SetActive(true);
                    break;
                case "disable both": near.enabled = false; far.enabled = false; break;
                // A row whose text matches no case fails here instead of passing with nothing
                // changed.
                default: throw new ArgumentException(change);
            }
            var main = Camera.main;
            // The pattern tests the reference itself, so "none" requires a real null.
            Assert.Equal(expected, main is null ? "none" : main.gameObject.name);
            // The name alone could match another object, so the camera added by the row is
            // compared by identity.
            if (added is not null) Assert.Same(added, main);
        });
        // One whole frame also has to run without an exception after the change.
        host.Step();
    }

    [Fact]
    public void CamerasOfEqualDepthKeepTheFirstAddedAsMain()
    {
        var (_, d) = TestDevices.One();
        d.Run(() =>
        {
            var first = Add("first", null, 0f);
            var second = Add("second", null, 0f);
            Assert.Same(first, Camera.main);
            first.enabled = false;
            Assert.Same(second, Camera.main);
            // Being enabled later does not move first behind second: the order of adding decides,
            // not the order of enabling.
            first.enabled = true;
            Assert.Same(first, Camera.main);
        });
    }

    private static Camera Add(string name, Transform? parent, float depth)
    {
        var go = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        // The tag is set before the camera exists, so the camera is a main candidate from the
        // moment it is added.
        go.tag = "MainCamera";
        var c = go.AddComponent<Camera>();
        c.depth = depth;
        return c;
    }
}
