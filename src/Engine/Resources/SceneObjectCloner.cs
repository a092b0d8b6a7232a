using System.Collections;
using System.Reflection;

namespace TinyDiner.Engine;

/// <summary>
/// Makes a copy of an object tree, as a template is instantiated: names, tags, active flags,
/// local placement and every component with its set-up values. References into the copied tree
/// are pointed at the copies; references outside it stay. What is copied of a component: values,
/// strings, references to objects, nodes and components, and arrays or lists of those.
/// Everything else (listeners, dictionaries, other objects) is the copy's own fresh value, so
/// copies never share mutable state with the template. Awake and OnEnable run once the whole
/// tree is copied.
/// </summary>
public static class SceneObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject? Instantiate(SceneObject? source, Transform? parent = null)
    {
        if (source == null || source.IsDestroyed) return null;
        var runtime = source.Runtime;
        var map = new Dictionary<object, object?>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        SceneObject root;
        using (runtime.Build())
        {
            root = CopyTree(source, parent, map, pairs);
            foreach (var (from, to) in pairs) CopyFields(from, to, map);
        }
        return root;
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object?> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(src.Name, parent) { Tag = src.Tag, Layer = src.Layer };
        copy.SetActive(src.ActiveSelf);
        var t = copy.Transform;
        t.LocalPosition = src.Transform.LocalPosition;
        t.LocalRotation = src.Transform.LocalRotation;
        t.LocalScale = src.Transform.LocalScale;
        map[src] = copy;
        map[src.Transform] = t;
        foreach (var c in src.Components)
        {
            var made = copy.AddComponent(c.GetType());
            made.Enabled = c.Enabled;
            map[c] = made;
            pairs.Add((c, made));
        }
        for (int i = 0; i < src.Transform.ChildCount; i++)
            CopyTree(src.Transform.GetChild(i).SceneObject, t, map, pairs);
        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object?> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            var type = f.FieldType;
            object? value = f.GetValue(from);
            if (type.IsValueType || type == typeof(string)) { f.SetValue(to, value); continue; }
            if (IsReference(type)) { f.SetValue(to, Remap(value, map)); continue; }
            if (value == null) continue;
            if (type.IsArray && type.GetElementType() is { } element && IsCopyable(element))
            {
                var src = (Array)value;
                var arr = Array.CreateInstance(element, src.Length);
                for (int i = 0; i < src.Length; i++) arr.SetValue(Remap(src.GetValue(i), map), i);
                f.SetValue(to, arr);
                continue;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && IsCopyable(type.GetGenericArguments()[0]))
            {
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var item in (IList)value) list.Add(Remap(item, map));
                f.SetValue(to, list);
            }
        }
    }

    private static bool IsReference(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || (t.IsInterface && !typeof(IEnumerable).IsAssignableFrom(t));

    private static bool IsCopyable(Type t) => t.IsValueType || t == typeof(string) || IsReference(t);

    private static object? Remap(object? value, Dictionary<object, object?> map) =>
        value != null && map.TryGetValue(value, out var copy) ? copy : value;

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly && !f.IsLiteral) list.Add(f);
            var result = list.ToArray();
            FieldCache[type] = result;
            return result;
        }
    }
}
