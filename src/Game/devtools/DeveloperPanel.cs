using System.Globalization;
using System.Numerics;
using Engine;
using Game;

namespace Brindle;

/// <summary>
/// The developer panel the tap code opens: jump to any level, the frame-statistics overlay, the autoplay bot
/// and slow motion on and off, and the free camera. Play is paused while it is open (and while the free
/// camera flies), and a full-screen receiver behind it keeps its presses from the game.
/// </summary>
public sealed class DeveloperPanel : Behaviour
{
    /// <summary>The slow-motion speeds the panel steps through.</summary>
    public static readonly float[] Speeds = [1f, 0.5f, 0.25f];

    private const float PopSeconds = 0.2f;
    private static readonly Color ButtonColor = new(0.93f, 0.94f, 0.97f);
    private static readonly Color Ink = new(0.15f, 0.17f, 0.25f);

    private Main? _main;
    private DeveloperInput? _input;
    private GameObject? _root;
    private Transform? _box;
    private UIText? _statsLabel, _botLabel, _slowLabel, _cameraLabel;
    private FreeCamera? _freeCamera;
    private float _openedAt, _applied = 1f;
    private int _speed;

    public bool IsOpen => _root != null && _root.ActiveSelf;

    public float SlowMotion => Speeds[_speed];

    public bool FreeCameraOn => _freeCamera is { IsOn: true };

    /// <summary>Play is held: the panel is open or the free camera flies.</summary>
    public bool Paused => IsOpen || FreeCameraOn;

