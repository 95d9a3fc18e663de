using System.Reflection;
using Bench;
using Bench.Boot;
using Bench.Client;
using Bench.Screens;

// One client session of the client-loop benchmark, in a process of its own.
if (args is [ClientSession.Switch, var mode])
{
    return ClientSession.Run(headless: mode == "headless", Console.Out) ? 0 : 1;
}

// One tour of the screen-frames benchmark, in a process of its own.
if (args is [ScreenSession.Switch, var tourMode])
{
    return ScreenSession.Run(headless: tourMode == "headless", Console.Out) ? 0 : 1;
}

// One start of the boot benchmark, in a process of its own.
if (args is [BootSession.Switch, var profile])
{
    return BootSession.Run(profile, Console.Out) ? 0 : 1;
}

var benchmarks = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "-h" or "--help" or "list")
{
    Console.WriteLine("Usage: dotnet run --project bench/Bench -c Release -- NAME|all");
    foreach (var b in benchmarks)
    {
        Console.WriteLine($"  {b.Name,-24} {b.Description}");
    }

    return 0;
}

var chosen = args[0] == "all" ? benchmarks : benchmarks.Where(b => args.Contains(b.Name)).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"No benchmark named '{string.Join(' ', args)}'; run with 'list' to see them.");
    return 2;
}

var allMet = true;
foreach (var b in chosen)
{
    Console.WriteLine($"== {b.Name}: {b.Description}");
    var met = b.Run(Console.Out);
    Console.WriteLine(met ? "   targets met" : "   TARGET MISSED");
    allMet &= met;
}

return allMet ? 0 : 1;
