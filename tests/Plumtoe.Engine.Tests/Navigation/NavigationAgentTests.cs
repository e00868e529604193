/*
 * Checks how navigation agents walk, brake, dodge, stop and warp on the small levels NavLevel
 * builds. The callback given to a level runs inside its constructor, which also ticks one frame,
 * so agents captured there are ready on the next line. A test then sends agents off with
 * SetDestination and steps frames of 1/60 s with Run, whose callback looks at positions after
 * every tick. Distances are in metres, and 60 frames make one second.
 */
using System.Numerics;

namespace Plumtoe.Engine.Tests;

public class NavigationAgentTests
{
    /// <summary>Chases a target the way the zombies do: a new destination every physics step.</summary>
    sealed class Chaser : Component
    {
        public NavigationAgent agent = null!;
        public Transform target = null!;
        /// <summary>
        /// Asks for a new path even while the last one is being walked, so the agent must keep
        /// moving through constant replanning.
        /// </summary>
        public override void FixedUpdate() => agent.SetDestination(target.position);
    }

    /// <summary>Walks back and forth along z at one metre a second.</summary>
    sealed class Pacer : Component
    {
        public override void Update()
        {
            // The position comes straight from the clock, so no error builds up. Its speed is
            // |cos(t / 2)|: one metre a second at z 0, falling to nothing at the ends, z ±2, which
            // lie well inside the right-hand room.
            float t = Time.time;
            transform.position = new Vector3(3f, 0f, 2f * MathF.Sin(t * 0.5f));
        }
    }

    [Fact]
    public void AgentReachesAMovingTargetThroughTheDoorwayAndStaysOnTheSurface()
    {
        NavigationAgent agent = null!;
        Transform target = null!;
        using var level = NavLevel.Rooms(false, 0f, l =>
        {
            target = new GameObject("Target").AddComponent<Pacer>().transform;
            agent = l.Agent("Zombie", new Vector3(-4, 0, 2));
            // Smaller than the 0.8 m that counts as caught below; with a larger value the agent
            // could halt before it ever counted.
            agent.stoppingDistance = 0.5f;
            var c = agent.gameObject.AddComponent<Chaser>();
            c.agent = agent;
            c.target = target;
        });
        int caughtAt = -1;
        level.Run(600, frame =>
        {
            var p = agent.transform.position;
            Assert.True(level.Surface.IsWalkable(p), $"frame {frame}: {p} off the walkable cells");
            if (caughtAt < 0 && Vector3.Distance(p, target.position) < 0.8f) caughtAt = frame;
        });
        // Between one and five seconds. A chase that never succeeds leaves −1, which also fails
        // here.
        Assert.InRange(caughtAt, 60, 300);
        // It keeps up with the target afterwards.
        Assert.True(Vector3.Distance(agent.transform.position, target.position) < 1f);
        Assert.Equal(NavPathStatus.Complete, agent.pathStatus);
    }

    [Theory]
    [InlineData(40, 50)]   // the first one keeps its line
    [InlineData(50, 40)]   // the second one keeps its line
    [InlineData(50, 50)]   // equals share the dodge
    public void CrossingAgentsNeverOverlapAndTheLowerNumberKeepsItsLine(int priorityA, int priorityB)
    {
        // Both agents start 5 m from the origin, where their straight lines cross, so at equal
        // speeds they would meet there. A walks along x, so its sideways error is its z; for B it
        // is x.
        NavigationAgent a = null!, b = null!;
        using var level = NavLevel.Open(14f, l =>
        {
            a = l.Agent("A", new Vector3(-5, 0, 0), priorityA);
            b = l.Agent("B", new Vector3(0, 0, -5), priorityB);
        });
        a.SetDestination(new Vector3(5, 0, 0));
        b.SetDestination(new Vector3(0, 0, 5));
        float maxOffA = 0f, maxOffB = 0f, closest = float.MaxValue;
        level.Run(360, _ =>
        {
            var pa = a.transform.position; var pb = b.transform.position;
            closest = MathF.Min(closest, Vector2.Distance(new(pa.X, pa.Z), new(pb.X, pb.Z)));
            maxOffA = MathF.Max(maxOffA, MathF.Abs(pa.Z));
            maxOffB = MathF.Max(maxOffB, MathF.Abs(pb.X));
        });
        // The radii add up to 0.6 m, less a centimetre of tolerance.
        Assert.True(closest >= a.radius + b.radius - 0.01f, $"closest {closest}");
        if (priorityA < priorityB) Assert.True(maxOffA < 0.01f, $"A left its line by {maxOffA}");
        if (priorityB < priorityA) Assert.True(maxOffB < 0.01f, $"B left its line by {maxOffB}");
        // With equal priorities both must leave their lines by more than 5 cm; one agent doing all
        // the dodging would fail.
        if (priorityA == priorityB) Assert.True(maxOffA > 0.05f && maxOffB > 0.05f, $"A {maxOffA}, B {maxOffB}");
        Assert.True(Vector3.Distance(a.transform.position, new Vector3(5, 0, 0)) < 0.2f);
        Assert.True(Vector3.Distance(b.transform.position, new Vector3(0, 0, 5)) < 0.2f);
    }

