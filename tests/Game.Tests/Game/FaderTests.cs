/*
 * Checks the interface's faders by stepping a headless world in known time steps and reading
 * alpha, enabled and active state between steps. The constructor prepares one canvas group fader
 * with half-second fades, and its fade-in and fade-out callbacks write into a shared event list.
 * Tests then compare that list with the group's state to pin down the order of callback and
 * deactivation, and which calls stop a running fade. The panel fader and the level-complete image
 * build their own templates inside their tests.
 */
using Brindle.DadedOdizaz;
using Engine;
using Utilities;
using Xunit;

namespace Game.Tests.Game;

/// <summary>The generic faders and the single-image switch of the interface.</summary>
public sealed class FaderTests : IDisposable
{
    /// <summary>
    /// Ten of these frames make up one half-second fade, so 5 frames stand at the middle and 11 are
    /// just past the end.
    /// </summary>
    private const float Frame = 0.05f;

    private readonly TestWorld _w = new();
    private readonly CanvasGroupFader _fader;
    private readonly CanvasGroup _group;
    private readonly List<string> _events = new();

    /// <summary>
    /// The group is looked up again on the copy, because the one passed to Configure belongs to the
    /// template. The fade-out entry also records whether the group is still active while the
    /// callback runs.
    /// </summary>
    public FaderTests()
    {
        var template = GameObject.CreateTemplate("Faded");
        var fader = template.AddComponent<CanvasGroupFader>();
        var group = GameObject.CreateChild("Group", template.Transform).AddComponent<CanvasGroup>();
        GameObject.CreateChild("Text", group.Transform).AddComponent<UIText>();
        fader.Configure(group, fadeInDuration: 0.5f, fadeOutDuration: 0.5f);
        _fader = EngineObject.Instantiate(fader);
        _group = _fader.GetComponentInChildren<CanvasGroup>()!;
        _fader.OnFadeInCallback.AddListener(() => _events.Add("in"));
        _fader.OnFadeOutCallback.AddListener(() => _events.Add("out " + _group.GameObject.ActiveSelf));
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Fade_in_eases_the_alpha_up_then_raises_its_event_list()
    {
        _fader.Hide();
        _fader.FadeIn();
        Assert.True(_group.GameObject.ActiveSelf);
        _w.Frames(5, Frame);
        // A straight line would give 0.5 at half time. The expected value fits a cubic ease-out: 1
        // - (1 - 0.5)^3 = 0.875.
        Assert.Equal(0.875f, _group.Alpha, 4);
        Assert.Empty(_events);
        _w.Frames(6, Frame);
        Assert.Equal(1f, _group.Alpha);
        Assert.Equal(["in"], _events);
    }

    [Fact]
    public void Fade_out_raises_its_event_list_then_deactivates_the_group()
    {
        _fader.FadeOut();
        _w.Frames(11, Frame);
        Assert.Equal(0f, _group.Alpha);
        // "out True" proves the callback ran before the group was switched off.
        Assert.Equal(["out True"], _events);
        Assert.False(_group.GameObject.ActiveSelf);
    }

    [Fact]
    public void Show_right_after_fade_out_stops_the_fade()
    {
        _fader.FadeOut();
        _fader.Show();
        // Twenty frames are a full second, twice the fade, so a fade that had survived Show would
        // have finished and left its event.
        _w.Frames(20, Frame);
        Assert.Equal(1f, _group.Alpha);
        Assert.True(_group.GameObject.ActiveSelf);
        Assert.Empty(_events);
    }

    [Fact]
    public void Fade_started_as_a_sequence_is_not_stopped_by_hide()
    {
        _fader.Hide();
        // Here the test starts the coroutine itself, so the Hide that follows doesn't cancel it,
        // unlike Show after FadeOut. The fade ends at full alpha and still raises its event.
        var sequence = _fader.StartCoroutine(_fader.FadeInByCoroutine());
        _fader.Hide();
        _w.Frames(12, Frame);
        Assert.True(sequence.IsDone);
        Assert.Equal(1f, _group.Alpha);
        Assert.Equal(["in"], _events);
    }

    [Fact]
    public void Disabling_the_fader_stops_its_fade()
    {
        _fader.FadeOut();
        _w.Frames(2, Frame);
        _fader.Enabled = false;
        // Read after disabling, partway through the fade, so any later change would mean the fade
        // is still running.
        float alpha = _group.Alpha;
        _w.Frames(20, Frame);
        Assert.Equal(alpha, _group.Alpha);
        Assert.Empty(_events);
    }

    [Fact]
    public void Panel_fades_along_its_curve_on_the_fixed_step_clock_and_stays_shown()
    {
        var template = GameObject.CreateTemplate("Panel");
        var image = template.AddComponent<UIImage>();
        image.Color = new Color(0.1f, 0.2f, 0.3f, 0.9f);
        var panel = template.AddComponent<UIPanelFader>();
        panel.Configure(image, AnimationCurve.Linear(0f, 0f, 1f, 1f), fromAlpha: 0.2f, toAlpha: 1f, fadeDuration: 1f);
        panel = EngineObject.Instantiate(panel);
        image = panel.GetComponent<UIImage>()!;
        Assert.False(image.Enabled);

        panel.BeginAnimation();
        Assert.True(image.Enabled);
        _w.Frames(25);
        // Half of the one-second fade on a linear curve: 0.2 + 0.5 * (1 - 0.2) = 0.6. Twenty-five
        // default frames therefore cover 0.5 s.
        Assert.Equal(0.6f, image.Color.A, 4);
        _w.Frames(40);
        // Only alpha is driven: red, green and blue keep their values, while the image's own
        // starting alpha of 0.9 is replaced.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), image.Color);
        Assert.True(image.Enabled);
        panel.Init();
        Assert.False(image.Enabled);
    }

    [Fact]
    public void Level_complete_image_is_hidden_before_its_first_step_and_follows_show_and_hide()
    {
        var template = GameObject.CreateTemplate("Complete");
        var complete = template.AddComponent<LevelComplete>();
        complete.image = template.AddComponent<UIImage>();
        complete = EngineObject.Instantiate(complete);
        var image = complete.GetComponent<UIImage>()!;
        Assert.True(image.Enabled);
        _w.Frames(1);
        Assert.False(image.Enabled);
        complete.Show();
        Assert.True(image.Enabled);
        complete.Hide();
        Assert.False(image.Enabled);
    }
}
