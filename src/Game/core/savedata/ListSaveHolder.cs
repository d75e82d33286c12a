using System.Collections.Generic;

namespace TRCore.SaveData;

/// <summary>The record a stored list is written as: one member, "savedList".</summary>
public class ListSaveHolder<T>
{
    public List<T>? savedList;
}
