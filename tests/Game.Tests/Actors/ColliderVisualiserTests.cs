/*
 * Checks which debug shapes the collider visualisers queue for drawing, and how F3 turns them on
 * and off. Each test builds or loads objects with colliders, steps one frame and reads the queued
 * shapes. Whether they appear hangs on one static switch, which the first test flips through the
 * toggle component and the second sets itself.
 */
using System.Numerics;
using Swivel.Engine.Input;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Physics;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;

namespace Swivel.Game.Tests.Actors;

public sealed class ColliderVisualiserTests : IDisposable
{
    private readonly GameWorld _world = ActorKit.World();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The object is switched on only after the collider and the visualiser's settings are in
    /// place, so activation sees them complete.
    /// </summary>
    private static ColliderVisualiser Visualise<T>(Vector3 position, Vector3 scale, bool wire, bool render = true) where T : Collider, new()
    {
        var o = new SceneObject(typeof(T).Name) { Position = position, LocalScale = scale };
        o.SetActive(false);
        o.AddComponent<T>();
        var v = o.AddComponent<ColliderVisualiser>();
        v.m_colour = Rgba.Hex("#FF7A0080");
        v.m_drawWire = wire;
        v.m_alwaysRender = render;
        o.SetActive(true);
        return v;
    }

    /// <summary>
    /// The key goes down before the step so that this frame sees the press. The shapes are copied
    /// out, so later frames cannot change a result already returned.
    /// </summary>
    private DebugShape[] Frame(bool pressF3)
    {
        if (pressF3)
            _world.Input.PressKey(Key.F3);
        _world.Frames(1);
        return DebugOverlay.Pending.ToArray();
    }

    [Fact]
    public void F3_switches_an_overlay_of_every_box_and_sphere_visualiser_once_per_press()
    {
        new SceneObject("Toggle").AddComponent<ColliderOverlayToggle>();
        Visualise<BoxCollider>(new Vector3(1f, 2f, 3f), new Vector3(2f, 1f, 1f), wire: true);
        Visualise<SphereCollider>(new Vector3(-1f, 0f, 0f), new Vector3(2f, 2f, 2f), wire: false);
        Visualise<CapsuleCollider>(Vector3.Zero, Vector3.One, wire: true);
        Visualise<BoxCollider>(new Vector3(9f, 0f, 0f), Vector3.One, wire: true, render: false);

        Assert.Empty(Frame(pressF3: false));
        var shown = Frame(pressF3: true);
        Assert.True(ColliderVisualiser.OverlayOn);
        // Two of the four visualisers show: the capsule adds no shape, and the second box has
        // m_alwaysRender off.
        Assert.Equal(2, shown.Length);
        var box = Assert.Single(shown, s => s.Kind == DebugShapeKind.WireBox);
        Assert.Equal(new Vector3(1f, 2f, 3f), box.From);
        Assert.Equal(new Vector3(2f, 1f, 1f), box.To); // the world bounds' size
        Assert.Equal(Rgba.Hex("#FF7A0080"), box.Colour);
        var sphere = Assert.Single(shown, s => s.Kind == DebugShapeKind.SolidSphere);
        Assert.Equal(new Vector3(-1f, 0f, 0f), sphere.From);
        Assert.Equal(0.5f, sphere.Radius); // the collider's own radius, not scaled with the object

        // With no new press the overlay stays on, and the count is still two, so shapes do not
        // pile up from frame to frame.
        Assert.Equal(2, Frame(pressF3: false).Length);
        Assert.Empty(Frame(pressF3: true));
        Assert.False(ColliderVisualiser.OverlayOn);
    }

    [Fact]
    public void The_shipped_kill_zone_shows_its_trigger_in_the_overlay()
    {
        var zone = _world.Runtime.Content.LoadTemplate("Prefabs/Actors/KillZone").Copy();
        // No toggle object exists in this test, so the switch is set directly.
        ColliderVisualiser.OverlayOn = true;
        var shown = Frame(pressF3: false);

        var trigger = zone.GetComponent<BoxCollider>()!;
        Assert.True(trigger.IsTrigger);
        var box = Assert.Single(shown);
        Assert.Equal(trigger.Bounds.Center, box.From);
        Assert.Equal(trigger.Bounds.Size, box.To);
    }
}