    /// <summary>Builds the panel (closed) for the levels of <paramref name="main"/>, switching the bot through <paramref name="input"/>.</summary>
    public static DeveloperPanel Create(Transform parent, Main main, DeveloperInput input)
    {
        var panel = parent.GameObject.AddComponent<DeveloperPanel>();
        panel._main = main;
        panel._input = input;
        panel.Build(parent, main.GetComponent<LevelManager>()!.LevelCount);
        return panel;
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void Open()
    {
        if (IsOpen) return;
        _input!.PlayerOnly = true;
        _root!.SetActive(true);
        _openedAt = Time.UnscaledTime;
        Refresh();
        ApplyTimeScale();
        Log.Info("[DeveloperPanel] open");
    }

    public void Close()
    {
        if (!IsOpen) return;
        _root!.SetActive(false);
        _input!.PlayerOnly = FreeCameraOn;
        ApplyTimeScale();
        Log.Info("[DeveloperPanel] close");
    }

    /// <summary>Closes the panel and loads level <paramref name="index"/> through the game's loading; false (panel left open) when the game is not in play or there is no such level.</summary>
    public bool JumpToLevel(int index)
    {
        if (!_main!.JumpToLevel(index)) return false;
        Close();
        return true;
    }

    public void ToggleFrameStats()
    {
        if (World.Current.FindObjectOfType<FrameStatsOverlay>() is { } overlay) overlay.Shown = !overlay.Shown;
        Refresh();
    }

    public void ToggleBot()
    {
        _input!.BotOn = !_input.BotOn;
        Log.Info($"[DeveloperPanel] bot {(_input.BotOn ? "on" : "off")}");
        Refresh();
    }

    public void CycleSlowMotion()
    {
        _speed = (_speed + 1) % Speeds.Length;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[DeveloperPanel] slow motion: {SlowMotion}x"));
        Refresh();
    }

    /// <summary>Turns the free camera on (closing the panel; play stays paused until it is turned off) or off.</summary>
    public void ToggleFreeCamera()
    {
        if (Camera.Main is not { } camera) return;
        _freeCamera ??= camera.GameObject.GetComponent<FreeCamera>() ?? camera.GameObject.AddComponent<FreeCamera>();
        if (_freeCamera.IsOn)
        {
            _freeCamera.TurnOff();
            Refresh();
            return;
        }
        _freeCamera.TurnOn(Transform);
        Close();
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        float k = 0.6f + 0.4f * DevEasing.OutBack((Time.UnscaledTime - _openedAt) / PopSeconds);
        _box!.LocalScale = new Vector3(k, k, 1f);
    }

    // After the frame's updates, so a hit stop that ends this frame cannot run the paused game on.
    protected override void LateUpdate() => ApplyTimeScale();

    /// <summary>
    /// Holds the time scale at 0 while paused and at the slow-motion speed otherwise. A scale somebody else
    /// set (a hit stop) is left alone while playing, and the speed comes back once it returns to normal.
    /// </summary>
    private void ApplyTimeScale()
    {
        float wanted = Paused ? 0f : SlowMotion;
        float now = Time.TimeScale;
        if (!Paused && now != _applied && now != 1f) return;
        if (now != wanted) Time.TimeScale = wanted;
        _applied = wanted;
    }

    private void Refresh()
    {
        var overlay = World.Current.FindObjectOfType<FrameStatsOverlay>();
        _statsLabel!.Text = overlay is null ? "Frame stats: none" : $"Frame stats: {(overlay.Shown ? "on" : "off")}";
        _botLabel!.Text = $"Bot: {(_input!.BotOn ? "on" : "off")}";
        _slowLabel!.Text = string.Create(CultureInfo.InvariantCulture, $"Slow motion: {SlowMotion}x");
        _cameraLabel!.Text = $"Free camera: {(FreeCameraOn ? "on" : "off")}";
    }

    private void Build(Transform parent, int levelCount)
    {
        var blocker = FullScreenPointerReceiver.Create("Developer Panel", parent);
        _root = blocker.GameObject;
        var dim = UIElement.Create<UIImage>("Dim", Vector2.Zero, Vector2.Zero, Vector2.Zero, _root.Transform);
        dim.Stretch();
        dim.Color = new Color(0f, 0f, 0f, 0.45f);
        dim.RaycastTarget = false;

        int rows = (levelCount + 3) / 4;
        float height = 110f + rows * 74f + 5 * 74f;
        var box = UIElement.Create<UIImage>("Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460f, height), _root.Transform);
        box.Color = new Color(0.2f, 0.22f, 0.32f, 0.96f);
        box.CornerRadius = 18f;
        _box = box.Transform;
        float y = height / 2f - 40f;
        Label("Title", "Developer", new Vector2(0f, y), 40f, box.Transform);
        y -= 60f;
        for (int i = 0; i < levelCount; i++)
        {
            int index = i;
            var at = new Vector2(-162f + (i % 4) * 108f, y - (i / 4) * 74f);
            Button("Level " + (i + 1), (i + 1).ToString(CultureInfo.InvariantCulture), at, new Vector2(96f, 62f), box.Transform, () => JumpToLevel(index));
        }
        y -= rows * 74f + 10f;
        _statsLabel = Button("Frame Stats", "", new Vector2(0f, y), new Vector2(420f, 62f), box.Transform, ToggleFrameStats);
        _botLabel = Button("Bot", "", new Vector2(0f, y - 74f), new Vector2(420f, 62f), box.Transform, ToggleBot);
        _slowLabel = Button("Slow Motion", "", new Vector2(0f, y - 148f), new Vector2(420f, 62f), box.Transform, CycleSlowMotion);
        _cameraLabel = Button("Free Camera", "", new Vector2(0f, y - 222f), new Vector2(420f, 62f), box.Transform, ToggleFreeCamera);
        Button("Close", "Close", new Vector2(0f, y - 296f), new Vector2(420f, 62f), box.Transform, Close);
        _root.SetActive(false);
    }

    private static UIText Button(string name, string text, Vector2 position, Vector2 size, Transform parent, Action onClick)
    {
        var button = UIElement.Create<UIButton>("Developer " + name + " Button", new Vector2(0.5f, 0.5f), position, size, parent);
        button.Color = ButtonColor;
        button.CornerRadius = 12f;
        button.OnClick.AddListener(onClick);
        var label = Label(name + " Label", text, Vector2.Zero, 30f, button.Transform);
        label.Color = Ink;
        return label;
    }

    private static UIText Label(string name, string text, Vector2 position, float size, Transform parent)
    {
        var label = UIElement.Create<UIText>(name, new Vector2(0.5f, 0.5f), position, new Vector2(400f, 60f), parent);
        label.Text = text;
        label.FontSize = size;
        return label;
    }
}
