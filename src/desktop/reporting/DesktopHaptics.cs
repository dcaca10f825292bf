using Undertow.Platform;
using Undertow.Platform.Services;
namespace Undertow.Desktop.Reporting;

/// <summary>
/// The desktop's haptics: a desk has no motor to buzz, so an impact becomes a short shake of the
/// view, stronger and longer for a heavier preset. Haptics never reach the outbox.
/// </summary>
public sealed class DesktopHaptics(bool enabled) : IHaptics
{
    /// <summary>False when the player turned haptics off: impacts shake nothing.</summary>
    public bool Enabled { get; } = enabled;

    /// <summary>Called for every haptic request; the options have no meaning on the desktop.</summary>
    public void Play(HapticImpact preset, bool fallbackToVibration = false, bool rumbleController = false)
    {
        if (!Enabled)
        {
            return;
        }

        // A slide gives a medium impact every time, so medium must stay subtle; heavy is kept for
        // a merge and a win, which may be felt.
        switch (preset)
        {
            case HapticImpact.Light:
                CameraShake.Start(0.03f, 0.08f);
                break;
            case HapticImpact.Medium:
                CameraShake.Start(0.06f, 0.12f);
                break;
            case HapticImpact.Heavy:
                CameraShake.Start(0.12f, 0.2f);
                break;
        }
    }
}
