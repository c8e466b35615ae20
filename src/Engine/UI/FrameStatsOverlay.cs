using System.Numerics;

namespace Engine;

/// <summary>
/// A small panel in the bottom-left corner with the frame's figures: frame time, frames per second, draw
/// calls, vertices drawn and bytes allocated per frame (process-wide), averaged over a quarter of a second.
/// <see cref="ToggleKey"/> switches it on and off. It listens to the frames only while shown (the process-wide
/// allocation costs every frame something listens); its text is then rebuilt four times a second, which
/// allocates a few hundred bytes each time.
/// </summary>
public sealed class FrameStatsOverlay : Behaviour
{
    public const Key ToggleKey = Key.F3;
    private const double RefreshSeconds = 0.25;

    [CloneIgnore] private RenderSystem? _system;
    [CloneIgnore] private UIImage? _panel;
    [CloneIgnore] private UIText? _text;
    private bool _shown;
    private bool _listening;
    // The frame it was switched on in is counted only from its drawing: the averages start after it.
    private bool _partFrame;
    private double _sumMs;
    private long _sumAllocated;
    private int _frames;
    private FrameStats _last;

    public bool Shown
    {
        get => _shown;
        set
        {
            _shown = value;
            if (_panel != null) _panel.GameObject.SetActive(value);
            Listen(value);
            if (value) Refresh();
        }
    }

    /// <summary>The panel's current text (empty until it has been shown).</summary>
    public string Text => _text?.Text ?? "";

    protected internal override void Awake()
    {
        _panel = UIElement.Create<UIImage>("Frame Stats Panel", Vector2.Zero, new Vector2(8f, 8f), new Vector2(250f, 118f), Transform);
        _panel.Pivot = Vector2.Zero;
        _panel.Color = new Color(0f, 0f, 0f, 0.6f);
        _panel.CornerRadius = 8f;
        _panel.RaycastTarget = false;
        _text = UIElement.Create<UIText>("Frame Stats Text", Vector2.Zero, Vector2.Zero, Vector2.Zero, _panel.Transform);
        _text.Stretch();
        _text.Size = new Vector2(-16f, -8f);
        _text.FontSize = 20f;
        _text.Alignment = TextAlignment.Left;
        _panel.GameObject.SetActive(_shown);
    }

    protected internal override void Start()
    {
        _system = GameObject.World is { } world ? RenderSystem.Of(world) : null;
        Listen(_shown);
    }

    protected internal override void OnDestroy() => Listen(false);

    private void Listen(bool on)
    {
        if (_system is null || on == _listening) return;
        if (on)
        {
            _system.FrameMeasured += Count;
            _last = _system.LastFrameStats;
            _sumMs = 0;
            _sumAllocated = 0;
            _frames = 0;
            _partFrame = true;
        }
        else _system.FrameMeasured -= Count;
        _listening = on;
    }

    protected internal override void Update()
    {
        if (Keyboard.GetKeyDown(ToggleKey)) Shown = !_shown;
    }

    private void Count(FrameStats figures)
    {
        _last = figures;
        if (_partFrame)
        {
            _partFrame = false;
            return;
        }
        _sumMs += figures.Milliseconds;
        _sumAllocated += figures.AllocatedBytes;
        _frames++;
        if (_sumMs >= RefreshSeconds * 1000.0) Refresh();
    }

    private void Refresh()
    {
        if (_text is null) return;
        double ms = _frames > 0 ? _sumMs / _frames : _last.Milliseconds;
        // Allocation is only counted while shown: just switched on, there is no figure yet.
        string alloc = _frames > 0 ? ((double)_sumAllocated / _frames).ToString("0") : "-";
        _text.Text = $"{ms:0.0} ms  {(ms > 0 ? 1000.0 / ms : 0):0} fps\n{_last.DrawCalls} draws\n{_last.Vertices / 1000.0:0.0}k vertices\n{alloc} B/frame alloc";
        _sumMs = 0;
        _sumAllocated = 0;
        _frames = 0;
    }
}
