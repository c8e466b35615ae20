using System.Text;

namespace Tools;

/// <summary>What a soak run saw: how the levels ended, what the scene and the heap held at each level start, and every problem line.</summary>
public sealed class SoakReport
{
    /// <summary>The scene at the start of a level (right after it was built).</summary>
    public readonly record struct LevelStart(int LevelEnds, int LevelIndex, int Objects, int Bodies, int Colliders, int SimulatedBodies, long UnmanagedBytes);

    public readonly record struct HeapSample(int LevelEnds, int LevelIndex, long Bytes);

    public int LevelEnds { get; set; }
    public int Cleared { get; set; }
    public int Failed { get; set; }
    public int Restarted { get; set; }
    public int RetriesPressed { get; set; }
    public int StuckLevels { get; set; }
    public int LevelsWithFallenBodies { get; set; }
    public float LowestBodyY { get; set; } = float.PositiveInfinity;
    public long Frames { get; set; }
    public double GameSeconds { get; set; }
    public TimeSpan Wall { get; set; }
    public string FinalDigest { get; set; } = "";
    public List<LevelStart> LevelStarts { get; } = new();
    public List<HeapSample> Heap { get; } = new();

    /// <summary>Warning, error and exception lines, by text, with how often each came.</summary>
    public Dictionary<string, int> ProblemLines { get; } = new();
    public int Errors { get; set; }
    public int Warnings { get; set; }
    public List<string> NonFinite { get; } = new();
    public List<string> Survivors { get; } = new();

    /// <summary>Why the run does not pass; empty when it does.</summary>
    public List<string> Verdicts(int warmUpLevels)
    {
        var v = new List<string>();
        if (Errors > 0) v.Add($"{Errors} error or exception lines");
        if (NonFinite.Count > 0) v.Add($"non-finite values reached transforms or bodies {NonFinite.Count} times, first: {NonFinite[0]}");
        if (Survivors.Count > 0) v.Add($"bodies of a destroyed level were still there: {Survivors[0]}");
        if (StuckLevels > 0) v.Add($"{StuckLevels} levels never ended");
        foreach (var (index, starts) in SteadyStarts(warmUpLevels))
        {
            var first = starts[0];
            var grown = starts.FirstOrDefault(s => s with { LevelEnds = 0, UnmanagedBytes = 0 } != first with { LevelEnds = 0, UnmanagedBytes = 0 });
            if (grown != default) v.Add($"level {index} started with {first} after warm-up but later with {grown}");
        }
        double trend = HeapTrend(warmUpLevels);
        if (HeapJudged(warmUpLevels) && trend > MaxHeapTrend) v.Add($"the managed heap grows by {trend / 1024:N0} KB per 100 levels after warm-up");
        return v;
    }

    public string ToText(int warmUpLevels)
    {
        var s = new StringBuilder();
        s.AppendLine($"levels: {LevelEnds} ended ({Cleared} cleared, {Failed} failed, {Restarted} restarted; retry pressed {RetriesPressed} times; {LevelsWithFallenBodies} levels had bodies fall out of the world)");
        s.AppendLine($"frames: {Frames:N0}, game time {GameSeconds / 3600:0.00} h, wall time {Wall.TotalMinutes:0.0} min ({Wall.TotalMilliseconds / Math.Max(1, Frames) * 1000:0} us a frame)");
        s.AppendLine("scene at level start, after warm-up (objects / bodies / colliders / simulated bodies / physics unmanaged KB, min..max):");
        foreach (var (index, starts) in SteadyStarts(warmUpLevels))
            s.AppendLine($"  level {index}: {starts.Count} starts, {Range(starts, x => x.Objects)} / {Range(starts, x => x.Bodies)} / {Range(starts, x => x.Colliders)} / " +
                         $"{Range(starts, x => x.SimulatedBodies)} / {Range(starts, x => x.UnmanagedBytes / 1024)}");
        s.AppendLine($"managed heap after a full collection at level start, after warm-up (KB; first, min..max, last): trend {HeapTrend(warmUpLevels) / 1024:N1} KB per 100 levels" +
                     (HeapJudged(warmUpLevels) ? "" : $" (not judged: {LevelEnds - warmUpLevels} levels after warm-up, at least {MinHeapJudgedLevels} tell a leak from pools still filling)"));
        foreach (var (index, heap) in SteadyHeap(warmUpLevels))
            s.AppendLine($"  level {index}: {heap.Count} samples, {heap[0].Bytes / 1024:N0}, {heap.Min(h => h.Bytes) / 1024:N0}..{heap.Max(h => h.Bytes) / 1024:N0}, " +
                         $"{heap[^1].Bytes / 1024:N0}; {Slope(heap) / 1024:N1} KB per 100 levels");
        var all = Heap.Where(h => h.LevelEnds >= warmUpLevels).ToList();
        if (all.Count > 0)
            s.AppendLine("  over the run (level ends: KB): " + string.Join(", ", all.Where((_, i) => i % Math.Max(1, all.Count / 12) == 0).Select(h => $"{h.LevelEnds}: {h.Bytes / 1024:N0}")));
        s.AppendLine($"log: {Warnings} warnings, {Errors} errors or exceptions");
        foreach (var (line, count) in ProblemLines.OrderByDescending(p => p.Value).Take(20)) s.AppendLine($"  {count} x {line}");
        s.AppendLine($"non-finite values: {NonFinite.Count}; bodies surviving their level: {Survivors.Count}; lowest body seen at y = {LowestBodyY:0}; stuck levels: {StuckLevels}");
        s.AppendLine($"final state digest: {FinalDigest}");
        var verdicts = Verdicts(warmUpLevels);
        s.AppendLine(verdicts.Count == 0 ? "verdict: pass" : "verdict: FAIL\n  " + string.Join("\n  ", verdicts));
        return s.ToString();
    }

