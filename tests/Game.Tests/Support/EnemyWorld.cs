using System.Numerics;
using Engine;
using Utilities;

namespace Game.Tests.Support;

/// <summary>
/// The enemy tests' world: a fresh headless world stepped at the fixed-step time, with a registered physics
/// root and, when asked, a solid ground slab whose top is at y = 0.
/// </summary>
public sealed class EnemyWorld : HeadlessWorld
{
    public const float FrameTime = 0.02f;

    public PhysicsRoot PhysicsRoot { get; }

    private readonly ServiceLocator _services;

    public EnemyWorld(int seed = 1, bool ground = true) : base(seed, FrameTime)
    {
        _services = new GameObject("Services").AddComponent<ServiceLocator>();
        PhysicsRoot = new GameObject("PhysicsRoot").AddComponent<PhysicsRoot>();
        _services.Register<PhysicsRoot>(PhysicsRoot, allowOverride: true);
        if (!ground) return;
        var slab = new GameObject("Ground").AddComponent<BoxCollider>();
        slab.Center = new Vector3(0f, -0.5f, 0f);
        slab.Size = new Vector3(40f, 1f, 40f);
    }

    /// <summary>The registry outlives the world: the next test must not find this world's physics root in it.</summary>
    public override void Dispose()
    {
        _services.Remove<PhysicsRoot>();
        base.Dispose();
    }

    public static List<string> Lines(string prefix) =>
        Log.Captured.Select(e => e.Message).Where(m => m.StartsWith(prefix, StringComparison.Ordinal)).ToList();
}
