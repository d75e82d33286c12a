namespace TRCore.Utils;

/// <summary>The kind of value a <see cref="JsonValue"/> holds.</summary>
public enum JsonKind : byte
{
    NULL = 0,
    BOOLEAN,
    INT,
    LONG,
    FLOAT,
    DOUBLE,
    STRING,
    TABLE,
    ARRAY,
    FIXED_ARRAY,
}
