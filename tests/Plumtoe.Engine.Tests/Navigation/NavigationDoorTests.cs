using System.Numerics;

namespace Plumtoe.Engine.Tests;

public class NavigationDoorTests
{
    static readonly Vector3 Left = new(-3, 0, 0), Right = new(3, 0, 0);

    [Theory]
    [InlineData(false, 0f, NavPathStatus.Complete)]   // bare doorway
    [InlineData(true, 90f, NavPathStatus.Complete)]   // door swung open
    [InlineData(true, 0f, NavPathStatus.Partial)]     // door closed
    [InlineData(true, 10f, NavPathStatus.Partial)]    // barely ajar: no room for an agent
    public void PathBetweenRoomsFollowsTheDoor(bool withDoor, float angle, NavPathStatus expected)
    {
        using var level = NavLevel.Rooms(withDoor, angle);
        var path = new NavPath();
        Assert.True(Navigation.CalculatePath(Left, Right, path));
        Assert.Equal(expected, path.status);
        var c = path.corners;
        Assert.Equal(Left, c[0]);
        if (expected == NavPathStatus.Complete)
        {
            Assert.Equal(Right, c[^1]);
            // The corners cross the wall inside the doorway, with the agent's radius to spare.
            for (int i = 1; i < c.Count; i++)
            {
                if (MathF.Sign(c[i - 1].X) == MathF.Sign(c[i].X)) continue;
                float t = -c[i - 1].X / (c[i].X - c[i - 1].X);
                float z = c[i - 1].Z + (c[i].Z - c[i - 1].Z) * t;
                Assert.InRange(z, -0.6f + 0.3f, 0.6f - 0.3f);
            }
            Assert.InRange(path.Length(), 6f, 7.5f);
        }
        else
        {
            // Partial paths end as near the target as the left room allows: just before the wall.
            Assert.InRange(c[^1].X, -0.9f, -0.2f);
            Assert.InRange(c[^1].Z, -0.5f, 0.5f);
        }
    }

    sealed class SwingOpen : Component
    {
        public Transform hinge = null!;
        public NavigationSurface surface = null!;
        public float degreesPerFrame = 1.5f;
        /// <summary>Calls the rebuild itself each frame; otherwise the leaf is marked moving and the surface follows it.</summary>
        public bool callRebuild = true;
        float angle;

        public override void Start()
        {
            if (!callRebuild) hinge.GetChild(0).GetComponent<NavigationArea>()!.moving = true;
        }

