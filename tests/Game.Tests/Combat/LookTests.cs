/*
 * Checks FPSMouseLook in its three uses: body yaw, camera pitch and the orbit camera that flies to
 * a target. Rig builds yaw and pitch on one device, and Look feeds both through the shared
 * GameSettings.lookDirection, one value per frame. The orbit test needs no input, only
 * AssignTarget and time.
 */
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Combat;

public class LookTests
{
    /// <summary>
    /// 370 loses one full turn and becomes 10, and -370 becomes -10. 75 needs no wrap and is cut to
    /// the limit of 60.
    /// </summary>
    [Theory]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(-370f, -360f, 360f, -10f)]
    [InlineData(75f, -60f, 60f, 60f)]
    [InlineData(-75f, -60f, 60f, -60f)]
    [InlineData(30f, -60f, 60f, 30f)]
    public void ClampAngleWrapsOnceThenClamps(float angle, float min, float max, float expected)
        => Assert.Equal(expected, FPSMouseLook.ClampAngle(angle, min, max));

    /// <summary>A device with a body yaw, a camera pitch under it, and the shared look input.</summary>
    private static (HeadlessHost Host, Device D, FPSMouseLook Yaw, FPSMouseLook Pitch) Rig()
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        var (yaw, pitch) = d.Run(() =>
        {
            var body = new SceneObject("Body");
            var y = body.AddComponent<FPSMouseLook>();
            y.axes = FPSMouseLook.RotationAxes.MouseX;
            // The camera hangs under the body, so it inherits the yaw and adds only its own pitch.
            var cam = new SceneObject("Cam", body.transform);
            var p = cam.AddComponent<FPSMouseLook>();
            p.axes = FPSMouseLook.RotationAxes.MouseY;
            GameSettings.mouseSensitivity = 1f;
            return (y, p);
        });
        host.RunFrames(2);
        return (host, d, yaw, pitch);
    }

    private static void Look(HeadlessHost host, Device d, Vector2 v, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // Input is set again before each step and zeroed after the last, so later frames do
            // not go on turning.
            d.Run(() => GameSettings.lookDirection = v);
            host.Step();
        }
        d.Run(() => GameSettings.lookDirection = Vector2.zero);
    }

    [Fact]
    public void PitchStopsAtSixtyDegreesAndPositiveLooksUp()
    {
        var (host, d, _, pitch) = Rig();
        Look(host, d, new Vector2(0f, 10f), 3);
        Assert.Equal(30f, pitch.rotationY, 3);
        // At 30 degrees up, the forward vector's y is sin 30 = 0.5, just over the limit tested;
        // looking down would make it negative.
        Assert.True(d.Run(() => pitch.transform.forward.y) > 0.49f);
        Look(host, d, new Vector2(0f, 10f), 10);
        Assert.Equal(60f, pitch.rotationY, 3);
        // The sum would be 60 - 500, far below the lower limit, so the pitch stops at -60.
        Look(host, d, new Vector2(0f, -50f), 10);
        Assert.Equal(-60f, pitch.rotationY, 3);
    }

    /// <summary>
    /// Two frames of 10 give 20 degrees at a view of 60. A view of 30 halves the turn to 10, and an
    /// open window stops it.
    /// </summary>
    [Theory]
    [InlineData(60f, false, 20f)]
    [InlineData(30f, false, 10f)]
    [InlineData(60f, true, 0f)]
    public void YawScalesWithTheZoomAndStopsWhileAWindowIsOpen(float fov, bool menu, float turned)
    {
        var (host, d, yaw, _) = Rig();
        d.Run(() => { GameSettings.currentFOV = fov; GameSettings.menuOpened = menu; });
        Look(host, d, new Vector2(10f, 0f), 2);
        Assert.Equal(turned, yaw.rotationX, 3);
        Assert.Equal(turned, d.Run(() => yaw.transform.eulerAngles.y), 1);
    }

    [Fact]
    public void TheOrbitCameraFliesInAndStopsWhereItIsWhenTheTargetGoes()
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        var (cam, target) = d.Run(() =>
        {
            var c = new SceneObject("Welcome").AddComponent<FPSMouseLook>();
            c.axes = FPSMouseLook.RotationAxes.MouseOrbit;
            var t = new SceneObject("Target");
            t.transform.position = new Vector3(0f, 0f, 100f);
            return (c, t);
        });
        host.RunFrames(1);
        d.Run(() => cam.AssignTarget(target.transform));
        host.RunFor(0.5f);
        Assert.False(cam.reachedTarget);
        d.Run(() => EngineObject.Destroy(target));
        host.RunFrames(3);
        // Losing the target ends the flight: the camera counts as arrived and stays between start
        // and target, where the next half second must not move it.
        Assert.True(cam.reachedTarget);
        var mid = d.Run(() => cam.transform.position);
        Assert.True(mid.z > 10f && mid.z < 90f, "not mid-flight: " + mid);
        host.RunFor(0.5f);
        Assert.Equal(mid.z, d.Run(() => cam.transform.position.z), 3);

        var second = d.Run(() => { var t = new SceneObject("T2"); t.transform.position = new Vector3(3f, 0f, 0f); return t; });
        d.Run(() => cam.AssignTarget(second.transform));
        host.RunFor(3f);
        Assert.True(cam.reachedTarget);
        // The resting place is 5 units behind the target, tilted 25 degrees: about 2.11 up and
        // 4.53 back. The camera may stop slightly short, hence the 0.11 tolerance.
        var expected = d.Run(() => second.transform.position + Quaternion.Euler(25f, 0f, 0f) * new Vector3(0f, 0f, -5f));
        Assert.True(Vector3.Distance(expected, d.Run(() => cam.transform.position)) < 0.11f);
    }
}
