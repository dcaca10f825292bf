namespace Undertow.Game.Controls;

/// <summary>The gamepad's buttons, by place (the face buttons as on the common layout: South is the bottom one).</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    DpadUp = 1 << 0,
    DpadDown = 1 << 1,
    DpadLeft = 1 << 2,
    DpadRight = 1 << 3,
    South = 1 << 4,
    East = 1 << 5,
    West = 1 << 6,
    North = 1 << 7,
    LeftShoulder = 1 << 8,
    RightShoulder = 1 << 9,
    Select = 1 << 10,
    Start = 1 << 11,
}
