using Undertow.Platform;

namespace Undertow.Game.Screen;

/// <summary>
/// The board's high-contrast look: the colours its meshes carry (which the renderer draws them in)
/// are swapped for ones that stand apart: near-white tiles, dark sharks, a vivid vest, bright nets.
/// Switched off, every mesh gets its own colour back.
/// </summary>
internal sealed class ContrastPalette
{
    private static readonly (string kind, Colour colour)[] s_contrast =
    [
        ("tile", new Colour(0.99f, 0.98f, 0.93f)),
        ("exit", new Colour(0.42f, 0.2f, 0.04f)),
        ("fishnet", new Colour(0.1f, 0.92f, 0.3f)),
        ("character", new Colour(1f, 0.45f, 0f)),
        ("shark", new Colour(0.14f, 0.18f, 0.28f)),
    ];

    private readonly List<MeshRenderer> _renderers = new(128);
    private readonly Dictionary<string, Colour> _own = new(StringComparer.Ordinal);
    private SceneObject? _board;
    private bool _on;

    /// <summary>Called after every frame: recolours a new board, or the board in play when the setting changed.</summary>
    public void Apply(SceneObject? board, bool on)
    {
        if (board is null || (ReferenceEquals(board, _board) && on == _on))
        {
            return;
        }

        var fresh = !ReferenceEquals(board, _board);
        _board = board;
        _on = on;
        if (fresh && !on)
        {
            // A new copy comes in its own colours.
            return;
        }

        board.GetComponentsInChildren(_renderers);
        foreach (var renderer in _renderers)
        {
            for (var i = 0; i < s_contrast.Length; i++)
            {
                var (kind, colour) = s_contrast[i];
                if (renderer.Kind != kind)
                {
                    continue;
                }

                _own.TryAdd(kind, renderer.Colour);
                renderer.Colour = on ? colour : _own[kind];
            }
        }

        _renderers.Clear();
    }
}
