/*
 * Checks the money labels and the CSV reader, two text helpers whose results depend on culture or
 * on line endings. The constructor switches to the invariant culture so that expected labels have
 * a point as decimal mark on any machine, and Dispose puts the earlier culture back. Rows turns
 * parsed cells into one string, which makes stray characters and empty cells visible.
 */
using System.Globalization;
using Engine;
using Game.Tests.Support;
using Utilities;
using Xunit;

namespace Game.Tests.Foundation;

public sealed class TextHelperTests : IDisposable
{
    private readonly FoundationWorld _world = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public TextHelperTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _world.Dispose();
    }

    /// <summary>
    /// Decimals are cut, not rounded: 1999 / 1000 = 1.999 gives "1K", and 2.345678 with two
    /// decimals gives "2.34M". T is the last unit, so 5e15 stays "5000T", and negative amounts get
    /// no unit.
    /// </summary>
    [Theory]
    [InlineData(999f, 1, "999")]
    [InlineData(1000f, 0, "1K")]
    [InlineData(1500f, 1, "1.5K")]
    [InlineData(1999f, 0, "1K")]
    [InlineData(999.99f, 1, "999.9")]
    [InlineData(2345678f, 2, "2.34M")]
    [InlineData(7e9f, 0, "7B")]
    [InlineData(5e15f, 0, "5000T")]
    [InlineData(-5000f, 0, "-5000")]
    [InlineData(0f, 2, "0")]
    public void Money_labels_divide_by_thousands_up_to_t_and_floor_the_decimals(float value, int decimals, string expected)
    {
        Assert.Equal(expected, DollarUnitAdjustment.ConvertToLabelWithUnit(value, decimals));
    }

    [Fact]
    public void Money_labels_follow_the_current_culture()
    {
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        Assert.Equal("1,5K", DollarUnitAdjustment.ConvertToLabelWithUnit(1500f, 1));
    }

    /// <summary>
    /// Only the line feed ends a row, so a carriage return stays in the last cell, and a closing
    /// line feed adds one more row.
    /// </summary>
    [Theory]
    [InlineData("a,b\nc", "[a|b] [c]")]
    [InlineData("a,b\r\nc,d\r\n", "[a|b\r] [c|d\r] []")]
    [InlineData("x,,\"y,z\"", "[x||\"y|z\"]")]
    [InlineData(" a , b ", "[ a | b ]")]
    [InlineData("", "[]")]
    public void Csv_text_splits_at_every_line_feed_and_comma_without_quoting_or_trimming(string content, string expected)
    {
        Assert.Equal(expected, Rows(CSVReader.ParseCsvText(content)));
    }

    [Fact]
    public void Csv_file_is_read_as_lines_with_their_ends_removed()
    {
        var path = Path.Combine(Path.GetTempPath(), $"foundation-{Guid.NewGuid():N}.csv");
        File.WriteAllText(path, "id,name\r\n1,ball\r\n2,\n");
        try
        {
            // Unlike ParseCsvText, reading a file drops carriage returns and gives no extra row
            // after the last line end. The "2," line still keeps its empty second cell.
            Assert.Equal("[id|name] [1|ball] [2|]", Rows(CSVReader.ReadCsv(path)));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Missing_csv_file_gives_no_rows_and_an_error_naming_it()
    {
        _world.ExpectErrors("[CSVReader.ReadCsv]");
        var path = Path.Combine(Path.GetTempPath(), $"foundation-missing-{Guid.NewGuid():N}.csv");

        Assert.Empty(CSVReader.ReadCsv(path));
        var error = Assert.Single(Log.Messages(LogLevel.Error));
        Assert.StartsWith($"[CSVReader.ReadCsv] cannot read file - path: {path}", error);
    }

    private static string Rows(string[][] rows) => string.Join(" ", rows.Select(r => "[" + string.Join("|", r) + "]"));
}
