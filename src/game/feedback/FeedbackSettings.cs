using System.Numerics;
using System.Text;
using Undertow.Game.Content;

namespace Undertow.Game.Feedback;

/// <summary>
/// The tunables of the scene-wide feedback objects, as one section of the scene file: sound volumes and
/// clip lengths, the tutorial's hand paths, arrows and speeds, and the camera's follow offset and bounds.
/// Every value has a default; an unknown key or a value out of range is an error naming the file, the line and the key.
/// </summary>
public sealed class FeedbackSettings
{
    /// <summary>The sound clip slots; the desktop fills in their samples by these names.</summary>
    public static readonly IReadOnlyList<string> ClipNames =
    [
        "vzhuh-0", "vzhuh-1", "vzhuh-2", "attack", "steps-0", "steps-1", "win", "win-noise", "lose", "lose-noise", "nudge",
    ];

    public SoundSection Sound { get; init; } = new();

    public TutorialSection Tutorial { get; init; } = new();

    public CameraSection Camera { get; init; } = new();

    /// <summary>Reads a whole JSON text as the section (a file of its own, or a test's example).</summary>
    /// <exception cref="ContentException">The text is not JSON, or a key or value is wrong; the message names <paramref name="file"/>, the line and the key.</exception>
    public static FeedbackSettings Parse(string json, string file, string sectionName = "feedback") =>
        Read(new ContentSection(JsonNode.Parse(file, Encoding.UTF8.GetBytes(json)), file, sectionName));

    /// <summary>Reads the section; called once while the content is loaded.</summary>
    internal static FeedbackSettings Read(ContentSection section)
    {
        var settings = new FeedbackSettings
        {
            Sound = ReadSound(section.Section("sound")),
            Tutorial = ReadTutorial(section.Section("tutorial")),
            Camera = ReadCamera(section.Section("camera")),
        };
        section.Done();
        return settings;
    }

    /// <summary>The length in seconds of clip slot <paramref name="clipName"/>.</summary>
    public float ClipLength(string clipName) =>
        Sound.ClipLengths.TryGetValue(clipName, out var length) ? length : SoundSection.DefaultClipLengths[clipName];

    private static SoundSection ReadSound(ContentSection section)
    {
        var sound = new SoundSection
        {
            SourceVolume = Volume(section, "sourceVolume", 1f),
            VolumeAttack = Volume(section, "volumeAttack", 0.8f),
            VolumeWin = Volume(section, "volumeWin", 0.7f),
            VolumeWinNoize = Volume(section, "volumeWinNoize", 0.9f),
            VolumeLose = Volume(section, "volumeLose", 0.6f),
            VolumeLoseNoize = Volume(section, "volumeLoseNoize", 0.9f),
            VolumeVzhuh = Volume(section, "volumeVzhuh", 0.35f),
            VolumeStep = Volume(section, "volumeStep", 0.6f),
        };

        var lengths = section.Section("clipLengths");
        foreach (var (clip, line) in lengths.Keys)
        {
            if (!SoundSection.DefaultClipLengths.ContainsKey(clip))
            {
                throw new ContentException(section.File, line, $"{ContentSection.Name(lengths.Where(clip))} is none of the clip slots {string.Join(", ", ClipNames)}");
            }

            sound.ClipLengths[clip] = lengths.Positive(clip, 1f);
        }

        lengths.Done();
        section.Done();
        return sound;
    }

    private static float Volume(ContentSection section, string key, float fallback) => section.Float(key, fallback, min: 0f, max: 1f);

    private static TutorialSection ReadTutorial(ContentSection section)
    {
        var defaults = new TutorialSection();
        var tutorial = new TutorialSection
        {
            Position = section.Numbers("position", defaults.Position, 3),
            SwipeSpeed = section.Positive("swipeSpeed", defaults.SwipeSpeed),
            ReturnSpeed = section.Positive("returnSpeed", defaults.ReturnSpeed),
            VerticalStart = section.Numbers("verticalStart", defaults.VerticalStart, 3),
            VerticalEnd = section.Numbers("verticalEnd", defaults.VerticalEnd, 3),
            HorizontalStart = section.Numbers("horizontalStart", defaults.HorizontalStart, 3),
            HorizontalEnd = section.Numbers("horizontalEnd", defaults.HorizontalEnd, 3),
            Arrows = section.NumberLists("arrows", defaults.Arrows, 4, 3, "positions (up, right, down, left)"),
        };
        section.Done();
        return tutorial;
    }

