/*
 * Checks how the progress record stored in Prefs under SAVE_DATA_KEY is read, completed with
 * defaults, and replaced when it cannot be read. The tests put raw JSON into Prefs and then either
 * call SaveData.Load directly or start a game through TestWorld.Play, where the chosen level and
 * the log show what was read. The record has to be in Prefs before Play, because the start level
 * is taken from it. xUnit builds the class anew for each case, so each case has its own TestWorld,
 * which Dispose ends.
 */
using Engine;
using Xunit;

namespace Game.Tests.Game;

/// <summary>The stored progress record as the game reads it at start-up.</summary>
public sealed class SaveDataTests : IDisposable
{
    /// <summary>
    /// Compared as text, so the order of the members and the lack of spaces count as much as the
    /// values.
    /// </summary>
    private const string DefaultRecord =
        "{\"LevelIndex\":0,\"MoneyBalance\":0,\"SizeUpLumpCurrentLevel\":1,\"GainAbsorptionRateCurrentLevel\":1,\"IncreaseIncomeCurrentLevel\":1}";

    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Three entries make 0 to 2 the valid indexes and 3 the first one past the end.
    /// </summary>
    private static readonly (string, LevelFile)[] ThreeLevels =
    [
        TestWorld.Straight("One", 1, 20f), TestWorld.Straight("Two", 1, 20f), TestWorld.Straight("Three", 1, 20f),
    ];

    [Fact]
    public void First_start_stores_and_logs_the_default_record()
    {
        _w.Play(ThreeLevels);
        _w.Frames(1);
        Assert.Equal(DefaultRecord, Prefs.GetString(SaveData.SAVE_DATA_KEY));
        // SkipWhile drops whatever was logged before the first ruler line, and Take(7) covers the
        // two rulers and the five members between them.
        Assert.Equal(
            [
                "========================================",
                "[SaveDataModel] LevelIndex: 0",
                "[SaveDataModel] MoneyBalance: 0",
                "[SaveDataModel] SizeUpLumpCurrentLevel: 1",
                "[SaveDataModel] GainAbsorptionRateCurrentLevel: 1",
                "[SaveDataModel] IncreaseIncomeCurrentLevel: 1",
                "========================================",
            ],
            Log.Messages(LogLevel.Info).SkipWhile(l => !l.StartsWith("=====")).Take(7));
        Assert.Equal("One", _w.Level.Name);
    }

    [Fact]
    public void Stored_level_index_picks_the_start_level_and_clearing_levels_never_rewrites_it()
    {
        const string stored = "{\"LevelIndex\":1,\"MoneyBalance\":7,\"SizeUpLumpCurrentLevel\":2,\"GainAbsorptionRateCurrentLevel\":3,\"IncreaseIncomeCurrentLevel\":4}";
        Prefs.SetString(SaveData.SAVE_DATA_KEY, stored);
        _w.Play(ThreeLevels);
        _w.Frames(1);
        Assert.Equal("Two", _w.Level.Name);
        Assert.Contains("[SaveDataModel] MoneyBalance: 7", Log.Messages());

        // Clearing "Two" moves the game on to "Three", yet the stored text must still say index 1,
        // character for character.
        Assert.True(_w.StepUntil(() => _w.Level.Name == "Three", 10f));
        Assert.Equal(stored, Prefs.GetString(SaveData.SAVE_DATA_KEY));
    }

    [Fact]
    public void Missing_members_take_the_new_record_defaults()
    {
        // The upgrade levels must come out as 1, not as the 0 an unset int would have.
        Prefs.SetString(SaveData.SAVE_DATA_KEY, "{\"LevelIndex\":2}");
        var model = SaveData.Load().SaveDataModel;
        Assert.Equal((2, 0, 1, 1, 1),
            (model.LevelIndex, model.MoneyBalance, model.SizeUpLumpCurrentLevel, model.GainAbsorptionRateCurrentLevel, model.IncreaseIncomeCurrentLevel));
    }

    /// <summary>
    /// The cases fail in different ways: no JSON at all, a wrong root, a null that parses without
    /// error, a member of the wrong type, and an object cut short.
    /// </summary>
    [Theory]
    [InlineData("not a record")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{\"LevelIndex\":\"two\"}")]
    [InlineData("{\"LevelIndex\":1")]
    public void Unreadable_record_is_kept_aside_and_the_game_starts_with_a_new_one(string text)
    {
        _w.ExpectErrors("[SaveDataUtilities.TryLoad]");
        Prefs.SetString(SaveData.SAVE_DATA_KEY, text);
        _w.Play(ThreeLevels);
        _w.Frames(2);

        Assert.Equal(Main.GameState.Playing, _w.State);
        Assert.Equal("One", _w.Level.Name);
        // The raw text moves to the ".unreadable" key while the main key gets the default record,
        // so nothing the player had is lost.
        Assert.Equal(text, Prefs.GetString(SaveData.SAVE_DATA_KEY + ".unreadable"));
        Assert.Equal(DefaultRecord, Prefs.GetString(SaveData.SAVE_DATA_KEY));
        var error = Assert.Single(Log.Messages(LogLevel.Error));
        Assert.StartsWith("[SaveDataUtilities.TryLoad] the text under SAVE_DATA_KEY in ", error);
        Assert.EndsWith("; kept it under SAVE_DATA_KEY.unreadable and going on with a new record", error);
    }

    [Fact]
    public void A_second_unreadable_record_does_not_overwrite_the_first_kept_one()
    {
        _w.ExpectErrors("[SaveDataUtilities.TryLoad]");
        // With the first slot taken, the next unreadable text must go to ".unreadable.1".
        Prefs.SetString(SaveData.SAVE_DATA_KEY + ".unreadable", "first");
        Prefs.SetString(SaveData.SAVE_DATA_KEY, "second");
        SaveData.Load();
        Assert.Equal("first", Prefs.GetString(SaveData.SAVE_DATA_KEY + ".unreadable"));
        Assert.Equal("second", Prefs.GetString(SaveData.SAVE_DATA_KEY + ".unreadable.1"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void Stored_level_index_outside_the_list_starts_the_first_level_with_a_warning(int index)
    {
        // Doubled braces print as single ones, so index 3 gives {"LevelIndex":3}.
        Prefs.SetString(SaveData.SAVE_DATA_KEY, $"{{\"LevelIndex\":{index}}}");
        _w.Play(ThreeLevels);
        _w.Frames(2);
        Assert.Equal("One", _w.Level.Name);
        Assert.Equal(
            [$"[LevelManger] GetInitialLevelIndex - level index {index} is outside the level list (level count: 3); starting from the first level"],
            Log.Messages(LogLevel.Warning));
        _w.AssertNoErrors();
    }
}
