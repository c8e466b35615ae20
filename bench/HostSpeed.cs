using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Bench;

/// <summary>
/// How fast the machine runs a fixed piece of compute-bound work right now. On this shared virtual machine a
/// core runs the same instructions in two states about 1.5x apart (the work takes about 0.29 ms or 0.46 ms),
/// switching every second or so whatever this process does (the host shares its cores with others). A level's
/// speed follows it closely: its time divided by the work's time stays within a few percent across runs, so
/// that figure compares builds where the raw times scatter with the host.
/// </summary>
public static class HostSpeed
{
    private static readonly uint[] Table = MakeTable();

    /// <summary>Milliseconds the reference work takes now.</summary>
    public static double ReferenceMs()
    {
        long start = Stopwatch.GetTimestamp();
        Sink = Work(250_000);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Keeps the work's result alive, so it is not optimised away.</summary>
    public static ulong Sink { get; private set; }

    // Several independent chains with table reads: wide, cache-resident work like a physics step's.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ulong Work(int iterations)
    {
        var table = Table;
        ulong a = 1, b = 2, d = 3, e = 4, f = 5, g = 6;
        for (int i = 0; i < iterations; i++)
        {
            uint x = table[i & 8191];
            a += x;
            b ^= x >> 3;
            d += b & a;
            e += (x & 1) != 0 ? a : d;
            f += table[x & 8191];
            g ^= f + e;
        }
        return a + b + d + e + f + g;
    }

    private static uint[] MakeTable()
    {
        var table = new uint[8192];
        for (int i = 0; i < table.Length; i++) table[i] = (uint)i * 2654435761u;
        return table;
    }
}