        public override void Update()
        {
            if (angle >= 90f) return;
            angle = MathF.Min(90f, angle + degreesPerFrame);
            hinge.eulerAngles = new Vector3(0, angle, 0);
            if (callRebuild) surface.Rebuild();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PathAppearsWhileTheDoorSwingsAndRebuildsMatchAFullBuild(bool callRebuild)
    {
        NavigationSurface reference = null!;
        using var level = NavLevel.Rooms(true, 0f, l =>
        {
            reference = l.AddSurface("Reference");
            var s = new GameObject("Swing").AddComponent<SwingOpen>();
            s.hinge = l.Hinge!;
            s.surface = l.Surface;
            s.callRebuild = callRebuild;
        });
        var path = new NavPath();
        Navigation.CalculatePath(Left, Right, path);
        Assert.Equal(NavPathStatus.Partial, path.status);

        int firstComplete = -1;
        var rebuilt = new List<Vector3>();
        var full = new List<Vector3>();
        level.Run(70, frame =>
        {
            rebuilt.Clear(); full.Clear();
            // A query is what brings a followed surface up to date, as it is for the game.
            Navigation.CalculatePath(Left, Right, path);
            level.Surface.GetWalkableCells(rebuilt);
            reference.BuildNavMesh();
            reference.GetWalkableCells(full);
            Assert.Equal(full, rebuilt);

            Navigation.CalculatePath(Left, Right, path);
            if (path.status == NavPathStatus.Complete && firstComplete < 0) firstComplete = frame;
            if (firstComplete >= 0) Assert.Equal(NavPathStatus.Complete, path.status);
        });
        // Not at the first crack of the door, but well before it stands fully open (frame 59).
        Assert.InRange(firstComplete, 10, 55);
    }

    [Fact]
    public void MarkedLeafIsFollowedOnlyWhileMarkedAndOnlyWhenItMoves()
    {
        using var level = NavLevel.Rooms(true, 0f);
        var leaf = level.Hinge!.GetChild(0).GetComponent<NavigationArea>()!;
        var path = new NavPath();
        leaf.moving = true;
        int version = level.Surface.version;
        level.Run(5);
        Navigation.CalculatePath(Left, Right, path);
        // Standing still, it costs no rebuild.
        Assert.Equal(version, level.Surface.version);
        Assert.Equal(NavPathStatus.Partial, path.status);

        level.Hinge.eulerAngles = new Vector3(0, 90, 0);
        Navigation.CalculatePath(Left, Right, path);
        Assert.Equal(NavPathStatus.Complete, path.status);

        // Unmarked, a move is not seen until someone rebuilds.
        leaf.moving = false;
        level.Run(1);
        level.Hinge.eulerAngles = Vector3.Zero;
        level.Run(2);
        Navigation.CalculatePath(Left, Right, path);
        Assert.Equal(NavPathStatus.Complete, path.status);
        level.Surface.Rebuild();
        Navigation.CalculatePath(Left, Right, path);
        Assert.Equal(NavPathStatus.Partial, path.status);

        // A marked leaf that goes away opens the doorway.
        leaf.moving = true;
        leaf.gameObject.SetActive(false);
        Navigation.CalculatePath(Left, Right, path);
        Assert.Equal(NavPathStatus.Complete, path.status);
    }

    [Fact]
    public void RemovedAddedAndResizedObstaclesAreNoticedByRebuild()
    {
        using var level = NavLevel.Rooms(true, 0f);
        var path = new NavPath();
        var leaf = level.Hinge!.GetChild(0).gameObject;

        leaf.SetActive(false);
        level.Surface.Rebuild();
        Navigation.CalculatePath(Left, Right, path);
        Assert.Equal(NavPathStatus.Complete, path.status);

        leaf.SetActive(true);
        level.Surface.Rebuild();
        Navigation.CalculatePath(Left, Right, path);
        Assert.Equal(NavPathStatus.Partial, path.status);

        // A post in the open doorway, marked through its box collider, leaves room to pass ...
        level.Hinge.eulerAngles = new Vector3(0, 90, 0);
        var post = new GameObject("Post");
        post.transform.position = new Vector3(0, 0.5f, 0.45f);
        var box = post.AddComponent<BoxCollider>();
        box.size = new Vector3(0.1f, 1f, 0.1f);
        post.AddComponent<NavigationArea>().kind = NavigationAreaKind.Obstacle;
        level.Surface.Rebuild();
        Navigation.CalculatePath(Left, Right, path);
        Assert.Equal(NavPathStatus.Complete, path.status);

        // ... until the collider grows into a crate that fills it (a new size, the same pose).
        box.size = new Vector3(0.6f, 1f, 1.6f);
        level.Surface.Rebuild();
        Navigation.CalculatePath(Left, Right, path);
        Assert.Equal(NavPathStatus.Partial, path.status);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WaitingAgentWalksThroughOnceTheSwingingDoorLetsItPass(bool callRebuild)
    {
        NavigationAgent agent = null!;
        SwingOpen swing = null!;
        using var level = NavLevel.Rooms(true, 0f, l =>
        {
            agent = l.Agent("Stickman", Left);
            swing = new GameObject("Swing").AddComponent<SwingOpen>();
            swing.hinge = l.Hinge!;
            swing.surface = l.Surface;
            swing.callRebuild = callRebuild;
            swing.enabled = false;
        });
        agent.SetDestination(Right);
        level.Run(180);
        // Blocked: it waits at the door.
        Assert.Equal(NavPathStatus.Partial, agent.pathStatus);
        Assert.InRange(agent.transform.position.X, -0.9f, -0.2f);

        swing.enabled = true;
        level.Run(240);
        Assert.Equal(NavPathStatus.Complete, agent.pathStatus);
        Assert.True(Vector3.Distance(agent.transform.position, Right) < 0.2f, $"at {agent.transform.position}");
    }
}
