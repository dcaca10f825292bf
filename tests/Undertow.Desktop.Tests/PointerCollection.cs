namespace Undertow.Desktop.Tests;

/// <summary>
/// Window tests that move the display's one pointer, or whose keys must reach a window that keeps the focus, run alone: the other window
/// tests open their windows in the middle of the same display, where a click or the keyboard's
/// focus would land on them.
/// </summary>
[CollectionDefinition("Pointer", DisableParallelization = true)]
public sealed class PointerCollection
{
}
