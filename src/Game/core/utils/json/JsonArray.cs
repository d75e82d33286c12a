using System.Collections.Generic;

namespace TRCore.Utils;

/// <summary>A JSON array: values in order.</summary>
public sealed class JsonArray : List<JsonValue>
{
    public JsonArray() { }

    public JsonArray(int capacity) : base(capacity) { }

    public JsonArray(IEnumerable<JsonValue> values) : base(values) { }
}
