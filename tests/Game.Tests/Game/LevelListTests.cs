/*
 * Writes a level list holding one unusable name beside a copied shipped level, registers the
 * folder, and checks that only the good level remains and one error names the list.
 */
using Engine;
using Xunit;

namespace Game.Tests.Game;

/// <summary>What the level list file may name: plain level file names in its own folder.</summary>
public sealed class LevelListTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "level-list-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _w.Dispose();
        // Registration outlives a single test, so the shipped levels are registered again before
        // the folder goes.
        RunnerContent.Register();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("../level01")]
    [InlineData("/tmp/level01")]
    [InlineData("lev\u0000el01")]
    [InlineData("")]
    [InlineData("..")]
    public void A_name_that_is_no_file_name_in_the_folder_is_left_out_with_an_error_naming_the_list(string name)
    {
        _w.ExpectErrors("[RunnerContent]");
        Directory.CreateDirectory(_folder);
        File.Copy(Path.Combine(RunnerContent.LevelsFolder, "level01.json"), Path.Combine(_folder, "level01.json"));
        string listPath = Path.Combine(_folder, RunnerContent.ListFileName);
        // Serialising escapes the zero character and slashes where needed, so the list stays valid
        // JSON and the name itself is what gets refused.
        File.WriteAllText(listPath, System.Text.Json.JsonSerializer.Serialize(new { levels = new[] { name, "level01" } }));

        var list = RunnerContent.Register(_folder, LevelPlacements.None);

        Assert.Equal(["level01"], list.Levels.Select(l => l.Name));
        Assert.StartsWith($"[RunnerContent] level list {listPath} names ", Assert.Single(Log.Messages(LogLevel.Error)));
    }
}
