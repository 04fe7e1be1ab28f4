using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Orivane.Engine;

/// <summary>
/// Reads JSON documents into plain records whose public fields carry the JSON keys' exact names,
/// and writes records back. Keys missing from a document keep the fields' initial values, unknown
/// keys are skipped, and a malformed document is reported as an error text, never thrown. Documents from other
/// parties are read with <see cref="TryParseForgiving{T}"/>, where one bad value costs only that value.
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

    private static readonly JsonSerializerOptions _forgivingOptions = new(_options)
    {
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { ForgiveFields } },
        Converters = { new ForgivingListFactory() },
    };

    /// <summary>The places given their defaults by the forgiving read running on this thread.</summary>
    [ThreadStatic] private static List<string>? t_defaulted;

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

    /// <summary>
    /// Reads like <see cref="TryParse{T}(string, out T, out string)"/>, except that a field whose value is null or
    /// cannot be read as the field's type keeps its initial value, and such an element of an array or list is left
    /// null (or its type's default). <paramref name="defaulted"/> names each such place ("Type.field", "Type[index]").
    /// Only a document that is not JSON, or whose top value is not of the type, is an error.
    /// </summary>
    public static bool TryParseForgiving<T>(string json, [NotNullWhen(true)] out T? value, out string error, out IReadOnlyList<string> defaulted)
    {
        List<string> places = t_defaulted = [];
        try
        {
            return Accept(JsonSerializer.Deserialize<T>(json, _forgivingOptions), out value, out error);
        }
        catch (Exception exception) when (exception is JsonException or NotSupportedException or ArgumentException)
        {
            return Reject(exception, out value, out error);
        }
        finally
        {
            t_defaulted = null;
            defaulted = places;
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

    /// <summary>Every field of a record reads through <see cref="ForgivingField{TField}"/>, which falls back on the value a new record holds.</summary>
    private static void ForgiveFields(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.CreateObject is not { } create)
            return;
        foreach (JsonPropertyInfo property in info.Properties)
        {
            if (property.Get is not { } get)
                continue;
            Func<object?> initial = () => get(create());
            property.CustomConverter = (JsonConverter)Activator.CreateInstance(
                typeof(ForgivingField<>).MakeGenericType(property.PropertyType), info.Type.Name + "." + property.Name, initial)!;
        }
    }

    /// <summary>Reads one value; when it is null or not of the type, notes the place, skips the value and returns null.</summary>
    private static bool TryReadValue<TValue>(ref Utf8JsonReader reader, JsonSerializerOptions options, string place, out TValue? value)
    {
        if (reader.TokenType != JsonTokenType.Null)
        {
            Utf8JsonReader start = reader;
            try
            {
                value = JsonSerializer.Deserialize<TValue>(ref reader, options);
                return true;
            }
            catch (Exception exception) when (exception is JsonException or InvalidOperationException or FormatException or OverflowException)
            {
                reader = start;
                reader.Skip();
            }
        }
        t_defaulted?.Add(place);
        value = default;
        return false;
    }

    private sealed class ForgivingField<TField>(string place, Func<object?> initial) : JsonConverter<TField>
    {
        public override bool HandleNull => true;

        public override TField? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            TryReadValue(ref reader, options, place, out TField? value) ? value : (TField?)initial();

        public override void Write(Utf8JsonWriter writer, TField value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, value, options);
    }

    /// <summary>Arrays and lists whose unreadable elements are left at their default, the others kept.</summary>
    private sealed class ForgivingListFactory : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) =>
            typeToConvert.IsSZArray || (typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(List<>));

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
        {
            Type element = typeToConvert.IsSZArray ? typeToConvert.GetElementType()! : typeToConvert.GetGenericArguments()[0];
            Type converter = typeToConvert.IsSZArray ? typeof(ForgivingArray<>) : typeof(ForgivingList<>);
            return (JsonConverter)Activator.CreateInstance(converter.MakeGenericType(element))!;
        }
    }

    private sealed class ForgivingList<TElement> : JsonConverter<List<TElement?>>
    {
        public override List<TElement?> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
                throw new JsonException($"Cannot read a {reader.TokenType} as an array.");
            var elements = new List<TElement?>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                TryReadValue(ref reader, options, $"{typeof(TElement).Name}[{elements.Count}]", out TElement? element);
                elements.Add(element);
            }
            return elements;
        }

        public override void Write(Utf8JsonWriter writer, List<TElement?> value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, value.ToArray(), options);
    }

    private sealed class ForgivingArray<TElement> : JsonConverter<TElement?[]>
    {
        private readonly ForgivingList<TElement> _list = new();

        public override TElement?[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            [.. _list.Read(ref reader, typeof(List<TElement?>), options)];

        public override void Write(Utf8JsonWriter writer, TElement?[] value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (TElement? element in value)
                JsonSerializer.Serialize(writer, element, options);
            writer.WriteEndArray();
        }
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
