/*
 * Plays haptic presets and reads the camera shake they cause from the static CameraShake. Heavier
 * presets must shake harder, and a switched-off instance or an undefined preset must leave the
 * shake count at zero.
 */
using Undertow.Desktop.Reporting;
using Undertow.Platform;
using Undertow.Platform.Services;

namespace Undertow.Desktop.Tests.Reporting;

public sealed class DesktopHapticsTests
{
    [Fact]
    public void A_heavier_preset_shakes_harder_and_longer()
    {
        using var world = new World();
        var haptics = new DesktopHaptics(enabled: true);
        var strength = new float[3];
        var duration = new float[3];
        foreach (var preset in new[] { HapticImpact.Light, HapticImpact.Medium, HapticImpact.Heavy })
        {
            haptics.Play(preset);
            // The preset's number is the array index, so Light, Medium and Heavy must be 0, 1 and
            // 2 for the comparisons below to hold.
            strength[(int)preset] = CameraShake.Strength;
            duration[(int)preset] = CameraShake.Duration;
        }

        Assert.Equal(3, CameraShake.Count);
        // Strength must rise strictly, while neighbouring presets may share a duration.
        Assert.True(0 < strength[0] && strength[0] < strength[1] && strength[1] < strength[2], string.Join(" < ", strength));
        Assert.True(0 < duration[0] && duration[0] <= duration[1] && duration[1] <= duration[2], string.Join(" <= ", duration));
        Assert.All(duration, d => Assert.InRange(d, 0.01f, 0.5f));
    }

    [Theory]
    [InlineData(false, HapticImpact.Heavy)]
    [InlineData(true, (HapticImpact)3)]
    [InlineData(true, (HapticImpact)(-1))]
    public void Switched_off_or_an_unknown_preset_shakes_nothing(bool enabled, HapticImpact preset)
    {
        using var world = new World();
        new DesktopHaptics(enabled).Play(preset);
        Assert.Equal(0, CameraShake.Count);
    }
}
