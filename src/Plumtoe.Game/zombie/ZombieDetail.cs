using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>
/// Leaves out a zombie's small parts (eyes, hands, feet) while it is far from the camera, where they are a few
/// pixels each: a street full of zombies is then hundreds of draws fewer.
/// </summary>
public sealed class ZombieDetail : Component
{
    public float distance = 8f;

    MeshRenderer[] small = [];
    bool shown = true;

    ZombieSession? session;

    public override void Start()
    {
        session = ZombieSession.Current;
        var all = GetComponentsInChildren<MeshRenderer>(true);
        var list = new List<MeshRenderer>();
        foreach (var r in all)
        {
            string n = r.gameObject.name;
            if (n.StartsWith("Eye", StringComparison.Ordinal) || n.StartsWith("Foot_", StringComparison.Ordinal) || n.StartsWith("Hand_", StringComparison.Ordinal))
                list.Add(r);
        }
        small = [.. list];
    }

    // The player's eye is the level's main camera; asking the engine for it would look through every object
    // of the street once a frame.
    public override void LateUpdate()
    {
        if (session?.Manager?.player?.mainCamera is not { } eye) return;
        bool near = Vector3.DistanceSquared(eye.position, transform.position) < distance * distance;
        if (near == shown) return;
        shown = near;
        for (int i = 0; i < small.Length; i++) small[i].visible = near;
    }
}
