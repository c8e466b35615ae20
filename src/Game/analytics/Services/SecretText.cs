namespace Brindle.DadedOdizaz.Services;

/// <summary>Keys and device identifiers as they may appear in the game log.</summary>
internal static class SecretText
{
    /// <summary>The first four characters and an ellipsis; short values show nothing of themselves.</summary>
    public static string Mask(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "(none)";
        return value.Length >= 8 ? value[..4] + "…" : "…";
    }
}
