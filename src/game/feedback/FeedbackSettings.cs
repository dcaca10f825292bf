using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Undertow.Game.Feedback;

/// <summary>
/// The tunables of the scene-wide feedback objects, as one section of the scene file: sound volumes and
/// clip lengths, the tutorial's hand paths, arrows and speeds, and the camera's follow offset and bounds.
/// Every value has a default; an unknown key or a value out of range is an error naming the file and the key.
/// </summary>
public sealed class FeedbackSettings
{
    /// <summary>The sound clip slots; the desktop fills in their samples by these names.</summary>
    public static readonly IReadOnlyList<string> ClipNames =
    [
        "vzhuh-0", "vzhuh-1", "vzhuh-2", "attack", "steps-0", "steps-1", "win", "win-noise", "lose", "lose-noise",
    ];

    private static readonly JsonSerializerOptions s_options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public SoundSection Sound { get; init; } = new();

    public TutorialSection Tutorial { get; init; } = new();

    public CameraSection Camera { get; init; } = new();

    /// <summary>Reads the section <paramref name="sectionName"/> of <paramref name="file"/>; throws <see cref="InvalidDataException"/> naming the file and the fault.</summary>
    public static FeedbackSettings Read(JsonElement section, string file, string sectionName = "feedback")
    {
        FeedbackSettings? settings;
        try
        {
            settings = section.Deserialize<FeedbackSettings>(s_options);
        }
        catch (JsonException e)
        {
            var path = e.Path is { Length: > 1 } p ? sectionName + p[1..] : sectionName;
            // A misspelt key would otherwise be dropped without a word and its default used.
            var what = e.Message.Contains("could not be mapped", StringComparison.Ordinal)
                ? "is not a known setting"
                : "is malformed: " + FirstSentence(e.Message);
            throw new InvalidDataException($"{file}: {path} {what}", e);
        }

        if (settings is null)
        {
            throw new InvalidDataException($"{file}: {sectionName} must be an object, not null.");
        }

        if (settings.Fault() is { } fault)
        {
            throw new InvalidDataException($"{file}: {sectionName}.{fault}.");
        }

        return settings;
    }

    /// <summary>Reads a whole JSON text as the section (a file of its own, or a test's example).</summary>
    public static FeedbackSettings Parse(string json, string file, string sectionName = "feedback")
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } n ? $" at line {n + 1}" : "";
            throw new InvalidDataException($"{file}: the {sectionName} settings are not valid JSON{line}: {FirstSentence(e.Message)}", e);
        }

        using (document)
        {
            return Read(document.RootElement, file, sectionName);
        }
    }

    /// <summary>The length in seconds of clip slot <paramref name="clipName"/>.</summary>
    public float ClipLength(string clipName) =>
        Sound.ClipLengths.TryGetValue(clipName, out var length) ? length : SoundSection.DefaultClipLengths[clipName];

    private string? Fault() => Sound.Fault() ?? Tutorial.Fault() ?? Camera.Fault();

    private static string FirstSentence(string message)
    {
        foreach (var tail in (ReadOnlySpan<string>)[" Path:", " LineNumber:"])
        {
            var cut = message.IndexOf(tail, StringComparison.Ordinal);
            if (cut > 0)
            {
                message = message[..cut];
            }
        }

        return message;
    }

    private static string? Volume(string key, float value) =>
        float.IsFinite(value) && value >= 0f && value <= 1f ? null : $"{key} is {value}; a volume runs from 0 to 1";

    private static string? Positive(string key, float value) =>
        float.IsFinite(value) && value > 0f ? null : $"{key} is {value}; it must be a number above 0";

    private static string? Numbers(string key, float[]? values, int count)
    {
        if (values is null || values.Length != count)
        {
            return $"{key} needs {count} numbers, not {values?.Length ?? 0}";
        }

        foreach (var v in values)
        {
            if (!float.IsFinite(v))
            {
                return $"{key} holds {v}, which is not a finite number";
            }
        }

        return null;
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

        internal string? Fault()
        {
            var fault = Volume("sound.sourceVolume", SourceVolume)
                ?? Volume("sound.volumeAttack", VolumeAttack)
                ?? Volume("sound.volumeWin", VolumeWin)
                ?? Volume("sound.volumeWinNoize", VolumeWinNoize)
                ?? Volume("sound.volumeLose", VolumeLose)
                ?? Volume("sound.volumeLoseNoize", VolumeLoseNoize)
                ?? Volume("sound.volumeVzhuh", VolumeVzhuh)
                ?? Volume("sound.volumeStep", VolumeStep);
            if (fault is not null)
            {
                return fault;
            }

            foreach (var (clip, length) in ClipLengths)
            {
                if (!DefaultClipLengths.ContainsKey(clip))
                {
                    return $"sound.clipLengths has '{clip}', which is none of the clip slots {string.Join(", ", ClipNames)}";
                }

                if (Positive($"sound.clipLengths.{clip}", length) is { } bad)
                {
                    return bad;
                }
            }

            return null;
        }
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

        internal string? Fault()
        {
            var fault = Numbers("tutorial.position", Position, 3)
                ?? Positive("tutorial.swipeSpeed", SwipeSpeed)
                ?? Positive("tutorial.returnSpeed", ReturnSpeed)
                ?? Numbers("tutorial.verticalStart", VerticalStart, 3)
                ?? Numbers("tutorial.verticalEnd", VerticalEnd, 3)
                ?? Numbers("tutorial.horizontalStart", HorizontalStart, 3)
                ?? Numbers("tutorial.horizontalEnd", HorizontalEnd, 3);
            if (fault is not null)
            {
                return fault;
            }

            if (Arrows is null || Arrows.Length != 4)
            {
                return $"tutorial.arrows needs 4 positions (up, right, down, left), not {Arrows?.Length ?? 0}";
            }

            for (var i = 0; i < Arrows.Length; i++)
            {
                if (Numbers($"tutorial.arrows[{i}]", Arrows[i], 3) is { } bad)
                {
                    return bad;
                }
            }

            return null;
        }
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

        internal string? Fault() =>
            Numbers("camera.offset", Offset, 3)
            ?? Numbers("camera.horizontalBound", HorizontalBound, 2)
            ?? Numbers("camera.verticalBound", VerticalBound, 2);
    }
}
