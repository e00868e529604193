using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Zombie;

namespace Plumtoe.Game.Tests.Zombie;

/// <summary>
/// What a level leaves for the frames after its load (the horde behind the finish line, the gun's bullets) is
/// all there by the time play needs it, and the same as if it had been made with the level.
/// </summary>
public class LevelLoadTests
{
    /// <summary>Each horde zombie's place under the horde's root and how many parts its figure has.</summary>
    static List<(Vector3 at, int parts)> ReleasedHorde(ZombieRun run)
    {
        var root = run.Manager.levelend_zombies!;
        Assert.True(root.activeInHierarchy);
        var zombies = new List<(Vector3, int)>();
        foreach (var child in root.transform.children)
        {
            Assert.NotNull(child.GetComponent<OrvikZombie>());
            Assert.True(child.gameObject.activeInHierarchy);
            zombies.Add((child.localPosition, child.GetComponentsInChildren<MeshRenderer>().Length));
        }
        return zombies;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void TheFinishLineReleasesTheWholeHordeHoweverSoonItIsCrossed(int level)
    {
        var data = ZombieLevelFile.Load(Path.Combine(ZombieModule.Instance.LevelDirectory, OrvikGameManager.LevelName(level) + ".json"));
        Assert.NotEmpty(data.horde);
        var released = new List<List<(Vector3 at, int parts)>>();
        // Crossed on the first frames (only part of the horde made by then) and long after the load.
        foreach (int frames in new[] { 1, 4, 120 })
        {
            using var run = new ZombieRun(level);
            run.Tick(frames);
            run.Manager.CrossFinishLine();
            released.Add(ReleasedHorde(run));
        }
        // Where each stands once released (zombies placed off the walkable cells are moved onto them as they wake).
        Assert.Equal(data.horde.Count, released[0].Count);
        Assert.Equal(released[2], released[0]);
        Assert.Equal(released[2], released[1]);
    }

    [Fact]
    public void AGunFiringFromTheStartTakesEveryBulletFromThePoolFilledAfterTheLoad()
    {
        using var run = new ZombieRun(1);
        run.Tick(20);
        var waiting = run.Engine.Objects.Where(o => o.name == "Bullet(Clone)").ToHashSet();
        Assert.Equal(24, waiting.Count);
        Assert.All(waiting, b => Assert.False(b.activeSelf));
        var gun = run.Weapon<OrvikAutomaticGunScriptLPFP>();
        run.Start();
        int ammo = gun.currentAmmo, shots = 0;
        for (int f = 0; f < 120; f++)
        {
            run.Tick();
            if (gun.currentAmmo < ammo) shots++;
            ammo = gun.currentAmmo;
        }
        Assert.True(shots >= 10, $"{shots} shots in 2 s");
        Assert.DoesNotContain(run.Engine.Objects, o => o.name == "Bullet(Clone)" && !waiting.Contains(o));
    }
}
