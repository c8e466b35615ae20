using Engine;
using Game;

namespace Brindle;

/// <summary>
/// The world's input source while the developer tools are installed: the player's pointer, or the autoplay
/// bot when <see cref="BotOn"/> (except while the developer panel is open, so the player can work it). The
/// player's own pointer stays readable in <see cref="Player"/> for the tap code, whoever steers.
/// </summary>
public sealed class DeveloperInput : IInputSource
{
    private readonly IInputSource? _player;
    private AutoplayBot? _bot;
    private PointerSample _playerSample;

    public DeveloperInput(IInputSource? player) => _player = player;

    /// <summary>The player's pointer this frame.</summary>
    public PointerSample Player => _playerSample;

    public bool BotOn
    {
        get => _bot is not null;
        // A fresh bot each time: one kept idle would hold on to the level it last played.
        set => _bot = value ? new AutoplayBot() : null;
    }

    /// <summary>While set, the player's pointer reaches the world whatever <see cref="BotOn"/> says.</summary>
    public bool PlayerOnly { get; set; }

    public void Poll(int frame, ref PointerSample sample)
    {
        var position = sample.MousePosition;
        _player?.Poll(frame, ref sample);
        _playerSample = sample;
        if (_bot is null || PlayerOnly) return;
        sample = default;
        sample.MousePosition = position;
        _bot.Poll(frame, ref sample);
    }
}
