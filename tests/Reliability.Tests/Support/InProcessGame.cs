using Xunit;

namespace Reliability.Tests.Support;

/// <summary>
/// Test classes that run the game, or read into its process-wide state (the preference store, the
/// registered levels, the singletons and the registry, the data folder, the command line's options), in
/// this process share this collection: one after another, beside the classes that do not.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessGame
{
    public const string Name = "In-process game";
}
