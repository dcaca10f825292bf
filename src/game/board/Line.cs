using Undertow.Platform;

namespace Undertow.Game.Board;

/// <summary>One row of a board: entry i is the grid object of column i (none where that column is short).</summary>
public struct Line
{
    public List<SceneObject?> lineGameobjects;

    public Line(List<SceneObject?> lineGameobjects) => this.lineGameobjects = lineGameobjects;

    /// <summary>The row's own list, not a copy: removing a cell from it shortens the row.</summary>
    public readonly List<SceneObject?> GetLines() => lineGameobjects;
}
