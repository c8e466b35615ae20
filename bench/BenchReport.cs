using System.Diagnostics;

namespace Bench;

/// <summary>Runs timed loops and prints one line of figures per measurement.</summary>
public sealed class BenchReport
{
    public readonly record struct Figures(string Label, double MedianMs, double P99Ms, double WorstMs, double BytesPerIteration, double ProcessBytesPerIteration, int Iterations);

    public List<Figures> Results { get; } = new();

    /// <summary>
    /// Times <paramref name="iteration"/> after <paramref name="warmup"/> untimed runs; allocation is counted on
    /// this thread and process-wide (every thread: physics workers, the runtime's own).
    /// </summary>
    public Figures Measure(string label, Action iteration, int warmup, int iterations)
    {
        for (int i = 0; i < warmup; i++) iteration();
        var samples = new double[iterations];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long processBefore = GC.GetTotalAllocatedBytes(true);
        for (int i = 0; i < iterations; i++)
        {
            long start = Stopwatch.GetTimestamp();
            iteration();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long processAllocated = GC.GetTotalAllocatedBytes(true) - processBefore;
        Array.Sort(samples);
        var f = new Figures(label, samples[iterations / 2], samples[(int)Math.Min(iterations - 1, Math.Ceiling(iterations * 0.99) - 1)],
            samples[^1], (double)allocated / iterations, (double)processAllocated / iterations, iterations);
        Results.Add(f);
        Console.WriteLine($"{label,-48} median {f.MedianMs,8:0.000} ms  p99 {f.P99Ms,8:0.000} ms  worst {f.WorstMs,8:0.000} ms  alloc {f.BytesPerIteration,8:0.0} B/iter (process {f.ProcessBytesPerIteration,8:0.0})  (n={iterations})");
        return f;
    }

    public void Note(string text) => Console.WriteLine("  " + text);

    /// <summary>True, after a note on how to run it, when there is no display to open a window on (<paramref name="what"/> is what is skipped).</summary>
    public bool SkippedWithoutDisplay(string what, string screen = "1280x1200x24")
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        Note($"{what} skipped: no display (run under xvfb-run -a -s \"-screen 0 {screen}\")");
        return true;
    }

    /// <summary>Numbers given after the benchmark names on the command line (levels to run), or <paramref name="all"/>.</summary>
    public IEnumerable<int> Levels(IEnumerable<int> all) => Picked.Count > 0 ? Picked : all;

    public List<int> Picked { get; } = new();

    public static double Median(List<double> values) => Percentile(values, 0.5);

    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }
}
