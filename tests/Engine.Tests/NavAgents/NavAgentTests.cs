/*
 * Drives a NavAgent through simulated frames and checks where it ends up, how fast it goes and
 * what holds it back. A test creates its agent with Agent, gives it a destination and advances the
 * host with Host.RunFor, Host.Step or RunUntilStill; the last of these can sample the agent after
 * each frame, so limits are checked along the way and not just at the end. Distances are mostly
 * taken on the X/Z plane, because the agent keeps its own height. Two behaviours act from inside a
 * frame: WallAhead adds a collider during Update, and AheadDriver renews the destination in
 * LateUpdate.
 */
using Hearthwood.Engine.Hosting;
using Engine.Tests.Collisions;
using Hearthwood.Engine;

namespace Engine.Tests.NavAgents;

public sealed class NavAgentTests : PhysicsTestBase
{
    private NavAgent Agent(Vector3 position)
    {
        var agent = Create("agent", position).AddComponent<NavAgent>();
        return agent;
    }

    /// <summary>
    /// Drops the height, so the Y of the result holds the world Z. An agent at height 0.5 can then
    /// be measured against a target at height 0.
    /// </summary>
    private static Vector2 Ground(Vector3 v) => new(v.X, v.Z);

    /// <summary>Steps frames until the agent stands still or the time runs out, calling back after each frame.</summary>
    private static void RunUntilStill(NavAgent agent, float seconds, Action? eachFrame = null)
    {
        // An agent has zero velocity before its first step too, so waiting for zero alone would
        // end the run before it began. The flag makes the condition wait for motion first; an
        // agent that never moves leaves the time limit to end the wait.
        var moved = false;
        Host.RunUntil(() =>
        {
            // Runs before the stillness check, so the frame in which the agent comes to rest is
            // sampled as well.
            eachFrame?.Invoke();
            if (agent.velocity != Vector3.Zero) moved = true;
            return moved && agent.velocity == Vector3.Zero;
        }, seconds);
    }

