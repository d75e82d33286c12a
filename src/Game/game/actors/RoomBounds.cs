using System.Collections.Generic;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;

/// <summary>Marks the floor of a level's room: its shape's extent on the ground is the area the camera keeps its framing inside.</summary>
public class RoomBounds : Component
{
    private static readonly List<RoomBounds> s_switchedOn = new();

    static RoomBounds() => Swivel.Engine.StaticState.OnReset(s_switchedOn.Clear);

    /// <summary>The room switched on last (the level being played), or null.</summary>
    public static RoomBounds? Current => s_switchedOn.Count > 0 ? s_switchedOn[^1] : null;

    /// <summary>The floor's extent on the ground, world x and z; null without a shape to measure.</summary>
    public GroundRect? Area => GetComponent<ShapeRenderer>() is { } shape
        ? new GroundRect(shape.WorldBounds.Min.X, shape.WorldBounds.Min.Z, shape.WorldBounds.Max.X, shape.WorldBounds.Max.Z)
        : null;

    protected override void OnSwitchedOn() => s_switchedOn.Add(this);

    protected override void OnSwitchedOff() => s_switchedOn.Remove(this);
}
