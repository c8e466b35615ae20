/*
 * Checks the pop-in of the result image and the one-frame pulse by which UIManager reports a retry
 * click. Most tests build a small interface with the Interface helper and step the world by
 * frames; the ribbon test plays a real level to its end.
 */
using Engine;
using Utilities;
using Xunit;

namespace Game.Tests.Game;

/// <summary>The result pop-ins and the retry latch.</summary>
public sealed class ResultScreenTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Wires a template, instantiates it and returns the button found in the instance, because
    /// clicks on the template's button would not reach the returned manager. One animation serves
    /// both result slots.
    /// </summary>
    private static (UIManager Manager, UIButton? Button) Interface(bool withButton)
    {
        var template = GameObject.CreateTemplate("UI");
        var manager = template.AddComponent<UIManager>();
        var image = GameObject.CreateChild("Image", template.Transform).AddComponent<UIRawImage>();
        var animation = image.GameObject.AddComponent<LevelResultUIAnimation>();
        animation.levelCompleteImg = image;
        var button = withButton ? GameObject.CreateChild("Retry", template.Transform).AddComponent<UIButton>() : null;
        manager.Configure(animation, animation, button);
        var instance = EngineObject.Instantiate(manager);
        return (instance, instance.GetComponentInChildren<UIButton>());
    }

    /// <summary>
    /// At 0.05 s a frame the image reaches 2 by 0.2 s, still has it at 0.3 s and is back at 1 by
    /// 0.5 s. Half-way up it is at 1.75, not 1.5: the rise starts fast and slows down.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(2, 1.75f)]
    [InlineData(4, 2f)]
    [InlineData(6, 2f)]
    [InlineData(8, 1.75f)]
    [InlineData(10, 1f)]
    [InlineData(40, 1f)]
    public void Result_image_pops_from_one_to_two_and_back(int frames, float scale)
    {
        var (manager, _) = Interface(false);
        var animation = manager.CompletedLevelAnimation!;
        var image = animation.levelCompleteImg!;
        Assert.False(image.Enabled);
        _w.Frames(1, 0.05f);
        animation.BeginAnimation();
        Assert.True(image.Enabled);
        _w.Frames(frames, 0.05f);
        var s = image.Transform.LocalScale;
        Assert.Equal(scale, s.X, 5);
        Assert.Equal((s.X, 1f), (s.Y, s.Z));
        // The flag rises with the first step after BeginAnimation, not in the call, and stays up
        // after the pop until Init clears it.
        Assert.Equal(frames > 0, animation.IsPlayingAnim);
        animation.Init();
        Assert.False(image.Enabled);
        Assert.False(animation.IsPlayingAnim);
    }

    [Fact]
    public void Ribbon_words_show_only_with_the_ribbon()
    {
        _w.Play(TestWorld.Straight("Words", 1, 20f));
        _w.Frames(2);
        var ribbon = _w.UIManager.CompletedLevelAnimation!.levelCompleteImg!;
        var words = ribbon.GetComponentInChildren<UIText>()!;
        Assert.Equal("LEVEL CLEAR!", words.Text);
        Assert.False(words.Enabled);
        Assert.True(_w.StepUntil(() => _w.State == Main.GameState.Completed, 10f));
        _w.Frames(1);
        Assert.True(words.Enabled);
        Assert.Equal("LEVEL 1", _w.World.FindObjectsOfType<UIText>().Single(t => t.Name == "Level Label").Text);
    }

    [Fact]
    public void Two_clicks_between_the_same_steps_are_one_retry()
    {
        var (manager, button) = Interface(true);
        button!.OnClick.Invoke();
        button.OnClick.Invoke();
        // Both clicks come before this step and merge into one pulse, which is gone a frame later.
        _w.Frames(1);
        Assert.True(manager.IsClickedRetryButton);
        _w.Frames(1);
        Assert.False(manager.IsClickedRetryButton);
    }

    [Fact]
    public void Click_right_after_a_pulse_does_not_hide_later_clicks()
    {
        var (manager, button) = Interface(true);
        var seen = new List<bool>();
        // The second click arrives while the pulse of the first is up and is swallowed. The fifth
        // must be reported again, so the swallowed click may not leave the latch stuck.
        foreach (bool click in new[] { true, true, false, false, true, false })
        {
            if (click) button!.OnClick.Invoke();
            _w.Frames(1);
            seen.Add(manager.IsClickedRetryButton);
        }
        Assert.Equal([true, false, false, false, true, false], seen);
    }

    [Fact]
    public void Interface_without_a_retry_button_never_reports_a_click()
    {
        var (manager, _) = Interface(false);
        // Stepping the manager without a button must not throw either.
        _w.Frames(5);
        Assert.False(manager.IsClickedRetryButton);
    }
}
