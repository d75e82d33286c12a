using System.Collections;
using System.Numerics;
using Swivel.Engine;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Physics;
using Swivel.Engine.Rendering;
using Swivel.Engine.Routines;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;
using TRCore;
using TRCore.UI;
using TRHaptics.Haptics;

/// <summary>
/// The player's rolling office chair: while the finger is down it is pushed every physics step in the world
/// direction of the drag and turns to face it; it reports every contact to the level and throws its rider and
/// extinguisher off at level complete.
/// </summary>
public class OfficeChair : Component
{
    public enum Direction
    {
        NON_INVERT = 1,
        INVERT = -1,
    }

    public const float DEADZONE_DISTANCE = DragLeash.DEADZONE_DISTANCE;
    public const int MIN_RAM_FOR_HAPTICS = 3072;
    public const float HAPTICS_DELAY = 0.5f;
    public const float FIRE_EXTINGUISHER_MASS = 4f;

    // The chair declares the employees' animation names too; they are the same states, named in one place.
    public const string ANIM_IDLE = Employee.ANIM_IDLE;
    public const string ANIM_SURRENDER = Employee.ANIM_SURRENDER;
    public const string ANIM_CHAR_WALK_HEALED = Employee.ANIM_CHAR_WALK_HEALED;
    public const string ANIM_CHAR_WALK_ILL = Employee.ANIM_CHAR_WALK_ILL;
    public const string ANIM_CHAR_WALK_ILL_MUG = Employee.ANIM_CHAR_WALK_ILL_MUG;
    public const string ANIM_CHAR_CHAIR_IDLE = Employee.ANIM_CHAR_CHAIR_IDLE;
    public const string ANIM_EMPLOYEE_SIT_TYPING = Employee.ANIM_EMPLOYEE_SIT_TYPING;
    public const string ANIM_EMPLOYEE_SIT_IDLE = Employee.ANIM_EMPLOYEE_SIT_IDLE;
    public const string ANIM_CHAR_CHAIR_MOVE = Employee.ANIM_CHAR_CHAIR_MOVE;

    public bool m_mouseDown;
    public Vector3 m_initialMousePress;
    public int m_deadZone = 100;
    public bool m_canHaptics = true;
    public RoutineHandle? m_hapticsDelay;
    public float m_speed = 500f;
    public float m_rotationLerp = 8f;
    public Direction m_direction = Direction.NON_INVERT;
    public ParticleSystem[] m_ps = [];
    public SceneObject? m_fireEx;
    public UIAnimator? m_regularGuy;
    public RigidBody? m_body;
    public Vector3 m_directionVec;
    public RigidBody[] m_bodies = [];

    // Whether the keys or the gamepad set the direction last frame: only then does letting them go zero it, so the
    // drag's own direction handling is untouched while they are not used.
    private bool _keySteering;

    protected override void OnCreate()
    {
        TouchArea.Input += TouchArea_Input;
        GameplayEvents.LevelComplete += GameplayEvents_LevelComplete;
        GameplayEvents.RestartedGame += GameplayEvents_RestartedGame;
        m_deadZone = DragLeash.DeadZoneForScreen();
        Clock.TargetFrameRate = 60;
        m_body = SceneObject.GetComponent<RigidBody>();
        foreach (var ps in m_ps)
            if (ps is { IsAlive: true })
                ps.Emitting = false;
        m_bodies = m_regularGuy is not null ? m_regularGuy.SceneObject.GetComponentsInChildren<RigidBody>().ToArray() : [];
        Ragdoll(false);
    }

    protected override void OnDestroyed()
    {
        TouchArea.Input -= TouchArea_Input;
        GameplayEvents.LevelComplete -= GameplayEvents_LevelComplete;
        GameplayEvents.RestartedGame -= GameplayEvents_RestartedGame;
    }

    public void TouchArea_Input(TouchArea.PressType pressType)
    {
        if (pressType == TouchArea.PressType.DOWN)
        {
            m_mouseDown = true;
            m_initialMousePress = DragLeash.Pointer();
        }
        else
        {
            m_directionVec = Vector3.Zero;
            m_mouseDown = false;
        }
    }

    protected override void OnEveryFrame()
    {
        // The drag wins while the pointer is down; otherwise the keys, the D-pad and the stick steer, while the chair is played.
        var keys = !m_mouseDown && TouchArea.AnySwitchedOn ? KeySteering.Direction(Runtime.Current.Input) : Vector2.Zero;
        var steering = m_mouseDown || keys != Vector2.Zero;
        foreach (var ps in m_ps)
            if (ps is { IsAlive: true })
                ps.Emitting = steering;
        if (!m_mouseDown && (keys != Vector2.Zero || _keySteering))
        {
            // Screen right is world +x and screen up is world +z, as for the drag.
            m_directionVec = new Vector3(keys.X, 0f, keys.Y);
            _keySteering = keys != Vector2.Zero;
        }
        if (steering)
            m_regularGuy?.PlayAnimation(ANIM_CHAR_CHAIR_MOVE, null, 0f, true);
        else if (m_regularGuy is { IsAlive: true })
            m_regularGuy.PlayAnimation(ANIM_CHAR_CHAIR_IDLE, null, 0f, true);
        if (m_mouseDown)
        {
            _keySteering = false;
            var u = DragLeash.Follow(ref m_initialMousePress, DragLeash.Pointer(), m_deadZone);
            // Screen right is world +x and screen up is world +z, whatever the camera's heading.
            m_directionVec = FloatMath.NormalizedOrZero(new Vector3(u.X, 0f, u.Y));
        }
    }

