using System.Diagnostics;
using Engine;

namespace Tools;

/// <summary>
/// Feeds a parser mutated inputs and checks how it takes each: no exception may escape, none may be logged
/// except as a message naming the input's file, a refused input must be reported with a message naming its
/// file, and no input may take longer than the time limit or allocate more than the allocation limit (a
/// small file claiming a huge count). A hang stops the target's run, since the parser is still busy.
/// </summary>
public static class FuzzRunner
{
    public static readonly TimeSpan DefaultTimeLimit = TimeSpan.FromSeconds(5);

    public const long DefaultAllocationLimit = 256L << 20;

    /// <summary>Failures beyond this many are counted but not kept.</summary>
    private const int KeptFailures = 20;

    public static FuzzResult Run(FuzzTarget target, int count, int seed, string workFolder, TimeSpan? timeLimit = null,
        long allocationLimit = DefaultAllocationLimit)
    {
        var mutator = new FuzzMutator(seed);
        var seeds = target.Seeds();
        return Run(target, Enumerable.Range(0, count).Select(_ => mutator.Next(seeds, target.IsText)), workFolder, timeLimit, allocationLimit);
    }

    /// <summary>Feeds the given inputs (for example kept failures, to see them again).</summary>
    public static FuzzResult Run(FuzzTarget target, IEnumerable<byte[]> inputs, string workFolder, TimeSpan? timeLimit = null,
        long allocationLimit = DefaultAllocationLimit)
    {
        var limit = timeLimit ?? DefaultTimeLimit;
        Directory.CreateDirectory(workFolder);
        var failures = new List<FuzzFailure>();
        int accepted = 0, refused = 0, failed = 0, i = -1;
        var slowest = TimeSpan.Zero;
        long mostAllocated = 0;
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        // The lines of this run's inputs only, whatever else the process is doing.
        using var capture = Log.Capture();
        var clock = Stopwatch.StartNew();
        Action close = () => { };
        try
        {
            (var parse, close) = target.Open(workFolder);
            foreach (var input in inputs)
            {
                i++;
                capture.Lines.Clear();
                var started = Stopwatch.GetTimestamp();
                var task = Task.Run(() =>
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    var verdict = parse(input);
                    return (verdict, GC.GetAllocatedBytesForCurrentThread() - before);
                });
                string? problem = null, kind = null;
                if (!((IAsyncResult)task).AsyncWaitHandle.WaitOne(limit))
                {
                    Fail(i, "hang", $"still busy after {limit.TotalSeconds:0.#} s", input);
                    break;
                }
                var elapsed = Stopwatch.GetElapsedTime(started);
                if (elapsed > slowest) slowest = elapsed;
                if (task.IsFaulted)
                {
                    var e = task.Exception!.InnerException ?? task.Exception;
                    (kind, problem) = ("exception", e.ToString());
                }
                else
                {
                    var (verdict, allocated) = task.Result;
                    mostAllocated = Math.Max(mostAllocated, allocated);
                    var lines = capture.Lines.Entries.Where(l => l.Level != LogLevel.Info).ToList();
                    var loose = lines.FirstOrDefault(l => l.Level == LogLevel.Exception && !l.Message.Contains(verdict.Where, StringComparison.Ordinal));
                    if (loose.Message is not null) (kind, problem) = ("logged exception", loose.Message);
                    else if (allocated > allocationLimit) (kind, problem) = ("allocation", $"{allocated / 1024 / 1024} MB allocated for a {input.Length} byte input");
                    else if (!verdict.Accepted && !lines.Any(l => l.Message.Contains(verdict.Where, StringComparison.Ordinal)))
                        (kind, problem) = ("unnamed refusal", lines.Count == 0 ? "refused without any message" : "no message names " + verdict.Where + ": " + lines[0].Message);
                    else if (verdict.Accepted) accepted++;
                    else refused++;
                }
                if (kind is not null) Fail(i, kind, problem!, input);
            }
        }
        finally
        {
            try
            {
                close();
            }
            finally
            {
                Log.ConsoleEnabled = console;
            }
        }
        return new FuzzResult(target.Name, i + 1, accepted, refused, failed, failures, clock.Elapsed, slowest, mostAllocated);

        void Fail(int index, string kind, string detail, byte[] input)
        {
            failed++;
            if (failures.Count < KeptFailures) failures.Add(new FuzzFailure(target.Name, index, kind, detail, input));
        }
    }
}
