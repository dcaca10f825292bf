/*
 * Holds the compiled game assembly to a layered order of folders, where a folder is the first
 * namespace segment after "Undertow.Game". GameFolders finds the folders by reflection, Layers
 * ranks them, and ReferencesAgainstTheDirection asks NetArchTest which types reach a folder of
 * equal or higher rank. That result is compared with Exceptions both ways, so an unlisted
 * reference fails and so does a listed one that is gone. The scan passes over folders without a
 * layer, which is why EveryFolderHasALayer must hold for it to be complete. Two further tests keep
 * the engine and the game apart from the layers above them.
 */
using System.Reflection;
using NetArchTest.Rules;
using Undertow.Game.Board;
using Undertow.Platform;

namespace Undertow.Game.Tests.Architecture;

/// <summary>
/// The references between the game's folders point one way, as docs/architecture.md draws them:
/// a folder uses only folders of a lower layer, and every reference the other way is one of the
/// listed exceptions, each with its reason. The engine knows no game type; neither knows the
/// graphics library.
/// </summary>
public sealed class DirectionTests
{
    /// <summary>
    /// Serves both as the prefix that folder names are cut from and as the dependency forbidden to
    /// the engine.
    /// </summary>
    private const string Game = "Undertow.Game";

    /// <summary>
    /// Cell only serves to reach the assembly; another type of the game would do as well.
    /// </summary>
    private static readonly Assembly GameAssembly = typeof(Cell).Assembly;

    /// <summary>Each folder's layer, lowest first; a folder may reference a folder of a lower layer only.</summary>
    private static readonly Dictionary<string, int> Layers = new(StringComparer.Ordinal)
    {
        ["Controls"] = 0,
        ["Content"] = 0,
        ["Sdk"] = 1,
        ["Input"] = 2,
        ["Board"] = 3,
        ["Moves"] = 4,
        ["Feedback"] = 5,
        ["Flow"] = 6,
        ["Session"] = 7,
        ["Simulation"] = 8,
        ["Solver"] = 9,
        ["Progress"] = 10,
        ["Teaching"] = 10,
        ["Assist"] = 11,
        ["View"] = 11,
        ["Workshop"] = 11,
        ["Menu"] = 12,
        ["Screen"] = 13,
    };

    /// <summary>
    /// The reasons are for the reader: the tests compare type and folder and leave the reason out.
    /// </summary>
    private const string AssetReader = "the asset reader is generated for every asset type, and each asset loads through it";
    private const string TutorialAsset = "the Tutorial asset lives in input/ beside its controller";
    private const string SceneFeedback = "scene.json holds the feedback's section, which the feedback's own FeedbackSettings reads";
    private const string Behaviours = "the game's behaviours call each other as the game's design has them";
    private const string MoveSteps = "the input controller drives the board and the flow";

    /// <summary>Type (full name) and the folder it may reach against the direction, with why.</summary>
    private static readonly (string Type, string Folder, string Reason)[] Exceptions =
    [
        ("Undertow.Game.Content.AssetJsonContext", "Sdk", AssetReader),
        ("Undertow.Game.Content.AssetJsonContext", "Feedback", AssetReader),
        ("Undertow.Game.Content.GameContent", "Feedback", SceneFeedback),
        ("Undertow.Game.Content.SceneSettings", "Feedback", SceneFeedback),
        ("Undertow.Game.Content.LevelDefinition", "Input", TutorialAsset),
        ("Undertow.Game.Content.LevelLoader", "Input", TutorialAsset),
        ("Undertow.Game.Content.TutorialLoader", "Input", TutorialAsset),
        ("Undertow.Game.Input.InputController", "Moves", MoveSteps),
        ("Undertow.Game.Input.InputController", "Flow", MoveSteps),
        ("Undertow.Game.Input.TutorialController", "Board", MoveSteps),
        ("Undertow.Game.Input.TutorialController", "Moves", MoveSteps),
        ("Undertow.Game.Input.TutorialController", "Flow", MoveSteps),
        ("Undertow.Game.Board.Cell", "Moves", "a cell holds its doll (Subject, Subject.SubjectType) and the doll knows its cell"),
        ("Undertow.Game.Board.Gameboard", "Moves", "a cell holds its doll (Subject, Subject.SubjectType) and the doll knows its cell"),
        ("Undertow.Game.Board.Cell", "Feedback", Behaviours),
        ("Undertow.Game.Board.Cell", "Flow", Behaviours),
        ("Undertow.Game.Moves.MergeController", "Feedback", Behaviours),
        ("Undertow.Game.Moves.Subject", "Feedback", Behaviours),
        ("Undertow.Game.Simulation.Simulator", "Solver", "the simulation captures into the solver's BoardCopy and BoardState"),
    ];

