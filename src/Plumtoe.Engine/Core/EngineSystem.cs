namespace Plumtoe.Engine;

/// <summary>
/// A subsystem that takes part in the frame (physics, navigation, animation, audio, the interface, drawing).
/// Each is created on first use through <see cref="Engine.GetSystem{T}"/>; in every phase the systems run by
/// <see cref="Order"/> (lower first), and systems of one order in the order they were added. The engine's own:
/// <list type="table">
/// <item><term>-100</term><description>interface: lays out and routes the pointer before the per-frame hooks</description></item>
/// <item><term>0</term><description>physics (steps only); systems that give no order</description></item>
/// <item><term>100</term><description>navigation agents</description></item>
/// <item><term>200</term><description>animation</description></item>
/// <item><term>300</term><description>audio</description></item>
/// <item><term>1000</term><description>drawing data: samples trails and gathers what the window draws, after every camera move</description></item>
/// </list>
/// </summary>
public abstract class EngineSystem
{
    protected internal Engine Engine { get; internal set; } = null!;

    /// <summary>Where the system runs among the others in each phase; lower first.</summary>
    protected internal virtual int Order => 0;

    /// <summary>Once per physics step, after the step hooks of the components.</summary>
    protected internal virtual void PhysicsStep(float step) { }
    /// <summary>After the physics steps, before the per-frame hooks of the components.</summary>
    protected internal virtual void EarlyUpdate(float deltaTime) { }
    /// <summary>After the per-frame hooks of the components.</summary>
    protected internal virtual void Update(float deltaTime) { }
    /// <summary>After the late hooks of the components.</summary>
    protected internal virtual void LateUpdate(float deltaTime) { }
    /// <summary>At the very end of the frame, after destruction.</summary>
    protected internal virtual void EndFrame() { }
    /// <summary>Before the objects of a scene are destroyed for a scene switch.</summary>
    protected internal virtual void SceneUnloading(Scene scene) { }
    /// <summary>When the engine is disposed: release what the system holds outside the managed heap.</summary>
    protected internal virtual void Shutdown() { }
}