    private IEnumerable<(int Index, List<LevelStart> Starts)> SteadyStarts(int warmUpLevels) =>
        LevelStarts.Where(l => l.LevelEnds >= warmUpLevels).GroupBy(l => l.LevelIndex).OrderBy(g => g.Key).Select(g => (g.Key, g.ToList()));

    private static string Range<T>(List<LevelStart> starts, Func<LevelStart, T> value) where T : IComparable<T>
    {
        var min = starts.Min(value)!;
        var max = starts.Max(value)!;
        return min.CompareTo(max) == 0 ? $"{min}" : $"{min}..{max}";
    }

    /// <summary>Growth after warm-up that counts as a leak: a few objects a level, not noise.</summary>
    private const double MaxHeapTrend = 64 * 1024;

    /// <summary>
    /// Levels after warm-up below which the heap's trend is shown but not judged. Pools that grow to the most
    /// a level has ever needed (contacts, particles, debris) keep adding a little for the first few hundred
    /// levels of careless play; a clean build measured over 60 levels grew about 100 KB per 100 levels, over
    /// 360 levels about 55, so a short run cannot tell that from a leak.
    /// </summary>
    public const int MinHeapJudgedLevels = 300;

    private bool HeapJudged(int warmUpLevels) => LevelEnds - warmUpLevels >= MinHeapJudgedLevels;

    private IEnumerable<(int Index, List<HeapSample> Heap)> SteadyHeap(int warmUpLevels) =>
        Heap.Where(h => h.LevelEnds >= warmUpLevels).GroupBy(h => h.LevelIndex).OrderBy(g => g.Key).Select(g => (g.Key, g.ToList()));

    /// <summary>The heap's growth per 100 levels: each level's own trend (the same level, so the same scene), averaged over the levels.</summary>
    private double HeapTrend(int warmUpLevels)
    {
        var trends = SteadyHeap(warmUpLevels).Where(x => x.Heap.Count >= 3).Select(x => Slope(x.Heap)).ToList();
        return trends.Count == 0 ? 0 : trends.Average();
    }

    /// <summary>
    /// The heap's slope over level ends, in bytes per 100 levels: the median of the slopes between every two
    /// samples, so that one sample taken while a level's debris was still held does not tilt the line.
    /// </summary>
    private static double Slope(List<HeapSample> heap)
    {
        var slopes = new List<double>();
        for (int i = 0; i < heap.Count; i++)
            for (int j = i + 1; j < heap.Count; j++)
                if (heap[j].LevelEnds != heap[i].LevelEnds) slopes.Add((double)(heap[j].Bytes - heap[i].Bytes) / (heap[j].LevelEnds - heap[i].LevelEnds) * 100);
        if (slopes.Count == 0) return 0;
        slopes.Sort();
        return slopes.Count % 2 == 1 ? slopes[slopes.Count / 2] : (slopes[slopes.Count / 2 - 1] + slopes[slopes.Count / 2]) / 2;
    }
}