    protected override void OnPhysicsStep() => MoveInDirection(m_directionVec);

    public void MoveInDirection(Vector3 dir)
    {
        if (dir.LengthSquared() < 1e-10f || m_body is null)
            return;
        var sign = (float)(int)m_direction;
        var step = Clock.PhysicsStepLength;
        m_body.AddForce(dir * m_speed * sign * step);
        var facing = dir * sign;
        var target = Rotations.LookRotation(new Vector3(facing.X, 0f, facing.Z), Vector3.UnitY);
        SceneObject.Rotation = Rotations.Slerp(SceneObject.Rotation, target, step * m_rotationLerp);
    }

    protected override void OnTriggerEntry(Collider other)
    {
        LevelManager.Instance?.OnHitCollider(other, true);
        ContactHaptics(other.IsAlive ? other.SceneObject : null);
    }

    protected override void OnCollisionEntry(Collision collision)
    {
        LevelManager.Instance?.OnHitCollider(collision.Other, false);
        var party = collision.OtherBody is { IsAlive: true } body ? body.SceneObject : collision.Other.IsAlive ? collision.Other.SceneObject : null;
        if (party is not null && !party.Name.Contains("Plane", System.StringComparison.Ordinal))
            GameSounds.Play(GameSounds.Cue.Thud);
        ContactHaptics(party);
    }

    private void ContactHaptics(SceneObject? party)
    {
        if (!RamCheck() || !m_canHaptics || party is null || party.IsDestroyed || party.Name.Contains("Plane", System.StringComparison.Ordinal))
            return;
        // One routine counts every pause after a pulse: a contact only closes the gate, so it starts nothing new.
        m_canHaptics = false;
        if (m_hapticsDelay is not { IsDone: false })
            m_hapticsDelay = StartRoutine(HaptisDelay());
        Umbrella.Instance.Haptics?.Trigger(HapticsManager.HapticType.MEDIUM);
    }

    /// <summary>
    /// Keeps contact pulses at least <see cref="HAPTICS_DELAY"/> apart: each time a pulse closes the gate, the pause is
    /// waited from the next frame and the gate opens again; in between the routine looks once a frame.
    /// </summary>
    public IEnumerator HaptisDelay()
    {
        while (true)
        {
            m_canHaptics = false;
            yield return Wait.ForSeconds(HAPTICS_DELAY);
            m_canHaptics = true;
            while (m_canHaptics)
                yield return null;
        }
    }

    public static bool RamCheck() => Runtime.Current.Device.SystemMemoryMB > MIN_RAM_FOR_HAPTICS;

    public void GameplayEvents_LevelComplete()
    {
        if (m_regularGuy is { IsAlive: true })
            m_regularGuy.SceneObject.SetParent(null, keepWorldPlacement: true);
        Ragdoll(true);
        AddForce((SceneObject.Forward + SceneObject.Up) * 20f);
        if (m_hapticsDelay is not null)
        {
            StopRoutine(m_hapticsDelay);
            m_hapticsDelay = null;
        }
    }

    public void GameplayEvents_RestartedGame() => Reset();

    /// <summary>Destroys the rider and the extinguisher, which may have been thrown clear of the chair and would outlive the level.</summary>
    public void Reset()
    {
        if (m_regularGuy is { IsAlive: true })
            SceneObject.Destroy(m_regularGuy.SceneObject);
        if (m_fireEx is { IsDestroyed: false })
            SceneObject.Destroy(m_fireEx);
    }

    /// <summary>Throws the extinguisher clear as a body of its own and pushes the rider's bodies.</summary>
    public void AddForce(Vector3 force)
    {
        if (m_fireEx is { IsDestroyed: false })
        {
            m_fireEx.SetParent(null, keepWorldPlacement: true);
            var body = m_fireEx.AddComponent<RigidBody>();
            // A full extinguisher is heavy: the throw sends it a few metres, not out of the room.
            body.Mass = FIRE_EXTINGUISHER_MASS;
            body.AddForce(force, ForceMode.Impulse);
            m_fireEx.AddComponent<BoxCollider>();
        }
        foreach (var b in m_bodies)
            if (b is { IsAlive: true })
                b.AddForce(force, ForceMode.Impulse);
    }

    public void Ragdoll(bool ragdoll)
    {
        if (m_regularGuy is { IsAlive: true })
            m_regularGuy.IsEnabled = !ragdoll;
        foreach (var b in m_bodies)
            if (b is { IsAlive: true })
                b.IsKinematic = !ragdoll;
    }
}
