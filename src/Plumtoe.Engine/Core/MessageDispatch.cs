using System.Collections.Concurrent;
using System.Reflection;

namespace Plumtoe.Engine;

/// <summary>
/// Calls a public or private method by name, as buttons and animation events do. A missing method is
/// written to the debug log, never thrown.
/// </summary>
public static class MessageDispatch
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> cache = new();

    public static bool Send(object target, string method, object? argument = null)
    {
        var mi = cache.GetOrAdd((target.GetType(), method), static k => Find(k.Item1, k.Item2));
        if (mi == null)
        {
            Log.Warning($"No method {method} on {target}");
            return false;
        }
        var ps = mi.GetParameters();
        try
        {
            mi.Invoke(target, ps.Length == 0 ? null : [argument]);
        }
        catch (TargetInvocationException e) when (e.InnerException != null && target is Component c)
        {
            Engine.Current?.ReportHookException(c, method, e.InnerException);
        }
        return true;
    }

    /// <summary>Sends the message to every component of the object that has the method.</summary>
    public static void SendToObject(GameObject obj, string method, object? argument = null)
    {
        foreach (var c in obj.ComponentList)
            if (c is not Transform && cache.GetOrAdd((c.GetType(), method), static k => Find(k.Item1, k.Item2)) != null)
                Send(c, method, argument);
    }

    static MethodInfo? Find(Type t, string name)
    {
        for (var x = t; x != null; x = x.BaseType)
        {
            foreach (var mi in x.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (mi.Name == name && mi.GetParameters().Length <= 1) return mi;
        }
        return null;
    }
}
