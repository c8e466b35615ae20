namespace Bench;

/// <summary>A named benchmark; every implementation in this assembly is found and can be run by name.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run(BenchReport report);
}
