using System.Collections.Generic;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;
using TRGameplay;

/// <summary>
/// Colours the shapes of its object (and, when asked, of everything below it) with one slot of the palette that the
/// palette manager picks for the level being played, when the object comes to life.
/// </summary>
/// <remarks>
/// Without a palette manager in the scene, or with a palette that carries no office colours, the shapes keep their
/// authored colours: a level shown on its own (a test, a showcase) looks as it was made.
/// </remarks>
public class PaletteTint : Component
{
    public enum Slot
    {
        Floor,
        FloorLines,
        Surround,
        Walls,
        Accent,
    }

    public Slot m_slot;
    /// <summary>Also colour the shapes of every object below this one (a group of tile lines).</summary>
    public bool m_includeChildren;

    protected override void OnCreate()
    {
        // A level on a floor of its own brings its palette; the others take the palette manager's pick.
        if ((LevelLook.PaletteFor(SceneObject) ?? CurrentPalette()) is { } palette)
            Apply(palette);
    }

    /// <summary>
    /// The palette of the level being played (one chosen on the level select, else the one the progress has reached),
    /// so a level looks the same however it was reached; none without a palette manager.
    /// </summary>
    public static OfficePalette? CurrentPalette()
    {
        if (Find.First<SimplePaletteManager>() is null)
            return null;
        // Found, not asked for: reading the manager's instance would make one where a scene has none.
        var played = Find.First<LevelManager>() is { } manager ? manager.CurrentLevelNumber - 1 : GameProgressManager.Level;
        return SimplePaletteManager.Instance?.GetPaletteForLevel(played) as OfficePalette;
    }

    public void Apply(OfficePalette palette)
    {
        var colour = palette.ColourOf(m_slot);
        if (!m_includeChildren)
        {
            var own = GetComponent<ShapeRenderer>();
            if (own is not null)
                own.Colour = colour;
            return;
        }
        var shapes = new List<ShapeRenderer>();
        SceneObject.GetComponentsInChildren(shapes, includeInactive: true);
        foreach (var shape in shapes)
            shape.Colour = colour;
    }
}
