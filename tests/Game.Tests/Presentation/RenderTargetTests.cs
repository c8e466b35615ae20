/*
 * Checks the render texture helpers, the swap buffer that holds a read and a write texture, and
 * the sea whose colour fades through a material property block. The texture tests fill a target
 * with a visible colour first where clearing matters, then read its pixels back. The sea tests
 * build a sea with a target to follow, request colours and read rate, before colour and current
 * colour from the renderer, as a shader would receive them. Fade times are counted in fixed steps
 * of 0.02 seconds.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Utilities;
using Xunit;
using static Game.Tests.Support.PresentationWorld;

namespace Game.Tests.Presentation;

public sealed class RenderTargetTests : IDisposable
{
    private readonly PresentationWorld _world = new();

    public void Dispose()
    {
        // The active target outlives a single test, so it is reset before the world goes;
        // otherwise a later test could start out drawing into a texture from this one.
        RenderTexture.Active = null;
        _world.Dispose();
    }

    /// <summary>
    /// Clearing acts on whichever target is active, so the texture is made active for the call and
    /// the former target put back, which keeps the helper from disturbing what a test checks.
    /// </summary>
    private static void Fill(RenderTexture texture, Color color)
    {
        var previous = RenderTexture.Active;
        RenderTexture.Active = texture;
        Graphics.ClearRenderTarget(true, true, color);
        RenderTexture.Active = previous;
    }

    [Fact]
    public void Clearing_a_texture_makes_it_transparent_black_and_keeps_the_active_target()
    {
        var other = new RenderTexture(2, 2, 0) { Name = "other" };
        var target = new RenderTexture(4, 2, 0) { Name = "trail" };
        // Filled with non-zero values first, so the zeros read later can only come from the
        // clearing.
        Fill(target, new Color(1f, 0.5f, 0.25f, 1f));
        RenderTexture.Active = other;

        RenderTextureUtilities.ClearRenderTexture(target);

        Assert.Same(other, RenderTexture.Active);
        Assert.All(target.GetPixelsFloat(), v => Assert.Equal(0f, v));
        Assert.Contains("[RenderTextureUtilities] ClearRenderTexture: trail", Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// The height is the width divided by the aspect, brought to a whole number: 540 / 0.5625 is
    /// 960, and 100 / 1.5 = 66.67 becomes 67. Only the description is made here; the texture's
    /// memory is not yet claimed.
    /// </summary>
    [Theory]
    [InlineData(0.5625f, 540, 960)]
    [InlineData(1.5f, 100, 67)]
    [InlineData(2f, 100, 50)]
    public void Expanded_aspect_texture_is_tall_enough_for_the_aspect_and_not_yet_allocated(float aspect, int width, int height)
    {
        var texture = RenderTextureUtilities.CreateExpandedAspectTexture(aspect, width)!;
        Assert.Equal((width, height), (texture.Width, texture.Height));
        Assert.Equal(0, texture.DepthBits);
        Assert.Equal(RenderTextureFormat.ARGB32, texture.Format);
        Assert.False(texture.IsCreated);
    }

    /// <summary>
    /// NaN is neither above nor below zero, so a check for "zero or less" would let it through; the
    /// aspect has to be tested for being above zero.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Expanded_aspect_texture_refuses_an_aspect_that_is_not_above_zero(float aspect)
    {
        _world.ExpectErrors("[RenderTextureUtilities]");
        Assert.Null(RenderTextureUtilities.CreateExpandedAspectTexture(aspect, 100));
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.StartsWith("[RenderTextureUtilities] CreateExpandedAspectTexture"));
    }

    /// <summary>
    /// Halving drops the remainder, so 25 is followed by 12 and 3 by 1. The side of 1 is included
    /// and ends the list, which makes a start of 1 a pyramid of one texture.
    /// </summary>
    [Theory]
    [InlineData(256, new[] { 256, 128, 64, 32, 16, 8, 4, 2, 1 })]
    [InlineData(100, new[] { 100, 50, 25, 12, 6, 3, 1 })]
    [InlineData(1, new[] { 1 })]
    public void Pyramid_halves_the_side_down_to_one(int maxSize, int[] sides)
    {
        var pyramid = RenderTextureUtilities.CreateRenderTexturePyramid(maxSize, RenderTextureFormat.ARGBFloat);
        Assert.Equal(sides, pyramid.Select(t => t.Width));
        Assert.All(pyramid, t =>
        {
            Assert.Equal(t.Width, t.Height);
            Assert.Equal(0, t.DepthBits);
            Assert.Equal(RenderTextureFormat.ARGBFloat, t.Format);
            Assert.False(t.IsCreated);
        });
    }

    /// <summary>
    /// The constructor already creates and clears both textures. Swap only exchanges the two
    /// references, so a second swap restores the first arrangement and no pixels are copied.
    /// </summary>
    [Fact]
    public void Swap_buffer_holds_two_cleared_half_float_textures_that_trade_places()
    {
        var buffer = new SwapRenderBuffer(8, 4);
        var read = buffer.Read!;
        var write = buffer.Write!;
        Assert.NotSame(read, write);
        Assert.All(new[] { read, write }, t =>
        {
            Assert.Equal((8, 4, 0), (t.Width, t.Height, t.DepthBits));
            Assert.Equal(RenderTextureFormat.ARGBHalf, t.Format);
            Assert.True(t.IsCreated);
            Assert.All(t.GetPixelsFloat(), v => Assert.Equal(0f, v));
        });

        buffer.Swap();
        Assert.Same(write, buffer.Read);
        Assert.Same(read, buffer.Write);
        buffer.Swap();
        Assert.Same(read, buffer.Read);
        Assert.Same(write, buffer.Write);
    }

    [Fact]
    public void Disposed_swap_buffer_releases_its_pair_until_init_makes_a_new_one()
    {
        var buffer = new SwapRenderBuffer(2, 2);
        var old = new[] { buffer.Read!, buffer.Write! };
        Fill(old[0], new Color(1, 1, 1, 1));
        // Creating the buffer logs clearings too, so the capture is emptied to count only the two
        // that Dispose makes.
        Log.ClearCapture();

        buffer.Dispose();
        Assert.Null(buffer.Read);
        Assert.Null(buffer.Write);
        Assert.All(old, t => Assert.False(t.IsCreated));
        Assert.Equal(2, Log.Messages(LogLevel.Info).Count(m => m.StartsWith("[RenderTextureUtilities] ClearRenderTexture: ")));
        // With no pair left, swapping and disposing again must pass quietly.
        buffer.Swap();
        buffer.Dispose();

        // Init builds a new pair from the size the buffer kept through Dispose.
        buffer.Init();
        Assert.True(buffer.Read!.IsCreated);
        Assert.DoesNotContain(buffer.Read, old);
        Assert.Equal((2, 2), (buffer.Width, buffer.Height));
    }

    private static PolygonSeaController Sea(Transform target, float duration, out MeshRenderer renderer, Vector3 at)
    {
        var mesh = new GameObject("sea mesh");
        mesh.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Plane(4, 4, 2);
        // C# does not let a lambda use an out parameter, so the renderer is held in a local for
        // the callback below.
        var seaRenderer = mesh.AddComponent<MeshRenderer>();
        renderer = seaRenderer;
        return Build<PolygonSeaController>("sea", s =>
        {
            s.Configure(seaRenderer, target, duration);
            // The position is set before the sea wakes, because the distance it keeps to its
            // target is taken from where both stand at that time.
            s.Transform.Position = at;
        });
    }

    /// <summary>
    /// Reads the values back from the renderer and not from the controller, so a colour that was
    /// stored but never passed on would fail the test.
    /// </summary>
    private static (float Rate, Color Before, Color Current) Shown(MeshRenderer renderer)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return (block.GetFloat("_TransitionRate"), block.GetColor("_BeforeBaseColor"), block.GetColor("_BaseColor"));
    }

    private static readonly Color Blue = new(0.1f, 0.4f, 0.9f, 1f);
    private static readonly Color Green = new(0.1f, 0.8f, 0.4f, 1f);
    private static readonly Color Red = new(0.9f, 0.2f, 0.2f, 1f);

    [Fact]
    public void Sea_keeps_its_x_and_y_and_follows_its_target_along_z_before_any_colour_change()
    {
        var ball = Point("ball", new Vector3(1, 0.5f, 10));
        var sea = Sea(ball, 1f, out _, new Vector3(-20, -2, 40));

        // The sea starts 30 ahead of the ball along z, so a ball at 25 puts it at 55. The ball's
        // moves in x and y are ignored.
        ball.Position = new Vector3(3, 7, 25);
        _world.Frames(1);
        Assert.Equal(new Vector3(-20, -2, 55), sea.Transform.Position);
        _world.AssertNoErrors();
    }

    [Fact]
    public void First_colour_shows_at_once_and_the_next_fades_from_it_over_the_duration()
    {
        var sea = Sea(Point("ball", Vector3.Zero), 0.4f, out var renderer, Vector3.Zero);

        sea.SetBaseColor(Blue);
        Assert.Equal(1f, Shown(renderer).Rate);
        Assert.Equal(Blue, Shown(renderer).Current);
        _world.Frames(30);
        Assert.Equal(1f, Shown(renderer).Rate);

        sea.SetBaseColor(Green);
        Assert.Equal((0f, Blue, Green), Shown(renderer));
        // Ten steps are 0.2 of the 0.4 seconds, so half way. Eleven more make 21, one beyond the
        // 20 needed, which absorbs rounding in the clock.
        _world.Frames(10);
        Assert.Equal(0.5f, Shown(renderer).Rate, 3);
        _world.Frames(11);
        Assert.Equal((1f, Blue, Green), Shown(renderer));
    }

    [Fact]
    public void Colour_change_during_a_fade_restarts_it_from_the_colour_requested_before()
    {
        var sea = Sea(Point("ball", Vector3.Zero), 0.4f, out var renderer, Vector3.Zero);
        sea.SetBaseColor(Blue);
        sea.SetBaseColor(Green);
        _world.Frames(5);
        Assert.Equal(0.25f, Shown(renderer).Rate, 3);

        // The new fade starts from Green, the colour asked for last, and not from the quarter-way
        // blend of Blue and Green. The rate starts again from 0.
        sea.SetBaseColor(Red);
        Assert.Equal((0f, Green, Red), Shown(renderer));
        _world.Frames(5);
        Assert.Equal(0.25f, Shown(renderer).Rate, 3);
    }

    [Fact]
    public void Colour_change_on_a_template_sets_the_colours_but_no_fade_and_copies_carry_them()
    {
        // The bare sea has no offset target, which its Awake reports.
        _world.ExpectErrors("[PolygonSeaController.Awake] no offset target");
        var template = GameObject.CreateTemplate("sea");
        template.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Plane(4, 4, 2);
        var renderer = template.AddComponent<MeshRenderer>();
        var sea = template.AddComponent<PolygonSeaController>();
        sea.Configure(renderer, offsetTarget: null, transitionDuration: 0f);
        // An odd value that no fade would leave behind, so an unwanted write to the rate shows up.
        sea.TransitionRate = 0.3f;

        sea.SetBaseColor(Blue);
        sea.SetBaseColor(Green);
        Assert.Equal((0.3f, Blue, Green), Shown(renderer));

        var copy = EngineObject.Instantiate(template);
        Assert.Equal((0.3f, Blue, Green), Shown(copy.GetComponent<MeshRenderer>()!));
        // The copy is live and its duration is 0, so its fade is finished at once. Green came over
        // with the copy, so it serves as the before colour, and the template's own values stay as
        // they were.
        copy.GetComponent<PolygonSeaController>()!.SetBaseColor(Red);
        Assert.Equal((1f, Green, Red), Shown(copy.GetComponent<MeshRenderer>()!));
        Assert.Equal((0.3f, Blue, Green), Shown(renderer));
    }
}