    [Fact]
    public void EveryFolderHasALayer()
    {
        // Compared one way only: an entry in Layers whose folder no longer exists does not fail
        // here.
        var unplaced = GameFolders().Where(folder => !Layers.ContainsKey(folder)).ToList();

        Assert.True(unplaced.Count == 0,
            $"src/game folders with no layer: {string.Join(", ", unplaced)}; give each its place in DirectionTests.Layers and docs/architecture.md");
    }

    [Fact]
    public void FoldersReferenceOnlyLowerLayersOrAListedException()
    {
        // For example Cell (Board, layer 3) reaching Moves (layer 4) is found and passes because
        // it is listed, while a type in Moves reaching Board is not collected at all.
        var found = ReferencesAgainstTheDirection();
        // The pairs match by exact text, so renaming or moving a listed type means changing its
        // entry too.
        var listed = Exceptions.Select(e => (e.Type, e.Folder)).ToHashSet();

        var against = found.Where(reference => !listed.Contains(reference))
            .Select(reference => $"{reference.Type} -> {reference.Folder}").ToList();
        Assert.True(against.Count == 0,
            "references against the direction of docs/architecture.md (move the type, invert the reference, "
            + $"or list it with its reason): {string.Join("; ", against)}");

        // A leftover entry would let the same reference return unnoticed, so it fails until it is
        // removed.
        var stale = listed.Where(reference => !found.Contains(reference))
            .Select(reference => $"{reference.Type} -> {reference.Folder}").ToList();
        Assert.True(stale.Count == 0,
            $"listed exceptions that no longer happen (take them off the list and docs/architecture.md): {string.Join("; ", stale)}");
    }

    [Fact]
    public void TheEngineKnowsNoGameOrGraphicsType()
    {
        // World stands for the engine's assembly here. The names are namespace prefixes, so
        // "Undertow.Game" covers its folders too.
        var result = Types.InAssembly(typeof(World).Assembly)
            .ShouldNot().HaveDependencyOnAny(Game, "Undertow.Desktop", "Raylib_cs")
            .GetResult();

        Assert.True(result.IsSuccessful,
            $"engine types referencing the game, the desktop or the graphics library: {Names(result)}");
    }

    [Fact]
    public void TheGameKnowsNoGraphicsType()
    {
        var result = Types.InAssembly(GameAssembly)
            .ShouldNot().HaveDependencyOnAny("Undertow.Desktop", "Raylib_cs")
            .GetResult();

        Assert.True(result.IsSuccessful, $"game types referencing the desktop or the graphics library: {Names(result)}");
    }

    /// <summary>
    /// "Undertow.Game.Board.Some.Part" would give "Board". Types without a namespace are dropped by
    /// OfType, and types directly in "Undertow.Game" by the trailing dot, so neither needs a layer.
    /// Sorting keeps failure messages in a steady order.
    /// </summary>
    private static List<string> GameFolders() =>
        GameAssembly.GetTypes()
            .Select(type => type.Namespace)
            .OfType<string>()
            .Where(name => name.StartsWith(Game + ".", StringComparison.Ordinal))
            .Select(name => name[(Game.Length + 1)..].Split('.')[0])
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>Every (type, folder) where a type references a folder of its own layer or a higher one.</summary>
    private static HashSet<(string Type, string Folder)> ReferencesAgainstTheDirection()
    {
        var found = new HashSet<(string, string)>();
        // Unranked folders are left out because looking up their layer below would throw.
        var folders = GameFolders().Where(Layers.ContainsKey).ToList();
        foreach (var from in folders)
        {
            // Equal layers count as against the direction: Progress and Teaching, both 10, may not
            // use each other. A folder's own types may, hence the first condition.
            foreach (var to in folders.Where(to => to != from && Layers[to] >= Layers[from]))
            {
                // One query per pair of folders, because the result names the failing types but
                // not which folder they reached.
                var result = Types.InAssembly(GameAssembly)
                    .That().ResideInNamespace($"{Game}.{from}")
                    .ShouldNot().HaveDependencyOn($"{Game}.{to}")
                    .GetResult();
                foreach (var type in result.FailingTypes ?? [])
                {
                    // A lambda's hidden class inside Cell is recorded as Cell, the name Exceptions
                    // uses, and the set folds such repeats into one pair.
                    found.Add((Outermost(type).FullName!, to));
                }
            }
        }

        return found;
    }

    /// <summary>A nested or compiler-made type answers for the type that declares it.</summary>
    private static Type Outermost(Type type)
    {
        // Climbs until no declaring type is left, so a class nested two deep takes two steps.
        while (type.DeclaringType is not null)
        {
            type = type.DeclaringType;
        }

        return type;
    }

    /// <summary>
    /// The message is built even when the assertion holds, so a null list of failing types has to
    /// give an empty text rather than throw.
    /// </summary>
    private static string Names(TestResult result) =>
        string.Join(", ", (result.FailingTypes ?? []).Select(type => type.FullName));
}
