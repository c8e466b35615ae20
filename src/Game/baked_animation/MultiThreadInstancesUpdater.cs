using Engine;

namespace GPUAnimationBaker;

/// <summary>A marker that scenes of instanced playback may carry; nothing reads it.</summary>
public sealed class MultiThreadInstancesUpdater : Behaviour
{
}
