using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Unmanaged;
using Swivel.Engine.Content;
using Swivel.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Swivel.Engine.Physics;

/// <summary>
/// A body simulated by the physics world. A dynamic body moves under gravity, forces and contacts and writes its pose to
/// its object after each step; a kinematic one follows its object and pushes dynamic bodies without being pushed.
/// The colliders on its object and below it (down to the next body) make up its shape.
/// </summary>
public sealed class RigidBody : Component, IContentValidation
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private MotionLocks _locks;

    // Motion given before the body joined the world.
    [NotContent] private Vector3 _velocity;
    [NotContent] private Vector3 _angularVelocity;

    // Run-time state owned by the physics world.
    [NotContent] internal PhysicsWorld? World;
    [NotContent] internal JBody? Native;
    // The native body's data reached without the native body itself: following a crowd's bones each step reads and
    // writes only the data, and the native body object would be one more place in memory per bone.
    [NotContent] internal JHandle<RigidBodyData> NativeData;
    [NotContent] internal PlacementWatch Watch;
    [NotContent] internal bool Following;
    [NotContent] internal Vector3 PendingForce;
    [NotContent] internal int Depth;
    [NotContent] internal RagdollGroup? Group;
    [NotContent] internal Vector3 WrittenPosition;
    [NotContent] internal Quaternion WrittenRotation = Quaternion.Identity;
    [NotContent] internal Vector3 PreviousPosition;
    [NotContent] internal Quaternion PreviousRotation = Quaternion.Identity;
    [NotContent] internal float DampedStepLength = -1f;
    [NotContent] internal bool MassDirty;
    [NotContent] internal int Index;
    // Set while the body is on a list the next step's preparation gathers (queued, still following, or written back).
    [NotContent] internal bool Queued;
    [NotContent] internal long PreparedAt = -1;

    /// <summary>Mass in kilograms; must be above zero.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            CheckRunTimeValue(FloatChecks.Positive(value), nameof(Mass));
            _mass = value;
            World?.OnMassChanged(this);
        }
    }

    /// <summary>Linear drag per second: the speed falls by a factor e^(-drag x seconds), whatever the step length.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            CheckRunTimeValue(FloatChecks.NonNegative(value), nameof(Drag));
            _drag = value;
            DampedStepLength = -1f;
            World?.QueuePrepare(this);
        }
    }

    /// <summary>Angular drag per second, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            CheckRunTimeValue(FloatChecks.NonNegative(value), nameof(AngularDrag));
            _angularDrag = value;
            DampedStepLength = -1f;
            World?.QueuePrepare(this);
        }
    }

    /// <summary>Whether the world's gravity pulls this body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Native is not null)
                Native.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// A kinematic body follows its object and ignores forces, impulses and contacts. Switching to dynamic keeps the
    /// object's pose and starts the body at rest.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            World?.OnKinematicChanged(this);
        }
    }

    /// <summary>World axes along which the body may not move or about which it may not turn.</summary>
    public MotionLocks Locks
    {
        get => _locks;
        set
        {
            _locks = value;
            if (Native is not null)
                Native.AllowedMotion = PhysicsWorld.ToAllowedMotion(value);
        }
    }

    /// <summary>Linear velocity in world units per second (for a kinematic body: the speed at which it follows its object).</summary>
    public Vector3 Velocity
    {
        get => Native is null ? _velocity : Native.Velocity.ToNumerics();
        set
        {
            if (Native is null)
                _velocity = value;
            else if (!_isKinematic)
                Native.Velocity = value.ToJitter();
        }
    }

    /// <summary>Angular velocity in world space, radians per second about the vector's direction.</summary>
    public Vector3 AngularVelocity
    {
        get => Native is null ? _angularVelocity : Native.AngularVelocity.ToNumerics();
        set
        {
            if (Native is null)
                _angularVelocity = value;
            else if (!_isKinematic)
                Native.AngularVelocity = value.ToJitter();
        }
    }

    /// <summary>True while the world has put the body to sleep because it stopped moving.</summary>
    public bool IsSleeping => Native is { IsActive: false };

    /// <summary>
    /// Pushes the body. <see cref="ForceMode.Force"/> is a continuous force for the next physics step (divided by the
    /// mass, integrated over the step); <see cref="ForceMode.Impulse"/> changes the velocity at once by impulse / mass.
    /// A kinematic body ignores both.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic)
            return;
        if (mode == ForceMode.Force)
        {
            PendingForce += force;
            World?.QueuePrepare(this);
            return;
        }
        if (Native is null)
            _velocity += force / _mass;
        else
            Native.ApplyImpulse(force.ToJitter());
    }

    /// <summary>Wakes the body if the world had put it to sleep.</summary>
    public void WakeUp() => Native?.SetActivationState(true);

    /// <summary>
    /// The pose to draw the object at: between the last two physics steps for a dynamic body, so motion looks smooth at
    /// any frame rate; the object's own pose otherwise, or when game code has placed the object since the last step.
    /// </summary>
    public void GetDrawPose(out Vector3 position, out Quaternion rotation)
    {
        var o = SceneObject;
        position = o.Position;
        rotation = o.Rotation;
        if (World is null || Native is null || _isKinematic || position != WrittenPosition || rotation != WrittenRotation)
            return;
        var t = World.InterpolationFactor;
        position = Vector3.Lerp(PreviousPosition, WrittenPosition, t);
        rotation = Quaternion.Slerp(PreviousRotation, WrittenRotation, t);
    }

    /// <inheritdoc />
    public string? ValidateContent()
    {
        if (!FloatChecks.Positive(_mass))
            return $"RigidBody.Mass must be above zero, got {_mass}";
        if (!FloatChecks.NonNegative(_drag))
            return $"RigidBody.Drag must be zero or above, got {_drag}";
        if (!FloatChecks.NonNegative(_angularDrag))
            return $"RigidBody.AngularDrag must be zero or above, got {_angularDrag}";
        return null;
    }

    internal Vector3 TakeStoredVelocity()
    {
        var v = _velocity;
        _velocity = default;
        return v;
    }

    internal Vector3 TakeStoredAngularVelocity()
    {
        var v = _angularVelocity;
        _angularVelocity = default;
        return v;
    }

    internal void StoreMotion(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    private void CheckRunTimeValue(bool ok, string what)
    {
        if (!ok && Stage != ComponentStage.Attached)
            throw new ArgumentOutOfRangeException(what, $"RigidBody on '{Name}': {what} is out of range");
    }

    protected override void OnSwitchedOn() => PhysicsWorld.Current.Add(this);

    protected override void OnSwitchedOff() => World?.Remove(this);

}