    private static CameraSection ReadCamera(ContentSection section)
    {
        var defaults = new CameraSection();
        var camera = new CameraSection
        {
            Offset = section.Numbers("offset", defaults.Offset, 3),
            FollowerInActive = section.Bool("followerInActive", defaults.FollowerInActive),
            BounderInActive = section.Bool("bounderInActive", defaults.BounderInActive),
            HorizontalBound = section.Numbers("horizontalBound", defaults.HorizontalBound, 2),
            VerticalBound = section.Numbers("verticalBound", defaults.VerticalBound, 2),
        };
        section.Done();
        return camera;
    }

    internal static Vector3 ToVector3(float[] v) => new(v[0], v[1], v[2]);

    internal static Vector2 ToVector2(float[] v) => new(v[0], v[1]);

    /// <summary>Volumes of the sound player and the lengths of its clip slots.</summary>
    public sealed class SoundSection
    {
        internal static readonly Dictionary<string, float> DefaultClipLengths = new(StringComparer.Ordinal)
        {
            ["vzhuh-0"] = 0.5f,
            ["vzhuh-1"] = 0.55f,
            ["vzhuh-2"] = 0.6f,
            ["attack"] = 0.45f,
            ["steps-0"] = 0.5f,
            ["steps-1"] = 0.55f,
            ["win"] = 1.8f,
            ["win-noise"] = 1.5f,
            ["lose"] = 1.6f,
            ["lose-noise"] = 1.2f,
            ["nudge"] = 0.12f,
        };

        /// <summary>The own volume of every pool source until a whoosh sets its own.</summary>
        public float SourceVolume { get; init; } = 1f;

        public float VolumeAttack { get; init; } = 0.8f;

        public float VolumeWin { get; init; } = 0.7f;

        public float VolumeWinNoize { get; init; } = 0.9f;

        public float VolumeLose { get; init; } = 0.6f;

        public float VolumeLoseNoize { get; init; } = 0.9f;

        public float VolumeVzhuh { get; init; } = 0.35f;

        public float VolumeStep { get; init; } = 0.6f;

        /// <summary>Seconds per clip slot; slots left out keep their default length.</summary>
        public Dictionary<string, float> ClipLengths { get; init; } = new(StringComparer.Ordinal);
    }

    /// <summary>Where the tutorial hand strokes and the arrows stand, relative to the tutorial object, and the hand's speeds.</summary>
    public sealed class TutorialSection
    {
        /// <summary>Position of the tutorial object under the feedback root.</summary>
        public float[] Position { get; init; } = [1f, 0.8f, 1f];

        public float SwipeSpeed { get; init; } = 1.5f;

        public float ReturnSpeed { get; init; } = 2.5f;

        public float[] VerticalStart { get; init; } = [0f, 0f, -1.2f];

        public float[] VerticalEnd { get; init; } = [0f, 0f, 1.2f];

        public float[] HorizontalStart { get; init; } = [-1.2f, 0f, 0f];

        public float[] HorizontalEnd { get; init; } = [1.2f, 0f, 0f];

        /// <summary>The four arrows in the order up, right, down, left.</summary>
        public float[][] Arrows { get; init; } = [[0f, 0f, 2.2f], [2.2f, 0f, 0f], [0f, 0f, -2.2f], [-2.2f, 0f, 0f]];
    }

    /// <summary>The follower's offset and the settings follower and bounder run on until the first level sets them.</summary>
    public sealed class CameraSection
    {
        /// <summary>Added to the character's position; its y is replaced by the camera's height at each level.</summary>
        public float[] Offset { get; init; } = [0f, 10.3f, -8.5f];

        public bool FollowerInActive { get; init; } = true;

        public bool BounderInActive { get; init; }

        /// <summary>Smallest and largest camera x; a level's own bounds replace them.</summary>
        public float[] HorizontalBound { get; init; } = [-2f, 4f];

        /// <summary>Smallest and largest camera z; a level's own bounds replace them.</summary>
        public float[] VerticalBound { get; init; } = [-8f, 2f];
    }
}
