using System.Numerics;
using Undertow.Platform;

namespace Undertow.Game.Feedback;

/// <summary>Holds its object's world rotation at a half turn about the vertical axis, whatever its parents do.</summary>
public sealed class RotateFixer : Behaviour
{
    private static readonly Quaternion s_halfTurn = Geometry.FromEuler(0f, 180f, 0f);

    protected override void LateUpdate() => Transform.Rotation = s_halfTurn;
}
