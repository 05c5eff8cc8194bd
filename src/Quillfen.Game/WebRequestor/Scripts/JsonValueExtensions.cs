using System.Globalization;
using Quillfen.Engine.Json;

namespace pallwick.WebRequestor;

/// <summary>
/// Reads a value already taken from a parsed reply. The default stands in only for a missing
/// value, never for a value of the wrong kind: that raises an error to the caller.
/// </summary>
public static class JsonValueExtensions
{
    public static string NullToEmpty(string? value) => value ?? string.Empty;

    /// <summary>The value's text form (a string's characters without quotes), or the default when there is no value.</summary>
    public static string GetStringValue(this JsonValue? value, string defaultValue) =>
        value is null ? defaultValue : value.ToString();

    /// <summary>The value's text form read as a decimal 32-bit integer (white space and one sign allowed).</summary>
    /// <exception cref="FormatException">The text is not an integer.</exception>
    /// <exception cref="OverflowException">The integer is outside the 32-bit range.</exception>
    public static int GetIntegerValue(this JsonValue? value, int defaultValue) =>
        value is null ? defaultValue : int.Parse(value.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>The value of a JSON boolean.</summary>
    /// <exception cref="InvalidCastException">The value is not a JSON boolean.</exception>
    public static bool GetBoolValue(this JsonValue? value, bool defaultValue) =>
        value is null ? defaultValue : value.AsBoolean();
}
