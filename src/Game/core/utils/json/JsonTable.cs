using System;
using System.Collections.Generic;

namespace TRCore.Utils;

/// <summary>A JSON object: values by name, one value per name, in no defined order.</summary>
public sealed class JsonTable : Dictionary<string, JsonValue>
{
    public JsonTable() : base(StringComparer.Ordinal) { }

    public JsonTable(int capacity) : base(capacity, StringComparer.Ordinal) { }
}
