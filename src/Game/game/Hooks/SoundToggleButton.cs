using System.Numerics;
using Engine;

namespace Game;

/// <summary>A round button in the top right corner that mutes and unmutes the game; its speaker shows waves when sound is on.</summary>
public sealed class SoundToggleButton : Behaviour
{
    private UIButton? _button;
    private UIRawImage? _icon;
    private Texture2D? _onTexture;
    private Texture2D? _offTexture;

    /// <summary>Adds the button under <paramref name="uiRoot"/>, matching the retry button on the other side.</summary>
    public static SoundToggleButton AddTo(Transform uiRoot)
    {
        var (button, icon) = RunnerScene.RoundIconButton("Sound", new Vector2(1f, 1f), new Vector2(-62f, -78f), uiRoot);
        var toggle = button.GameObject.AddComponent<SoundToggleButton>();
        toggle._button = button;
        toggle._icon = icon;
        toggle._onTexture = SpeakerIcon(waves: true);
        toggle._offTexture = SpeakerIcon(waves: false);
        button.OnClick.AddListener(toggle.Toggle);
        toggle.ShowState();
        return toggle;
    }

    private void Toggle()
    {
        GameSounds.ToggleMuted();
        ShowState();
    }

    private void ShowState()
    {
        if (_icon is not null) _icon.Texture = GameSounds.Muted ? _offTexture : _onTexture;
    }

    protected override void OnDestroy()
    {
        _button?.OnClick.RemoveListener(Toggle);
    }

    /// <summary>A speaker drawn in white (tinted by the element): with sound waves, or with a cross beside it.</summary>
    private static Texture2D SpeakerIcon(bool waves)
    {
        const int size = 128;
        var tex = new Texture2D(size, size) { Name = waves ? "Sound On Icon" : "Sound Off Icon", FilterMode = FilterMode.Bilinear };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                bool body = px >= 22 && px <= 44 && py >= 50 && py <= 78;
                // The cone widens from the body to the right.
                float t = (px - 44f) / 24f;
                bool cone = t >= 0f && t <= 1f && MathF.Abs(py - 64f) <= 14f + 20f * t;
                float a = body || cone ? 1f : 0f;
                float dx = px - 70f, dy = py - 64f;
                if (waves)
                {
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    bool inFront = dx > 0f && MathF.Abs(dy) < dx * 1.3f;
                    foreach (float ring in (ReadOnlySpan<float>)[16f, 32f])
                        if (inFront && MathF.Abs(r - ring) <= 4f) a = MathF.Max(a, MathEx.Clamp01(4.5f - MathF.Abs(r - ring)));
                }
                else
                {
                    float cx = px - 96f, cy = py - 64f;
                    bool inBox = MathF.Abs(cx) <= 16f && MathF.Abs(cy) <= 16f;
                    float d = MathF.Min(MathF.Abs(cx - cy), MathF.Abs(cx + cy)) / 1.4142f;
                    if (inBox && d <= 4.5f) a = MathF.Max(a, MathEx.Clamp01(5f - d));
                }
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        tex.Apply();
        return tex;
    }
}
