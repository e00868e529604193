using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Bench;

/// <summary>
/// A 40 × 40 m level of 4 × 4 rooms (10 m each) with 0.2 m walls, a 1.2 m doorway with a door in every wall
/// between two rooms (24 doors, every other one open) and two crates in each room.
/// </summary>
static class NavigationBenchLevel
{
    public static void Build(Scene _, List<Transform> hinges)
    {
        Box(NavigationAreaKind.Walkable, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var rng = new Random(5);
        // Walls along x = −10, 0, 10 (running in z) and z = −10, 0, 10 (running in x), one doorway per room side.
        for (int w = -1; w <= 1; w++)
            for (int room = 0; room < 4; room++)
            {
                float a = -20f + room * 10f, mid = a + 5f;
                Wall(new Vector3(w * 10f, 0, a), new Vector3(w * 10f, 0, mid - 0.6f), alongZ: true);
                Wall(new Vector3(w * 10f, 0, mid + 0.6f), new Vector3(w * 10f, 0, a + 10f), alongZ: true);
                hinges.Add(Door(new Vector3(w * 10f, 0, mid - 0.6f), 0f, hinges.Count % 2 == 0 ? 0f : 90f));
                Wall(new Vector3(a, 0, w * 10f), new Vector3(mid - 0.6f, 0, w * 10f), alongZ: false);
                Wall(new Vector3(mid + 0.6f, 0, w * 10f), new Vector3(a + 10f, 0, w * 10f), alongZ: false);
                hinges.Add(Door(new Vector3(mid - 0.6f, 0, w * 10f), 90f, hinges.Count % 2 == 0 ? 0f : 90f));
            }
        for (int rx = 0; rx < 4; rx++)
            for (int rz = 0; rz < 4; rz++)
                for (int k = 0; k < 2; k++)
                {
                    var c = new Vector3(-17f + rx * 10f + (float)rng.NextDouble() * 4f, 0.5f, -17f + rz * 10f + (float)rng.NextDouble() * 4f);
                    Box(NavigationAreaKind.Obstacle, c, new Vector3(1, 1, 1), new Vector3(0, (float)rng.NextDouble() * 90f, 0));
                }
        var s = new GameObject("Surface").AddComponent<NavigationSurface>();
        s.agentRadius = 0.3f;
        s.cellSize = 0.25f;
    }

    static void Wall(Vector3 from, Vector3 to, bool alongZ)
    {
        var len = Vector3.Distance(from, to);
        var size = alongZ ? new Vector3(0.2f, 2.5f, len) : new Vector3(len, 2.5f, 0.2f);
        Box(NavigationAreaKind.Obstacle, (from + to) * 0.5f + new Vector3(0, 1.25f, 0), size);
    }

    // The leaf hangs along the doorway from its hinge; turning the hinge 90° swings it open.
    static Transform Door(Vector3 hingeAt, float baseYaw, float openYaw)
    {
        var hinge = new GameObject("Hinge");
        hinge.transform.position = hingeAt;
        hinge.transform.eulerAngles = new Vector3(0, baseYaw + openYaw, 0);
        var leaf = hinge.CreateChild("Leaf");
        leaf.transform.localPosition = new Vector3(0, 1, 0.6f);
        var a = leaf.AddComponent<NavigationArea>();
        a.kind = NavigationAreaKind.Obstacle;
        a.size = new Vector3(0.1f, 2f, 1.2f);
        return hinge.transform;
    }

    static void Box(NavigationAreaKind kind, Vector3 center, Vector3 size, Vector3 euler = default) =>
        NavigationArea.CreateBox(kind.ToString(), kind, center, size, euler);
}
