using System.Reflection;
using Gunsight.Bench;

// The benchmark program: `dotnet run -c Release --project bench/Gunsight.Bench [-- name ...]`.
// With no names it runs every benchmark; each prints its own medians.
var all = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name)
    .ToList();

var wanted = args.Where(a => !a.StartsWith('-')).ToHashSet(StringComparer.OrdinalIgnoreCase);
if (args.Contains("--list"))
{
    foreach (var b in all) Console.WriteLine(b.Name);
    return 0;
}
foreach (var b in all)
{
    if (wanted.Count > 0 && !wanted.Contains(b.Name)) continue;
    Console.WriteLine($"== {b.Name}");
    b.Run();
}
return 0;
