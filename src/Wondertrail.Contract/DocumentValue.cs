using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wondertrail.Contract;

/// <summary>What a document field holds.</summary>
public enum DocumentValueKind
{
    /// <summary>A string.</summary>
    String,

    /// <summary>The placeholder that the store replaces with its own clock time when it stores the document.</summary>
    ServerTimestamp,

    /// <summary>A point in time set by the store.</summary>
    Timestamp,
}

/// <summary>
/// One field value of a document. On the wire a string is a JSON string; the server timestamp placeholder is
/// <c>{"$type":"serverTimestamp"}</c>; a stored time is <c>{"$type":"timestamp","value":"2025-01-02T03:04:05.0000000+00:00"}</c>.
/// </summary>
[JsonConverter(typeof(DocumentValueJsonConverter))]
public readonly record struct DocumentValue
{
    private DocumentValue(DocumentValueKind kind, string? text, DateTimeOffset time)
    {
        Kind = kind;
        Text = text;
        Time = time;
    }

    /// <summary>What the value holds.</summary>
    public DocumentValueKind Kind { get; }

    /// <summary>The string, when <see cref="Kind"/> is <see cref="DocumentValueKind.String"/>.</summary>
    public string? Text { get; }

    /// <summary>The time, when <see cref="Kind"/> is <see cref="DocumentValueKind.Timestamp"/>.</summary>
    public DateTimeOffset Time { get; }

    /// <summary>The server timestamp placeholder.</summary>
    public static DocumentValue ServerTimestamp { get; } = new(DocumentValueKind.ServerTimestamp, null, default);

    /// <summary>A string value.</summary>
    public static DocumentValue FromString(string text) => new(DocumentValueKind.String, text ?? throw new ArgumentNullException(nameof(text)), default);

    /// <summary>A stored time.</summary>
    public static DocumentValue FromTime(DateTimeOffset time) => new(DocumentValueKind.Timestamp, null, time.ToUniversalTime());

    /// <summary>Strings convert implicitly.</summary>
    public static implicit operator DocumentValue(string text) => FromString(text);

    /// <inheritdoc/>
    public override string ToString() => Kind switch
    {
        DocumentValueKind.String => Text!,
        DocumentValueKind.ServerTimestamp => "(server timestamp)",
        _ => Time.ToString("O", CultureInfo.InvariantCulture),
    };
}

/// <summary>Reads and writes <see cref="DocumentValue"/> in its wire form.</summary>
public sealed class DocumentValueJsonConverter : JsonConverter<DocumentValue>
{
    /// <inheritdoc/>
    public override DocumentValue Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            return DocumentValue.FromString(reader.GetString()!);
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("a field value is a string or a typed object");
        }

        string? type = null;
        string? value = null;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName)
            {
                throw new JsonException("malformed field value");
            }

            var name = reader.GetString();
            reader.Read();
            if (reader.TokenType != JsonTokenType.String)
            {
                throw new JsonException("typed field values hold strings only");
            }

            switch (name)
            {
                case "$type":
                    type = reader.GetString();
                    break;
                case "value":
                    value = reader.GetString();
                    break;
                default:
                    throw new JsonException("unknown member of a field value");
            }
        }

        return type switch
        {
            "serverTimestamp" when value is null => DocumentValue.ServerTimestamp,
            "timestamp" when value is not null && DateTimeOffset.TryParse(value, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var time)
                => DocumentValue.FromTime(time),
            _ => throw new JsonException("unknown field value type"),
        };
    }

    /// <inheritdoc/>
    public override void Write(Utf8JsonWriter writer, DocumentValue value, JsonSerializerOptions options)
    {
        switch (value.Kind)
        {
            case DocumentValueKind.String:
                writer.WriteStringValue(value.Text);
                break;
            case DocumentValueKind.ServerTimestamp:
                writer.WriteStartObject();
                writer.WriteString("$type", "serverTimestamp");
                writer.WriteEndObject();
                break;
            default:
                writer.WriteStartObject();
                writer.WriteString("$type", "timestamp");
                writer.WriteString("value", value.Time.ToString("O", CultureInfo.InvariantCulture));
                writer.WriteEndObject();
                break;
        }
    }
}
