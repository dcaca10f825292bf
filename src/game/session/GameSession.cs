using Undertow.Game.Content;
using Undertow.Game.Feedback;
using Undertow.Game.Sdk;
using Undertow.Platform;
using Undertow.Platform.Services;

namespace Undertow.Game.Session;

/// <summary>
/// The whole running game, headless: the content, the world and its scene. The window, the
/// tests and the tools all start the game this one way and tick it.
/// </summary>
public sealed class GameSession : IDisposable
{
    private GameSession(World world, IPointerSource pointer, GameContent content, IReadOnlyList<AudioClip> clips)
    {
        World = world;
        Pointer = pointer;
        Content = content;
        Clips = clips;
    }

    public World World { get; }

    public IPointerSource Pointer { get; }

    public GameContent Content { get; }

    /// <summary>The sound slots of the scene, in the order of <see cref="FeedbackSettings.ClipNames"/>; the window gives them their sound.</summary>
    public IReadOnlyList<AudioClip> Clips { get; }

    /// <summary>
    /// Loads and checks the content, then creates the world and its scene. Nothing has run yet:
    /// the first <see cref="Tick"/> builds the level.
    /// </summary>
    /// <exception cref="ContentException">A content file is missing or wrong.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The start level names no level.</exception>
    public static GameSession Start(GameSessionOptions? options = null)
    {
        options ??= new GameSessionOptions();
        var content = options.Content ?? GameContent.Load(options.LevelsFolder, options.ContentFolder);
        if (options.StartLevel is { } start && (start < 0 || start >= content.Levels.Count))
        {
            throw new ArgumentOutOfRangeException(
                nameof(options),
                $"level {start + 1} does not exist: {content.LevelsFolder} holds {content.Levels.Count} levels");
        }

        var roots = SceneBuilder.Build(content, options.StartLevel);
        var pointer = options.Pointer ?? new VirtualPointer();
        var world = new World(pointer, options.Settings ?? SettingsStore.InMemory())
        {
            Services = options.Services ?? new ServiceSet(),
            Platform = options.Platform,
            LogsToProcess = options.LogsToProcess,
            ResourcesRoot = Path.Combine(content.ContentFolder, "resources"),
        };

        // The start-up steps only subscribe; the kit's initialised event, right after them, is
        // what starts the services, before any level is reported.
        if (options.StartupSteps)
        {
            SDKInitializer.Initialize();
            Services.VarrowKit.Initialize();
        }

        foreach (var root in roots)
        {
            world.Add(root);
        }

        var camera = world.MainCamera?.SceneObject
            ?? throw new InvalidOperationException("The scene has no main camera.");
        var feedbackRoot = world.Add(new SceneObject("Feedback"));
        var feedback = FeedbackScene.Build(feedbackRoot.Transform, content.Feedback, camera);

        // Once the first scene's objects exist, the ramp values reach the shaders.
        RampRenderSettings.InitializeOnGameStart();
        return new GameSession(world, pointer, content, feedback.Clips);
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds.</summary>
    public void Tick(float dt) => World.Tick(dt);

    /// <summary>Destroys every object; single instances and event subscriptions go with them.</summary>
    public void Dispose() => World.Dispose();
}
