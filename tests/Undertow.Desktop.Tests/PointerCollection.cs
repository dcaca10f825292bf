namespace Undertow.Desktop.Tests;

/// <summary>
/// Window tests that send real keys and move the display's one pointer run alone: the other window
/// tests open their windows in the middle of the same display, where a click or the keyboard's
/// focus would land on them.
/// </summary>
[CollectionDefinition("Pointer", DisableParallelization = true)]
public sealed class PointerCollection
{
}
