namespace Brindle.DadedOdizaz.Services;

/// <summary>An event for the attribution service: an event token and string callback parameters.</summary>
public sealed class AttributionEvent
{
    private readonly List<KeyValuePair<string, string>> _callbackParameters = new();

    public AttributionEvent(string? token) => Token = token;

    public string? Token { get; }

    public IReadOnlyList<KeyValuePair<string, string>> CallbackParameters => _callbackParameters;

    /// <summary>Adds a parameter; a key given again replaces the earlier value in its place.</summary>
    public void AddCallbackParameter(string key, string? value)
    {
        var pair = new KeyValuePair<string, string>(key, value ?? "");
        for (int i = 0; i < _callbackParameters.Count; i++)
        {
            if (_callbackParameters[i].Key != key) continue;
            _callbackParameters[i] = pair;
            return;
        }
        _callbackParameters.Add(pair);
    }
}
