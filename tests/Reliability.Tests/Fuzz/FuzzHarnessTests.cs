using Engine;
using Tools;
using Xunit;

namespace Reliability.Tests.Fuzz;

/// <summary>The harness itself: it makes the same inputs for a seed and catches each way a parser can fail.</summary>
public sealed class FuzzHarnessTests
{
    private static readonly byte[][] Seeds = ["{\"levels\":[\"a\",\"b\"],\"count\":12}"u8.ToArray(), "size 2 2 1\nslice\n"u8.ToArray()];

    [Fact]
    public void The_same_seed_makes_the_same_inputs_and_none_grows_past_the_limit()
    {
        var first = new FuzzMutator(5);
        var second = new FuzzMutator(5);
        var other = new FuzzMutator(6);
        var a = Enumerable.Range(0, 200).Select(_ => first.Next(Seeds, text: true)).ToList();
        var b = Enumerable.Range(0, 200).Select(_ => second.Next(Seeds, text: true)).ToList();
        var c = Enumerable.Range(0, 200).Select(_ => other.Next(Seeds, text: true)).ToList();
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.All(a, input => Assert.InRange(input.Length, 0, FuzzMutator.MaxLength));
        Assert.True(a.Distinct(new BytesComparer()).Count() > 150);
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "throws", "exception" },
        { "hangs", "hang" },
        { "refuses silently", "unnamed refusal" },
        { "refuses naming another file", "unnamed refusal" },
        { "logs a caught exception", "logged exception" },
        { "allocates past the limit", "allocation" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_parser_that_fails_is_reported_with_the_kind_of_failure(string fault, string kind)
    {
        // Fails on the fourth input only, so the run around it is seen to go on (or, for a hang, to stop).
        int calls = 0;
        var target = new FuzzTarget
        {
            Name = fault,
            Seeds = () => Seeds,
            Open = _ => (data =>
            {
                if (++calls != 4) return new FuzzVerdict(true, "model.vxt");
                switch (fault)
                {
                    case "throws": throw new IndexOutOfRangeException();
                    case "hangs": Thread.Sleep(10_000); break;
                    case "refuses naming another file": Log.Error("other.vxt: bad"); break;
                    case "logs a caught exception": Log.Exception(new InvalidOperationException("in a component")); break;
                    case "allocates past the limit": for (int i = 0; i < 96; i++) GC.KeepAlive(new byte[1 << 20]); return new FuzzVerdict(true, "model.vxt");
                }
                return new FuzzVerdict(false, "model.vxt");
            }, () => { }),
        };
        // A small allocation limit and a generous time limit keep a loaded machine from turning one kind into another.
        var result = FuzzRunner.Run(target, 10, seed: 1, Path.GetTempPath(), TimeSpan.FromSeconds(3), allocationLimit: 64L << 20);

        var failure = Assert.Single(result.Failures);
        Assert.Equal((kind, 3), (failure.Kind, failure.Index));
        Assert.Equal(kind == "hang" ? 4 : 10, result.Inputs);
    }

    private sealed class BytesComparer : IEqualityComparer<byte[]>
    {
        public bool Equals(byte[]? x, byte[]? y) => x.AsSpan().SequenceEqual(y);
        public int GetHashCode(byte[] obj) => obj.Length;
    }
}
