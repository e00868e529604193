namespace Plumtoe.Engine;

/// <summary>
/// A subsystem that takes part in the frame (physics, navigation, animation, audio). Each is created on
/// first use through <see cref="Engine.GetSystem{T}"/> and ticks in the order it was added.
/// </summary>
public abstract class EngineSystem
{
    protected internal Engine Engine { get; internal set; } = null!;

    /// <summary>Once per physics step, after the step hooks of the components.</summary>
    protected internal virtual void PhysicsStep(float step) { }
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
