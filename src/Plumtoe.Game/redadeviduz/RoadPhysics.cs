using Plumtoe.Engine;

namespace Plumtoe.Game.vivuruvedur;

/// <summary>
/// The physics settings a long hinged road needs (sub-steps, solver passes, gravity), in force while the scene
/// lives; the engine's own settings come back when it goes, so that other games run as they were tuned.
/// </summary>
public sealed class RoadPhysics : Component
{
    public float gravity = -9.81f;
    public int substeps = 4, solverIterations = 16, relaxationIterations = 4;

    int oldSubsteps, oldSolver, oldRelaxation;
    System.Numerics.Vector3 oldGravity;
    bool applied;

    public override void Awake()
    {
        var w = Plumtoe.Engine.Engine.Current?.GetSystem<PhysicsWorld>();
        if (w == null) return;
        oldSubsteps = w.substeps; oldSolver = w.solverIterations; oldRelaxation = w.relaxationIterations; oldGravity = w.gravity;
        w.substeps = substeps;
        w.solverIterations = solverIterations;
        w.relaxationIterations = relaxationIterations;
        w.gravity = new System.Numerics.Vector3(0f, gravity, 0f);
        applied = true;
    }

    public override void OnDestroy()
    {
        var w = Plumtoe.Engine.Engine.Current?.GetSystem<PhysicsWorld>();
        if (!applied || w == null) return;
        w.substeps = oldSubsteps; w.solverIterations = oldSolver; w.relaxationIterations = oldRelaxation; w.gravity = oldGravity;
    }
}
