namespace Tools;

/// <summary>How one parser fared over a run of mutated inputs; the first few failures are kept with their inputs.</summary>
public sealed record FuzzResult(string Target, int Inputs, int Accepted, int Refused, int FailureCount, IReadOnlyList<FuzzFailure> Failures,
    TimeSpan Elapsed, TimeSpan Slowest, long MostAllocated)
{
    public string Summary =>
        $"{Target}: {Inputs} inputs ({Accepted} accepted, {Refused} refused) in {Elapsed.TotalSeconds:0.0} s, " +
        $"slowest {Slowest.TotalMilliseconds:0} ms, most allocated {MostAllocated / 1024:N0} KB, {FailureCount} failures";
}
