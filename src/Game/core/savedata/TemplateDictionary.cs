using System.Collections.Generic;

namespace TRCore.SaveData;

/// <summary>The record a stored dictionary is written as: its keys and its values as two lists, position by position.</summary>
public class TemplateDictionary<K, V>
{
    public List<K>? key;
    public List<V>? value;
}
