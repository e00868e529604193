using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>An object pool whose copies are put in place before they are switched on, so that they start where they appear.</summary>
public sealed class PlacedPool(GameObject template, int initialSize) : ObjectPool(template, initialSize)
{
    /// <summary>Makes copies until <paramref name="count"/> wait in the pool.</summary>
    public void FillTo(int count)
    {
        while (pool.Count < count) AllocateInstance();
    }

    public GameObject Take(Vector3 at, Quaternion rotation)
    {
        if (pool.Count == 0) AllocateInstance();
        var copy = pool.Dequeue();
        copy.transform.SetPositionAndRotation(at, rotation);
        copy.SetActive(true);
        return copy;
    }
}
