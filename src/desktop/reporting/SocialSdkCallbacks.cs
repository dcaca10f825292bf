using Undertow.Platform;
namespace Undertow.Desktop.Reporting;

/// <summary>The social-network SDK's object in the scene: it owns the routine that delivers the SDK's callbacks a frame later.</summary>
internal sealed class SocialSdkCallbacks : Behaviour
{
}