    [Fact]
    public void AgentThatIsOffNeitherMovesNorBlocks()
    {
        NavigationAgent walker = null!, idle = null!;
        using var level = NavLevel.Open(14f, l =>
        {
            walker = l.Agent("Walker", new Vector3(-5, 0, 0), 50);
            // Stands right on the walker's line with the lower number, so if it still counted
            // while off, the walker would have to go round it.
            idle = l.Agent("Idle", new Vector3(0, 0, 0), 10);
        });
        // Given a path before it is switched off, so the test also shows that this path is dropped
        // and not resumed later.
        idle.SetDestination(new Vector3(0, 0, 5));
        idle.enabled = false;
        walker.SetDestination(new Vector3(5, 0, 0));
        float maxOff = 0f;
        level.Run(240, _ => maxOff = MathF.Max(maxOff, MathF.Abs(walker.transform.position.Z)));
        Assert.True(maxOff < 0.01f, $"walker dodged by {maxOff}");
        Assert.Equal(Vector3.Zero, idle.transform.position);
        Assert.True(Vector3.Distance(walker.transform.position, new Vector3(5, 0, 0)) < 0.2f);
        // An agent that is off refuses a destination and gets no path from the attempt.
        Assert.False(idle.SetDestination(new Vector3(0, 0, 5)));
        Assert.False(idle.hasPath);
        // Switched on again it stands until it is sent somewhere.
        idle.enabled = true;
        level.Run(30);
        Assert.Equal(Vector3.Zero, idle.transform.position);
        Assert.True(idle.SetDestination(new Vector3(0, 0, 5)));
        level.Run(150);
        Assert.True(Vector3.Distance(idle.transform.position, new Vector3(0, 0, 5)) < 0.2f);
    }

    /// <summary>
    /// The floor ends at x 5 and agents keep 0.3 m from its edge, so the last walkable cells lie
    /// near 4.7. The closed leaf stands at x 0, so there the walk must end short of it on the left
    /// side.
    /// </summary>
    public static TheoryData<string, bool, Vector3, NavPathStatus, float, float> OutOfReach => new()
    {
        // why, door, destination, status, expected end x range (lo, hi); the end z is near 0 in each
        { "behind a closed door", true, new Vector3(3, 0, 0), NavPathStatus.Partial, -0.9f, -0.2f },
        { "beyond the floor's edge", false, new Vector3(30, 0, 0), NavPathStatus.Partial, 4.3f, 4.8f },
    };

    [Theory]
    [MemberData(nameof(OutOfReach))]
    public void DestinationOutOfReachSendsTheAgentToTheNearestReachablePoint(string why, bool door, Vector3 to, NavPathStatus status, float xLo, float xHi)
    {
        NavigationAgent agent = null!;
        using var level = NavLevel.Rooms(door, 0f, l => agent = l.Agent("Stickman", new Vector3(-3, 0, 0)));
        // A destination out of reach is still accepted; only the status tells that the path stops
        // short.
        Assert.True(agent.SetDestination(to), why);
        Assert.Equal(status, agent.pathStatus);
        level.Run(300);
        var p = agent.transform.position;
        Assert.InRange(p.X, xLo, xHi);
        Assert.InRange(p.Z, -0.5f, 0.5f);
        Assert.True(agent.velocity.Length() < 0.01f, why);
        // The remaining distance is measured to the end of the path, not to the point asked for:
        // beyond the edge, that point is still some 25 m away.
        Assert.True(agent.remainingDistance < 0.05f, why);
    }

