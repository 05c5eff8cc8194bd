using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Quillfen.Engine.Json;

/// <summary>
/// Writes a record's public instance fields as a compact JSON object in declaration order
/// (a base class's fields first) and reads a record back. Properties play no part.
/// </summary>
public static class JsonRecord
{
    private static readonly JsonSerializerOptions _options = new()
    {
        IncludeFields = true,

        // Only what JSON itself requires is escaped: "+" or "é" stay as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsInDeclarationOrder } },
    };

    /// <summary>The record as compact JSON; "null" for no record.</summary>
    public static string ToJson(object? record) =>
        record is null ? "null" : JsonSerializer.Serialize(record, record.GetType(), _options);

    /// <summary>A record read from JSON; fields that the text does not name keep their initial values.</summary>
    /// <exception cref="FormatException">The text is not JSON or does not fit the record.</exception>
    public static T? FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonSerializer.Deserialize<T>(json, _options);
        }
        catch (JsonException e)
        {
            throw new FormatException("The JSON does not read as " + typeof(T).Name + ": " + e.Message, e);
        }
    }

    private static void FieldsInDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is not FieldInfo)
            {
                info.Properties.RemoveAt(i);
            }
        }

        var order = DeclarationOrder(info.Type);
        foreach (var property in info.Properties)
        {
            var field = (FieldInfo)property.AttributeProvider!;

            // Compared by token: a field seen through a derived type is another FieldInfo object.
            property.Order = order.FindIndex(f => f.MetadataToken == field.MetadataToken && f.Module == field.Module);
        }
    }

    private static List<FieldInfo> DeclarationOrder(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            chain.Insert(0, t);
        }

        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            var own = t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            Array.Sort(own, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            fields.AddRange(own);
        }

        return fields;
    }
}
