using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Undertow.Game.Content;

namespace Undertow.Game.Workshop;

/// <summary>
/// The members of a level file beside its grid, as the editor shows and edits them, read leniently
/// from the file's bytes so that a board the loader refuses still shows them (a member of the wrong
/// shape reads as absent; the loader names its fault). Each value is written back as JSON text by
/// the members below, one member at a time, so the rest of the file keeps its bytes.
/// </summary>
public sealed record LevelFields
{
    public string? Name { get; init; }

    public int? Par { get; init; }

    public string? Tutorial { get; init; }

    public IReadOnlyList<string> Teaches { get; init; } = [];

    public IReadOnlyList<(int X, int Z)> Decoys { get; init; } = [];

    public CameraPose? Camera { get; init; }

    public bool Follow { get; init; }

    /// <summary>The following camera's x range ("bounds.x"); null when not given.</summary>
    public Vector2? BoundsX { get; init; }

    /// <summary>The following camera's z range ("bounds.z"); null when not given.</summary>
    public Vector2? BoundsZ { get; init; }

    /// <summary>Reads the members from a level file's bytes; a new file (null) has none.</summary>
    public static LevelFields Read(byte[]? bytes)
    {
        if (bytes is null)
        {
            return new LevelFields();
        }

        return new LevelFields
        {
            Name = LevelText.NameIn(bytes),
            Par = Parse(bytes, "par", e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var p) ? p : (int?)null),
            Tutorial = Parse(bytes, "tutorial", e => e.ValueKind == JsonValueKind.String ? e.GetString() : null),
            Teaches = Parse(bytes, "teaches", e => e.ValueKind == JsonValueKind.Array
                ? e.EnumerateArray().Where(i => i.ValueKind == JsonValueKind.String).Select(i => i.GetString()!).ToArray()
                : null) ?? [],
            Decoys = Parse(bytes, "decoys", ReadDecoys) ?? [],
            Camera = Parse(bytes, "camera", ReadCamera),
            Follow = Parse(bytes, "follow", e => e.ValueKind == JsonValueKind.True ? true : (bool?)null) ?? false,
            BoundsX = Parse(bytes, "bounds", e => Axis(e, "x")),
            BoundsZ = Parse(bytes, "bounds", e => Axis(e, "z")),
        };
    }

    /// <summary>The tutorials a level may name: the files of <paramref name="folder"/>, by name, in order.</summary>
    public static IReadOnlyList<string> Tutorials(string folder)
    {
        try
        {
            return Directory.Exists(folder)
                ? Directory.GetFiles(folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToArray()
                : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>The steps of tutorial <paramref name="name"/>, one line each ("1: swipe right, arrow Right"); empty with the loader's message when it does not load.</summary>
    public static IReadOnlyList<string> TutorialSteps(string folder, string name, out string? fault)
    {
        fault = null;
        try
        {
            var tutorial = TutorialLoader.Load(Path.Combine(folder, name + ".json"));
            return tutorial.swipeDirections
                .Select((axis, i) => $"{i + 1}: {(axis == Input.Tutorial.SwipeDirection.Horizontal ? "swipe across" : "swipe up or down")}, arrow {tutorial.arrowSides[i]}")
                .ToArray();
        }
        catch (ContentException e)
        {
            fault = e.Message;
            return [];
        }
    }

    /// <summary>The camera the game gives a board of this size that names none: where an authored camera starts from.</summary>
    public static CameraPose AutomaticCamera(GameContent scene, int width, int height)
    {
        var framing = scene.Settings.Framing;
        var pose = framing.Frame(width, height);
        return pose with { Fov = pose.Fov ?? framing.Fov };
    }

    /// <summary>"camera" as the shipped files write it: <c>{"position": [4, 10.3, -3.5], "euler": [50, 0, 0], "fov": 30}</c>.</summary>
    public static string CameraJson(CameraPose pose)
    {
        var text = new StringBuilder("{\"position\": ").Append(Numbers(pose.Position.X, pose.Position.Y, pose.Position.Z))
            .Append(", \"euler\": ").Append(Numbers(pose.Euler.X, pose.Euler.Y, pose.Euler.Z));
        if (pose.Fov is { } fov)
        {
            text.Append(", \"fov\": ").Append(Number(fov));
        }

        return text.Append('}').ToString();
    }

    /// <summary>"bounds" with the axes given; null when neither is.</summary>
    public static string? BoundsJson(Vector2? x, Vector2? z)
    {
        var parts = new List<string>(2);
        if (x is { } bx)
        {
            parts.Add($"\"x\": {Numbers(bx.X, bx.Y)}");
        }

        if (z is { } bz)
        {
            parts.Add($"\"z\": {Numbers(bz.X, bz.Y)}");
        }

        return parts.Count == 0 ? null : "{" + string.Join(", ", parts) + "}";
    }

    /// <summary>"decoys" as <c>[[3, 1], [0, 4]]</c>; null for none.</summary>
    public static string? DecoysJson(IReadOnlyList<(int X, int Z)> decoys) =>
        decoys.Count == 0 ? null : "[" + string.Join(", ", decoys.Select(d => string.Create(CultureInfo.InvariantCulture, $"[{d.X}, {d.Z}]"))) + "]";

    /// <summary>"teaches" as a list of names; null for none.</summary>
    public static string? TeachesJson(IReadOnlyList<string> names) =>
        names.Count == 0 ? null : "[" + string.Join(", ", names.Select(Quote)) + "]";

    /// <summary>A text as a JSON string.</summary>
    public static string Quote(string text) => LevelText.Quote(text);

    /// <summary>A number as the files write it: no more decimals than it needs (at most three).</summary>
    public static string Number(float value) => Math.Round(value, 3).ToString("0.###", CultureInfo.InvariantCulture);

    private static string Numbers(params float[] values) => "[" + string.Join(", ", values.Select(Number)) + "]";

    private static T? Parse<T>(byte[] bytes, string key, Func<JsonElement, T?> read)
    {
        if (LevelText.MemberText(bytes, key) is not { } text)
        {
            return default;
        }

        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return read(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return default;
        }
    }

    private static (int X, int Z)[]? ReadDecoys(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            return null;
        }

        var decoys = new List<(int X, int Z)>();
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Array && item.GetArrayLength() == 2
                && item[0].ValueKind == JsonValueKind.Number && item[1].ValueKind == JsonValueKind.Number
                && item[0].TryGetInt32(out var x) && item[1].TryGetInt32(out var z))
            {
                decoys.Add((x, z));
            }
        }

        return decoys.ToArray();
    }

    private static CameraPose? ReadCamera(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || Floats(e, "position", 3) is not { } p || Floats(e, "euler", 3) is not { } r)
        {
            return null;
        }

        float? fov = e.TryGetProperty("fov", out var f) && f.ValueKind == JsonValueKind.Number ? f.GetSingle() : null;
        return new CameraPose(new Vector3(p[0], p[1], p[2]), new Vector3(r[0], r[1], r[2]), fov);
    }

    private static Vector2? Axis(JsonElement e, string axis) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(axis, out _) && Floats(e, axis, 2) is { } v ? new Vector2(v[0], v[1]) : null;

    private static float[]? Floats(JsonElement e, string key, int count)
    {
        if (!e.TryGetProperty(key, out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() != count)
        {
            return null;
        }

        var values = new float[count];
        for (var i = 0; i < count; i++)
        {
            if (list[i].ValueKind != JsonValueKind.Number)
            {
                return null;
            }

            values[i] = list[i].GetSingle();
        }

        return values;
    }
}
