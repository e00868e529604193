using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>
/// First-in first-out pool of inactive copies of one template. It grows by one copy for each request that
/// finds it empty and never shrinks or destroys; a copy that is out belongs to its caller until given back.
/// </summary>
public class ObjectPool
{
    protected readonly GameObject templateObject;
    protected readonly Queue<GameObject> pool = new();

    public ObjectPool(GameObject templateObject, int initialSize)
    {
        this.templateObject = templateObject;
        for (int i = 0; i < initialSize; i++) AllocateInstance();
    }

    /// <summary>Copies waiting in the pool.</summary>
    public int Count => pool.Count;

    public GameObject GetInstance()
    {
        if (pool.Count == 0) AllocateInstance();
        var instance = pool.Dequeue();
        instance.SetActive(true);
        return instance;
    }

    public void ReturnInstance(GameObject instance)
    {
        instance.SetActive(false);
        pool.Enqueue(instance);
    }

    /// <summary>A fresh inactive copy at the template's position and rotation, with no parent, added to the pool.</summary>
    protected virtual GameObject AllocateInstance()
    {
        var t = templateObject.transform;
        var copy = Component.Instantiate(templateObject, t.position, t.rotation);
        copy.SetActive(false);
        pool.Enqueue(copy);
        return copy;
    }
}
