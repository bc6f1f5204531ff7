/*
 * Searches the object graph by reflection, starting from the static fields of the given assemblies
 * and following instance fields and array elements. Each queued object carries the path that led
 * to it, so a match returns its chain at once. Objects are queued level by level, which makes the
 * first chain found a shortest one among those walked.
 */
using System.Reflection;

namespace Gunsight.Game.Tests.Soak;

/// <summary>
/// For failure messages of the leak checks: a chain of fields from a static of the game's
/// assemblies to an object that should have been collected, found by a breadth-first walk.
/// </summary>
internal static class PathFinder
{
    /// <summary>The first chain from any static of <paramref name="assemblies"/> to <paramref name="target"/>, or null.</summary>
    public static string? FromStatics(object target, params Assembly[] assemblies)
    {
        // Compared by reference, so an overridden Equals can't merge two distinct objects, and
        // cycles end.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<(object value, string path)>();
        foreach (var a in assemblies)
            foreach (var t in a.GetTypes())
            {
                // Static fields of an open generic type have no single value to read.
                if (t.ContainsGenericParameters) continue;
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (f.FieldType.IsPrimitive || f.IsLiteral) continue;
                    object? v;
                    // Reading a static can run its type's initializer, which may throw; that field
                    // is then passed over.
                    try { v = f.GetValue(null); } catch (Exception e) when (e is TargetInvocationException or TypeInitializationException or NotSupportedException) { continue; }
                    if (v != null && v is not string && seen.Add(v)) queue.Enqueue((v, $"{t.Name}.{f.Name}"));
                }
            }

        int visited = 0;
        // The cap bounds the walk, so null can also mean that the search gave up.
        while (queue.Count > 0 && visited++ < 2_000_000)
        {
            var (o, path) = queue.Dequeue();
            if (ReferenceEquals(o, target)) return path;
            var type = o.GetType();
            if (o is string || o is MemberInfo || o is Assembly || type.IsPointer) continue;
            if (o is Array array)
            {
                if (type.GetElementType()!.IsPrimitive) continue;
                int i = 0;
                foreach (var e in array)
                {
                    if (e != null && e is not string && seen.Add(e)) queue.Enqueue((e, $"{path}[{i}]"));
                    // Nulls count too, so the index in the path matches the element's place in
                    // enumeration order.
                    if (++i > 100_000) break;
                }
                continue;
            }
            // GetFields leaves out private fields of base classes, so each level of the hierarchy
            // is asked for its own.
            for (var t = type; t != null; t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType.IsPrimitive || f.FieldType.IsPointer) continue;
                    object? v;
                    try { v = f.GetValue(o); } catch (Exception e) when (e is FieldAccessException or NotSupportedException or ArgumentException) { continue; }
                    if (v != null && v is not string && seen.Add(v)) queue.Enqueue((v, $"{path}.{f.Name}"));
                }
        }
        return null;
    }
}
