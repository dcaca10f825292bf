namespace Undertow.Desktop.Editor;

/// <summary>What the solution view's keys ask of the editor's window this frame.</summary>
internal struct ViewKeys
{
    public bool Close;
    public bool Play;
    public bool ToggleFullscreen;
    public bool Screenshot;
}
