using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Reflection;
using Engine;
using Game;

namespace Bench;

/// <summary>
/// Where a played level spends its frames: one level (the number after the name, level 8 when none) played
/// from its start with the bot, the time of each frame phase and the sampled allocations (type and thread).
/// </summary>
public sealed class RunnerProfile : IBenchmark
{
    public string Name => "runner-profile";
    public string Description => "one played level (default 8): time per frame phase and sampled allocations by type and thread";

    public void Run(BenchReport report)
    {
        foreach (int level in report.Levels([8])) Profile(level, report);
    }

    private static void Profile(int level, BenchReport report)
    {
        using var world = PlayedLevel.Start(level - 1, null, out _);
        var main = PlayedLevel.FindMain(world);
        Main.GameState State() => main.GameStateMachine?.CurrentState ?? Main.GameState.None;
        int guard = 0;
        while (State() != Main.GameState.Playing && guard++ < 600) world.Step(PlayedLevel.Frame);

        var field = typeof(FramePhase).GetField("_run", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var phases = world.Phases.ToArray();
        var spent = new long[phases.Length];
        for (int i = 0; i < phases.Length; i++)
        {
            int index = i;
            var inner = (Action)field.GetValue(phases[i])!;
            Action timed = () =>
            {
                long start = Stopwatch.GetTimestamp();
                inner();
                spent[index] += Stopwatch.GetTimestamp() - start;
            };
            field.SetValue(phases[i], timed);
        }

        using var listener = new AllocationListener();
        int frames = 0;
        long total = Stopwatch.GetTimestamp();
        while (State() == Main.GameState.Playing && frames < 60 * 60)
        {
            world.Step(PlayedLevel.Frame);
            frames++;
        }
        double totalMs = Stopwatch.GetElapsedTime(total).TotalMilliseconds;
        report.Note($"level {level}: {frames} frames in {totalMs:0} ms ({frames * PlayedLevel.Frame * 1000 / totalMs:0}x real time)");
        for (int i = 0; i < phases.Length; i++)
            report.Note($"  {phases[i].Name,-12} {spent[i] * 1000.0 / Stopwatch.Frequency / frames,8:0.0000} ms/frame");
        foreach (var (key, bytes) in listener.Bytes.OrderByDescending(p => p.Value).Take(30))
            report.Note($"  alloc ~{bytes / frames,7} B/frame  {key}");
    }

    private sealed class AllocationListener : EventListener
    {
        public readonly Dictionary<string, long> Bytes = new();
        private readonly long _mainThread = gettid();

        [System.Runtime.InteropServices.DllImport("libc")]
        private static extern int gettid();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick")) return;
            string type = e.Payload![e.PayloadNames!.IndexOf("TypeName")] as string ?? "?";
            long amount = Convert.ToInt64(e.Payload[e.PayloadNames.IndexOf("AllocationAmount64")]);
            string key = $"{type} ({(e.OSThreadId == _mainThread ? "main" : "thread " + e.OSThreadId)})";
            lock (Bytes) Bytes[key] = Bytes.GetValueOrDefault(key) + amount;
        }
    }
}
