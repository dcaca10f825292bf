/*
 * Fills a new Tutorial's two lists from a JSON file, then checks that they can be walked side by
 * side. ReadList does the same work for both enum types and stops at the first bad entry. The
 * length checks come last because they need both lists complete.
 */
using System.Text.Json;
using Undertow.Game.Input;

namespace Undertow.Game.Content;

/// <summary>Reads content/tutorials/&lt;name&gt;.json: the parallel lists of swipe axes and arrow sides.</summary>
internal static class TutorialLoader
{
    public static Tutorial Load(string file)
    {
        var root = JsonNode.Load(file);
        var section = new ContentSection(root, file, "");
        var tutorial = new Tutorial();
        // A missing key leaves its list empty, which the count checks below then report.
        ReadList(section.Take("swipeDirections"), file, "swipeDirections", tutorial.swipeDirections);
        ReadList(section.Take("arrowSides"), file, "arrowSides", tutorial.arrowSides);
        section.Done();

        if (tutorial.swipeDirections.Count == 0)
        {
            throw new ContentException(file, root.Get("swipeDirections")?.Line ?? root.Line, "a tutorial needs at least one step in \"swipeDirections\"");
        }

        // Only a shortage is refused: 3 steps with 4 arrows still load.
        if (tutorial.arrowSides.Count < tutorial.swipeDirections.Count)
        {
            throw new ContentException(
                file,
                root.Get("arrowSides")?.Line ?? root.Line,
                $"\"arrowSides\" has {tutorial.arrowSides.Count} entries for {tutorial.swipeDirections.Count} steps; every step needs its arrow");
        }

        return tutorial;
    }

    private static void ReadList<T>(JsonNode? node, string file, string key, List<T> into)
        where T : struct, Enum
    {
        if (node is null)
        {
            return;
        }

        if (node.Kind != JsonValueKind.Array)
        {
            throw node.Fault($"\"{key}\" should be a list, not {JsonNode.Describe(node.Kind)}");
        }

        var names = string.Join(", ", Enum.GetNames<T>());
        for (var i = 0; i < node.Items.Count; i++)
        {
            var item = node.Items[i];
            // Enum.TryParse also reads numbers written as text, so the first-character tests
            // refuse entries such as "1" or "-1". An empty text already fails TryParse, which
            // keeps the index 0 in range.
            if (item.Kind == JsonValueKind.String && Enum.TryParse<T>(item.String, ignoreCase: false, out var byName)
                && Enum.IsDefined(byName) && !char.IsDigit(item.String![0]) && item.String[0] != '-')
            {
                into.Add(byName);
                continue;
            }

            // A number must be whole and match a defined member, so 1.5 is refused.
            if (item.Kind == JsonValueKind.Number && item.Number == Math.Floor(item.Number)
                && Enum.IsDefined(typeof(T), (int)item.Number))
            {
                // Unboxing an int as T works only while the enum's underlying type is int.
                into.Add((T)(object)(int)item.Number);
                continue;
            }

            var shown = item.Kind == JsonValueKind.String ? $"\"{item.String}\"" : JsonNode.Describe(item.Kind);
            throw new ContentException(file, item.Line, $"entry {i + 1} of \"{key}\" is {shown}; it must be one of {names}");
        }
    }
}
