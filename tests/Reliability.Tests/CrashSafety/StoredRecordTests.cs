using System.Text.Json;
using Brindle.DadedOdizaz;
using Engine;
using Game;
using Reliability.Tests.Support;
using Xunit;

namespace Reliability.Tests.CrashSafety;

/// <summary>
/// Through the real game: nothing stored is overwritten unread. A preference file that does not parse is
/// copied aside under a name of its own (a second one beside the first); a value that is not a text costs
/// only its key; a record that does not parse is kept under a key beside it; a file that cannot be read, or
/// cannot be copied, is left as it is and the game plays in memory. What the game writes is readable by
/// its owner only, and a person can read the preference file.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class StoredRecordTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "stored-" + Guid.NewGuid().ToString("N"));

    private string Prefs => Path.Combine(_data, PreferenceStore.FileName);

    public StoredRecordTests() => Directory.CreateDirectory(_data);

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private (int ExitCode, string Output, string Errors) Play() =>
        AppProcess.Run(Timeout, "--headless", "--frames", "30", "--data-dir", _data);

    private Dictionary<string, string> Stored() => JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Prefs))!;

    [Fact]
    public void Each_corrupt_preference_file_is_kept_under_a_name_of_its_own()
    {
        File.WriteAllText(Prefs, "{ first broken");
        var first = Play();
        File.WriteAllText(Prefs, "[\"second broken\"]");
        var second = Play();

        Assert.Equal(0, first.ExitCode);
        Assert.Equal(0, second.ExitCode);
        Assert.Equal("{ first broken", File.ReadAllText(Prefs + ".corrupt"));
        Assert.Equal("[\"second broken\"]", File.ReadAllText(Prefs + ".corrupt.1"));
        Assert.Contains($"error: [PreferenceStore] {Prefs} is not a valid preference file (", second.Errors);
        Assert.Contains($"kept as {Prefs}.corrupt.1, starting with empty preferences", second.Errors);
        // The game went on with a new file of its own.
        Assert.True(Stored().ContainsKey(SaveData.SAVE_DATA_KEY));
    }

    [Fact]
    public void A_value_of_the_wrong_type_costs_only_its_key()
    {
        string record = JsonRecord.ToJson(new SaveDataModel { LevelIndex = 2, MoneyBalance = 40 });
        string text = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            [SaveData.SAVE_DATA_KEY] = record, ["SoundMuted"] = "1", ["Volume"] = 0.5, ["Flags"] = new[] { 1, 2 },
        });
        File.WriteAllText(Prefs, text);

        var run = Play();

        Assert.Equal(0, run.ExitCode);
        Assert.Contains($"error: [PreferenceStore] {Prefs} holds values that are not texts under \"Volume\" (a number), \"Flags\" (an array): " +
                        $"dropped them, kept the file as it was as {Prefs}.corrupt", run.Errors);
        Assert.Equal(text, File.ReadAllText(Prefs + ".corrupt"));
        var stored = Stored();
        Assert.Equal(record, stored[SaveData.SAVE_DATA_KEY]);
        Assert.Equal("1", stored["SoundMuted"]);
        Assert.Contains("info: [SaveDataModel] LevelIndex: 2", run.Output);
    }

    [Fact]
    public void A_test_kit_record_that_does_not_parse_is_kept_beside_the_new_one_in_one_line()
    {
        File.WriteAllText(Prefs, JsonSerializer.Serialize(new Dictionary<string, string> { [CpiTestKit.playerPrefsSaveDataKey] = "{\"totalPlayTime\":\"long\"}" }));

        var run = Play();

        Assert.Equal(0, run.ExitCode);
        AppProcess.AssertNoStackTrace(run.Output + run.Errors);
        var line = Assert.Single(run.Errors.Split('\n'), l => l.Contains("[CpiTestKit]"));
        Assert.StartsWith("exception: System.IO.InvalidDataException: [CpiTestKit] the record under", line);
        var stored = Stored();
        Assert.Equal("{\"totalPlayTime\":\"long\"}", stored[CpiTestKit.playerPrefsSaveDataKey + PreferenceStore.AsideSuffix]);
        Assert.StartsWith("{\"totalPlayTime\":", stored[CpiTestKit.playerPrefsSaveDataKey]);
    }

    [Fact]
    public void What_the_game_stores_is_readable_by_its_owner_only_and_by_a_person()
    {
        Directory.Delete(_data);
        var run = Play();

        Assert.Equal(0, run.ExitCode);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(_data));
        var files = Directory.GetFiles(_data);
        Assert.Contains(Prefs, files);
        Assert.All(files, f => Assert.Equal(StoredFile.OwnerOnly, File.GetUnixFileMode(f)));
        string text = File.ReadAllText(Prefs);
        Assert.DoesNotContain("\\u0022", text);
        Assert.Contains("\"SAVE_DATA_KEY\": \"{\\\"LevelIndex\\\":0,\\\"MoneyBalance\\\":0,", text);
    }

    [Theory]
    [InlineData("cannot be read")]
    [InlineData("cannot be copied aside")]
    public void A_preference_file_that_cannot_be_used_is_left_as_it_is(string fault)
    {
        if (!ProgramCopy.CanRunAsOtherUser) return;
        using var programs = new ProgramCopy();
        // Read by another user: a file of ours they may not read, or a broken one in a folder they may not write.
        string text = fault == "cannot be read" ? "{\"SAVE_DATA_KEY\":\"{\\\"LevelIndex\\\":1}\"}" : "{ broken";
        File.WriteAllText(Prefs, text);
        File.SetUnixFileMode(Prefs, fault == "cannot be read" ? UnixFileMode.UserRead | UnixFileMode.UserWrite : (UnixFileMode)0b110_100_100);
        File.SetUnixFileMode(_data, (UnixFileMode)0b111_111_101);
        if (fault == "cannot be copied aside") File.SetUnixFileMode(_data, (UnixFileMode)0b111_101_101);

        var run = programs.Run(AppProcess.Game, Timeout, asOtherUser: true, environment: null, "--headless", "--frames", "30", "--data-dir", _data);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Equal(text, File.ReadAllText(Prefs));
        Assert.Single(Directory.GetFiles(_data, PreferenceStore.FileName + "*"));
        string expected = fault == "cannot be read"
            ? $"warning: [PreferenceStore] could not read {Prefs}: "
            : $"error: [PreferenceStore] {Prefs} is not a valid preference file (";
        var line = Assert.Single((run.Output + run.Errors).Split('\n'), l => l.StartsWith(expected));
        Assert.EndsWith("leaving it as it is and keeping preferences in memory only", line);
    }
}
