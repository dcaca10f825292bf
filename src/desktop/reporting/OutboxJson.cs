/*
 * Builds the JSON text that AnalyticsOutbox.Write stores with each row. Serialize opens a writer
 * over a memory buffer, and WriteMap and WriteValue then call each other down through nested
 * values, passing the depth along. Text supplies the string for dictionary keys and for values no
 * other case takes. No state is kept between calls.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Undertow.Desktop.Reporting;

/// <summary>
/// Turns the parameters a service received into the JSON of an outbox row. Values may be of any
/// kind, so nothing here may throw: what JSON cannot hold as it is (a NaN, an unknown object, a
/// cycle too deep to follow) is written as its text.
/// </summary>
internal static class OutboxJson
{
    /// <summary>
    /// Also the fallback of AnalyticsOutbox.Write when Serialize throws, so it must remain a
    /// complete JSON object by itself.
    /// </summary>
    public const string Empty = "{}";

    // Parameters are flat maps in practice; the limit only keeps a self-containing map from looping.
    private const int MaxDepth = 8;

    public static string Serialize(IReadOnlyDictionary<string, object?>? parameters)
    {
        if (parameters is null || parameters.Count == 0)
        {
            return Empty;
        }

        var buffer = new ArrayBufferWriter<byte>(128);
        // Disposing the writer flushes its last bytes into the buffer, so the text is read only
        // after this block ends.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            WriteMap(writer, parameters, 0);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteMap(Utf8JsonWriter w, IEnumerable<KeyValuePair<string, object?>> map, int depth)
    {
        w.WriteStartObject();
        foreach (var (key, value) in map)
        {
            w.WritePropertyName(key ?? string.Empty);
            WriteValue(w, value, depth + 1);
        }

        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, object? value, int depth)
    {
        // Order matters: a string is also an IEnumerable and would become an array of characters,
        // and dictionaries would become arrays of pairs, if the sequence case came first.
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case int or long or short or sbyte or byte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            // Kept apart from the other integers because Convert.ToInt64 overflows above
            // 9223372036854775807.
            case ulong u:
                w.WriteNumberValue(u);
                break;
            // Written as a float, 0.1f stays 0.1; widened to double it would read
            // 0.10000000149011612. NaN and the infinities fail the guard and end in the default
            // case as text.
            case float f when float.IsFinite(f):
                w.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                w.WriteNumberValue(d);
                break;
            case decimal m:
                w.WriteNumberValue(m);
                break;
            case Enum e:
                w.WriteStringValue(e.ToString());
                break;
            // The top map has depth 0 and its values depth 1, so containers open at depths 1 to 7;
            // one met at depth 8 falls to the default case and ends the recursion.
            case IEnumerable<KeyValuePair<string, object?>> map when depth < MaxDepth:
                WriteMap(w, map, depth);
                break;
            case IDictionary map when depth < MaxDepth:
                w.WriteStartObject();
                foreach (DictionaryEntry entry in map)
                {
                    w.WritePropertyName(Text(entry.Key));
                    WriteValue(w, entry.Value, depth + 1);
                }

                w.WriteEndObject();
                break;
            case IEnumerable items when depth < MaxDepth:
                w.WriteStartArray();
                foreach (var item in items)
                {
                    WriteValue(w, item, depth + 1);
                }

                w.WriteEndArray();
                break;
            default:
                w.WriteStringValue(Text(value));
                break;
        }
    }

    /// <summary>
    /// The invariant culture keeps the text the same whatever the player's regional settings.
    /// </summary>
    private static string Text(object? value) => value switch
    {
        null => string.Empty,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };
}
