namespace Quillfen.Engine.Json;

/// <summary>The kind of a parsed JSON value.</summary>
public enum JsonType
{
    Null,
    Boolean,

    /// <summary>A number written without a fraction or exponent.</summary>
    Integer,

    /// <summary>A number written with a fraction or an exponent (30.0, 1e3).</summary>
    Float,
    String,
    Array,
    Object,
}
