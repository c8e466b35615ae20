/*
 * Checks that physics lets go of a destroyed ball once its contact has ended, by holding it
 * through a weak reference and forcing a collection.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Xunit;

namespace Engine.Tests;

public class ContactMemoryTests
{
    /// <summary>
    /// Kept out of line so that no local or temporary in the test's own frame still refers to the
    /// ball when the collector runs.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference DestroyABallRestingOnTheGround(TestWorld tw)
    {
        var ball = PhysicsScene.Ball(new Vector3(0f, 0.5f, 0f));
        tw.Seconds(0.5f, 0.02f);
        EngineObject.Destroy(ball.GameObject);
        tw.Frames(2, 0.02f);
        return new WeakReference(ball.GameObject);
    }

    [Fact]
    public void A_destroyed_object_whose_contact_ended_is_not_kept_alive_by_the_physics()
    {
        using var tw = new TestWorld();
        PhysicsScene.Ground();
        var ball = DestroyABallRestingOnTheGround(tw);

        // The second collection reclaims objects that the finalizers released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(ball.IsAlive);
    }
}
