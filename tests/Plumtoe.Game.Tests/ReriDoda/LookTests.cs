/*
 * Checks what is drawn by reading meshes, transforms and materials of a running level instead of
 * comparing pictures. The ribbon test samples points around a bend and asks Covered, which asks
 * InTriangle for each triangle; the others compare positions and sizes of bands, shots and
 * shadows. Each test starts its own LevelRun and ticks before it looks for objects.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.ReriDoda;

namespace Plumtoe.Game.Tests.ReriDoda;

/// <summary>What the player sees of the ribbon, the ground and spent shots.</summary>
public class LookTests
{
    /// <summary>
    /// The point is inside when the three cross products do not have mixed signs, so either winding
    /// works and a point on an edge counts as inside. For the triangle (0,0), (4,0), (0,4), the
    /// point (1,1) gives 4, 8, 4 and is inside; (5,5) gives 20 and -24 for the first two and is
    /// outside.
    /// </summary>
    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    /// <summary>
    /// Looks straight down: only X and Z count. Vertices are used as they stand, without the
    /// piece's transform, so the pieces must hold theirs in world coordinates.
    /// </summary>
    static bool Covered(IEnumerable<GameObject> pieces, Vector3 point)
    {
        var p = new Vector2(point.X, point.Z);
        foreach (var g in pieces)
        {
            var mesh = g.GetComponent<MeshRenderer>()!.mesh!;
            var v = mesh.vertices;
            var t = mesh.triangles;
            // Three indices in a row make one triangle.
            for (int i = 0; i < t.Length; i += 3)
                if (InTriangle(p, new(v[t[i]].X, v[t[i]].Z), new(v[t[i + 1]].X, v[t[i + 1]].Z), new(v[t[i + 2]].X, v[t[i + 2]].Z))) return true;
        }
        return false;
    }

    [Fact]
    public void ARibbonBendIsRoundOnBothSidesAndTheRibbonIsOpaqueOnTheGround()
    {
        using var run = new LevelRun(1);
        run.Tick();
        var f = run.Follower;
        // A right-angled bend at (0, 6).
        Solutions.Draw(run, [new Vector3(0, 0, 2.8f), new Vector3(0, 0, 6), new Vector3(3, 0, 6)]);
        // The follower places its own nodes, so the one nearest to the corner drawn is taken as
        // the centre.
        var bend = f.nodes.OrderBy(n => Vector3.Distance(n.getPoint(), new Vector3(0, 0, 6))).First().getPoint();
        // Samples lie at 90 percent of the half width, just inside the rim: a width of 1 gives
        // 0.45. Eight of them, 45 degrees apart, reach the outer side of the bend as well as the
        // inner.
        float r = f.lineWidth / 2 * 0.9f;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            var at = bend + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            Assert.True(Covered(f.lines, at), $"the ribbon leaves a notch at {at}");
        }
        // Opaque, so it is drawn with the scene's depth: the figures standing on it hide it, not the other way round.
        Assert.All(f.lines, l => Assert.True(l.GetComponent<MeshRenderer>()!.sharedMaterial!.color.a >= 0.995f));
        Assert.All(f.lines, l => Assert.All(l.GetComponent<MeshRenderer>()!.mesh!.vertices, v => Assert.InRange(v.Y, 0f, 0.05f)));
    }

    [Fact]
    public void TheGroundsBandsTileItEndToEndAndNoneStandsAboveIt()
    {
        using var run = new LevelRun(1);
        run.Tick();
        foreach (var ground in Component.FindObjectsOfType<OrvikDrawableGround>().Select(g => g.gameObject))
        {
            var box = ground.GetComponent<BoxCollider>()!;
            var bands = ground.GetComponentsInChildren<MeshRenderer>().Where(r => r.gameObject.name == "Band")
                .Select(r => (z: r.transform.localPosition.Z, d: r.transform.localScale.Z, top: r.transform.localPosition.Y + r.transform.localScale.Y / 2))
                .OrderBy(b => b.z).ToList();
            Assert.NotEmpty(bands);
            // The edge walks from the near end of the box to the far end, and each band must begin
            // where the last one stopped, so a gap or an overlap fails. With a depth of 10 and two
            // bands of 5, it goes -5, 0, 5.
            float edge = -box.size.Z / 2;
            foreach (var b in bands)
            {
                Assert.Equal(edge, b.z - b.d / 2, 3);
                Assert.Equal(box.size.Y / 2, b.top, 3);
                edge = b.z + b.d / 2;
            }
            Assert.Equal(box.size.Z / 2, edge, 3);
        }
    }

    [Fact]
    public void AShotThatMissesEndsWhenItReachesTheGround()
    {
        using var run = new LevelRun(1);
        run.Tick();
        run.StartGroup();
        // The hero may only move once a shot is in the air, otherwise it would be aimed at his new
        // place.
        run.TickUntil(() => Component.FindObjectsOfType<OrvikBullet>().Length > 0, 60 * 6, "a shot");
        // The hero steps out of its way; the shot flies on past where he stood.
        run.Hero.transform.position = new Vector3(4, 0, 2);
        var shot = Component.FindObjectsOfType<OrvikBullet>().Single();
        run.TickUntil(() => !shot.IsAlive, 60 * 4, "the spent shot going");
        Assert.Equal(0, run.Hero.attackCount);
    }

    [Fact]
    public void AKillCutsASlashAndHoldsTheGameForAMomentThenPlayRunsOnAtFullSpeed()
    {
        using var run = new LevelRun(1);
        run.Tick();
        var enemy = run.Enemies.Single(e => e.groupId == 1);
        Solutions.Draw(run, [new Vector3(0, 0, 3.2f), new Vector3(0, 0, 8.2f)]);
        run.TickUntil(() => enemy.isdead, 120, "the kill");
        Assert.True(Time.timeScale < 0.5f, $"no hit-stop: time runs at {Time.timeScale}");
        Assert.Contains(Component.FindObjectsOfType<ShowBriefly>(), b => b.gameObject.name.StartsWith("Slash", StringComparison.Ordinal));
        // A pause that falls in the freeze (an interstitial, say) holds it, and play comes back at full speed.
        Time.timeScale = 0f;
        run.Tick(10);
        Time.timeScale = 0.15f;
        run.Tick(6);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void EveryFigureHasAShadowOnTheGroundBelowIt()
    {
        using var run = new LevelRun(5, group: 3);
        run.Tick(2);
        var figures = run.Enemies.Where(e => e.gameObject.activeInHierarchy).Select(e => e.transform).Append(run.Hero.transform).ToList();
        // Three active enemies and the hero; the count keeps the loop from passing on too few
        // figures.
        Assert.Equal(4, figures.Count);
        foreach (var f in figures)
        {
            var shadow = Component.FindObjectsOfType<BlobShadow>().Single(b => b.owner == f).transform;
            Assert.Equal(f.position.X, shadow.position.X, 3);
            Assert.Equal(f.position.Z, shadow.position.Z, 3);
            // On the ground under the figure: the boss stands on a raised floor.
            Assert.InRange(shadow.position.Y - f.position.Y, 0f, 0.05f);
        }
    }
}
