using System.Diagnostics;
using Raylib_cs;
using Undertow.Desktop.Rendering;
using Undertow.Game.Content;
using Undertow.Game.Workshop;
using Undertow.Platform;

namespace Undertow.Desktop.Editor;

/// <summary>
/// Each level's picture for the set view, drawn by the game's renderer from a <see cref="BoardPreview"/>
/// into one render texture and copied out into a texture of its own: the software driver spends
/// over half a millisecond a frame drawing from any texture it has rendered into, and nothing on
/// one it was handed pixels for, so a hundred pictures cost a frame no more than one. Drawn a few
/// per frame, within a budget, so the window answers while they come.
/// </summary>
internal sealed class Thumbnails : IDisposable
{
    /// <summary>The size each picture is drawn at, the framing's own 16:9; shown smaller, from its mipmaps.</summary>
    public const int Width = 384;

    public const int Height = 216;

    private readonly Dictionary<SetLevel, Texture2D> _done = [];
    private readonly GameContent _scene;
    private readonly BoardRenderer _renderer;
    private RenderTexture2D _target;
    private bool _loaded;

    public Thumbnails(GameContent scene, BoardRenderer renderer)
    {
        _scene = scene;
        _renderer = renderer;
    }

    /// <summary>Pictures drawn since the view opened.</summary>
    public int Drawn { get; private set; }

    public bool TryGet(SetLevel level, out Texture2D texture) => _done.TryGetValue(level, out texture);

    /// <summary>
    /// Draws the pictures of <paramref name="levels"/> not drawn yet, in order, until
    /// <paramref name="budgetMs"/> has gone by; call between frames, outside any drawing. True when none is left.
    /// </summary>
    public bool DrawSome(IReadOnlyList<SetLevel> levels, double budgetMs)
    {
        var clock = Stopwatch.StartNew();
        foreach (var level in levels)
        {
            if (_done.ContainsKey(level))
            {
                continue;
            }

            if (clock.Elapsed.TotalMilliseconds > budgetMs)
            {
                return false;
            }

            _done[level] = Draw(level.Grid);
            Drawn++;
        }

        return true;
    }

    /// <summary>Lets go of the pictures of levels no longer in <paramref name="levels"/> (read again, or out of the set).</summary>
    public void Keep(IReadOnlyCollection<SetLevel> levels)
    {
        foreach (var level in _done.Keys.Where(l => !levels.Contains(l)).ToList())
        {
            Raylib.UnloadTexture(_done[level]);
            _done.Remove(level);
        }
    }

    public void Dispose()
    {
        foreach (var texture in _done.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        _done.Clear();
        if (_loaded)
        {
            Raylib.UnloadRenderTexture(_target);
            _loaded = false;
        }
    }

    private Texture2D Draw(BoardGrid grid)
    {
        if (!_loaded)
        {
            _target = Raylib.LoadRenderTexture(Width, Height);
            _loaded = true;
        }

        using var preview = BoardPreview.Build(_scene, grid, 0);
        var world = preview.World;
        world.MakeCurrent();
        world.Tick(1f / 60f);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(ModelKit.ToColor(new Colour(BoardShaders.Backdrop.X, BoardShaders.Backdrop.Y, BoardShaders.Backdrop.Z)));
        _renderer.Draw(world, Width, Height);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(ref image);
        // The smaller sizes made here and handed over with the picture: the software driver takes
        // about 4 ms to make them itself, five times as long.
        Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