    [Fact]
    public void StopResumeStoppingDistanceAndWarp()
    {
        NavigationAgent agent = null!;
        using var level = NavLevel.Open(14f, l => agent = l.Agent("A", new Vector3(-5, 0, 0)));
        agent.stoppingDistance = 1f;
        agent.SetDestination(new Vector3(5, 0, 0));
        // Nothing stands between start and goal, so the first steering target is the goal itself
        // and the distance is the full 10 m from x −5 to 5.
        Assert.Equal(new Vector3(5, 0, 0), agent.steeringTarget);
        Assert.Equal(10f, agent.remainingDistance, 2);

        level.Run(30);
        agent.isStopped = true;
        // A second to brake in, so that the two positions compared next are taken at rest.
        level.Run(60);
        var held = agent.transform.position;
        level.Run(30);
        Assert.Equal(held, agent.transform.position);
        // Stopping keeps the path, which is why clearing isStopped is enough to walk on without a
        // new destination.
        Assert.True(agent.hasPath);

        agent.isStopped = false;
        level.Run(300);
        // Brakes to a stop inside the stopping distance, not at the point itself.
        Assert.InRange(agent.transform.position.X, 3.9f, 4.05f);
        Assert.True(agent.velocity.Length() < 0.01f);

        // Given 0.3 m above the floor, the agent lands on the surface at y 0, and its old path is
        // gone.
        Assert.True(agent.Warp(new Vector3(-2, 0.3f, 3)));
        Assert.Equal(new Vector3(-2, 0, 3), agent.transform.position);
        Assert.False(agent.hasPath);
        Assert.True(agent.isOnNavMesh);
        // Far outside the 14 m floor. The refused warp also leaves the agent counted as off the
        // surface.
        Assert.False(agent.Warp(new Vector3(40, 0, 40)));
        Assert.False(agent.isOnNavMesh);
    }

    [Fact]
    public void CopiedAgentsWalkTheirOwnPaths()
    {
        NavigationAgent a = null!;
        using var level = NavLevel.Open(14f, l => a = l.Agent("A", new Vector3(-5, 0, -3)));
        a.SetDestination(new Vector3(5, 0, -3));
        // Copied while the first agent has a path, to show that the copy neither inherits nor
        // shares it. Their routes run at z −3 and from z 3 upwards, too far apart for dodging to
        // matter.
        var b = Component.Instantiate(a.gameObject, new Vector3(-5, 0, 3), Quaternion.Identity).GetComponent<NavigationAgent>()!;
        Assert.False(b.hasPath);
        b.SetDestination(new Vector3(-5, 0, 6));
        level.Run(240);
        Assert.True(Vector3.Distance(a.transform.position, new Vector3(5, 0, -3)) < 0.2f);
        Assert.True(Vector3.Distance(b.transform.position, new Vector3(-5, 0, 6)) < 0.2f);
    }

    /// <summary>Picks a new random goal whenever its agent has arrived.</summary>
    sealed class Wanderer : Component
    {
        public NavigationAgent agent = null!;
        public List<Vector3> goals = null!;
        public Random rng = null!;
        public int reached;
        public override void Update()
        {
            // Within 0.3 m counts as arrived. Without a path, as on the first update, a goal is
            // chosen but nothing is added to reached.
            if (agent.hasPath && agent.remainingDistance > 0.3f) return;
            if (agent.hasPath) reached++;
            agent.SetDestination(goals[rng.Next(goals.Count)]);
        }
    }

    [Fact]
    public void CrowdWanderingThroughDoorwaysKeepsReachingGoalsOnTheSurface()
    {
        var wanderers = new List<Wanderer>();
        // The doorways of the north-east room stay open, so goals there are not walled off from
        // the others.
        using var level = NavLevel.FourRooms(cutOff: false);
        var cells = new List<Vector3>();
        level.Surface.GetWalkableCells(cells);
        var rng = new Random(21);
        for (int i = 0; i < 10; i++)
        {
            var agent = level.Agent("W" + i, cells[rng.Next(cells.Count)], 40 + i, radius: 0.25f);
            var w = agent.gameObject.AddComponent<Wanderer>();
            // The goal list is shared and only read, while each wanderer has its own seeded
            // generator, so its choices repeat from run to run whatever order the others draw in.
            w.agent = agent; w.goals = cells; w.rng = new Random(100 + i);
            wanderers.Add(w);
        }
        level.Run(60 * 40, frame =>
        {
            foreach (var w in wanderers)
                Assert.True(level.Surface.IsWalkable(w.transform.position), $"frame {frame}: {w.name} at {w.transform.position}");
        });
        // Four goals in 40 seconds is a low bar for walking, but an agent stuck in a doorway or
        // against another would miss it.
        foreach (var w in wanderers) Assert.True(w.reached >= 4, $"{w.name} reached {w.reached} goals");
    }
}
