using Xunit;

namespace Engine.Tests;

/// <summary>
/// Test classes that change what belongs to the whole process (the content folder, the audio device and
/// listener, the installed render pipeline settings) run in this collection: on their own, after the others
/// have run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessSettings
{
    public const string Name = "Process-wide settings";
}
