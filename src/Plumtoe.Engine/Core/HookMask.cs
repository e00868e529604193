using System.Collections.Concurrent;
using System.Reflection;

namespace Plumtoe.Engine;

/// <summary>Which hook methods a component type overrides, found once per type.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Start = 8,
    Awake = 16,
    ApplicationPause = 32,
}

internal static class HookTable
{
    /// <summary>What is found once per type. A class, so that the cache runs on the map code the runtime ships
    /// compiled (a map to a value type of ours is compiled on the first component the game makes).</summary>
    sealed class Entry(HookMask mask, int order)
    {
        public readonly HookMask Mask = mask;
        public readonly int Order = order;
    }

    static readonly ConcurrentDictionary<Type, Entry> cache = new();

    static Entry Of(Type t) => cache.GetOrAdd(t, static type => new Entry(Compute(type), ComputeOrder(type)));

    public static HookMask For(Type t) => Of(t).Mask;

    /// <summary>The type's execution order (see <see cref="ExecutionOrderAttribute"/>).</summary>
    public static int OrderOf(Type t) => Of(t).Order;

    static int ComputeOrder(Type type) =>
        type.GetCustomAttributes(typeof(ExecutionOrderAttribute), true) is [ExecutionOrderAttribute a, ..] ? a.Order : 0;

    static HookMask Compute(Type t)
    {
        var m = HookMask.None;
        if (Overrides(t, nameof(Component.Update))) m |= HookMask.Update;
        if (Overrides(t, nameof(Component.LateUpdate))) m |= HookMask.LateUpdate;
        if (Overrides(t, nameof(Component.FixedUpdate))) m |= HookMask.FixedUpdate;
        if (Overrides(t, nameof(Component.Start))) m |= HookMask.Start;
        if (Overrides(t, nameof(Component.Awake))) m |= HookMask.Awake;
        if (Overrides(t, nameof(Component.OnApplicationPause))) m |= HookMask.ApplicationPause;
        return m;
    }

    // Looked up by the hook's own parameter types, so that an overload of the same name on a game class
    // neither hides the hook nor makes the look-up ambiguous.
    static bool Overrides(Type t, string method)
    {
        var hook = typeof(Component).GetMethod(method, BindingFlags.Instance | BindingFlags.Public)!;
        var types = Array.ConvertAll(hook.GetParameters(), p => p.ParameterType);
        var mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, types);
        return mi != null && mi.GetBaseDefinition().DeclaringType == typeof(Component) && mi.DeclaringType != typeof(Component);
    }
}
