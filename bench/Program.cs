/*
 * Finds the concrete IBenchmark types of this assembly by reflection, creates each through its
 * parameterless constructor and runs the chosen ones in ordinal name order, all writing to one
 * BenchReport. A name that matches nothing ends the process with code 2 before any benchmark
 * starts.
 */
using System.Reflection;
using Bench;
using Engine;

// Usage: dotnet run -c Release --project bench [-- NAME ...]; no names runs every benchmark.
// "bdn ..." hands the rest of the arguments to BenchmarkDotNet for the [Benchmark] classes.
if (args.Length > 0 && args[0] == "bdn")
{
    BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(BenchReport).Assembly).Run(args[1..]);
    return 0;
}

var all = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Contains("--list"))
{
    foreach (var b in all) Console.WriteLine($"{b.Name,-24} {b.Description}");
    return 0;
}

// Integers are picks, not names: "runner-profile 3 8" runs one benchmark with 3 and 8 in
// report.Picked, while "3" alone leaves no names and so runs them all.
var names = args.Where(a => !int.TryParse(a, out _)).ToArray();
var chosen = names.Length == 0 ? all : all.Where(b => names.Contains(b.Name)).ToList();
var unknown = names.Where(a => all.All(b => b.Name != a)).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine("error: unknown benchmark(s): " + string.Join(", ", unknown) + " (see --list)");
    return 2;
}

Log.ConsoleEnabled = false;
Log.CaptureEnabled = false;
var report = new BenchReport();
report.Picked.AddRange(args.Where(a => int.TryParse(a, out _)).Select(int.Parse));
foreach (var b in chosen)
{
    Console.WriteLine($"== {b.Name}: {b.Description}");
    b.Run(report);
}
return 0;
