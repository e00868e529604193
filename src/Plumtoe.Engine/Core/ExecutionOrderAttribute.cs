namespace Plumtoe.Engine;

/// <summary>
/// Where a component type's per-frame, late and physics-step hooks run among the others: lower first, 0 when
/// not given; components of one order run in the order they started. Give it where the order matters: a rig
/// that places the camera after the objects it follows, a reader of what other components wrote this frame.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
