namespace Undertow.Platform.Services;

/// <summary>The attribution SDK's behaviour, put on the "Adjust" object when the SDK starts.</summary>
public sealed class AttributionSdkBehaviour : Behaviour
{
}
