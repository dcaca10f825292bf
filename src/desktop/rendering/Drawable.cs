using Undertow.Game.Moves;
using Undertow.Platform;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// What the renderer found once for one <see cref="MeshRenderer"/>: its kind, the animator that
/// poses it and the doll it shows, and when it was first drawn. Found again only when a behaviour
/// joins or leaves its world (see <see cref="DrawList"/>), never in a frame of steady play.
/// </summary>
internal sealed class Drawable
{
    public Drawable(MeshRenderer renderer, int id)
    {
        Renderer = renderer;
        Id = id;
        Kind = VisualKinds.Parse(renderer.Kind);
        Resolve();
    }

    public MeshRenderer Renderer { get; }

    /// <summary>Tells this renderer from every other of its list, for a board's signature.</summary>
    public int Id { get; }

    /// <summary>The kind, read once: kinds do not change once drawn.</summary>
    public VisualKind Kind { get; }

    public Animator? Animator { get; private set; }

    /// <summary>The doll of the object, for the effects; null on anything else.</summary>
    public Subject? Doll { get; private set; }

    /// <summary>
    /// When the renderer was first drawn, counted in its world (-1 until then; see <see cref="DrawList.TakeSequence"/>);
    /// it sets a doll's bob apart from its neighbours'.
    /// </summary>
    public int Sequence { get; set; } = -1;

    /// <summary>Looks the object's behaviours over again, as one may have joined since.</summary>
    public void Resolve()
    {
        Animator = Renderer.GetComponent<Animator>();
        Doll = Renderer.GetComponent<Subject>();
    }
}
