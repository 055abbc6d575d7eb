/*
 * Runs rigid bodies in a small PhysicsScene and checks where they end up and how fast they move.
 * Tests of motion over time add a Rigidbody to a collider, advance the scene through s.Host and
 * then read the transform or velocity. Tests of instant changes read the velocity right after the
 * force call, without a step.
 */
namespace Brakmoor.Platform.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_thrown_sphere_bounces_then_comes_to_rest_on_the_floor()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var ball = s.Sphere(new Vector3(0, 0.5f, 0), 0.1f, "ball");
        var rb = ball.gameObject.AddComponent<Rigidbody>();
        rb.bounciness = 0.5f;
        rb.AddForce(new Vector3(0, 4f, 6f), ForceMode.VelocityChange);
        // The throw itself starts upwards at 4 m/s, so rose counts only once landed is set. Landed
        // means the centre is below 0.12, within 2 cm of the 0.1 resting height of this sphere.
        var rose = false; var landed = false;
        for (var i = 0; i < 400; i++)
        {
            s.Host.Step(0.02f);
            if (ball.transform.position.y < 0.12f) landed = true;
            if (landed && rb.velocity.y > 0.5f) rose = true;
        }
        Assert.True(rose, "no bounce");
        Assert.True(rb.IsSleeping());
        Assert.Equal(0.1f, ball.transform.position.y, 2);
        Assert.True(ball.transform.position.z > 2f);
        Assert.Equal(Vector3.zero, rb.velocity);
    }

    [Fact]
    public void A_dropped_box_settles_on_a_face()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var box = s.Box(new Vector3(0, 2f, 0), new Vector3(0.4f, 0.2f, 0.6f), "crate");
        box.transform.rotation = Quaternion.Euler(20, 30, 10);
        box.gameObject.AddComponent<Rigidbody>();
        s.Host.RunFor(6f);
        var up = box.transform.up;
        // Taking the absolute value accepts the top or the bottom face; 0.97 allows a tilt of
        // about 14 degrees. Lying on either, the box has its centre near 0.1, half its 0.2 height,
        // while a side face would put it at 0.2 or 0.3.
        Assert.True(MathF.Abs(up.y) > 0.97f, "up " + up);
        Assert.InRange(box.transform.position.y, 0.08f, 0.13f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.04f)]         // 2 N on 1 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.04f)]  // 2 m/s² for one step, whatever the mass
    [InlineData(ForceMode.Impulse, 1f)]          // 2 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 2f)]
    public void Force_modes_change_the_speed_as_they_should(ForceMode mode, float expected)
    {
        using var s = new PhysicsScene();
        var go = new SceneObject("thing");
        go.AddComponent<SphereCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        // A mass of 2 makes a wrong division visible: VelocityChange would give 1 instead of 2.
        rb.mass = mode == ForceMode.Force ? 1f : 2f;
        rb.AddForce(new Vector3(2, 0, 0), mode);
        // Force and Acceleration act over time and need a step to show; the other modes must show
        // in the velocity at once.
        if (mode is ForceMode.Force or ForceMode.Acceleration) s.Host.Step(0.02f);
        Assert.Equal(expected, rb.velocity.x, 4);
    }

    [Fact]
    public void Relative_impulses_follow_the_body_and_frozen_rotation_ignores_torque()
    {
        using var s = new PhysicsScene();
        var go = new SceneObject("grenade");
        go.transform.rotation = Quaternion.Euler(0, 90, 0);
        go.AddComponent<SphereCollider>().radius = 0.1f;
        var rb = go.AddComponent<Rigidbody>();
        rb.AddRelativeForce(new Vector3(0, 0, 3), ForceMode.Impulse);
        // The 90 degree yaw turns the body's forward axis onto world x, so a local push along z
        // has to come out along x.
        Assert.True((rb.velocity - new Vector3(3, 0, 0)).magnitude < 1e-4f);
        rb.AddRelativeTorque(new Vector3(5, 0, 0), ForceMode.Impulse);
        Assert.True(rb.angularVelocity.magnitude > 1f);
        // Spin from the first torque is cleared, so the last check concerns only the torque added
        // while rotation is frozen.
        rb.angularVelocity = Vector3.zero;
        rb.freezeRotation = true;
        rb.AddTorque(new Vector3(5, 5, 5), ForceMode.Impulse);
        s.Host.Step(0.02f);
        Assert.Equal(Vector3.zero, rb.angularVelocity);
    }
}
