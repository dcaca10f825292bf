/*
 * Turns the outcome of a check into one indented JSON text that `CheckCommand.Run` prints in place
 * of the tables. `Of` opens the root object and the array, then hands each level to the first
 * `Write`, which passes on to the second `Write` when there is an analysis. They share one
 * forward-only writer, so the order of the calls is the order of the keys, and each start call
 * needs its end call in the same method. Nothing is solved or judged here.
 */
using System.Text;
using System.Text.Json;
using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Solver;

namespace Undertow.Desktop;

/// <summary>
/// What `check --json` prints: one object,
/// {"ok": bool, "levels": [{"index", "file", "name", "size": [w, h], "par", "win": "URDL", "shortestWins", "statesExplored", "problem",
/// "analysis": {"firstSwipesThatWin", "forcedSteps", "traps", "deadEnds", "unknown", "difficulty",
/// "steps": [{"swipe": "U", "verdicts": {"U": "keeps", ...}}], "pieces": [{"kind", "square": [x, z], "change", "matters", "trapsRemoved", "decoy"}]}}]};
/// "analysis" only with --analysis, a figure null where the level could not be read or won.
/// </summary>
internal static class CheckJson
{
    /// <summary>
    /// `ok` comes from the caller and is not worked out from the levels: `CheckCommand.Run` also
    /// counts faults of the set as a whole, so it can be false while each level's "problem" is
    /// null. The levels are walked once and keep the order they arrive in.
    /// </summary>
    public static string Of(IEnumerable<Level> levels, bool ok)
    {
        using var stream = new MemoryStream();
        // The writer has its own block because disposing it flushes what it still buffers into the
        // stream. Reading the stream inside the block could return cut-off JSON.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteBoolean("ok", ok);
            writer.WriteStartArray("levels");
            foreach (var level in levels)
            {
                Write(writer, level);
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The word for a verdict in the report.</summary>
    public static string Word(SwipeVerdict verdict) => verdict switch
    {
        SwipeVerdict.Wins => "wins",
        SwipeVerdict.KeepsWinnable => "keeps",
        SwipeVerdict.LosesAtOnce => "loses",
        SwipeVerdict.DoesNothing => "nothing",
        SwipeVerdict.DeadEnd => "dead-end",
        _ => "unknown",
    };

    private static void Write(Utf8JsonWriter writer, Level level)
    {
        writer.WriteStartObject();
        writer.WriteNumber("index", level.Index);
        writer.WriteString("file", level.File);
        var definition = level.Definition;
        // A level that could not be read keeps both keys with null, so a reader finds the same
        // keys in either case.
        if (definition is null)
        {
            writer.WriteNull("name");
            writer.WriteNull("size");
        }
        else
        {
            writer.WriteString("name", definition.Name);
            writer.WriteStartArray("size");
            writer.WriteNumberValue(definition.Width);
            writer.WriteNumberValue(definition.Height);
            writer.WriteEndArray();
        }

        // The three figures of the win stand or fall together: a search that ended in anything but
        // `Won` gives null for them, never a par of 0.
        if (level.Result is { Status: SolveStatus.Won } won)
        {
            writer.WriteNumber("par", won.Moves.Count);
            writer.WriteString("win", won.Letters);
            writer.WriteNumber("shortestWins", won.ShortestWins);
        }
        else
        {
            writer.WriteNull("par");
            writer.WriteNull("win");
            writer.WriteNull("shortestWins");
        }

        // Tested apart from the win, since a search that found none still has a count of boards.
        // Null here means there was no search result at all.
        if (level.Result is { } result)
        {
            writer.WriteNumber("statesExplored", result.StatesExplored);
        }
        else
        {
            writer.WriteNull("statesExplored");
        }

        // A null string is written as JSON null, so a level without a problem still has the key.
        writer.WriteString("problem", level.Problem);
        // Unlike the figures above, the key is left out when there is no analysis. The definition
        // is needed too, because the decoys are looked up in it.
        if (level.Analysis is { } analysis && definition is not null)
        {
            writer.WritePropertyName("analysis");
            Write(writer, definition, analysis);
        }

        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, LevelDefinition level, LevelAnalysis analysis)
    {
        writer.WriteStartObject();
        writer.WriteNumber("firstSwipesThatWin", analysis.FirstSwipesThatWin);
        writer.WriteNumber("forcedSteps", analysis.ForcedSteps);
        writer.WriteNumber("traps", analysis.Traps);
        writer.WriteNumber("deadEnds", analysis.DeadEnds);
        writer.WriteNumber("unknown", analysis.Unknown);
        writer.WriteNumber("difficulty", analysis.Difficulty);
        writer.WriteStartArray("steps");
        foreach (var step in analysis.Steps)
        {
            writer.WriteStartObject();
            writer.WriteString("swipe", MoveLetters.Letter(step.Swipe).ToString());
            writer.WriteStartObject("verdicts");
            // The number of the direction is both the cast to `MoveDirection` and the index into
            // `Verdicts`, so the two must keep the same order, 0 to 3. Each step thus lists four
            // verdicts, the swipe taken among them.
            for (var move = 0; move < 4; move++)
            {
                writer.WriteString(MoveLetters.Letter((InputController.MoveDirection)move).ToString(), Word(step.Choices.Verdicts[move]));
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteStartArray("pieces");
        foreach (var piece in analysis.Pieces)
        {
            writer.WriteStartObject();
            writer.WriteString("kind", piece.Kind switch { PieceKind.Shark => "shark", PieceKind.Net => "net", _ => "placeholder" });
            writer.WriteStartArray("square");
            writer.WriteNumberValue(piece.X);
            writer.WriteNumberValue(piece.Z);
            writer.WriteEndArray();
            writer.WriteString("change", piece.Change switch
            {
                PieceChange.None => "none",
                PieceChange.Shorter => "shorter",
                PieceChange.Longer => "longer",
                PieceChange.ShortestWins => "shortest-wins",
                PieceChange.Winnable => "winnable",
                _ => "unknown",
            });
            writer.WriteBoolean("matters", piece.Matters);
            writer.WriteNumber("trapsRemoved", piece.TrapsRemoved);
            // Decoys are declared by square, not by piece, so the kind is tested first: a
            // placeholder on a listed square still gives false.
            writer.WriteBoolean("decoy", piece.Kind != PieceKind.Placeholder && level.Decoys.Contains((piece.X, piece.Z)));
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    /// <summary>One level's row of the check, its analysis when asked for.</summary>
    public sealed record Level(int Index, string File, LevelDefinition? Definition, SolveResult? Result, LevelAnalysis? Analysis, string? Problem);
}
