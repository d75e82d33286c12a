using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Swivel.Engine.Content;
using Swivel.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Swivel.Engine.Physics;

/// <summary>
/// A shape that takes part in contacts. It belongs to the nearest rigid body on its object or above it; without one it
/// is static and follows its object. A trigger reports overlaps and never pushes.
/// </summary>
public abstract class Collider : Component, IContentValidation
{
    private Vector3 _center;
    private bool _isTrigger;
    private float _friction = DefaultFriction;

    /// <summary>The friction of a collider that sets none.</summary>
    public const float DefaultFriction = 0.2f;

    // Run-time state owned by the physics world.
    [NotContent] internal PhysicsWorld? World;
    [NotContent] internal int Id;
    [NotContent] internal ColliderShape? Shape;
    [NotContent] internal RigidBody? Home;
    [NotContent] internal JBody? OwnBody;
    [NotContent] internal PlacementWatch Watch;
    [NotContent] internal Vector3 PlacedPosition;
    [NotContent] internal Quaternion PlacedRotation;
    [NotContent] internal Vector3 PlacedScale;
    [NotContent] internal bool Unhomed;
    [NotContent] internal bool Following;
    [NotContent] internal List<Collider>? IgnoredPartners;
    [NotContent] internal RagdollGroup? StaticGroup;

    /// <summary>The ragdoll this collider is part of: its body's, or for one without a body (a trigger on the ragdoll's root) its own tree's.</summary>
    internal RagdollGroup? Group => Home is { } home ? home.Group : StaticGroup;

    /// <summary>Centre of the shape in the object's own space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            GeometryChanged();
        }
    }

    /// <summary>A trigger detects overlaps (reported once per entry) and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            World?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>
    /// How much the surface resists sliding (0 glides like ice; the default 0.2 is an ordinary office floor). A static
    /// collider keeps its own; the colliders of one rigid body share the body's, which the last one attached sets.
    /// Where two surfaces meet the grippier one holds (the larger friction), so a slippery floor needs a slippery mover.
    /// </summary>
    public float Friction
    {
        get => _friction;
        set
        {
            CheckRunTimeValue(FloatChecks.NonNegative(value), nameof(Friction));
            _friction = value;
            if (Shape?.RigidBody is { } body)
                body.Friction = value;
        }
    }

    /// <summary>The rigid body this collider moves with; null for a static collider or one outside the physics world.</summary>
    public RigidBody? AttachedBody => World?.HomeOf(this);

    /// <summary>The world-space box around the shape, from the object's current placement.</summary>
    public Bounds Bounds => ComputeWorldBounds();

    /// <inheritdoc />
    public virtual string? ValidateContent() =>
        !FloatChecks.Finite(_center) ? $"{GetType().Name}.Center must be finite"
        : !FloatChecks.NonNegative(_friction) ? $"{GetType().Name}.Friction must be zero or above, got {_friction}"
        : null;

    /// <summary>Call after a change of a size value, so the world rebuilds the shape before the next step.</summary>
    private protected void GeometryChanged() => World?.OnGeometryChanged(this);

    /// <summary>Throws for a bad value set by code at run time; authored values are reported by <see cref="ValidateContent"/> instead.</summary>
    private protected void CheckRunTimeValue(bool ok, string what)
    {
        if (!ok && Stage != ComponentStage.Attached)
            throw new ArgumentOutOfRangeException(what, $"{GetType().Name} on '{Name}': {what} is out of range");
    }

    /// <summary>The primitive with the object's scale applied, and the turn that takes it from its own axes to the object's.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 absScale, out JMatrix axes);

    /// <summary>The world-space box around the shape.</summary>
    protected abstract Bounds ComputeWorldBounds();

    protected sealed override void OnSwitchedOn() => PhysicsWorld.Current.Add(this);

    protected sealed override void OnSwitchedOff() => World?.Remove(this);

    protected sealed override void OnDestroyed() => PhysicsWorld.CurrentOrNull?.Forget(this);

    /// <summary>Primitive sizes may not reach zero, even on an object scaled to nothing.</summary>
    internal const float MinimumExtent = 1e-4f;
}
