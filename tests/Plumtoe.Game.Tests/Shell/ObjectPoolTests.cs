/*
 * Exercises ObjectPool against a real engine holding one empty scene. PoolScene loads the scene
 * and makes the template, then each test builds its own pool, takes copies out and inspects them
 * through the engine's object list. One test covers a pool filled in advance, the other a pool
 * that starts empty and reuses a returned copy.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Shell;

namespace Plumtoe.Game.Tests.Shell;

public class ObjectPoolTests
{
    /// <summary>An empty scene and a coin template with one child.</summary>
    sealed class PoolScene : IDisposable
    {
        public readonly Engine.Engine e = new(new EngineOptions { Seed = 1, LogFile = false });
        public readonly GameObject template;

        public PoolScene()
        {
            e.Scenes.SetBuild([new SceneDefinition("Pool", _ => { })]);
            e.Scenes.LoadNow("Pool");
            template = GameObject.CreateTemplate("Coin");
            template.transform.position = new Vector3(1, 2, 3);
            template.CreateChild("Shine");
        }

        public void Dispose() => e.Dispose();
    }

    [Fact]
    public void CopiesAreMadeUpFrontHandedOutOldestFirstAndGrowOneAtATime()
    {
        using var s = new PoolScene();
        var (e, template) = (s.e, s.template);
        var pool = new ObjectPool(template, 10);
        var made = e.Objects.Where(o => o.name == "Coin(Clone)").ToList();
        Assert.Equal(10, made.Count);
        Assert.All(made, o => Assert.False(o.activeSelf));
        Assert.All(made, o => Assert.Equal(new Vector3(1, 2, 3), o.transform.position));
        Assert.All(made, o => Assert.Null(o.transform.parent));

        var first = pool.GetInstance();
        // Oldest first is judged by the order in which the engine lists the copies.
        Assert.Same(made[0], first);
        Assert.True(first.activeInHierarchy);
        // One copy is already out, so nine more calls empty the pool of ten and the next call has
        // to make an eleventh.
        for (int i = 1; i < 10; i++) pool.GetInstance();
        Assert.Equal(0, pool.Count);
        var eleventh = pool.GetInstance();
        Assert.DoesNotContain(eleventh, made);
        Assert.Equal(11, e.Objects.Count(o => o.name == "Coin(Clone)"));
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void AReturnedCopyComesBackActiveWithItsState()
    {
        using var s = new PoolScene();
        var (e, template) = (s.e, s.template);
        // With nothing made in advance, the first GetInstance has to create the copy.
        var pool = new ObjectPool(template, 0);
        Assert.Equal(0, pool.Count);
        var x = pool.GetInstance();
        // This differs from the template's (1, 2, 3), so a pool that reset copies on return or
        // reuse would fail the last check.
        x.transform.position = new Vector3(9, 9, 9);
        pool.ReturnInstance(x);
        Assert.False(x.activeSelf);
        var again = pool.GetInstance();
        Assert.Same(x, again);
        Assert.True(again.activeSelf);
        Assert.Equal(new Vector3(9, 9, 9), again.transform.position);
    }
}
