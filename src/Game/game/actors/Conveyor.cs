using System.Collections.Generic;
using System.Numerics;
using Swivel.Engine.Content;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;

/// <summary>
/// A moving belt or walkway: whatever rolls or lies on it (the chair, boxes, a thrown rider) is carried along its
/// forward axis. Its trigger marks the belt's area; every physics step each body inside is pulled towards the belt's
/// speed along the belt, as a real belt's grip would, while moving across the belt is left to the body.
/// </summary>
/// <remarks>The belt's stripes are animated by pattern movements of their own; this component only moves the riders.</remarks>
public class Conveyor : Component, IContentValidation
{
    /// <summary>Belt speed in metres a second along the object's forward axis (negative runs it backwards).</summary>
    public float m_speed = 2f;

    /// <summary>How fast a rider takes up the belt's speed, per second.</summary>
    public float m_grip = 10f;

    /// <summary>The most the belt's grip can speed a rider up or slow it down, metres a second per second.</summary>
    public float m_maxPull = 8f;

    // Room for a belt's worth of parcels and props from the start, so the first riders grow nothing in play.
    private readonly List<RigidBody> _riders = new(16);
    private BoxCollider? _area;

    public IReadOnlyList<RigidBody> Riders => _riders;

    protected override void OnCreate() => _area = GetComponent<BoxCollider>();

    protected override void OnTriggerEntry(Collider other)
    {
        if (other.AttachedBody is { IsKinematic: false } body && !_riders.Contains(body))
            _riders.Add(body);
    }

    protected override void OnPhysicsStep()
    {
        if (_area is null || _riders.Count == 0)
            return;
        var bounds = _area.Bounds;
        var along = SceneObject.Forward;
        along = Vector3.Normalize(new Vector3(along.X, 0f, along.Z));
        for (var i = _riders.Count - 1; i >= 0; i--)
        {
            var body = _riders[i];
            if (!body.IsAlive || body.IsKinematic || !Inside(bounds, body.SceneObject.Position))
            {
                _riders.RemoveAt(i);
                continue;
            }
            // The grip closes a share (grip x step) of the gap to the belt's speed each step, no harder than the castors
            // could hold. A body's drag stands for its rolling resistance, which works against the surface it rolls on:
            // on the belt that surface moves, so the drag at the belt's speed is handed back.
            var shortfall = m_speed - Vector3.Dot(body.Velocity, along);
            var pull = System.Math.Clamp(shortfall * m_grip, -m_maxPull, m_maxPull) + body.Drag * m_speed;
            body.WakeUp();
            body.AddForce(along * (pull * body.Mass));
        }
    }

    private static bool Inside(Bounds bounds, Vector3 p) =>
        p.X >= bounds.Min.X && p.X <= bounds.Max.X && p.Z >= bounds.Min.Z && p.Z <= bounds.Max.Z && p.Y <= bounds.Max.Y + 0.5f;

    public string? ValidateContent() =>
        m_grip < 0f || m_maxPull < 0f || !float.IsFinite(m_speed) ? "Conveyor.m_grip and m_maxPull must be zero or above and m_speed finite" : null;
}