    /// <summary>
    /// Speeding up to v takes v²/(2a). The first two rows have room to reach full speed: 3.5²/16 is
    /// about 0.77 of 10 units, and 7²/80 about 0.61 of 4. The last two do not: 2²/2 is 2 units on a
    /// way of 1, and 20²/10 is 40 on a way of 0.3, so braking must begin before top speed.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 8f, 10f)]
    [InlineData(7f, 40f, 4f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(20f, 5f, 0.3f)]
    public void An_agent_drives_to_its_destination_and_stops_on_it_without_overshooting(float speed, float acceleration, float distance)
    {
        var agent = Agent(new Vector3(0, 0.5f, 0));
        agent.speed = speed;
        agent.acceleration = acceleration;
        // 0.6 and 0.8 form a unit vector, so the target lies exactly the given distance from the
        // start, off both axes: a distance of 10 gives (6, 0, 8).
        var target = new Vector3(distance * 0.6f, 0f, distance * 0.8f);
        agent.destination = target;
        var farthest = 0f;
        var fastest = 0f;

        RunUntilStill(agent, 30f, () =>
        {
            // The greatest distance from the start is kept, so an agent that ran past the target
            // and came back would still be caught.
            farthest = MathF.Max(farthest, Ground(agent.transform.position).Length());
            fastest = MathF.Max(fastest, agent.velocity.Length());
        });

        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.Equal(distance, Ground(agent.transform.position).Length(), 4);
        // The destination has height 0, yet the agent must still stand at the 0.5 it started with.
        Assert.Equal(0.5f, agent.transform.position.Y);
        Assert.True(farthest <= distance + 1e-4f, $"went {farthest} of {distance}");
        Assert.True(fastest <= speed + 1e-3f, $"ran {fastest} with speed {speed}");
        Assert.Equal(0f, agent.remainingDistance, 4);
        Assert.False(agent.hasPath);

        // Ten more frames show that the agent neither creeps on nor sets off again after arriving.
        Host.Step(10);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.Equal(distance, Ground(agent.transform.position).Length(), 4);
    }

    [Fact]
    public void On_a_long_way_the_agent_reaches_its_speed_and_turns_to_face_its_motion()
    {
        var agent = Agent(Vector3.Zero);
        agent.destination = new Vector3(30, 0, 0);

        Host.RunFor(2f);

        // No speed is set in this test, so 3.5 is the agent's default.
        Assert.Equal(3.5f, agent.velocity.Length(), 3);
        Assert.Equal(1f, agent.transform.forward.X, 3);
        // Two seconds at 3.5 units per second cover at most 7 units, so at least 23 of the 30 must
        // remain.
        Assert.InRange(agent.remainingDistance, 20f, 30f);
    }

    [Fact]
    public void The_agent_turns_no_faster_than_its_angular_speed()
    {
        var agent = Agent(Vector3.Zero);
        // Reaches the default speed of 3.5 within one frame, as 1000 / 60 is about 16.7, so slow
        // acceleration cannot hide the turning rate. The target lies straight behind: a half turn
        // at 120 degrees per second takes 1.5 seconds, so the agent is still turning when it is
        // measured.
        agent.acceleration = 1000f;
        agent.destination = new Vector3(0, 0, -50);

        Host.Step(30); // half a second at 120 degrees per second

        Assert.Equal(60f, Mathf.Angle(Quaternion.Identity, agent.transform.rotation), 0);
    }

    [Fact]
    public void Setting_the_destination_to_its_own_position_stops_the_agent_at_once()
    {
        var agent = Agent(Vector3.Zero);
        agent.destination = new Vector3(0, 0, 20);
        Host.RunFor(1f);
        // Without motion here, the zero velocity asserted below would prove nothing.
        Assert.NotEqual(Vector3.Zero, agent.velocity);

        agent.destination = agent.transform.position;
        // Taken before the step and compared exactly afterwards: this way of stopping leaves no
        // braking distance, unlike isStopped.
        var here = agent.transform.position;
        Host.Step(1);

        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.Equal(here, agent.transform.position);
    }

    [Fact]
    public void A_stopped_agent_brakes_to_a_standstill_and_keeps_its_destination()
    {
        var agent = Agent(Vector3.Zero);
        agent.destination = new Vector3(0, 0, 20);
        Host.RunFor(1f);
        agent.isStopped = true;

        Host.RunFor(1f);
        // Read after a second of braking. The comparison below is exact, so any drift during the
        // next half second fails.
        var z = agent.transform.position.Z;
        Host.RunFor(0.5f);

        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.Equal(z, agent.transform.position.Z);
        Assert.Equal(new Vector3(0, 0, 20), agent.destination);

        // Clearing the flag is enough to resume, because the destination was kept; it is not set
        // again.
        agent.isStopped = false;
        RunUntilStill(agent, 20f);
        Assert.Equal(20f, agent.transform.position.Z, 4);
    }

    [Fact]
    public void Stopping_distance_halts_the_agent_short_of_the_destination()
    {
        var agent = Agent(Vector3.Zero);
        agent.stoppingDistance = 2f;
        agent.destination = new Vector3(10, 0, 0);

        RunUntilStill(agent, 20f);

        // The agent rests at 10 - 2 = 8, while remainingDistance still counts to the destination
        // itself and so reads 2.
        Assert.Equal(8f, agent.transform.position.X, 3);
        Assert.Equal(2f, agent.remainingDistance, 3);
    }

    [Fact]
    public void A_solid_box_in_the_way_stops_the_agent_beside_it_not_inside()
    {
        var agent = Agent(Vector3.Zero);
        // The box is one unit thick around X = 3, so its near face is at 2.5 and an agent resting
        // at X = 2 keeps half a unit from it. The destination lies straight behind the wall, so
        // there is no sideways pull to slide along it.
        Box("wall", new Vector3(3, 1, 0), new Vector3(1, 2, 4), trigger: false);
        agent.destination = new Vector3(6, 0, 0);

        Host.RunFor(5f);

        Assert.Equal(2f, agent.transform.position.X, 3);
        Assert.Equal(0f, agent.transform.position.Z, 3);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Theory]
    [InlineData("box", 0f)]
    [InlineData("box", 30f)]
    [InlineData("sphere", 0f)]
    public void The_agent_slides_around_a_solid_obstacle_and_never_enters_it(string shape, float yaw)
    {
        var agent = Agent(Vector3.Zero);
        Collider obstacle = shape == "box"
            ? Box("wall", new Vector3(3, 1, 0), new Vector3(1, 2, 4), trigger: false, yaw)
            : Sphere("rock", new Vector3(3, 0.5f, 0.5f), 1.5f, trigger: false);
        // Lies behind the obstacle and to the side, so part of the pull runs along its surface and
        // leads the agent around it.
        var destination = new Vector3(6, 0, 4);
        agent.destination = destination;
        // Holds the smallest gap seen so far; starting at infinity lets the first sample replace
        // it.
        var deepest = float.PositiveInfinity;

        RunUntilStill(agent, 20f, () =>
        {
            var p = agent.transform.position;
            // The probe is lifted to the height of the obstacle's centre, so the measured gap is
            // horizontal and owes nothing to a difference in height.
            var probe = new Vector3(p.X, obstacle.transform.position.Y, p.Z);
            deepest = MathF.Min(deepest, Vector3.Distance(Flat(obstacle.ClosestPoint(probe)), Flat(probe)));
        });

        Assert.True(deepest >= agent.radius - 1e-3f, $"came within {deepest} of the obstacle");
        // The upper bound guards the test itself: a path that missed the obstacle would satisfy
        // the lower bound without any sliding.
        Assert.True(deepest <= agent.radius + 1e-2f, $"kept {deepest} away: it never pressed against the obstacle");
        Assert.Equal(destination.X, agent.transform.position.X, 3);
        Assert.Equal(destination.Z, agent.transform.position.Z, 3);
    }

    /// <summary>
    /// Removes the height but stays a Vector3, as Vector3.Distance needs.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Puts a wall across the agent's way from inside a frame, once the agent has walked a little.</summary>
    private sealed class WallAhead : Behaviour
    {
        /// <summary>
        /// Must be set before the first Update, which reads it without a check.
        /// </summary>
        public NavAgent? agent;
        /// <summary>
        /// The Z of the wall's near face, valid once this behaviour has disabled itself.
        /// </summary>
        public float front;

        protected internal override void Update()
        {
            var p = agent!.transform.position;
            if (p.Z < 1f) return;
            // Just beyond the agent's reach, so this frame's step walks into it.
            front = p.Z + agent.radius + 0.02f;
            var wall = gameObject.scene!.CreateObject("late wall");
            // The wall is one unit thick, so its centre sits half a unit behind the near face.
            wall.transform.position = new Vector3(0f, 1f, front + 0.5f);
            wall.AddComponent<BoxCollider>().size = new Vector3(4f, 2f, 1f);
            // Keeps the wall from being made twice, and is also the signal the test waits for.
            enabled = false;
        }
    }

    // A wall reaching in from far to the side starts left of every other entry; one placed this
    // frame has not been sorted in yet. The agent must meet both.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wall_blocks_the_agent_however_far_it_reaches_in_and_from_the_frame_it_appears(bool placedMidWalk)
    {
        var agent = Agent(Vector3.Zero);
        // Six posts at X = 6, 9 and so on up to 21, all clear of the agent's way along X = 0. They
        // only add colliders that start to its right.
        for (var i = 0; i < 6; i++) Box("post", new Vector3(6f + 3f * i, 1f, 3f), Vector3.One, trigger: false);
        var front = 2.5f;
        // Centred on X = -20 and 44 wide, it spans -42 to 2 and so crosses the agent's way at X =
        // 0. Its near face is at 3 - 0.5 = 2.5, the value front starts with.
        if (!placedMidWalk) Box("long wall", new Vector3(-20f, 1f, 3f), new Vector3(44f, 2f, 1f), trigger: false);
        agent.destination = new Vector3(0f, 0f, 6f);
        if (placedMidWalk)
        {
            var maker = Create("maker", Vector3.Zero).AddComponent<WallAhead>();
            maker.agent = agent;
            Host.RunUntil(() => !maker.enabled, 5f);
            front = maker.front;
            // Checked right after the frame that made the wall: the step of that same frame must
            // already have stopped at it.
            Assert.True(agent.transform.position.Z + agent.radius <= front + 1e-4f, $"walked into the new wall: at {agent.transform.position.Z}");
        }

        Host.RunFor(4f);

        // The destination at Z = 6 lies beyond the wall, so the agent ends pressed against the
        // face, one radius short of it.
        Assert.Equal(front - agent.radius, agent.transform.position.Z, 3);
    }

    [Fact]
    public void Triggers_low_floors_and_the_agents_own_collider_do_not_block_it()
    {
        var agent = Agent(Vector3.Zero);
        var own = agent.gameObject.AddComponent<BoxCollider>();
        own.center = new Vector3(0, 1, 0);
        Box("trader", new Vector3(3, 0, 0), new Vector3(2, 2, 2), trigger: true);
        // The floor's top is at height 0, level with the agent. The beam's underside is at 3.5,
        // above it, and the trader spans X = 2 to 4 across the way but is a trigger.
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), trigger: false);
        Box("beam overhead", new Vector3(5, 4, 0), new Vector3(1, 1, 6), trigger: false);
        agent.destination = new Vector3(8, 0, 0);

