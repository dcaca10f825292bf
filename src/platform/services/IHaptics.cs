namespace Undertow.Platform.Services;

/// <summary>The haptics package: plays an impact preset.</summary>
public interface IHaptics
{
    /// <summary>Called for every haptic request; the game always passes false for both options.</summary>
    void Play(HapticImpact preset, bool fallbackToVibration = false, bool rumbleController = false);
}
