using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Plumtoe.Engine;

/// <summary>
/// Copies objects and templates: the whole tree with the field values of its components. References that
/// point inside the copied tree are pointed at the copies; references outside stay. Lists and arrays are
/// copied so that a copy never shares a collection with its original.
/// </summary>
public static class Templates
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    static readonly MethodInfo memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static T Copy<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent) where T : class
    {
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"cannot copy a {typeof(T).Name}"),
        };
        var engine = Engine.Current ?? source.Engine ?? throw new InvalidOperationException("no running engine to copy into");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(source, engine, map);
        root.name = source.name + "(Clone)";

        foreach (var pair in map)
            if (pair.Value is Component copy && copy is not Transform) Remap(copy, map);

        root.RecomputeActiveRaw();
        var rt = root.transform;
        if (parent != null) rt.SetParent(parent, false);
        if (position is Vector3 p) rt.position = p;
        if (rotation is Quaternion r) rt.rotation = r;

        foreach (var pair in map)
            if (pair.Value is Component copy && copy is not Transform)
                copy.OnCopied((Component)pair.Key);

        engine.ActivateTree(root);
        return original is GameObject ? (T)(object)root : (T)map[original];
    }

    static GameObject CopyTree(GameObject src, Engine engine, Dictionary<object, object> map)
    {
        var g = new GameObject(src.name, engine, template: false) { layer = src.layer, tag = src.tag };
        if (!src.activeSelf) g.SetActiveSelfRaw(false);
        map[src] = g;
        map[src.transform] = g.transform;
        g.transform.CopyLocal(src.transform);
        foreach (var c in src.ComponentList)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = (Component)memberwiseClone.Invoke(c, null)!;
            copy.owner = null;
            copy.awoken = copy.started = copy.enabledCalled = copy.destroyed = copy.queuedForStart = false;
            g.Attach(copy);
            map[c] = copy;
        }
        foreach (var child in src.transform.ChildList)
        {
            var cc = CopyTree(child.gameObject, engine, map);
            g.transform.AttachChildRaw(cc.transform);
        }
        return g;
    }

    static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var v = f.GetValue(copy);
            if (v == null) continue;
            var nv = RemapValue(v, f.FieldType, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(copy, nv);
        }
    }

    static object? RemapValue(object v, Type declared, Dictionary<object, object> map)
    {
        if (v is GameObject or Component) return map.TryGetValue(v, out var m) ? m : v;
        if (v is Array arr && arr.Rank == 1)
        {
            var copy = (Array)arr.Clone();
            var et = arr.GetType().GetElementType()!;
            if (IsReferenceToObjects(et))
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
                }
            return copy;
        }
        if (v is IList list && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
            foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var me) ? me : e);
            return copy;
        }
        return v;
    }

    static bool IsReferenceToObjects(Type t) => t == typeof(object) || t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t);

    static FieldInfo[] FieldsOf(Type t) => fieldCache.GetOrAdd(t, static type =>
    {
        var r = new List<FieldInfo>();
        for (var x = type; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                    r.Add(f);
        return r.ToArray();
    });
}
