namespace Undertow.Game.Progress;

/// <summary>One win as the win card tells it: swipes, par (null when not known), stars earned, and whether it beat an earlier best.</summary>
public sealed record WinReport(int Level, int Moves, int? Par, int Stars, bool NewBest, bool LastOfSet);
