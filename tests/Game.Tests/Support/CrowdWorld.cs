namespace Game.Tests.Support;

/// <summary>A fresh headless world for the crowd and baked-animation tests, stepped at 60 frames a second.</summary>
public sealed class CrowdWorld : HeadlessWorld
{
    public const float FrameTime = 1f / 60f;

    public CrowdWorld(int seed = 1) : base(seed, FrameTime) { }
}
