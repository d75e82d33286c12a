using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;
using Swivel.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Swivel.Engine.Physics;

/// <summary>
/// The physics world of one runtime, on Jitter2. It owns the Jitter2 bodies, shapes and constraints behind the rigid
/// body, collider and joint components, and does the per-step work that the frame asks for: bring the bodies in line
/// with their objects, step single-threaded, write dynamic poses back, find trigger overlaps, and hand the entries
/// over after the step.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>A kinematic body whose object moved further than this in one step jumps there instead of sweeping (a respawn, not a motion).</summary>
    public const float KinematicJumpDistance = 1f;

    private const float KinematicJumpAngle = 1f;

    private readonly World _world;
    private readonly SceneGraph? _scene;
    private readonly ContactFilter _filter = new();
    private readonly TriggerOverlaps _overlaps = new();
    private readonly ContactEntries _entries = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Collider> _statics = new();
    private readonly List<BallSocketJoint> _joints = new();
    private readonly Dictionary<ulong, ColliderShape> _shapes = new();
    private readonly List<Collider> _rescaled = new();
    // Bodies to bring in line before the next step: those written back or still following their object after the
    // last one, and those whose object game code moved, pushed or changed since. Every other body's preparation would
    // change nothing, so a world of sleeping bodies costs next to nothing here.
    private List<RigidBody> _carried = new();
    private List<RigidBody> _carryNext = new();
    private readonly List<RigidBody> _queued = new();
    private RigidBody[] _prepare = [];
    private int[] _prepareKeys = [];
    private float _dampedFor = -1f;
    private RigidBody[] _followOrder = [];
    private long[] _followKeys = [];
    private readonly Dictionary<RagdollGroup, int> _firstOfGroup = new();
    private bool _followOrderDirty = true;
    private readonly Action<SceneObject> _onReparented;
    private bool _homesDirty;
    private bool _jointsPending;
    private bool _orderDirty;
    private bool _stepping;
    private bool _disposed;
    private int _nextId;
    // Moves on whenever a shape is attached or detached or the ragdolls are worked out again.
    private int _shapesVersion;

    /// <summary>A world for a runtime's scene; it hears of re-parented objects to re-home their colliders.</summary>
    public PhysicsWorld(SceneGraph? scene = null)
    {
        // The repeatable solver: the same bodies and inputs step to the same poses, which recorded rounds rely on.
        _world = new World { SolveMode = SolveMode.Deterministic };
        // Triggers, ignored pairs, joined bodies and ragdolls are dropped in the broad phase. The narrow-phase filter keeps
        // Jitter2's default, whose triangle-edge smoothing a replacement would lose.
        _world.BroadPhaseFilter = _filter;
        _scene = scene;
        _onReparented = _ => MarkHierarchyChanged();
        if (scene is not null)
            scene.ObjectReparented += _onReparented;
    }

    /// <summary>The current runtime's physics world.</summary>
    public static PhysicsWorld Current =>
        CurrentOrNull ?? throw new InvalidOperationException("The running runtime has no physics world");

    public static PhysicsWorld? CurrentOrNull => Runtime.CurrentOrNull?.Physics;

    /// <summary>Gravity for every body that uses it, in world units per second squared.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJitter();
    }

    /// <summary>Steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Rigid bodies in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Collider pairs overlapping a trigger at the last step.</summary>
    internal int TriggerOverlapCount => _overlaps.OverlapCount;

    /// <summary>The Jitter2 world behind this one (benchmarks switch its sleeping off).</summary>
    internal World NativeWorld => _world;

    /// <summary>How far drawing is between the last step and the next, from 0 to 1 (1 when no runtime says otherwise).</summary>
    public float InterpolationFactor => Runtime.CurrentOrNull is { } r && r.Physics == this ? r.PhysicsInterpolation : 1f;

    // ---- game-facing requests ----

    /// <summary>Makes two colliders pass through each other without a contact or an entry (the chair and its own rider), or undoes it.</summary>
    public void IgnoreContacts(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b)
            throw new ArgumentException("A collider cannot ignore itself", nameof(b));
        _filter.SetIgnored(a, b, ignore);
    }

    /// <summary>
    /// Ignores contacts between every collider in one object tree and every collider in the other, as they are now
    /// (colliders added later are not covered). When one tree holds the other (the rider on the chair), the outer side
    /// is the outer tree less the inner one.
    /// </summary>
    public void IgnoreContacts(SceneObject a, SceneObject b, bool ignore = true)
    {
        var left = CollidersOf(a, b);
        var right = CollidersOf(b, a);
        foreach (var ca in left)
            foreach (var cb in right)
                if (ca != cb)
                    _filter.SetIgnored(ca, cb, ignore);

        static List<Collider> CollidersOf(SceneObject tree, SceneObject other)
        {
            var list = tree.GetComponentsInChildren<Collider>(includeInactive: true);
            if (other.IsChildOf(tree) && other != tree)
                list.RemoveAll(c => c.SceneObject.IsChildOf(other));
            return list;
        }
    }

    public bool AreContactsIgnored(Collider a, Collider b) => _filter.IsIgnored(a, b);

    /// <summary>
    /// The world matrix to draw <paramref name="obj"/> with: its own, moved along with the nearest dynamic body above
    /// it to that body's pose between the last two steps.
    /// </summary>
    public Matrix4x4 GetDrawMatrix(SceneObject obj)
    {
        var world = obj.LocalToWorld;
        for (var o = obj; o is not null; o = o.Parent)
        {
            var body = FindRegisteredBody(o);
            if (body is null)
                continue;
            if (body.IsKinematic)
                return world;
            body.GetDrawPose(out var p, out var r);
            var bo = body.SceneObject;
            if (p == bo.Position && r == bo.Rotation)
                return world;
            var actual = Matrix4x4.CreateFromQuaternion(bo.Rotation) * Matrix4x4.CreateTranslation(bo.Position);
            Matrix4x4.Invert(actual, out var inverse);
            return world * inverse * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
        }
        return world;
    }

    // ---- the frame's per-step work ----

    /// <inheritdoc />
    public void Step(float stepLength)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!(stepLength > 0f) || !float.IsFinite(stepLength))
            throw new ArgumentOutOfRangeException(nameof(stepLength), stepLength, "a physics step must be a positive length of time");
        EnsureHomes();
        EnsureJoints();
        PrepareBodies(stepLength);
        for (var i = 0; i < _statics.Count; i++)
            FollowStatic(_statics[i], stepLength);
        if (_rescaled.Count > 0)
        {
            foreach (var c in _rescaled)
            {
                Detach(c);
                Attach(c, null);
            }
            _rescaled.Clear();
        }

        _stepping = true;
        try
        {
            // Single-threaded: contact callbacks and filters then run on this thread, in order.
            _world.Step(stepLength, multiThread: false);
        }
        finally
        {
            _stepping = false;
        }

        WriteBackInTreeOrder();
        _overlaps.Detect(_world, _triggers, _colliders, _shapesVersion, _filter, _entries);
        StepCount++;
    }

    /// <inheritdoc />
    public void DeliverEntries()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _entries.Deliver();
    }

    // ---- before the step ----

    /// <summary>
    /// Prepares the bodies that may need it (see <see cref="_carried"/>), in the order of the body list, as if every
    /// body were prepared: the others are already in line. A new step length (slow motion easing in) re-damps all.
    /// </summary>
    private void PrepareBodies(float dt)
    {
        if (dt != _dampedFor)
        {
            for (var i = 0; i < _bodies.Count; i++)
                Damp(_bodies[i], dt);
            _dampedFor = dt;
        }
        var count = 0;
        count = Gather(_carried, count);
        count = Gather(_queued, count);
        _carried.Clear();
        _queued.Clear();
        // In the order of the body list, as a full pass would take them: a few sorted by their place (keys of ints
        // sort without allocating), many by walking the list for the ones marked.
        if (count * 8 < _bodies.Count)
        {
            Array.Sort(_prepareKeys, _prepare, 0, count);
            for (var i = 0; i < count; i++)
                PrepareMarked(_prepare[i], dt);
        }
        else
        {
            // Awake kinematic bodies moved on by velocity touch nothing but their own data, so they go first, a
            // ragdoll's bones together (its parents' placements are then at hand); the rest keep the list's order.
            if (_followOrderDirty)
                SortFollowOrder();
            var mark = StepCount + 1;
            var rest = 0;
            for (var i = 0; i < _followOrder.Length; i++)
            {
                var rb = _followOrder[i];
                if (rb.PreparedAt != mark || FollowAwake(rb, dt))
                    continue;
                _prepareKeys[rest] = rb.Index;
                _prepare[rest++] = rb;
            }
            Array.Sort(_prepareKeys, _prepare, 0, rest);
            for (var i = 0; i < rest; i++)
                PrepareMarked(_prepare[i], dt);
        }
        Array.Clear(_prepare, 0, count);
        (_carried, _carryNext) = (_carryNext, _carried);
    }

    /// <summary>
    /// Moves a kinematic body whose object moved on by velocity when that changes nothing but its own data: it is
    /// awake, free on every axis and close enough not to jump. False leaves it to the ordinary preparation.
    /// </summary>
    private bool FollowAwake(RigidBody rb, float dt)
    {
        if (!rb.IsKinematic)
            return false;
        ref var data = ref rb.NativeData.Data;
        if (!TakesVelocityDirectly(in data))
            return false;
        var o = rb.SceneObject;
        if (!rb.Watch.Changed(o) || !VelocityTowards(in data, o.Position, o.Rotation, dt, out var velocity, out var spin))
            return false;
        Damp(rb, dt);
        data.Velocity = velocity;
        data.AngularVelocity = spin;
        rb.Following = true;
        rb.Watch.Record(o);
        Carry(rb);
        return true;
    }

    /// <summary>The bodies in the list's order, except that each ragdoll's stand together where its first one is.</summary>
    private void SortFollowOrder()
    {
        _followOrderDirty = false;
        var n = _bodies.Count;
        if (_followOrder.Length != n)
        {
            _followOrder = new RigidBody[n];
            _followKeys = new long[n];
        }
        _firstOfGroup.Clear();
        for (var i = 0; i < n; i++)
        {
            var rb = _bodies[i];
            var first = i;
            if (rb.Group is { } group && !_firstOfGroup.TryAdd(group, i))
                first = _firstOfGroup[group];
            _followKeys[i] = ((long)first << 32) | (uint)i;
            _followOrder[i] = rb;
        }
        Array.Sort(_followKeys, _followOrder);
        _firstOfGroup.Clear();
    }

    private void PrepareMarked(RigidBody rb, float dt)
    {
        SetQueued(rb, rb.SceneObject, false);
        PrepareBody(rb, dt);
        if (rb.Following)
            Carry(rb);
    }

    /// <summary>Has the body prepared before the next step; its own later moves need not queue it again.</summary>
    private void Carry(RigidBody rb)
    {
        _carryNext.Add(rb);
        SetQueued(rb, rb.SceneObject, true);
    }

    /// <summary>
    /// Marks the body as on a list the next step's preparation gathers, or off them; an object whose one body this is
    /// learns it too, so that its moves need not tell the world while the body is on its way anyway.
    /// </summary>
    private static void SetQueued(RigidBody rb, SceneObject o, bool queued)
    {
        rb.Queued = queued;
        if (o.PlacementBody == rb)
            o.PlacementQueued = queued;
    }

    private int Gather(List<RigidBody> from, int count)
    {
        for (var i = 0; i < from.Count; i++)
        {
            var rb = from[i];
            if (rb.World != this || rb.PreparedAt == StepCount + 1)
                continue;
            rb.PreparedAt = StepCount + 1;
            if (count == _prepare.Length)
            {
                Array.Resize(ref _prepare, Math.Max(16, count * 2));
                Array.Resize(ref _prepareKeys, _prepare.Length);
            }
            _prepareKeys[count] = rb.Index;
            _prepare[count++] = rb;
        }
        return count;
    }

    /// <summary>Has the body prepared before the next step.</summary>
    internal void QueuePrepare(RigidBody rb)
    {
        if (rb.World != this || rb.Queued)
            return;
        SetQueued(rb, rb.SceneObject, true);
        _queued.Add(rb);
    }

    /// <summary>Game code (or a parent's move) changed the placement of an object that carries a body.</summary>
    internal void OnBodyObjectMoved(SceneObject o)
    {
        // A move of a walker's root reaches each of its bones: the one body is taken from the object, so the bone's
        // other components (renderer, collider, joint) are not read just to be passed over.
        if (o.PlacementBody is { } only)
        {
            QueuePrepare(only);
            return;
        }
        var list = o.ComponentList;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is RigidBody rb && rb.World == this)
                QueuePrepare(rb);
    }

    private static void Damp(RigidBody rb, float dt)
    {
        if (rb.DampedStepLength == dt)
            return;
        // Jitter2 damps per step, with no time factor: convert the per-second drag so that shorter steps (slow
        // motion) brake no harder over the same stretch of game time.
        rb.Native!.Damping = (1f - MathF.Exp(-rb.Drag * dt), 1f - MathF.Exp(-rb.AngularDrag * dt));
        rb.DampedStepLength = dt;
    }

    private void PrepareBody(RigidBody rb, float dt)
    {
        var native = rb.Native!;
        Damp(rb, dt);
        var o = rb.SceneObject;
        if (rb.IsKinematic)
        {
            if (rb.Watch.Changed(o))
            {
                FollowKinematic(native, o.Position, o.Rotation, dt);
                rb.Following = true;
                rb.Watch.Record(o);
            }
            else if (rb.Following)
            {
                // Arrived at the end of the last step; the object stands still now.
                Halt(native);
                rb.Following = false;
            }
            return;
        }
        if (rb.Watch.Changed(o))
        {
            var position = o.Position;
            var rotation = o.Rotation;
            if (position != rb.WrittenPosition || rotation != rb.WrittenRotation)
            {
                // Game code placed the object since the last step: the body goes there, keeping its velocity.
                native.Position = position.ToJitter();
                native.Orientation = rotation.ToJitter();
                rb.WrittenPosition = position;
                rb.WrittenRotation = rotation;
            }
            rb.Watch.Record(o);
        }
        rb.PreviousPosition = rb.WrittenPosition;
        rb.PreviousRotation = rb.WrittenRotation;
        if (rb.PendingForce != Vector3.Zero)
        {
            // A continuous force over one step is the impulse force x dt; applied now it acts within this step.
            native.ApplyImpulse((rb.PendingForce * dt).ToJitter());
            rb.PendingForce = Vector3.Zero;
        }
    }

    /// <summary>A kinematic body moves to its object's pose by velocity, so it pushes what it meets on the way.</summary>
    private static void FollowKinematic(JBody native, Vector3 target, Quaternion targetRotation, float dt)
    {
        if (!VelocityTowards(in native.Data, target, targetRotation, dt, out var velocity, out var spin))
        {
            native.Position = target.ToJitter();
            native.Orientation = targetRotation.ToJitter();
            Halt(native);
            return;
        }
        ref var data = ref native.Data;
        if (TakesVelocityDirectly(in data))
        {
            data.Velocity = velocity;
            data.AngularVelocity = spin;
            return;
        }
        native.Velocity = velocity;
        native.AngularVelocity = spin;
    }

    /// <summary>
    /// An awake kinematic body free on every axis takes its velocities straight into its data: the setters would clear
    /// no locked axis and schedule a wake-up for a body that is awake, and a crowd's bones pay for that.
    /// </summary>
    private static bool TakesVelocityDirectly(in RigidBodyData data) =>
        data.IsActive && data.MotionType == MotionType.Kinematic && data.AllowedMotion == MotionAxes.All;

    /// <summary>
    /// The velocity and spin that take the body to the pose within one step; false when it is so far off that it
    /// should jump there instead. Reads the body and changes nothing.
    /// </summary>
    private static bool VelocityTowards(in RigidBodyData native, Vector3 target, Quaternion targetRotation, float dt, out JVector velocity, out JVector spin)
    {
        var current = native.Position.ToNumerics();
        var currentRotation = native.Orientation.ToNumerics();
        var delta = target - current;
        var turn = Quaternion.Normalize(targetRotation * Quaternion.Inverse(currentRotation));
        if (turn.W < 0f)
            turn = -turn;
        // No turn at all (a walker's bones carried straight on) needs no arc cosine: it would be exactly zero.
        var angle = turn.W >= 1f ? 0f : 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        if (delta.LengthSquared() > KinematicJumpDistance * KinematicJumpDistance || angle > KinematicJumpAngle)
        {
            velocity = spin = default;
            return false;
        }
        velocity = (delta / dt).ToJitter();
        var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - turn.W * turn.W));
        spin = (sinHalf < 1e-6f ? Vector3.Zero : new Vector3(turn.X, turn.Y, turn.Z) / sinHalf * (angle / dt)).ToJitter();
        return true;
    }

    /// <summary>
    /// A collider without a body follows its object; a moved or rescaled one is placed again. A trigger that moves
    /// (an employee's root walking its path) is carried by velocity as a kinematic body is: Jitter2 then moves it
    /// within its step, where placing a static body anew would rebuild its bounds and wake what touches it each time.
    /// </summary>
    private void FollowStatic(Collider c, float dt)
    {
        var o = c.SceneObject;
        if (!c.Watch.Changed(o))
        {
            StopFollowing(c);
            return;
        }
        if (o.LossyScale != c.PlacedScale)
        {
            _rescaled.Add(c);
            return;
        }
        var position = o.Position;
        var rotation = o.Rotation;
        var body = c.OwnBody!;
        if (position != c.PlacedPosition || rotation != c.PlacedRotation)
        {
            if (c.IsTrigger)
            {
                if (body.MotionType != MotionType.Kinematic)
                    body.MotionType = MotionType.Kinematic;
                FollowKinematic(body, position, rotation, dt);
                c.Following = true;
            }
            else
            {
                body.Position = position.ToJitter();
                body.Orientation = rotation.ToJitter();
            }
            c.PlacedPosition = position;
            c.PlacedRotation = rotation;
        }
        else
        {
            StopFollowing(c);
        }
        c.Watch.Record(o);
    }

    /// <summary>A trigger carried by velocity whose object stands still now stops where the last step left it.</summary>
    private static void StopFollowing(Collider c)
    {
        if (!c.Following)
            return;
        Halt(c.OwnBody!);
        c.Following = false;
    }

    private static void Halt(JBody native)
    {
        native.Velocity = JVector.Zero;
        native.AngularVelocity = JVector.Zero;
    }

    // ---- after the step ----

    /// <summary>
    /// Writes every awake dynamic body's pose to its object, parents before children: a body inside another body's
    /// tree (a ragdoll's head under its torso) is placed after its parent has moved, so both keep their simulated
    /// poses. Only then is what the objects say recorded, so the next step's comparison sees only game code's writes.
    /// </summary>
    private void WriteBackInTreeOrder()
    {
        var active = _world.RigidBodies.Active;
        // Only the world's own bodies are written (a moving trigger's body is active too, but has none), and the
        // arrays have room for all of those from when they were added.
        if (_writeOrder.Length < Math.Min(active.Length, _bodies.Count))
        {
            _writeOrder = new RigidBody[active.Length * 2];
            _writeDepth = new int[active.Length * 2];
        }
        var count = 0;
        for (var i = 0; i < active.Length; i++)
        {
            // Jitter2's motion type tells a kinematic body without reading its component, which each of a crowd's
            // bones would bring in for nothing.
            if (active[i].MotionType != MotionType.Dynamic || active[i].Tag is not RigidBody rb || rb.IsKinematic || rb.World != this)
                continue;
            var depth = rb.Depth;
            // Insertion by depth keeps the order stable and allocates nothing; bodies at one depth are never above
            // one another, so their order among themselves changes nothing.
            var k = count++;
            while (k > 0 && _writeDepth[k - 1] > depth)
            {
                _writeOrder[k] = _writeOrder[k - 1];
                _writeDepth[k] = _writeDepth[k - 1];
                k--;
            }
            _writeOrder[k] = rb;
            _writeDepth[k] = depth;
        }
        for (var i = 0; i < count; i++)
        {
            var rb = _writeOrder[i];
            rb.SceneObject.SetPositionAndRotation(rb.Native!.Position.ToNumerics(), rb.Native.Orientation.ToNumerics());
        }
        for (var i = 0; i < count; i++)
        {
            var rb = _writeOrder[i];
            var o = rb.SceneObject;
            rb.WrittenPosition = o.Position;
            rb.WrittenRotation = o.Rotation;
            rb.Watch.Record(o);
            _writeOrder[i] = null!;
            // Its previous pose moves up to this one before the next step.
            _carried.Add(rb);
            SetQueued(rb, o, true);
        }
    }

    private RigidBody[] _writeOrder = [];
    private int[] _writeDepth = [];

    /// <summary>
    /// Gives the per-step lists and scratch arrays room for every body, when a body is added (at level load, or at the
    /// event that brings it) rather than at the first step that finds more bodies moving than ever before.
    /// </summary>
    private void ReserveForBodies(int count)
    {
        _carried.EnsureCapacity(count);
        _carryNext.EnsureCapacity(count);
        _queued.EnsureCapacity(count);
        if (_prepare.Length < count)
        {
            var length = Math.Max(16, Math.Max(count, _prepare.Length * 2));
            Array.Resize(ref _prepare, length);
            Array.Resize(ref _prepareKeys, length);
        }
        if (_writeOrder.Length < count)
        {
            var length = Math.Max(16, Math.Max(count, _writeOrder.Length * 2));
            _writeOrder = new RigidBody[length];
            _writeDepth = new int[length];
        }
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if (!_shapes.TryGetValue(key.Key1, out var a) || !_shapes.TryGetValue(key.Key2, out var b))
            return;
        var va = a.RigidBody?.Velocity.ToNumerics() ?? Vector3.Zero;
        var vb = b.RigidBody?.Velocity.ToNumerics() ?? Vector3.Zero;
        _entries.AddCollision(a.Owner, b.Owner, va, vb);
    }

    // ---- registration ----

    internal void Add(RigidBody rb)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ThrowIfStepping();
        if (rb.World == this)
            return;
        var o = rb.SceneObject;
        var native = CreateNativeBody();
        native.Tag = rb;
        native.Position = o.Position.ToJitter();
        native.Orientation = o.Rotation.ToJitter();
        native.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        native.AffectedByGravity = rb.UseGravity;
        native.AllowedMotion = ToAllowedMotion(rb.Locks);
        native.SetMassInertia(rb.Mass);
        rb.World = this;
        rb.Native = native;
        rb.NativeData = native.Handle;
        rb.DampedStepLength = -1f;
        rb.WrittenPosition = rb.PreviousPosition = o.Position;
        rb.WrittenRotation = rb.PreviousRotation = o.Rotation;
        rb.Watch.Reset();
        rb.Index = _bodies.Count;
        // The object's only body is found without looking through its components; with a second there is none.
        o.PlacementBody = o.PlacementListener is null ? rb : null;
        o.PlacementListener = this;
        if (o.PlacementBody is null)
            o.PlacementQueued = false;
        var velocity = rb.TakeStoredVelocity();
        var spin = rb.TakeStoredAngularVelocity();
        if (!rb.IsKinematic)
        {
            native.Velocity = velocity.ToJitter();
            native.AngularVelocity = spin.ToJitter();
        }
        _bodies.Add(rb);
        ReserveForBodies(_bodies.Count);
        _orderDirty = true;
        _homesDirty = true;
        // A joint may have waited for this body.
        _jointsPending = true;
        QueuePrepare(rb);
    }

    internal void Remove(RigidBody rb)
    {
        if (rb.World != this)
            return;
        ThrowIfStepping();
        foreach (var joint in _joints)
            if (joint.JoinedBody == rb || joint.JoinedOther == rb)
                Release(joint);
        foreach (var c in _colliders)
            if (c.Home == rb)
                Detach(c);
        var native = rb.Native!;
        if (!rb.IsKinematic && !_disposed)
            rb.StoreMotion(native.Velocity.ToNumerics(), native.AngularVelocity.ToNumerics());
        if (!_disposed)
            _world.Remove(native);
        rb.Native = null;
        rb.NativeData = JHandle<RigidBodyData>.Zero;
        rb.World = null;
        rb.PendingForce = Vector3.Zero;
        rb.Queued = false;
        _bodies.RemoveAt(rb.Index);
        for (var i = rb.Index; i < _bodies.Count; i++)
            _bodies[i].Index = i;
        _followOrderDirty = true;
        if (rb.SceneObjectOrNull is { } o && o.PlacementListener == this)
        {
            if (o.PlacementBody == rb)
            {
                o.PlacementBody = null;
                o.PlacementQueued = false;
            }
            if (FindRegisteredBody(o) is null)
                o.PlacementListener = null;
        }
        _homesDirty = true;
    }

    internal void Add(Collider c)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ThrowIfStepping();
        if (c.World == this)
            return;
        c.World = this;
        if (c.Id == 0)
            c.Id = ++_nextId;
        c.Unhomed = true;
        _colliders.Add(c);
        _overlaps.Reserve(_colliders.Count);
        if (c.IsTrigger)
            _triggers.Add(c);
        _homesDirty = true;
    }

    internal void Remove(Collider c)
    {
        if (c.World != this)
            return;
        ThrowIfStepping();
        Detach(c);
        _colliders.Remove(c);
        if (c.IsTrigger)
            _triggers.Remove(c);
        c.World = null;
    }

    internal void Add(BallSocketJoint joint)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (joint.World == this)
            return;
        joint.World = this;
        _joints.Add(joint);
        _jointsPending = true;
    }

    internal void Remove(BallSocketJoint joint)
    {
        if (joint.World != this)
            return;
        ThrowIfStepping();
        Release(joint);
        _joints.Remove(joint);
        joint.World = null;
    }

    internal void Forget(Collider c) => _filter.Forget(c);

    internal void MarkHierarchyChanged()
    {
        _homesDirty = true;
        _orderDirty = true;
    }

    internal RigidBody? HomeOf(Collider c)
    {
        if (!_stepping)
            EnsureHomes();
        return c.Home;
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.IsTrigger)
            _triggers.Add(c);
        else
            _triggers.Remove(c);
        if (!c.IsTrigger && c.OwnBody is { MotionType: MotionType.Kinematic } carried)
        {
            // A trigger carried by velocity is a solid now: it stands where its object is, as static colliders do.
            Halt(carried);
            carried.MotionType = MotionType.Static;
            carried.Position = c.PlacedPosition.ToJitter();
            carried.Orientation = c.PlacedRotation.ToJitter();
            c.Following = false;
        }
    }

    internal void OnGeometryChanged(Collider c)
    {
        ThrowIfStepping();
        if (c.Unhomed)
            return;
        var home = c.Home;
        Detach(c);
        Attach(c, home);
        if (home is not null)
            ApplyMass(home);
    }

    internal void OnMassChanged(RigidBody rb) => ApplyMass(rb);

    internal void OnKinematicChanged(RigidBody rb)
    {
        ThrowIfStepping();
        var native = rb.Native;
        if (native is null)
            return;
        var o = rb.SceneObject;
        native.Position = o.Position.ToJitter();
        native.Orientation = o.Rotation.ToJitter();
        native.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Jitter2 keeps the velocity across the switch; the body starts at rest instead, where its object is.
        native.Velocity = JVector.Zero;
        native.AngularVelocity = JVector.Zero;
        native.SetActivationState(true);
        rb.PendingForce = Vector3.Zero;
        rb.WrittenPosition = rb.PreviousPosition = o.Position;
        rb.WrittenRotation = rb.PreviousRotation = o.Rotation;
        rb.Watch.Reset();
        rb.Following = false;
        QueuePrepare(rb);
        if (!rb.IsKinematic)
            ApplyMass(rb);
    }

    internal void OnJointChanged(BallSocketJoint joint)
    {
        if (joint.World == this)
            Release(joint);
    }

    internal static MotionAxes ToAllowedMotion(MotionLocks locks)
    {
        var allowed = MotionAxes.All;
        if ((locks & MotionLocks.PositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((locks & MotionLocks.PositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((locks & MotionLocks.PositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((locks & MotionLocks.RotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((locks & MotionLocks.RotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((locks & MotionLocks.RotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        return allowed;
    }

    // ---- homes: which body each collider belongs to ----

    private void EnsureHomes()
    {
        if (!_homesDirty)
            return;
        _homesDirty = false;
        var regroup = _orderDirty;
        if (_orderDirty)
        {
            _orderDirty = false;
            foreach (var rb in _bodies)
            {
                rb.Depth = DepthOf(rb.SceneObject);
                rb.Group = FindRagdollGroup(rb.SceneObject);
            }
            // Parents write their pose before their children, so a child body's write is not moved again.
            _bodies.Sort(static (x, y) => x.Depth.CompareTo(y.Depth));
            for (var i = 0; i < _bodies.Count; i++)
                _bodies[i].Index = i;
            _followOrderDirty = true;
        }
        foreach (var c in _colliders)
        {
            var home = FindHome(c);
            if (!c.Unhomed && home == c.Home)
                continue;
            var old = c.Home;
            Detach(c);
            Attach(c, home);
            if (old is not null && old.Native is not null)
                old.MassDirty = true;
        }
        foreach (var rb in _bodies)
            if (rb.MassDirty)
                ApplyMass(rb);
        if (regroup)
        {
            foreach (var c in _colliders)
                c.StaticGroup = c.Home is null ? FindRagdollGroup(c.SceneObject) : null;
            _shapesVersion++;
        }
    }

    private RigidBody? FindHome(Collider c)
    {
        for (var o = c.SceneObject; o is not null; o = o.Parent)
            if (FindRegisteredBody(o) is { } rb)
                return rb;
        return null;
    }

    private RigidBody? FindRegisteredBody(SceneObject o)
    {
        var list = o.ComponentList;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is RigidBody rb && rb.World == this)
                return rb;
        return null;
    }

    private static RagdollGroup? FindRagdollGroup(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            foreach (var c in p.ComponentList)
                if (c is RagdollGroup g && g.IsActiveAndEnabled)
                    return g;
        return null;
    }

    private static int DepthOf(SceneObject o)
    {
        var depth = 0;
        for (var p = o.Parent; p is not null; p = p.Parent)
            depth++;
        return depth;
    }

    /// <summary>Builds the collider's shape in its home's frame (or its own static body's) and adds it there.</summary>
    private void Attach(Collider c, RigidBody? home)
    {
        var o = c.SceneObject;
        var scale = Vector3.Abs(o.LossyScale);
        Vector3 framePosition;
        Quaternion frameRotation;
        JBody body;
        if (home is null)
        {
            framePosition = o.Position;
            frameRotation = o.Rotation;
            body = CreateNativeBody();
            var size = c.Bounds.Size;
            NativeCapacity.Reserve(body, NativeCapacity.ContactsForFootprint(size.X * size.Z));
            body.Position = framePosition.ToJitter();
            body.Orientation = frameRotation.ToJitter();
            body.MotionType = MotionType.Static;
            c.OwnBody = body;
            c.Following = false;
            c.PlacedPosition = framePosition;
            c.PlacedRotation = frameRotation;
            c.PlacedScale = o.LossyScale;
            c.Watch.Record(o);
            _statics.Add(c);
        }
        else
        {
            var bo = home.SceneObject;
            framePosition = bo.Position;
            frameRotation = bo.Rotation;
            body = home.Native!;
            home.MassDirty = true;
        }
        var toFrame = Quaternion.Inverse(frameRotation);
        var translation = Vector3.Transform(o.TransformPoint(c.Center) - framePosition, toFrame);
        var relative = Quaternion.Normalize(toFrame * o.Rotation);
        var primitive = c.CreatePrimitive(scale, out var axes);
        var transformation = relative.ToJitterMatrix() * axes;
        var shape = new ColliderShape(c, primitive, translation.ToJitter(), transformation);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        if (!c.IsTrigger)
            body.Friction = c.Friction;
        _shapes[shape.ShapeId] = shape;
        _shapesVersion++;
        c.Shape = shape;
        c.Home = home;
        c.Unhomed = false;
    }

    private void Detach(Collider c)
    {
        var shape = c.Shape;
        if (shape is not null)
        {
            _shapes.Remove(shape.ShapeId);
            _shapesVersion++;
            if (c.OwnBody is { } own)
            {
                if (!_disposed)
                    _world.Remove(own);
                c.OwnBody = null;
                _statics.Remove(c);
            }
            else if (shape.RigidBody is { } body && !_disposed)
            {
                body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                if (c.Home is not null)
                    c.Home.MassDirty = true;
            }
            c.Shape = null;
        }
        c.Home = null;
        c.Unhomed = true;
    }

    private static void ApplyMass(RigidBody rb)
    {
        rb.MassDirty = false;
        rb.Native?.SetMassInertia(rb.Mass);
    }

    private JBody CreateNativeBody()
    {
        var body = _world.CreateRigidBody();
        // Made now, where the body is made anyway (at level load, or at the break that brings it), the room for its
        // first contacts is not grown in the middle of play.
        NativeCapacity.Reserve(body);
        // Jitter2 raises the event on both bodies of a new contact; keeping it from the first one records it once.
        body.BeginCollide += arbiter =>
        {
            if (arbiter.Body1 == body)
                OnBeginCollide(arbiter);
        };
        return body;
    }

    // ---- joints ----

    /// <summary>
    /// Makes the sockets of joints that have none yet. A socket goes only when the world releases it (its joint or a
    /// body changed or left), so the joints are looked over only after a release or an addition, and again each step
    /// while one still waits for its bodies.
    /// </summary>
    private void EnsureJoints()
    {
        if (!_jointsPending)
            return;
        var waiting = false;
        for (var i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.Socket is { IsValid: true })
                continue;
            var o = joint.SceneObject;
            var body = FindRegisteredBody(o);
            var other = joint.ConnectedBody;
            if (body is null || other == body || (other is not null && other.World != this))
            {
                waiting = true;
                continue;
            }
            // The socket keeps the two bodies as they stand now; a kinematic body's object may have been moved
            // (a chair copied and then sent to its spawn point) before the body followed it, so both bodies are
            // put where their objects are first, or the joint would hold them apart by that distance for ever.
            SnapToObject(body);
            if (other is not null)
                SnapToObject(other);
            var otherNative = other?.Native ?? _world.NullBody;
            var anchor = o.TransformPoint(joint.Anchor).ToJitter();
            var axisWorld = o.TransformDirection(joint.Axis);
            if (axisWorld.LengthSquared() < 1e-12f)
                axisWorld = Vector3.UnitY;
            var socket = _world.CreateConstraint<BallSocket>(otherNative, body.Native!);
            socket.Initialize(anchor);
            joint.Socket = socket;
            if (joint.SwingLimit is > 0f and < 180f)
            {
                var cone = _world.CreateConstraint<ConeLimit>(otherNative, body.Native!);
                cone.Initialize(Vector3.Normalize(axisWorld).ToJitter(), AngularLimit.FromDegree(0f, joint.SwingLimit));
                joint.Cone = cone;
            }
            joint.JoinedBody = body;
            joint.JoinedOther = other;
            if (other is not null)
                _filter.Join(body, other);
        }
        _jointsPending = waiting;
    }

    private static void SnapToObject(RigidBody rb)
    {
        var o = rb.SceneObject;
        var native = rb.Native!;
        native.Position = o.Position.ToJitter();
        native.Orientation = o.Rotation.ToJitter();
        rb.WrittenPosition = o.Position;
        rb.WrittenRotation = o.Rotation;
        rb.Watch.Record(o);
        rb.World?.QueuePrepare(rb);
    }

    private void Release(BallSocketJoint joint)
    {
        _jointsPending = true;
        if (joint.Socket is { IsValid: true } socket && !_disposed)
            _world.Remove(socket);
        if (joint.Cone is { IsValid: true } cone && !_disposed)
            _world.Remove(cone);
        if (joint.JoinedBody is { } a && joint.JoinedOther is { } b)
            _filter.Unjoin(a, b);
        joint.Socket = null;
        joint.Cone = null;
        joint.JoinedBody = null;
        joint.JoinedOther = null;
    }

    private void ThrowIfStepping()
    {
        if (_stepping)
            throw new InvalidOperationException("The physics world cannot change while it steps");
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_scene is not null)
            _scene.ObjectReparented -= _onReparented;
        foreach (var rb in _bodies)
        {
            rb.Native = null;
            rb.NativeData = JHandle<RigidBodyData>.Zero;
            rb.World = null;
        }
        foreach (var c in _colliders)
        {
            c.Shape = null;
            c.OwnBody = null;
            c.Home = null;
            c.World = null;
        }
        foreach (var j in _joints)
        {
            j.Socket = null;
            j.Cone = null;
            j.World = null;
        }
        _bodies.Clear();
        _colliders.Clear();
        _triggers.Clear();
        _statics.Clear();
        _joints.Clear();
        _shapes.Clear();
        _entries.Clear();
        _world.Dispose();
    }
}
