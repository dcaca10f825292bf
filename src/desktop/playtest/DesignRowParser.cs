/*
 * Checks one design event's name and JSON parameters and builds the row that reports count. The
 * string overload encodes the text to UTF-8 and hands it to the span overload, which walks the
 * top-level properties once, notes which required ones came, then checks ranges before it fills
 * the row. Text and Whole read single values; Text also shares repeated strings through a cache.
 * The encoding buffer and that cache are kept per thread, so calls on different threads need no
 * lock.
 */
using System.Text;
using System.Text.Json;

namespace Undertow.Desktop.Playtest;

/// <summary>
/// Reads a design event's parameters (the JSON the outbox keeps) into a <see cref="DesignRow"/>,
/// refusing, with the reason, a row that is not one: a report never counts half a row.
/// </summary>
internal static class DesignRowParser
{
    private static readonly HashSet<string> s_names = ["level_start", "level_lost", "level_won", "level_left", "restart"];

    [ThreadStatic]
    private static byte[]? t_buffer;

    /// <summary>The row, or false with <paramref name="why"/> saying what is wrong with it.</summary>
    public static bool TryParse(long id, string name, string parameters, out DesignRow row, out string why)
    {
        // Reports read a million rows: each row's text is encoded into one buffer kept for the thread.
        var length = Encoding.UTF8.GetMaxByteCount(parameters.Length);
        // The worst-case size is compared, so the encoding below cannot run out of room: 400 chars
        // ask for (400 + 1) * 3 = 1203 bytes. The buffer only grows, and the next call on the
        // thread overwrites it; the row keeps strings and numbers, no view into it.
        if (t_buffer is null || t_buffer.Length < length)
        {
            t_buffer = new byte[Math.Max(length, 1024)];
        }

        var written = Encoding.UTF8.GetBytes(parameters, t_buffer);
        return TryParse(id, name, t_buffer.AsSpan(0, written), out row, out why);
    }

    /// <summary>The row from its parameters as UTF-8, or false with <paramref name="why"/>.</summary>
    public static bool TryParse(long id, string name, ReadOnlySpan<byte> parameters, out DesignRow row, out string why)
    {
        row = default;
        if (!s_names.Contains(name))
        {
            why = $"\"{name}\" is not a design event";
            return false;
        }

        string? install = null, levelSet = null, file = null, reason = null;
        int? par = null;
        int level = 0, swipes = 0, hints = 0, undos = 0, restarts = 0, losses = 0;
        double seconds = 0;
        // One bit per required property: 1 + 2 + 4 + 8 + 16 = 31 when all five came. A repeated
        // property sets the same bit again and its last value stands.
        var seen = 0;
        try
        {
            var reader = new Utf8JsonReader(parameters);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                why = "its parameters are not a JSON object";
                return false;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString();
                reader.Read();
                switch (key)
                {
                    case "install": install = Text(ref reader); seen |= 1; break;
                    case "levelSet": levelSet = Text(ref reader); seen |= 2; break;
                    case "level": level = Whole(ref reader); seen |= 4; break;
                    case "file": file = Text(ref reader); seen |= 8; break;
                    // Null means no known par and must be tested first, as GetInt32 throws on a
                    // null token.
                    case "par": par = reader.TokenType == JsonTokenType.Null ? null : Whole(ref reader); break;
                    case "swipes": swipes = Whole(ref reader); seen |= 16; break;
                    case "hints": hints = Whole(ref reader); break;
                    case "undos": undos = Whole(ref reader); break;
                    case "restarts": restarts = Whole(ref reader); break;
                    case "losses": losses = Whole(ref reader); break;
                    case "seconds": seconds = reader.GetDouble(); break;
                    case "reason": reason = Text(ref reader); break;
                    // Steps over a nested object or array whole; otherwise the loop would meet its
                    // inner tokens and stop early or take its properties for the row's.
                    default: reader.Skip(); break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Broken JSON, a wrong value type and a number such as 1.5 or one beyond int all end
            // here as a refusal; OutboxFileReader.TryRead does not catch these exception types
            // itself.
            why = $"its parameters cannot be read ({e.Message})";
            return false;
        }

        // A property given as JSON null still sets its bit, so the three texts are tested for null
        // as well.
        if (seen != 31 || install is null || levelSet is null || file is null)
        {
            why = "its parameters lack one of install, levelSet, level, file, swipes";
            return false;
        }

        // Levels count from 1, the other counts from 0. The finite test is needed because
        // GetDouble can return infinity for a number like 1e999.
        if (level < 1 || swipes < 0 || hints < 0 || undos < 0 || restarts < 0 || losses < 0 || !double.IsFinite(seconds) || seconds < 0)
        {
            why = "a count in its parameters is out of range";
            return false;
        }

        row = new DesignRow(install, id, name, levelSet, level, file, par, swipes, hints, undos, restarts, losses, seconds, reason);
        why = string.Empty;
        return true;
    }

    // The same few texts (sets, files, installs) come back on every row: one string each.
    [ThreadStatic]
    private static Dictionary<int, string>? t_texts;

    private static string? Text(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        // ValueSpan holds the raw bytes, so escaped text must be decoded by GetString. The limit
        // of 64 matches the stack buffer in SameText.
        if (reader.HasValueSequence || reader.ValueIsEscaped || reader.ValueSpan.Length > 64)
        {
            return reader.GetString();
        }

        var raw = reader.ValueSpan;
        var hasher = default(HashCode);
        hasher.AddBytes(raw);
        var hash = hasher.ToHashCode();
        t_texts ??= new Dictionary<int, string>();
        // Different texts can share a hash, so a hit counts only if the bytes agree. The length is
        // compared first, which also guarantees that the known text fits SameText's 64 bytes.
        if (t_texts.TryGetValue(hash, out var known) && Encoding.UTF8.GetByteCount(known) == raw.Length && SameText(known, raw))
        {
            return known;
        }

        var text = reader.GetString()!;
        // Bounds the cache's memory; once it is full, new texts are still returned, just not
        // shared. Below the bound, a colliding text replaces the earlier one.
        if (t_texts.Count < 65_536)
        {
            t_texts[hash] = text;
        }

        return text;
    }

    private static bool SameText(string text, ReadOnlySpan<byte> raw)
    {
        Span<byte> encoded = stackalloc byte[64];
        var n = Encoding.UTF8.GetBytes(text, encoded);
        return encoded[..n].SequenceEqual(raw);
    }

    private static int Whole(ref Utf8JsonReader reader) => reader.GetInt32();
}
