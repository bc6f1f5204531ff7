using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Gunsight.Platform.Core;

/// <summary>
/// Deep-copies an object tree for <see cref="Engine.Instantiate(GameObject)"/>: every object and
/// component is copied with its field values; fields, arrays and lists that refer to objects or
/// components inside the tree are re-pointed to their copies, references outside stay.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> FieldCache = new();
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Clone(Engine engine, GameObject template, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(engine, template, parent, map);
        foreach (var (original, clone) in map)
        {
            if (clone is Component c && c is not Transform) Repoint(c, map);
        }
        foreach (var (original, clone) in map)
        {
            if (clone is Component c && c is not Transform) c.OnCloned((Component)original);
        }
        return copy;
    }

    private static GameObject CopyTree(Engine engine, GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var go = new GameObject(engine, src.Name, parent) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) go.SetActive(false);
        var st = src.Transform;
        go.Transform.LocalPosition = st.LocalPosition;
        go.Transform.LocalRotation = st.LocalRotation;
        go.Transform.LocalScale = st.LocalScale;
        map[src] = go;
        map[st] = go.Transform;
        var comps = src.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform || c.IsDestroyed) continue;
            var clone = (Component)MemberwiseCloneMethod.Invoke(c, null)!;
            ResetEngineState(clone);
            map[c] = clone;
            go.AddComponentInstance(clone);
        }
        for (int i = 0; i < st.ChildCount; i++) CopyTree(engine, st.GetChild(i).GameObject, go.Transform, map);
        return go;
    }

    private static void ResetEngineState(Component clone)
    {
        clone.IsDestroyed = false;
        clone.ListSlots = null; // the copy joins the live lists on its own
        if (clone is Behaviour b)
        {
            b.Awoken = false;
            b.Started = false;
            b.Live = false;
            b.CoroutineEpoch = 0;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetValue(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Behaviour) && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A plain value field was copied with the component and never points into the tree.
                if (f.FieldType.IsValueType) continue;
                if (!f.IsInitOnly || IsCollection(f.FieldType) || IsEngineRef(f.FieldType)) list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static bool IsEngineRef(Type t) => typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    private static bool IsCollection(Type t) =>
        t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    private static void Repoint(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value == null) continue;
            if (value is GameObject or Component)
            {
                if (map.TryGetValue(value, out var mapped)) f.SetValue(c, mapped);
            }
            else if (value is Array arr && arr.Rank == 1)
            {
                f.SetValue(c, CopyArray(arr, map));
            }
            else if (value is IList list && IsCollection(value.GetType()))
            {
                f.SetValue(c, CopyList(list, map));
            }
        }
    }

    /// <summary>
    /// A copy of an array field. Plain values (numbers, vectors, colours) are copied whole; only
    /// arrays that can hold objects or components are walked, to re-point entries into the copy.
    /// </summary>
    private static Array CopyArray(Array arr, Dictionary<object, object> map)
    {
        // PERF: every copied enemy pays this: a value array is one block copy, never boxed item by item.
        if (arr.GetType().GetElementType()!.IsValueType) return (Array)arr.Clone();
        var copy = (object?[])arr.Clone();
        for (int i = 0; i < copy.Length; i++)
        {
            var item = copy[i];
            if (item != null && map.TryGetValue(item, out var mapped)) copy[i] = mapped;
        }
        return copy;
    }

    private static IList CopyList(IList list, Dictionary<object, object> map)
    {
        var type = list.GetType();
        // A list of plain values is copied through its own typed constructor, without boxing.
        if (type.GetGenericArguments()[0].IsValueType) return (IList)Activator.CreateInstance(type, list)!;
        var copy = (IList)Activator.CreateInstance(type, list.Count)!;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            copy.Add(item != null && map.TryGetValue(item, out var mapped) ? mapped : item);
        }
        return copy;
    }
}
