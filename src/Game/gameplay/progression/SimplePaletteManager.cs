using System.Collections.Generic;
using Swivel.Engine.Content;
using TRCore.Utils;

namespace TRGameplay;

/// <summary>Picks a level's palette from an authored list, cycling through the list as the level number grows.</summary>
public class SimplePaletteManager : MonoSingleton<SimplePaletteManager>, IContentValidation
{
    public List<SimplePaletteScriptable> m_palettes = new();

    public override void Init()
    {
    }

    /// <summary>The palette at <paramref name="levelIndex"/> modulo the list's length; none with an empty list.</summary>
    /// <remarks>A negative index counts on from the end of the list (-1 is the last palette) rather than failing.</remarks>
    public virtual SimplePaletteScriptable? GetPaletteForLevel(int levelIndex)
    {
        var count = m_palettes.Count;
        if (count == 0)
            return null;
        var index = levelIndex % count;
        if (index < 0)
            index += count;
        return m_palettes[index];
    }

    public string? ValidateContent()
    {
        if (m_palettes is null || m_palettes.Count == 0)
            return "m_palettes needs at least one palette";
        for (var i = 0; i < m_palettes.Count; i++)
            if (m_palettes[i] is null)
                return $"m_palettes[{i}] is empty";
        return null;
    }
}
