using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Orivane.Engine;

/// <summary>
/// Copies a template's tree. Component fields are copied as they are, except that references to objects,
/// components and transforms inside the template point at their copies, and arrays and lists are copied
/// so that a copy never shares a mutable collection with its template. Events are copied too: a listener bound to
/// a component or object of the template is bound to its copy; other listeners (lambdas) are kept as they are.
/// </summary>
internal static class SceneObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static SceneObject Clone(SceneObject template, SceneObject? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component source, Component copy)>();
        FrameLoop.BeginDeferredAwake();
        try
        {
            var root = CopyTree(template, parent, map, pairs);
            foreach (var (_, copy) in pairs) RemapFields(copy, map);
            return root;
        }
        finally
        {
            FrameLoop.EndDeferredAwake();
        }
    }

    private static SceneObject CopyTree(SceneObject source, SceneObject? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.name, parent) { tag = source.tag, layer = source.layer };
        copy.SetActive(source.activeSelf);
        copy.transform.localPosition = source.transform.localPosition;
        copy.transform.localRotation = source.transform.localRotation;
        copy.transform.localScale = source.transform.localScale;
        map[source] = copy;
        map[source.transform] = copy.transform;
        foreach (var c in source.components)
        {
            if (c.isDestroyed) continue;
            var cc = c.CloneShallow();
            map[c] = cc;
            pairs.Add((c, cc));
            copy.Attach(cc);
        }
        for (var i = 0; i < source.transform.childCount; i++)
            CopyTree(source.transform.GetChild(i).sceneObject, copy, map, pairs);
        return copy;
    }

    private static void RemapFields(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldsByType.GetOrAdd(copy.GetType(), CollectFields))
        {
            var value = field.GetValue(copy);
            switch (value)
            {
                case null:
                    break;
                case SceneObject or Component or Transform:
                    if (map.TryGetValue(value, out var mapped)) field.SetValue(copy, mapped);
                    break;
                case ICopiedOnClone copiedEvent:
                    field.SetValue(copy, copiedEvent.CopyForClone(listener => RemapListener(listener, map)));
                    break;
                case Array array:
                    var arrayCopy = (Array)array.Clone();
                    for (var i = 0; i < arrayCopy.Length; i++)
                        if (arrayCopy.GetValue(i) is { } item && map.TryGetValue(item, out var m)) arrayCopy.SetValue(m, i);
                    field.SetValue(copy, arrayCopy);
                    break;
                case IList list when value.GetType().IsGenericType
                                     && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    var listCopy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list)
                        listCopy.Add(item is not null && map.TryGetValue(item, out var li) ? li : item);
                    field.SetValue(copy, listCopy);
                    break;
            }
        }
    }

    private static Delegate RemapListener(Delegate listener, Dictionary<object, object> map) =>
        listener.Target is { } target && map.TryGetValue(target, out var mapped)
            ? Delegate.CreateDelegate(listener.GetType(), mapped, listener.Method)
            : listener;

    private static FieldInfo[] CollectFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => MayHoldRemapped(f.FieldType)
                    && (!f.IsInitOnly || f.FieldType.IsArray || typeof(IList).IsAssignableFrom(f.FieldType)
                        || typeof(ICopiedOnClone).IsAssignableFrom(f.FieldType))));
        return fields.ToArray();
    }

    /// <summary>
    /// Whether a field of this type can hold what a copy remaps: numbers, vectors, colours and texts never do, and
    /// reading them boxed cost most of a clone.
    /// </summary>
    private static bool MayHoldRemapped(Type type) =>
        type != typeof(string) && (!type.IsValueType || typeof(ICopiedOnClone).IsAssignableFrom(type) || typeof(IList).IsAssignableFrom(type));
}
