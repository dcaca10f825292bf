namespace Undertow.Desktop;

/// <summary>One level on the difficulty curve: its number, its board's size, its par and the boards its search went through.</summary>
internal readonly record struct CurvePoint(int Level, string Size, int Par, int BoardsSearched);
