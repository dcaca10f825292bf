using System.Numerics;
using Undertow.Platform;

namespace Undertow.Desktop.Demo;

/// <summary>
/// A small board built by hand out of engine objects, for tests and for working on the window
/// while the game is elsewhere. Its rules are the demo's own (see <see cref="DemoFlow"/>).
/// </summary>
internal sealed class DemoHost : IGameHost
{
    /// <summary>The board the demo plays by default: an exit, a net, a placeholder, two sharks.</summary>
    public static readonly string[] SmallBoard =
    [
        "E  .  .  .",
        ".  S  #  .",
        ".  .  F  .",
        "C  .  .  S",
    ];

    /// <summary>A board as large as the largest the game ships, for the frame benchmark.</summary>
    public static readonly string[] LargeBoard =
    [
        ".  .  E  .  .  .",
        ".  S  .  #  .  .",
        "#  .  .  .  F  .",
        ".  .  F  .  .  S",
        ".  #  .  S  .  .",
        "S  .  .  .  #  .",
        ".  .  C  .  .  .",
    ];

    private readonly DemoFlow _flow;

    public DemoHost(SettingsStore? settings = null, string[]? grid = null)
    {
        World = new World(null, settings);
        var w = World;
        var camera = DemoScene.AddCamera(w);
        var sounds = DemoScene.AddSounds(w);

        var start = DemoScene.AddPanel(w, "StartPanel", new Vector2(0.32f, 0.80f), new Vector2(0.68f, 0.90f), new Colour(0.02f, 0.1f, 0.16f, 0.55f), true);
        DemoScene.AddText(w, start, "Swipe to move", new Vector2(0.5f, 0.85f), 0.05f, Colour.White);
        var game = DemoScene.AddPanel(w, "GamePanel", new Vector2(0.43f, 0.035f), new Vector2(0.57f, 0.105f), new Colour(0.02f, 0.1f, 0.16f, 0.5f), true);
        var level = DemoScene.AddText(w, game, "Level 1", new Vector2(0.5f, 0.07f), 0.045f, Colour.White);
        var win = DemoScene.AddPanel(w, "WinPanel", Vector2.Zero, Vector2.One, new Colour(0.05f, 0.35f, 0.4f, 0.45f), false);
        DemoScene.AddText(w, win, "Well done!", new Vector2(0.5f, 0.42f), 0.11f, new Colour(1f, 0.95f, 0.7f));
        DemoScene.AddText(w, win, "Next board coming up", new Vector2(0.5f, 0.54f), 0.045f, Colour.White);
        var lose = DemoScene.AddPanel(w, "LosePanel", Vector2.Zero, Vector2.One, new Colour(0.35f, 0.04f, 0.08f, 0.45f), false);
        DemoScene.AddText(w, lose, "Eaten!", new Vector2(0.5f, 0.42f), 0.11f, new Colour(1f, 0.85f, 0.85f));
        DemoScene.AddText(w, lose, "Try again", new Vector2(0.5f, 0.54f), 0.045f, Colour.White);

        var hand = DemoScene.AddMarker(w, "Hand", "hand", Vector3.Zero, 0f, false);
        var arrows = new SceneObject[4];
        grid ??= SmallBoard;
        var width = grid[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
        var height = grid.Length;
        var cx = (width - 1) * 0.5f;
        var cz = (height - 1) * 0.5f;
        // Clockwise from up, each just outside its side of the board and pointing away from it.
        arrows[0] = DemoScene.AddMarker(w, "ArrowUp", "arrow", new Vector3(cx, 0.1f, height - 0.1f), 0f, false);
        arrows[1] = DemoScene.AddMarker(w, "ArrowRight", "arrow", new Vector3(width - 0.1f, 0.1f, cz), 90f, false);
        arrows[2] = DemoScene.AddMarker(w, "ArrowDown", "arrow", new Vector3(cx, 0.1f, -0.9f), 180f, false);
        arrows[3] = DemoScene.AddMarker(w, "ArrowLeft", "arrow", new Vector3(-0.9f, 0.1f, cz), 270f, false);

        var flowObject = w.Add(new SceneObject("Demo"));
        _flow = flowObject.AddComponent<DemoFlow>();
        _flow.grid = grid;
        _flow.camera = camera;
        _flow.startPanel = start;
        _flow.gamePanel = game;
        _flow.winPanel = win;
        _flow.losePanel = lose;
        _flow.levelText = level;
        _flow.hand = hand;
        _flow.arrows = arrows;
        _flow.sounds = sounds;
        _flow.Build();
    }

    public World World { get; }

    public bool IsBoardReady => _flow.IsReady;

    public void Tick(float dt) => World.Tick(dt);

    public void Swipe(int direction) => _flow.Swipe(direction);

    public void RestartLevel() => _flow.Build();

    public void ToggleSound() => _flow.ToggleSound();

    public void Hint()
    {
    }

    public void Undo()
    {
    }

    public void Dispose() => World.Dispose();
}
