using Undertow.Platform;
using Undertow.Platform.Services;

namespace Undertow.Game.Feedback;

/// <summary>The game's haptic feedback: an impact on request, the win impact and the slide impact. It always plays, whatever the sound switch says.</summary>
public sealed class Vibrations : Behaviour
{
    public enum VibrateType
    {
        Slow = 0,
        Middle = 1,
        Hard = 2,
    }

    private static readonly SingleInstance<Vibrations> s_instance = new();


    /// <summary>The single instance of the current world (see <see cref="SingleInstance{T}"/>).</summary>

    public static Vibrations instance { get => s_instance.Value!; set => s_instance.Value = value; }

    /// <summary>Plays the impact of <paramref name="vibrateType"/> at once; a value outside the three types plays nothing.</summary>
    public void Vibrate(VibrateType vibrateType)
    {
        switch (vibrateType)
        {
            case VibrateType.Slow:
                Play(HapticImpact.Light);
                break;
            case VibrateType.Middle:
                Play(HapticImpact.Medium);
                break;
            case VibrateType.Hard:
                Play(HapticImpact.Heavy);
                break;
        }
    }

    /// <summary>A routine for the caller to own: a heavy impact one frame after it starts.</summary>
    public IEnumerator<Wait> WinVibrationCoroutine()
    {
        yield return Wait.NextFrame;
        Play(HapticImpact.Heavy);
    }

    /// <summary>A routine for the caller to own: a medium impact as soon as it starts, then count + 1 waits of 0.3 s that nobody waits for.</summary>
    public IEnumerator<Wait> VibrationCoroutineByCounter(int vibrationCount)
    {
        Play(HapticImpact.Medium);
        for (var i = 0; i <= vibrationCount; i++)
        {
            yield return Wait.Seconds(0.3f);
        }
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy() => s_instance.Release(this);

    // No plain-vibration fallback and no game-controller rumble: an impact preset alone.
    private static void Play(HapticImpact preset) => Services.Haptics.Play(preset, false, false);
}
