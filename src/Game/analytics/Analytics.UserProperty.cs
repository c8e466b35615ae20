namespace Brindle.DadedOdizaz;

public sealed partial class Analytics
{
    /// <summary>User properties: (key, value) pairs in the order given.</summary>
    public readonly struct UserProperty
    {
        public IReadOnlyList<(string Key, string Value)> Pairs { get; }

        public UserProperty(IEnumerable<(string Key, string Value)> keyValuePairs) => Pairs = keyValuePairs.ToArray();
    }
}
