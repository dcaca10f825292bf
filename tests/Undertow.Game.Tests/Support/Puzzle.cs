using System.Numerics;
using System.Text;
using System.Text.Json;
using Undertow.Game.Board;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Game.Session;
using Undertow.Platform;
using Undertow.Platform.Services;

namespace Undertow.Game.Tests.Support;

/// <summary>
/// A running game on levels written from grid strings: rows top first, squares as in a level
/// file ('.', 'E', 'F', '#', optionally followed by 'C' or 'S'). Ticks frames of 1/60 s, swipes,
/// and reads the board back in the same notation.
/// </summary>
internal sealed class Puzzle : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly DirectoryInfo _folder;

    private Puzzle(DirectoryInfo folder, GameSession session, VirtualPointer pointer)
    {
        _folder = folder;
        Session = session;
        Pointer = pointer;
        Log = new LogCapture();
        Cell.LevelComplete += OnWon;
        MergeController.LoseLevel += OnLost;
    }

    public GameSession Session { get; }

    public World World => Session.World;

    public VirtualPointer Pointer { get; }

    public LogCapture Log { get; }

    public int Wins { get; private set; }

    public int Losses { get; private set; }

    public Gameboard Board => CellsManager.instance.Gameboard;

    public SettingsStore Settings => World.Settings;

    /// <summary>Builds a one-level game and runs it until input is on and every doll stands in its cell.</summary>
    public static Puzzle Start(params string[] rows) => Levels([rows]).Playable();

    /// <summary>Builds a game of several levels (in this order) without running a frame.</summary>
    public static Puzzle Levels(string[][] levels, SettingsStore? settings = null, int? startLevel = null, ServiceSet? services = null) =>
        Files(levels.Select((grid, i) => JsonSerializer.Serialize(new { name = $"Test {i + 1}", grid })).ToArray(), settings, startLevel, services);

    /// <summary>Builds a game whose level files hold these texts, in this order, without running a frame.</summary>
    public static Puzzle Files(string[] levelFiles, SettingsStore? settings = null, int? startLevel = null, ServiceSet? services = null)
    {
        var folder = Directory.CreateTempSubdirectory("undertow-test-");
        for (var i = 0; i < levelFiles.Length; i++)
        {
            File.WriteAllText(Path.Combine(folder.FullName, $"{i + 1:000}-test.json"), levelFiles[i]);
        }

        var pointer = new VirtualPointer();
        var session = GameSession.Start(new GameSessionOptions
        {
            LevelsFolder = folder.FullName,
            Settings = settings,
            Pointer = pointer,
            StartLevel = startLevel,
            Services = services,
        });
        return new Puzzle(folder, session, pointer);
    }

    /// <summary>Runs frames until input is on and every doll stands in its cell.</summary>
    public Puzzle Playable()
    {
        for (var i = 0; i < 600; i++)
        {
            Tick();
            if (InputController.instance.inputIsActive && AllPlaced())
            {
                return this;
            }
        }

        throw new InvalidOperationException("the level never became playable");
    }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Session.Tick(Frame);
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, checked before each; fails naming
    /// <paramref name="what"/> once <paramref name="seconds"/> of game time have passed without it,
    /// so a game that never gets there fails the test instead of hanging it.
    /// </summary>
    public void TickUntil(Func<bool> done, string what, float seconds = 10f)
    {
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            if (done())
            {
                return;
            }

            Tick();
        }

        Assert.True(done(), $"{what}: not within {seconds:0.#} s of game time ({frames} frames)");
    }

    /// <summary>Runs frames for about <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds) => Tick((int)MathF.Round(seconds / Frame));

    /// <summary>A swipe as the keyboard gives it: booked at once, between frames.</summary>
    public void Swipe(InputController.MoveDirection direction) => InputController.instance.Swipe(direction);

    public void Swipe(char letter)
    {
        Assert.True(MoveLetters.TryParse(letter, out var direction), $"'{letter}' is not a move");
        Swipe(direction);
    }

    /// <summary>Swipes and runs frames until the board is at rest (or 10 s have passed).</summary>
    public void Play(string moves)
    {
        foreach (var letter in moves)
        {
            Swipe(letter);
            Settle();
        }
    }

    public void Settle()
    {
        for (var i = 0; i < 600; i++)
        {
            Tick();
            if (IsSettled())
            {
                return;
            }
        }
    }

    public bool IsSettled() => CellsManager.instance.IsBoardAtRest();

    public List<Cell> Cells()
    {
        var cells = new List<Cell>();
        Board.SceneObject.GetComponentsInChildren(cells);
        return cells;
    }

    public Cell CellAt(int x, int z) => Cells().Single(c => c.Transform.LocalPosition == new Vector3(x, 0, z));

    public Subject DollAt(int x, int z) => CellAt(x, z).doll?.GetComponent<Subject>()
        ?? throw new InvalidOperationException($"no doll at {x},{z}");

    public Subject Character => Board.LevelSubjects.Single(s => s._SubjectType == Subject.SubjectType.Character);

    /// <summary>The board as rows, top first: each cell's square and the doll it holds (by its Cell.doll).</summary>
    public string Layout()
    {
        var squares = Board.SceneObject.Transform.Children
            .Select(t => t.SceneObject)
            .Where(o => o.Name.StartsWith("Cell", StringComparison.Ordinal) || o.Name.StartsWith("Exit", StringComparison.Ordinal)
                || o.Name.StartsWith("Fishnet", StringComparison.Ordinal) || o.Name.StartsWith("Placeholder", StringComparison.Ordinal))
            .ToList();
        var width = squares.Max(o => (int)o.Transform.LocalPosition.X) + 1;
        var height = squares.Max(o => (int)o.Transform.LocalPosition.Z) + 1;
        var rows = new List<string>();
        for (var z = height - 1; z >= 0; z--)
        {
            var row = new StringBuilder();
            for (var x = 0; x < width; x++)
            {
                var obj = squares.Single(o => o.Transform.LocalPosition == new Vector3(x, 0, z));
                row.Append(x == 0 ? "" : " ").Append(Token(obj));
            }

            rows.Add(row.ToString());
        }

        return string.Join(" / ", rows);
    }

    /// <summary>Rewrites a grid in the notation <see cref="Layout"/> uses (short forms spelt out).</summary>
    public static string Normal(params string[] rows) => string.Join(" / ", rows.Select(r =>
        string.Join(" ", r.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => t is "C" or "S" ? "." + t : t))));

    public void Dispose()
    {
        Cell.LevelComplete -= OnWon;
        MergeController.LoseLevel -= OnLost;
        Log.Dispose();
        Session.Dispose();
        _folder.Delete(recursive: true);
    }

    private static string Token(SceneObject square)
    {
        var kind = square.HasComponent<ExitPoint>() ? "E" : square.HasComponent<Fishnet>() ? "F" : square.HasComponent<Cell>() ? "." : "#";
        var doll = square.GetComponent<Cell>()?.doll?.GetComponent<Subject>();
        return doll is null ? kind : kind + (doll._SubjectType == Subject.SubjectType.Character ? "C" : "S");
    }

    private bool AllPlaced() => Board is { } board
        && board.LevelSubjects.All(s => s.currentCell is not null && s.currentCell.doll == s.SceneObject);

    private void OnWon() => Wins++;

    private void OnLost() => Losses++;
}
