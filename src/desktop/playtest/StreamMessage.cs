using System.Buffers;
using System.Text;
using System.Text.Json;
using Undertow.Desktop.Reporting;

namespace Undertow.Desktop.Playtest;

/// <summary>
/// One outbox row as it travels on the stream: a JSON object of the install's id, the row's id,
/// time, service and name, and its parameters as they are in the outbox. The message id is the
/// install and the row id, so the stream drops a resend.
/// </summary>
internal static class StreamMessage
{
    /// <summary>The stream's message id of a row: unique across every player's outbox.</summary>
    public static string IdOf(string install, long id) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{install}-{id}");

    /// <summary>The message of one row, written into <paramref name="into"/> (cleared first).</summary>
    public static void Write(ArrayBufferWriter<byte> into, string install, OutboxRow row)
    {
        into.ResetWrittenCount();
        using var w = new Utf8JsonWriter(into);
        w.WriteStartObject();
        w.WriteString("install", install);
        w.WriteNumber("id", row.Id);
        w.WriteString("time", row.Time);
        w.WriteString("service", row.Service);
        w.WriteString("name", row.Name);
        w.WritePropertyName("parameters");
        try
        {
            w.WriteRawValue(row.Parameters, skipInputValidation: false);
        }
        catch (JsonException)
        {
            w.WriteStringValue(row.Parameters);
        }

        w.WriteEndObject();
    }

    /// <summary>A design event's row from a message; false for another service's row or a message that is not one.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out DesignRow row)
    {
        row = default;
        string? install = null, service = null, name = null, parameters = null;
        long id = -1;
        try
        {
            var reader = new Utf8JsonReader(data);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString();
                reader.Read();
                switch (key)
                {
                    case "install": install = reader.GetString(); break;
                    case "id": id = reader.GetInt64(); break;
                    case "service": service = reader.GetString(); break;
                    case "name": name = reader.GetString(); break;
                    case "parameters":
                        var start = (int)reader.TokenStartIndex;
                        reader.Skip();
                        parameters = Encoding.UTF8.GetString(data[start..((int)reader.BytesConsumed)]);
                        break;
                    default: reader.Skip(); break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return false;
        }

        if (service != LocalDesignAnalytics.ServiceName || install is null || name is null || parameters is null || id < 0
            || !DesignRowParser.TryParse(id, name, parameters, out row, out _))
        {
            return false;
        }

        // The message's own install names the player, whatever the parameters say.
        row = row with { Install = install };
        return true;
    }

    /// <summary>A well-formed message of another service's row (the analytics reports): not a fault, just not the report's.</summary>
    public static bool IsOtherService(ReadOnlySpan<byte> data)
    {
        try
        {
            var reader = new Utf8JsonReader(data);
            reader.Read();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString();
                reader.Read();
                if (key == "service")
                {
                    return reader.TokenType == JsonTokenType.String && reader.GetString() != LocalDesignAnalytics.ServiceName;
                }

                reader.Skip();
            }
        }
        catch (JsonException)
        {
        }

        return false;
    }
}
