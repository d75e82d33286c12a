using Swivel.Engine;
using Swivel.Engine.Input;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Physics;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;

/// <summary>
/// An authoring aid: paints a box or sphere collider in a chosen colour over the running game, so that level authors
/// can see trigger volumes (kill zones, objective triggers) that have no geometry of their own. Nothing is drawn
/// until the overlay is switched on (F3, or <see cref="OverlayOn"/>); it changes nothing else in the game.
/// </summary>
public class ColliderVisualiser : Component
{
    public const Key TOGGLE_KEY = Key.F3;

    public Rgba m_colour = new(1f, 0f, 0f, 0.35f);
    public Collider? m_collider;
    public bool m_alwaysRender = true;
    public bool m_drawWire;

    private static bool s_overlayOn;
    private static long s_polledFrame = -1;

    static ColliderVisualiser() => StaticState.OnReset(() =>
    {
        s_overlayOn = false;
        s_polledFrame = -1;
    });

    /// <summary>Whether visualisers draw their colliders; off at start.</summary>
    public static bool OverlayOn
    {
        get => s_overlayOn;
        set => s_overlayOn = value;
    }

    /// <summary>Flips <see cref="OverlayOn"/> when the toggle key went down this frame; any number of callers in one frame flip it once.</summary>
    public static void PollToggleKey()
    {
        if (Runtime.CurrentOrNull is null)
            return;
        var frame = Clock.FrameCount;
        if (frame == s_polledFrame)
            return;
        s_polledFrame = frame;
        if (PointerInput.WasKeyPressed(TOGGLE_KEY))
            s_overlayOn = !s_overlayOn;
    }

    protected override void OnCreate()
    {
        if (m_collider is null)
            m_collider = SceneObject.GetComponent<Collider>();
    }

    // After every update, so the shape sits where physics and animation left the collider this frame.
    protected override void OnAfterUpdates()
    {
        PollToggleKey();
        if (s_overlayOn)
            Render();
    }

    /// <summary>Asks the debug overlay for this frame's shape: by the collider's exact kind, a box or a sphere; any other kind draws nothing.</summary>
    public void Render()
    {
        if (m_collider is not { IsAlive: true } collider || !m_alwaysRender)
            return;
        if (collider.GetType() == typeof(BoxCollider))
            RenderBoxCollider();
        else if (collider.GetType() == typeof(SphereCollider))
            RenderSphereCollider();
    }

    /// <summary>A box at the collider's world bounding box, with that box's size.</summary>
    public void RenderBoxCollider()
    {
        if (m_collider is not { IsAlive: true } collider)
            return;
        var bounds = collider.Bounds;
        if (m_drawWire)
            DebugOverlay.WireBox(bounds.Center, bounds.Size, m_colour);
        else
            DebugOverlay.SolidBox(bounds.Center, bounds.Size, m_colour);
    }

    /// <summary>A sphere at the centre of the collider's world bounding box, with the collider's own radius (not scaled by the object).</summary>
    public void RenderSphereCollider()
    {
        if (m_collider is not SphereCollider { IsAlive: true } sphere)
            return;
        var centre = sphere.Bounds.Center;
        if (m_drawWire)
            DebugOverlay.WireSphere(centre, sphere.Radius, m_colour);
        else
            DebugOverlay.SolidSphere(centre, sphere.Radius, m_colour);
    }
}
