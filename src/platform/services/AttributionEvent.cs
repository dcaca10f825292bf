namespace Undertow.Platform.Services;

/// <summary>An event for the attribution SDK: a token and callback parameters in the order added.</summary>
public sealed class AttributionEvent(string eventToken)
{
    private readonly List<KeyValuePair<string, string>> _callbackParameters = new();

    public string EventToken { get; } = eventToken;

    public IReadOnlyList<KeyValuePair<string, string>> CallbackParameters => _callbackParameters;

    public void AddCallbackParameter(string key, string value) => _callbackParameters.Add(new(key, value));
}
