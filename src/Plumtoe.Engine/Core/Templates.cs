using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Plumtoe.Engine;

/// <summary>
/// Copies objects and templates: the whole tree with the field values of its components. References that
/// point inside the copied tree are pointed at the copies; references outside stay. Arrays, lists,
/// dictionaries, sets, queues, stacks and linked lists are copied (with their comparers and order) so that a
/// copy never shares a collection with its original or with another copy; their elements are remapped the
/// same way, one level deep.
/// </summary>
public static class Templates
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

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
            var copy = c.ShallowCopy();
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
        var type = v.GetType();
        if (!type.IsGenericType) return v;
        var def = type.GetGenericTypeDefinition();
        if (def == typeof(List<>))
        {
            var list = (IList)v;
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var e in list) copy.Add(Mapped(e, map));
            return copy;
        }
        if (def == typeof(Dictionary<,>) || def == typeof(SortedDictionary<,>) || def == typeof(SortedList<,>))
        {
            // Made with the original's comparer, so that a copy finds its keys as the original does.
            var copy = (IDictionary)Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(v))!;
            foreach (DictionaryEntry e in (IDictionary)v) copy[Mapped(e.Key, map)!] = Mapped(e.Value, map);
            return copy;
        }
        bool set = def == typeof(HashSet<>) || def == typeof(SortedSet<>);
        if (set || def == typeof(Queue<>) || def == typeof(Stack<>) || def == typeof(LinkedList<>))
        {
            var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(type.GetGenericArguments()[0]))!;
            foreach (var e in (IEnumerable)v) items.Add(Mapped(e, map));
            // A stack lists its top first and is built by pushing in order, so it is fed bottom first.
            if (def == typeof(Stack<>)) items.GetType().GetMethod("Reverse", Type.EmptyTypes)!.Invoke(items, null);
            return set
                ? Activator.CreateInstance(type, items, type.GetProperty("Comparer")!.GetValue(v))
                : Activator.CreateInstance(type, items);
        }
        return v;
    }

    /// <summary>
    /// Copies a set as a template copy does, a few times over (for the warm-up): sets are made by reflection, and
    /// the call's stub is made on its second use, else on the first copy in play of an object that holds one (a
    /// particle system keeps the set of objects told of their hits).
    /// </summary>
    internal static void CopySetsOnce()
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < 3; i++) RemapValue(new HashSet<GameObject>(), typeof(HashSet<GameObject>), map);
    }

    static object? Mapped(object? e, Dictionary<object, object> map) => e != null && map.TryGetValue(e, out var m) ? m : e;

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
