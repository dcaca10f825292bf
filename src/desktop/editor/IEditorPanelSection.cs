namespace Undertow.Desktop.Editor;

/// <summary>Lines the editor's side panel draws for another part of the editor, under the board's status.</summary>
internal interface IEditorPanelSection
{
    /// <summary>The section takes the whole panel under the title (a view with keys of its own is open).</summary>
    bool ReplacesPanel { get; }

    /// <summary>Draws the section from (<paramref name="x"/>, <paramref name="y"/>), <paramref name="room"/> wide, no lower than <paramref name="bottom"/>; returns where the next line goes.</summary>
    float DrawSection(EditorPanel panel, float x, float y, float size, float room, float bottom);
}
