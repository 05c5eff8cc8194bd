using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quillfen.Engine.Json;

/// <summary>
/// A value of a parsed JSON tree. Its text form (<see cref="ToString"/>) is a string's own
/// characters, a number's shortest decimal form (30.0 gives "30"), "true", "false" or "null",
/// and compact JSON for objects and arrays.
/// </summary>
public sealed class JsonValue
{
    private static readonly List<KeyValuePair<string, JsonValue>> _noMembers = new();
    private static readonly List<JsonValue> _noItems = new();

    private readonly string? _text;
    private readonly List<KeyValuePair<string, JsonValue>>? _members;
    private readonly List<JsonValue>? _items;

    private JsonValue(JsonType type, string? text, List<KeyValuePair<string, JsonValue>>? members = null, List<JsonValue>? items = null)
    {
        Type = type;
        _text = text;
        _members = members;
        _items = items;
    }

    public JsonType Type { get; }

    /// <summary>The members of an object in the order written; empty for other kinds.</summary>
    public IReadOnlyList<KeyValuePair<string, JsonValue>> Members => _members ?? _noMembers;

    /// <summary>The elements of an array; empty for other kinds.</summary>
    public IReadOnlyList<JsonValue> Items => _items ?? _noItems;

    /// <summary>The number of members or elements; 0 for other kinds.</summary>
    public int Count => _members?.Count ?? _items?.Count ?? 0;

    /// <summary>The member of that name (the last one when the name repeats), or null when this is no object or has no such member.</summary>
    public JsonValue? this[string name] => TryGetMember(name, out var value) ? value : null;

    /// <summary>The element at that position, or null when this is no array or the position is outside it.</summary>
    public JsonValue? this[int index] => _items is not null && index >= 0 && index < _items.Count ? _items[index] : null;

    /// <summary>Parses JSON text.</summary>
    /// <exception cref="FormatException">The text is not JSON.</exception>
    public static JsonValue Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            using var document = JsonDocument.Parse(text);
            return From(document.RootElement);
        }
        catch (JsonException e)
        {
            throw new FormatException("The text is not JSON: " + e.Message, e);
        }
    }

    public bool TryGetMember(string name, [NotNullWhen(true)] out JsonValue? value)
    {
        if (_members is not null)
        {
            for (var i = _members.Count - 1; i >= 0; i--)
            {
                if (_members[i].Key == name)
                {
                    value = _members[i].Value;
                    return true;
                }
            }
        }

        value = null;
        return false;
    }

    /// <summary>The value of a JSON boolean.</summary>
    /// <exception cref="InvalidCastException">The value is not a JSON boolean.</exception>
    public bool AsBoolean() => Type == JsonType.Boolean
        ? _text == "true"
        : throw new InvalidCastException("A JSON " + Type.ToString().ToLowerInvariant() + " is not a boolean.");

    public override string ToString()
    {
        if (_text is not null)
        {
            return _text;
        }

        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            WriteTo(writer);
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static JsonValue From(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var members = new List<KeyValuePair<string, JsonValue>>();
                foreach (var property in element.EnumerateObject())
                {
                    members.Add(new KeyValuePair<string, JsonValue>(property.Name, From(property.Value)));
                }

                return new JsonValue(JsonType.Object, null, members: members);
            case JsonValueKind.Array:
                var items = new List<JsonValue>();
                foreach (var item in element.EnumerateArray())
                {
                    items.Add(From(item));
                }

                return new JsonValue(JsonType.Array, null, items: items);
            case JsonValueKind.String:
                return new JsonValue(JsonType.String, element.GetString());
            case JsonValueKind.Number:
                var raw = element.GetRawText();
                return raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0
                    ? new JsonValue(JsonType.Integer, raw)
                    : new JsonValue(JsonType.Float, ShortestForm(raw));
            case JsonValueKind.True:
                return new JsonValue(JsonType.Boolean, "true");
            case JsonValueKind.False:
                return new JsonValue(JsonType.Boolean, "false");
            default:
                return new JsonValue(JsonType.Null, "null");
        }
    }

    // An integer literal is already shortest (JSON has no leading zeros); others go through a double.
    private static string ShortestForm(string raw) =>
        double.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture).ToString("R", CultureInfo.InvariantCulture);

    private void WriteTo(Utf8JsonWriter writer)
    {
        switch (Type)
        {
            case JsonType.Object:
                writer.WriteStartObject();
                foreach (var (name, value) in Members)
                {
                    writer.WritePropertyName(name);
                    value.WriteTo(writer);
                }

                writer.WriteEndObject();
                break;
            case JsonType.Array:
                writer.WriteStartArray();
                foreach (var item in Items)
                {
                    item.WriteTo(writer);
                }

                writer.WriteEndArray();
                break;
            case JsonType.String:
                writer.WriteStringValue(_text);
                break;
            case JsonType.Null:
                writer.WriteNullValue();
                break;
            default:
                // Numbers and booleans are written as their text form.
                writer.WriteRawValue(_text!, skipInputValidation: true);
                break;
        }
    }
}
