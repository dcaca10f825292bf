namespace Undertow.Platform;

/// <summary>One world's view shake; read and started through <see cref="CameraShake"/>.</summary>
internal sealed class ShakeState
{
    public double Start = double.NegativeInfinity;
    public float Strength;
    public float Duration;
    public int Count;
    public bool Off;
}
