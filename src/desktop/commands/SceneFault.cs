using Undertow.Game.Content;

namespace Undertow.Desktop;

/// <summary>scene.json itself is at fault while a level is checked: one message for the whole run, not one per level.</summary>
internal sealed class SceneFault(ContentException inner) : Exception(inner.Message, inner)
{
    public ContentException Content => inner;
}
