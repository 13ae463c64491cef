/*
 * Checks how a body moves over fixed steps: free fall, rest on the ground, the states that hold it
 * still, and contact with a trigger on the way down. Time advances only through FixedStep or
 * Host.RunFor, so the expected values follow from the number of steps.
 */
using Hearthwood.Engine.Hosting;
using Hearthwood.Engine;
namespace Engine.Tests.Collisions;

public sealed class RigidbodyTests : PhysicsTestBase
{
    [Fact]
    public void A_body_falls_under_gravity_each_fixed_step()
    {
        var body = Create("cube", new Vector3(0, 100, 0)).AddComponent<Rigidbody>();

        for (var i = 0; i < 50; i++) FixedStep();

        // Velocity first, then position, 50 steps of 0.02 s.
        var dt = 0.02f;
        // Step n moves the body by n * 9.81 * dt * dt, and 1 + 2 + ... + 50 = 1275, so it falls
        // about 5.003 to 94.997. Moving before updating the velocity would give 1225 instead.
        var expectedY = 100f - 9.81f * dt * dt * (50 * 51 / 2f);
        Assert.Equal(-9.81f, body.velocity.Y, 3);
        Assert.Equal(expectedY, body.transform.position.Y, 3);
    }

    [Fact]
    public void A_body_with_the_ground_option_comes_to_rest_on_the_ground()
    {
        var body = Create("cube", new Vector3(1, 2, 3)).AddComponent<Rigidbody>();
        body.stopAtGround = true;
        body.velocity = new Vector3(1, 0, 0);

        Host.RunFor(2f);

        Assert.Equal(0f, body.transform.position.Y);
        Assert.Equal(Vector3.Zero, body.velocity);
        var x = body.transform.position.X;
        // A second run shows that the sideways speed of 1 is gone for good and the body no longer
        // slides.
        Host.RunFor(0.5f);
        Assert.Equal(x, body.transform.position.X);
    }

    [Fact]
    public void Kinematic_disabled_and_paused_bodies_stay_put()
    {
        var kinematic = Create("k", new Vector3(0, 5, 0)).AddComponent<Rigidbody>();
        kinematic.isKinematic = true;
        var disabled = Create("d", new Vector3(0, 5, 0)).AddComponent<Rigidbody>();
        disabled.enabled = false;
        Host.RunFor(0.5f);
        // Time stops only after the first two bodies have had half a second of running time; the
        // third is made afterwards and knows only stopped time.
        Time.timeScale = 0f;
        var paused = Create("p", new Vector3(0, 5, 0)).AddComponent<Rigidbody>();
        Host.RunFor(0.5f);

        Assert.Equal(5f, kinematic.transform.position.Y);
        Assert.Equal(5f, disabled.transform.position.Y);
        Assert.Equal(5f, paused.transform.position.Y);
    }

    [Fact]
    public void A_falling_body_meets_a_trigger_below_it()
    {
        var ball = Sphere("ball", new Vector3(0, 3, 0), 0.25f, trigger: false);
        ball.gameObject.AddComponent<Rigidbody>();
        var shredder = Box("shredder", Vector3.Zero, new Vector3(4, 0.5f, 4), trigger: true);
        var log = shredder.gameObject.AddComponent<ContactRecorder>();

        // The ball touches the box at y = 0.5 and leaves it below -0.5. One second takes it to
        // about -2, enough for one enter and one exit, provided it doesn't stop at the ground.
        Host.RunFor(1f);

        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(1, log.Count("exit"));
    }
}
