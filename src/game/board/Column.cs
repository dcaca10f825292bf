using Undertow.Platform;

namespace Undertow.Game.Board;

/// <summary>One column of a board, its grid objects ordered by z from the bottom.</summary>
public struct Column
{
    public List<SceneObject?> columnGameobjects;

    public Column(List<SceneObject?> columnGameobjects) => this.columnGameobjects = columnGameobjects;

    /// <summary>The column's own list, not a copy: removing a cell from it shortens the column.</summary>
    public readonly List<SceneObject?> GetColumns() => columnGameobjects;
}
