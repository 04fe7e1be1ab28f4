using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orivane.Engine;

/// <summary>
/// Reads JSON documents into plain records whose public fields carry the JSON keys' exact names,
/// and writes records back. Keys missing from a document keep the fields' initial values, unknown
/// keys are skipped, and a malformed document is reported as an error text, never thrown.
/// </summary>
public static class Json
{
    private static readonly JsonSerializerOptions _options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new LenientStringConverter() },
    };

    private static readonly JsonSerializerOptions _indentedOptions = new(_options) { WriteIndented = true };

    public static bool TryParse<T>(string json, [NotNullWhen(true)] out T? value, out string error)
    {
        try
        {
            return Accept(JsonSerializer.Deserialize<T>(json, _options), out value, out error);
        }
        catch (Exception exception) when (exception is JsonException or NotSupportedException or ArgumentException)
        {
            return Reject(exception, out value, out error);
        }
    }

    public static bool TryParse<T>(ReadOnlySpan<byte> utf8Json, [NotNullWhen(true)] out T? value, out string error)
    {
        try
        {
            return Accept(JsonSerializer.Deserialize<T>(utf8Json, _options), out value, out error);
        }
        catch (Exception exception) when (exception is JsonException or NotSupportedException or ArgumentException)
        {
            return Reject(exception, out value, out error);
        }
    }

    public static string Write<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, indented ? _indentedOptions : _options);

    public static byte[] WriteUtf8<T>(T value, bool indented = false) =>
        JsonSerializer.SerializeToUtf8Bytes(value, indented ? _indentedOptions : _options);

    private static bool Accept<T>(T? parsed, [NotNullWhen(true)] out T? value, out string error)
    {
        value = parsed;
        error = parsed is null ? "The JSON document is null." : "";
        return parsed is not null;
    }

    private static bool Reject<T>(Exception exception, out T? value, out string error)
    {
        value = default;
        error = exception.Message;
        return false;
    }

    /// <summary>Servers write identifiers and labels as numbers or booleans as often as strings: take their text.</summary>
    private sealed class LenientStringConverter : JsonConverter<string>
    {
        public override bool HandleNull => false;

        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.String => reader.GetString(),
                JsonTokenType.Number => reader.HasValueSequence ? Encoding.UTF8.GetString(reader.ValueSequence) : Encoding.UTF8.GetString(reader.ValueSpan),
                JsonTokenType.True => "true",
                JsonTokenType.False => "false",
                _ => throw new JsonException($"Cannot read a {reader.TokenType} as a string."),
            };

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value);
    }
}