        RunUntilStill(agent, 10f);

        Assert.Equal(8f, agent.transform.position.X, 4);
    }

    [Fact]
    public void The_agent_keeps_inside_the_walkable_rectangles_following_their_edges()
    {
        // An L: a corridor along X and an arm up Z at its right end.
        Create("corridor", Vector3.Zero).AddComponent<WalkableArea>().size = new Vector2(10, 2);
        // The Y of size is the extent along Z. The corridor covers X -5 to 5 and Z -1 to 1; the
        // arm covers X 3 to 5 and Z 1 to 9, so the two meet along Z = 1.
        var arm = Create("arm", new Vector3(4, 0, 5)).AddComponent<WalkableArea>();
        arm.size = new Vector2(2, 8);
        var agent = Agent(new Vector3(-4, 0, 0));
        // The straight line from (-4, 0) to (4, 8) leaves the corridor at (-3, 1), so the agent
        // has to follow the edge until the arm opens.
        agent.destination = new Vector3(4, 0, 8);
        var outside = 0;

        RunUntilStill(agent, 30f, () =>
        {
            var p = agent.transform.position;
            // The bounds apply to the agent's centre, without its radius, and include the edges,
            // since walking along an edge is allowed.
            var inCorridor = p.X is >= -5f and <= 5f && p.Z is >= -1f and <= 1f;
            var inArm = p.X is >= 3f and <= 5f && p.Z is >= 1f and <= 9f;
            if (!inCorridor && !inArm) outside++;
        });

        Assert.Equal(0, outside);
        Assert.Equal(4f, agent.transform.position.X, 3);
        Assert.Equal(8f, agent.transform.position.Z, 3);
    }

    [Fact]
    public void A_destination_off_the_walkable_area_leads_to_its_nearest_point()
    {
        Create("area", Vector3.Zero).AddComponent<WalkableArea>().size = new Vector2(10, 10);
        var agent = Agent(Vector3.Zero);
        agent.destination = new Vector3(20, 0, 1);

        RunUntilStill(agent, 20f);

        // The area ends at X = 5, so the nearest point to (20, 1) is (5, 1). The agent's centre
        // goes right up to the edge, with no margin for its radius.
        Assert.Equal(new Vector3(5, 0, 1), agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Fact]
    public void Warp_places_the_agent_at_once_standing_still()
    {
        Create("area", Vector3.Zero).AddComponent<WalkableArea>().size = new Vector2(10, 10);
        var agent = Agent(Vector3.Zero);
        agent.destination = new Vector3(4, 0, 0);
        Host.Step(10);

        Assert.True(agent.Warp(new Vector3(-2, 0, 3)));
        Assert.Equal(new Vector3(-2, 0, 3), agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        // Ten more frames show that the earlier destination at (4, 0, 0) no longer pulls the agent
        // away.
        Host.Step(10);
        Assert.Equal(new Vector3(-2, 0, 3), agent.transform.position);

        // A point off the area returns false but still moves the agent, to the nearest walkable
        // point: X = 9 becomes 5.
        Assert.False(agent.Warp(new Vector3(9, 0, 0)));
        Assert.Equal(new Vector3(5, 0, 0), agent.transform.position);
    }

    [Fact]
    public void A_disabled_agent_does_not_move()
    {
        var agent = Agent(Vector3.Zero);
        agent.destination = new Vector3(5, 0, 0);
        // Disabled before any frame has run, so the destination has had no chance to move it.
        agent.enabled = false;

        Host.RunFor(1f);

        Assert.Equal(Vector3.Zero, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    /// <summary>The joystick's way of driving: a destination one unit ahead, renewed every late tick.</summary>
    [Fact]
    public void Chasing_a_point_one_unit_ahead_runs_at_full_speed_and_stops_when_released()
    {
        var agent = Agent(Vector3.Zero);
        agent.speed = 5f;
        // Braking from 5 units per second takes 25 / 80, about 0.31 units. The target stays one
        // unit ahead, so the agent has no need to slow down for it.
        agent.acceleration = 40f;
        var driver = agent.gameObject.AddComponent<AheadDriver>();
        driver.Direction = Vector2.UnitX;

        Host.RunFor(1f);
        Assert.Equal(5f, agent.velocity.Length(), 3);

        driver.Direction = Vector2.Zero;
        // With no direction the destination becomes the agent's own position, which stops it at
        // once. Two frames let LateUpdate set that in the first and the agent act on it in the
        // second.
        Host.Step(2);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    private sealed class AheadDriver : Behaviour
    {
        /// <summary>
        /// The offset from the agent to its destination, with Y meaning world Z. Its length is the
        /// lead: UnitX gives one unit, zero gives the agent's own position.
        /// </summary>
        public Vector2 Direction;
        private NavAgent? _agent;

        protected internal override void LateUpdate()
        {
            // Looked up on first use and kept; the agent must sit on the same object.
            _agent ??= GetComponent<NavAgent>();
            var p = transform.position;
            _agent!.destination = new Vector3(p.X + Direction.X, p.Y, p.Z + Direction.Y);
        }
    }
}
