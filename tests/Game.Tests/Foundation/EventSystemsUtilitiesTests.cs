/*
 * Checks that IsHitGUI tells a screen point over a UI image from one beside it. The 100 by 100
 * image, anchored at the middle, covers the screen centre but not (5, 5).
 */
using System.Numerics;
using Engine;
using Utilities;
using Xunit;

namespace Game.Tests.Foundation;

public class EventSystemsUtilitiesTests
{
    [Fact]
    public void A_point_over_an_interface_element_hits_and_one_beside_it_does_not()
    {
        using var world = new World(1);
        var image = new GameObject("panel").AddComponent<UIImage>();
        image.Anchor = new Vector2(0.5f, 0.5f);
        image.Size = new Vector2(100f, 100f);
        world.Step(0.02f);

        Assert.True(EventSystemsUtilities.IsHitGUI(new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0)));
        Assert.False(EventSystemsUtilities.IsHitGUI(new Vector3(5, 5, 0)));
    }
}
