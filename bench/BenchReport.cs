using System.Diagnostics;

namespace Bench;

/// <summary>Runs timed loops and prints one line of figures per measurement.</summary>
public sealed class BenchReport
{
    public readonly record struct Figures(string Label, double MedianMs, double P99Ms, double WorstMs, double BytesPerIteration, int Iterations);

    public List<Figures> Results { get; } = new();

    /// <summary>Times <paramref name="iteration"/> after <paramref name="warmup"/> untimed runs; allocation is measured on this thread.</summary>
    public Figures Measure(string label, Action iteration, int warmup, int iterations)
    {
        for (int i = 0; i < warmup; i++) iteration();
        var samples = new double[iterations];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < iterations; i++)
        {
            long start = Stopwatch.GetTimestamp();
            iteration();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(samples);
        var f = new Figures(label, samples[iterations / 2], samples[(int)Math.Min(iterations - 1, Math.Ceiling(iterations * 0.99) - 1)],
            samples[^1], (double)allocated / iterations, iterations);
        Results.Add(f);
        Console.WriteLine($"{label,-48} median {f.MedianMs,8:0.000} ms  p99 {f.P99Ms,8:0.000} ms  worst {f.WorstMs,8:0.000} ms  alloc {f.BytesPerIteration,10:0.0} B/iter  (n={iterations})");
        return f;
    }

    public void Note(string text) => Console.WriteLine("  " + text);
}
