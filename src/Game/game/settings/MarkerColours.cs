using System;
using System.Collections.Generic;
using Swivel.Engine;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;

/// <summary>
/// The colour-blind-safe scheme for the level's targets and markers: the orange of target tape, rings, arrows and
/// exit zones becomes blue and the exit sign's green becomes yellow, pairs that stay apart under every common colour
/// blindness and against the floor. Applied to each level as it is spawned and undone when the switch goes off;
/// transparency is kept.
/// </summary>
public class MarkerColours : Component
{
    // Authored marker colours (without alpha) and their safe counterparts.
    private static readonly (Rgba From, Rgba To)[] SafeMap =
    [
        (Rgba.Hex("#FF7A00"), Rgba.Hex("#0072B2")),
        (Rgba.Hex("#FFB26B"), Rgba.Hex("#56B4E9")),
        (Rgba.Hex("#2DC653"), Rgba.Hex("#F0E442")),
    ];

    private const float MATCH = 0.02f;

    private static bool s_safeScheme;
    private static int s_version;

    private readonly Dictionary<ShapeRenderer, Rgba> _originals = new();
    private SceneObject? _level;
    private int _appliedVersion = -1;

    static MarkerColours() => StaticState.OnReset(() => { s_safeScheme = false; s_version = 0; });

    /// <summary>Whether levels show the colour-blind-safe marker colours.</summary>
    public static bool SafeScheme
    {
        get => s_safeScheme;
        set
        {
            if (s_safeScheme == value)
                return;
            s_safeScheme = value;
            s_version++;
        }
    }

    /// <summary>The safe colour for an authored one, or the colour itself when it is no marker colour.</summary>
    public static Rgba SafeColour(Rgba colour)
    {
        foreach (var (from, to) in SafeMap)
            if (MathF.Abs(colour.R - from.R) < MATCH && MathF.Abs(colour.G - from.G) < MATCH && MathF.Abs(colour.B - from.B) < MATCH)
                return to.WithAlpha(colour.A);
        return colour;
    }

    // After the updates, so a level spawned this frame is coloured before it is first drawn.
    protected override void OnAfterUpdates()
    {
        var level = LevelManager.Instance?.m_currentLevel?.SceneObject;
        if (level is { IsDestroyed: true })
            level = null;
        if (level == _level && _appliedVersion == s_version)
            return;
        if (level != _level)
            _originals.Clear();
        _level = level;
        _appliedVersion = s_version;
        if (level is not null)
            Recolour(level);
    }

    private void Recolour(SceneObject level)
    {
        foreach (var shape in level.GetComponentsInChildren<ShapeRenderer>(includeInactive: true))
        {
            if (s_safeScheme)
            {
                var safe = SafeColour(shape.Colour);
                if (safe == shape.Colour)
                    continue;
                _originals.TryAdd(shape, shape.Colour);
                shape.Colour = safe;
            }
            else if (_originals.TryGetValue(shape, out var original))
            {
                shape.Colour = original;
            }
        }
        if (!s_safeScheme)
            _originals.Clear();
    }
}
