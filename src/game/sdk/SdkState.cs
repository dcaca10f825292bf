namespace Undertow.Game.Sdk;

/// <summary>Puts the class-wide state of the start-up steps back as it was at start-up (tests use it between cases).</summary>
public static class SdkState
{
    public static void ResetForTests()
    {
        SDKInitializer.ResetForTests();
        InitializeAdjust.ResetForTests();
        InitializeFacebook.ResetForTests();
    }
}
