namespace Plumtoe.Engine;

/// <summary>
/// Runs the virtual cameras and their brains after the late hooks of the frame: the rigs follow their
/// targets where the frame left them, then each enabled brain takes the live rig of highest priority.
/// </summary>
public sealed class CameraRigSystem : EngineSystem
{
    readonly List<VirtualCamera> rigs = new(2);
    readonly List<CameraBrain> brains = new(1);

    internal void Add(VirtualCamera v) { if (!rigs.Contains(v)) rigs.Add(v); }
    internal void Remove(VirtualCamera v) => rigs.Remove(v);
    internal void Add(CameraBrain b) { if (!brains.Contains(b)) brains.Add(b); }
    internal void Remove(CameraBrain b) => brains.Remove(b);

    protected internal override void LateUpdate(float deltaTime)
    {
        VirtualCamera? best = null;
        for (int i = 0; i < rigs.Count; i++)
        {
            var v = rigs[i];
            if (!v.isActiveAndEnabled) continue;
            v.UpdateRig(deltaTime);
            if (best == null || v.priority > best.priority) best = v;
        }
        if (best == null) return;
        for (int i = 0; i < brains.Count; i++)
            if (brains[i].isActiveAndEnabled) brains[i].Drive(best);
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        rigs.RemoveAll(v => !v.IsAlive || v.gameObject.Scene == scene);
        brains.RemoveAll(b => !b.IsAlive || b.gameObject.Scene == scene);
    }
}
