/*
 * Formats the finished steps of a simulation as text, changing nothing it is given. Json writes
 * through a Utf8JsonWriter into memory and decodes the bytes; Table fills a StringBuilder with one
 * row per step. Both take their outcome words from Word, so the two forms agree. The level number
 * is printed as passed in, already counted from 1.
 */
using System.Text;
using System.Text.Json;
using Undertow.Game.Content;

namespace Undertow.Game.Simulation;

/// <summary>
/// What `simulate` prints: one JSON object
/// {"level": N, "outcome": "none|won|lost", "steps": [{"move": "U", "outcome": ..., "dolls": [{"id", "type", "cell": [x, z] or null, "caught"}]}]},
/// or the same as a table.
/// </summary>
public static class SimulationReport
{
    /// <summary>
    /// The fallback covers None and also any value without a word of its own, so a new outcome
    /// would read "none" until it gets an arm here.
    /// </summary>
    public static string Word(LevelOutcome outcome) => outcome switch
    {
        LevelOutcome.Won => "won",
        LevelOutcome.Lost => "lost",
        _ => "none",
    };

    /// <param name="level">The level as the player counts it, 1 for the first.</param>
    public static string Json(int level, LevelOutcome outcome, IReadOnlyList<SimulationStep> steps)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output and flushes it when disposed. This block therefore has to
        // end before stream.ToArray below, or the text could come out cut short or empty.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteNumber("level", level);
            writer.WriteString("outcome", Word(outcome));
            writer.WriteStartArray("steps");
            foreach (var step in steps)
            {
                writer.WriteStartObject();
                writer.WriteString("move", step.Move.ToString());
                writer.WriteString("outcome", Word(step.Outcome));
                writer.WriteStartArray("dolls");
                foreach (var doll in step.Dolls)
                {
                    writer.WriteStartObject();
                    writer.WriteNumber("id", doll.Id);
                    // The enum member's name goes out as it stands, so renaming a member changes
                    // the output that readers of the JSON see.
                    writer.WriteString("type", doll.Type.ToString());
                    // Both coordinates are needed; if either is null the cell is written as null,
                    // and the key itself is still present.
                    if (doll.X is { } x && doll.Z is { } z)
                    {
                        writer.WriteStartArray("cell");
                        writer.WriteNumberValue(x);
                        writer.WriteNumberValue(z);
                        writer.WriteEndArray();
                    }
                    else
                    {
                        writer.WriteNull("cell");
                    }

                    writer.WriteBoolean("caught", doll.Caught);
                    writer.WriteEndObject();
                }

                writer.WriteEndArray();
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <param name="level">The level as the player counts it, 1 for the first.</param>
    public static string Table(int level, LevelDefinition definition, LevelOutcome outcome, IReadOnlyList<SimulationStep> steps)
    {
        var text = new StringBuilder();
        text.AppendLine($"Level {level}: {definition.Name} ({definition.FileName})");
        text.AppendLine("step  move  outcome  dolls (id type x,z)");
        for (var i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            // The widths match the header: step right-aligned in 4, move in 4, outcome in 7. The
            // single trailing space and the one put before the first doll make up the two-space
            // gap.
            text.Append($"{i + 1,4}  {step.Move,-4}  {Word(step.Outcome),-7} ");
            for (var d = 0; d < step.Dolls.Count; d++)
            {
                var doll = step.Dolls[d];
                // A doll with no current cell, such as an eaten one, shows "-" in place of its
                // coordinates.
                var cell = doll.X is { } x && doll.Z is { } z ? $"{x},{z}" : "-";
                // Later dolls follow a semicolon, so a row's list can read "0 Character 2,3; 1
                // Shark - caught".
                text.Append(d == 0 ? " " : "; ").Append($"{doll.Id} {doll.Type} {cell}{(doll.Caught ? " caught" : "")}");
            }

            text.AppendLine();
        }

        text.AppendLine($"outcome: {Word(outcome)}");
        return text.ToString();
    }
}
