/*
 * Checks the number limits of JSON records: a value beyond its field's range is refused with a
 * JsonException, while the extreme finite values are read and written without loss.
 */
using System.Text.Json;
using Xunit;

namespace Engine.Tests.Storage;

public class JsonRecordTests
{
    public sealed class Numbers
    {
        public double Total;
        public float Scale;
        public int Count;
    }

    /// <summary>
    /// 1e39 would fit a double but is beyond float's limit of about 3.4e38, so the check has to go
    /// by the field's type.
    /// </summary>
    [Theory]
    [InlineData("{\"Total\":1e400}")]
    [InlineData("{\"Total\":-1E309}")]
    [InlineData("{\"Scale\":1e39}")]
    public void A_number_too_large_for_its_field_is_not_a_valid_record(string json)
    {
        Assert.Throws<JsonException>(() => JsonRecord.FromJson<Numbers>(json));
    }

    [Fact]
    public void The_largest_finite_numbers_read_back_and_write_again()
    {
        var record = JsonRecord.FromJson<Numbers>("{\"Total\":1.7976931348623157E+308,\"Scale\":-3.4028235E+38,\"Count\":-2147483648}")!;
        Assert.Equal(double.MaxValue, record.Total);
        Assert.Equal(float.MinValue, record.Scale);
        Assert.Equal(record.Total, JsonRecord.FromJson<Numbers>(JsonRecord.ToJson(record))!.Total);
    }
}
