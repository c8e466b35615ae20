using System.Text.Json;

namespace Engine;

/// <summary>Public fields of a record to compact JSON and back.</summary>
public static class JsonRecord
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
    };

    public static string ToJson(object record) => JsonSerializer.Serialize(record, record.GetType(), Options);

    /// <summary>Parses <paramref name="json"/>; throws <see cref="JsonException"/> when it is not a valid record.</summary>
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);
}
