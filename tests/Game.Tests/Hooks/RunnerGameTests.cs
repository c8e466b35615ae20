/*
 * Runs the whole game as RunnerGame.Build assembles it and checks what it leaves outside the
 * scene: analytics events and the stored sound setting. Both go to a temporary folder of the
 * test's own, which the constructor sets up before any Build and Dispose removes. The folder path
 * and the attribution client are process-wide, so both are put back for the tests that follow.
 */
using Engine;
using Xunit;

namespace Game.Tests.Hooks;

public sealed class RunnerGameTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "runner-game-" + Guid.NewGuid().ToString("N"));
    private readonly string _oldData = DataFolder.Path;
    private readonly TestWorld _w = new();

    public RunnerGameTests()
    {
        DataFolder.Path = _data;
        // Field initialisers run before this body, so the TestWorld already exists when Prefs is
        // switched to the store in the temporary folder.
        Prefs.Use(new PreferenceStore(_data));
        // The attribution client starts once per process; each test here is a fresh install.
        Brindle.DadedOdizaz.Services.AttributionClient.Reset();
    }

    public void Dispose()
    {
        // The world goes first, so the game is no longer running when its folder is deleted.
        _w.Dispose();
        Brindle.DadedOdizaz.Services.AttributionClient.Reset();
        DataFolder.Path = _oldData;
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void A_cleared_level_reports_its_start_and_end_and_plays_its_music()
    {
        _w.World.Input.Source = new AutoplayBot();
        RunnerContent.Register(); // other tests leave their own level lists registered
        var main = RunnerGame.Build();
        var levels = main.GetComponent<LevelManager>()!;

        // The index becomes 1 once level 0 is cleared and the next one is current.
        Assert.True(_w.StepUntil(() => levels.CurrentLevelIndex == 1, maxSeconds: 90f));

        var events = File.ReadAllLines(Path.Combine(_data, "analytics-events.jsonl"));
        // The file holds one event per line, so the name and the level index must match on the
        // same line.
        Assert.Contains(events, e => e.Contains("\"name\":\"level_start\"") && e.Contains("\"level_index\":0"));
        Assert.Contains(events, e => e.Contains("\"name\":\"level_end\"") && e.Contains("\"level_index\":0"));
        Assert.NotNull(GameSounds.Instance);
        _w.AssertNoErrors();
    }

    [Fact]
    public void The_sound_button_mutes_and_unmutes_and_the_choice_is_kept()
    {
        RunnerGame.Build();
        var button = _w.World.FindObjectOfType<SoundToggleButton>()!.GetComponent<UIButton>()!;
        bool before = GameSounds.Muted;

        button.OnClick.Invoke();
        Assert.Equal(!before, GameSounds.Muted);
        // A new store reads the folder afresh, which shows that the choice reached the disk and
        // not just memory.
        Assert.Equal(!before, new PreferenceStore(_data).GetString("SoundMuted") == "1");

        button.OnClick.Invoke();
        Assert.Equal(before, GameSounds.Muted);
    }
}
