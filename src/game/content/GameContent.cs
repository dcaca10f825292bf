using System.Text.Json;
using Undertow.Game.Feedback;

namespace Undertow.Game.Content;

/// <summary>Everything the game reads from content/: the levels in play order and the scene's tunables.</summary>
public sealed class GameContent
{
    private GameContent(string contentFolder, string levelsFolder, IReadOnlyList<LevelDefinition> levels, SceneText scene)
    {
        ContentFolder = contentFolder;
        LevelsFolder = levelsFolder;
        Levels = levels;
        Scene = scene.Root;
        SceneFile = scene.Path;
        Feedback = scene.Feedback;
    }

    /// <summary>The content folder shipped beside the program.</summary>
    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public string ContentFolder { get; }

    public string LevelsFolder { get; }

    /// <summary>The levels in play order (their file names' order).</summary>
    public IReadOnlyList<LevelDefinition> Levels { get; }

    internal JsonNode Scene { get; }

    internal string SceneFile { get; }

    /// <summary>The "feedback" section of scene.json: sound, tutorial hand, camera follower and bounder.</summary>
    internal FeedbackSettings Feedback { get; }

    /// <summary>Reads and checks scene.json, every level of <paramref name="levelsFolder"/> and the tutorials they name.</summary>
    /// <exception cref="ContentException">A file is missing or wrong; the message names it, the line and the fault.</exception>
    public static GameContent Load(string? levelsFolder = null, string? contentFolder = null)
    {
        var content = Path.GetFullPath(contentFolder ?? DefaultContentFolder);
        var levels = Path.GetFullPath(levelsFolder ?? Path.Combine(content, "levels"));
        var scene = LoadScene(content);
        var list = LevelLoader.LoadFolder(levels, Path.Combine(content, "tutorials"));
        return new GameContent(content, levels, list, scene);
    }

    /// <summary>The scene of the content folder with levels read beforehand, for a tool that reads level files one by one.</summary>
    /// <exception cref="ContentException">scene.json is missing or wrong.</exception>
    public static GameContent WithLevels(IReadOnlyList<LevelDefinition> levels, string levelsFolder, string? contentFolder = null)
    {
        var content = Path.GetFullPath(contentFolder ?? DefaultContentFolder);
        return new GameContent(content, Path.GetFullPath(levelsFolder), levels, LoadScene(content));
    }

    private static SceneText LoadScene(string content)
    {
        var sceneFile = Path.Combine(content, "scene.json");
        if (!File.Exists(sceneFile))
        {
            throw new ContentException(sceneFile, 0, "the scene file is missing");
        }

        var bytes = JsonNode.ReadFile(sceneFile);
        var scene = JsonNode.Parse(sceneFile, bytes);
        if (scene.Kind != JsonValueKind.Object)
        {
            throw scene.Fault("the scene file should hold one object of sections");
        }

        return new SceneText(sceneFile, scene, ReadFeedback(sceneFile, bytes));
    }

    // The feedback behaviours read their section with the serializer; the bytes are already in hand.
    private static FeedbackSettings ReadFeedback(string sceneFile, byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return document.RootElement.TryGetProperty("feedback", out var section)
                ? FeedbackSettings.Read(section, Path.GetFileName(sceneFile))
                : new FeedbackSettings();
        }
        catch (InvalidDataException e)
        {
            var prefix = Path.GetFileName(sceneFile) + ": ";
            throw new ContentException(sceneFile, 0, e.Message.StartsWith(prefix, StringComparison.Ordinal) ? e.Message[prefix.Length..] : e.Message);
        }
    }

    private sealed record SceneText(string Path, JsonNode Root, FeedbackSettings Feedback);

    /// <summary>A section of scene.json; an absent section reads as all defaults.</summary>
    internal ContentSection Section(string name) => new(Scene.Get(name), SceneFile, name);
}
