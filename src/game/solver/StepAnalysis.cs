using Undertow.Game.Input;

namespace Undertow.Game.Solver;

/// <summary>Step <see cref="Number"/> (from 1) of a level's shortest win: the swipe it takes, and what all four swipes do from the board before it.</summary>
public sealed record StepAnalysis(int Number, InputController.MoveDirection Swipe, PositionAnalysis Choices);
