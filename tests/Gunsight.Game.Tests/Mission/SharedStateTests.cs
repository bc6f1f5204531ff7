using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Gunsight.Game;

namespace Gunsight.Game.Tests.Mission;

/// <summary>
/// The game's statics are process-wide; tests run many games in one process and rely on
/// <see cref="SharedState.ResetAll"/> to put every one back. Its list is kept by hand, so this
/// finds what it forgot: every writable static of the game assembly is changed, the reset runs,
/// and each value must equal the one a fresh process starts with.
/// </summary>
[Collection("game")]
public sealed class SharedStateTests
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Writable statics that are game state: not constants, not readonly, not marked process-wide.</summary>
    private static IEnumerable<FieldInfo> GameStatics(Assembly game)
    {
        foreach (var type in game.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.IsGenericTypeDefinition) continue;
            foreach (var f in type.GetFields(Statics))
            {
                if (f.IsLiteral || f.IsInitOnly) continue;
                if (f.GetCustomAttributes().Any(a => a.GetType().Name == nameof(ProcessWideAttribute))) continue;
                yield return f;
            }
        }
    }

    [Fact]
    public void ResetAll_puts_every_static_of_the_game_back_to_its_value_at_process_start()
    {
        var fields = GameStatics(typeof(SharedState).Assembly).ToList();
        Assert.True(fields.Count >= 30, $"only {fields.Count} statics found; the search is broken");

        // A fresh copy of the game assembly shows what a new process starts with.
        var fresh = new AssemblyLoadContext("fresh-game", isCollectible: true);
        try
        {
            var freshGame = fresh.LoadFromAssemblyPath(typeof(SharedState).Assembly.Location);
            var start = new Dictionary<string, object?>();
            foreach (var f in GameStatics(freshGame)) start[Key(f)] = f.GetValue(null);
            Assert.Equal(fields.Select(Key).OrderBy(k => k), start.Keys.OrderBy(k => k));

            try
            {
                foreach (var f in fields) f.SetValue(null, Changed(f.FieldType, start[Key(f)]));
                foreach (var f in fields) Assert.False(Same(start[Key(f)], f.GetValue(null)), $"{Key(f)} could not be changed by the test");

                SharedState.ResetAll();

                var forgotten = fields.Where(f => !Same(start[Key(f)], f.GetValue(null))).Select(Key).ToList();
                Assert.True(forgotten.Count == 0, "SharedState.ResetAll does not reset: " + string.Join(", ", forgotten));
            }
            finally
            {
                // Leave the process as other tests expect it, whatever happened above.
                SharedState.ResetAll();
            }
        }
        finally { fresh.Unload(); }
    }

    private static string Key(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    /// <summary>A value of the field's type that differs from the one at process start.</summary>
    private static object? Changed(Type type, object? start)
    {
        if (type == typeof(bool)) return !(bool)start!;
        if (type == typeof(int)) return (int)start! + 7;
        if (type == typeof(float)) return (float)start! + 7f;
        if (type == typeof(double)) return (double)start! + 7.0;
        if (type == typeof(string)) return (string?)start + "-changed";
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, start is Array a ? a.Length + 1 : 1);
        if (type.IsEnum) return Enum.ToObject(type, Convert.ToInt64(start) + 1);
        if (type.IsValueType) throw new InvalidOperationException($"No changed value known for a static of type {type}; teach the test one.");
        return start == null ? RuntimeHelpers.GetUninitializedObject(type) : null;
    }

    /// <summary>Equal values across the two copies of the assembly (types of one copy never equal the other's).</summary>
    private static bool Same(object? a, object? b)
    {
        if (a == null || b == null) return a == null && b == null;
        if (a is Array x && b is Array y)
        {
            if (x.Length != y.Length) return false;
            for (int i = 0; i < x.Length; i++) if (!Same(x.GetValue(i), y.GetValue(i))) return false;
            return true;
        }
        if (a.GetType().IsPrimitive || a is string) return a.Equals(b);
        if (a.GetType().IsEnum) return Convert.ToInt64(a) == Convert.ToInt64(b);
        return a.GetType().FullName == b.GetType().FullName;
    }
}
