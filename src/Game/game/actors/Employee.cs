using System;
using System.Numerics;
using Swivel.Engine.Content;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;
using TRCore;
using TRCore.UI;
using TRGameplay;
using TRHaptics.Haptics;

/// <summary>
/// An office worker placed in a level: it sits, stands or walks a spline (back and forth, or round a loop) playing a
/// named animation, perhaps carrying a mug. When the player's chair runs into its trigger it turns into a ragdoll, is
/// knocked away from the chair, drops its mug and asks for a strong haptic pulse. It reports nothing to the level:
/// the chair reports the contact, and the level recognises an employee by this component on the collider's object.
/// </summary>
public class Employee : Component
{
    public enum Anim
    {
        IDLE = 0,
        SURRENDER = 1,
        WALK_HEALED = 2,
        WALK_ILL = 3,
        WALK_ILL_MUG = 4,
        CHAIR_IDLE = 5,
        SAT_TYPING = 6,
        SAT_IDLE = 7,
        CHAIR_MOVE = 8,
        SLUMP_1 = 9,
        SLUMP_2 = 10,
        WATER_COOLER = 11,
    }

    public const float HIT_FORCE = 10f;

    /// <summary>Seconds the dropped mug stays in the world.</summary>
    public const float MUG_LIFETIME = 2f;

    /// <summary>Chords used to measure the walked spline's length every frame.</summary>
    public const float SPLINE_LENGTH_ACCURACY = 50f;

    public const string ANIM_IDLE = "Idle";
    public const string ANIM_SURRENDER = "Surrender";
    public const string ANIM_CHAR_WALK_HEALED = "char_walk_healed";
    public const string ANIM_CHAR_WALK_ILL = "char_walk_ill";
    public const string ANIM_CHAR_WALK_ILL_MUG = "char_walk_ill_mug";
    public const string ANIM_CHAR_CHAIR_IDLE = "char_chair_idle";
    public const string ANIM_EMPLOYEE_SIT_TYPING = "employee_sit_typing";
    public const string ANIM_EMPLOYEE_SIT_IDLE = "employee_sit_idle";
    public const string ANIM_CHAR_CHAIR_MOVE = "char_chair_move";
    public const string ANIM_EMPLOYEE_SIT_SLUMP = "Employee_Sit_Slump";
    public const string ANIM_EMPLOYEE_SIT_SLUMP2 = "employee_sit_slump";
    public const string ANIM_EMPLOYEE_STAND_WATERCOOLER = "employee_stand_watercooler";

    public Anim m_anim = Anim.IDLE;
    public UIAnimator? m_animator;
    public Spline? m_spline;
    public float m_speed;
    public SceneObject? m_mug;
    public bool m_hasMug;

    /// <summary>Optional: an effect switched on where the employee is hit (the star burst over a knocked-down worker).</summary>
    public SceneObject? m_hitVfx;

    [NotContent] public RigidBody[] m_bodies = [];
    [NotContent] public float m_splinePos;
    [NotContent] public float m_splineDelta;
    [NotContent] public bool m_dead;
    [NotContent] public Vector3 m_prevPosition;

    // The spline whose first point m_prevPosition was seeded with.
    [NotContent] private Spline? m_seededSpline;

    /// <summary>The animation state an <see cref="Anim"/> value plays; null for a value outside the table.</summary>
    public static string? AnimationNameOf(Anim anim) => anim switch
    {
        // Surrender has no state of its own: it plays the idle state.
        Anim.IDLE or Anim.SURRENDER => ANIM_IDLE,
        Anim.WALK_HEALED => ANIM_CHAR_WALK_HEALED,
        Anim.WALK_ILL => ANIM_CHAR_WALK_ILL,
        Anim.WALK_ILL_MUG => ANIM_CHAR_WALK_ILL_MUG,
        Anim.CHAIR_IDLE => ANIM_CHAR_CHAIR_IDLE,
        Anim.SAT_TYPING => ANIM_EMPLOYEE_SIT_TYPING,
        Anim.SAT_IDLE => ANIM_EMPLOYEE_SIT_IDLE,
        Anim.CHAIR_MOVE => ANIM_CHAR_CHAIR_MOVE,
        Anim.SLUMP_1 => ANIM_EMPLOYEE_SIT_SLUMP,
        Anim.SLUMP_2 => ANIM_EMPLOYEE_SIT_SLUMP2,
        Anim.WATER_COOLER => ANIM_EMPLOYEE_STAND_WATERCOOLER,
        _ => null,
    };

    protected override void OnCreate()
    {
        m_hitVfx?.SetActive(false);
        if (m_mug is { IsDestroyed: false } mug)
            mug.SetActive(m_hasMug);
        // Gathered after the mug is switched: a carried mug's own body flies with the ragdoll.
        m_bodies = SceneObject.GetComponentsInChildren<RigidBody>().ToArray();
    }

    protected override void OnFirstFrame()
    {
        // The animation drives the skeleton until the chair hits.
        foreach (var body in m_bodies)
            if (body is { IsAlive: true })
                body.IsKinematic = true;
        if (AnimationNameOf(m_anim) is { } name)
            m_animator?.PlayAnimation(name, null, 0f, false);
    }

    protected override void OnEveryFrame()
    {
        if (m_spline is { IsAlive: true })
            Walk(m_spline);
    }

    /// <summary>
    /// One frame of walking: the distance moves by speed x scaled frame time (walkers slow down in slow motion). On a
    /// loop it wraps into [0, length); on an open path it stops at the end it reached and the speed turns to point back
    /// inside, so a walker never sticks at either end nor flips back and forth. Facing follows the motion and is kept
    /// while the walker stands still.
    /// </summary>
    private void Walk(Spline spline)
    {
        if (m_seededSpline != spline)
        {
            // Facing is measured from the path's first point, not from the world origin.
            m_prevPosition = spline.GetPoint(0f);
            m_seededSpline = spline;
        }
        m_splinePos += m_speed * Clock.Delta;
        var length = spline.GetLengthApproximately(0f, 1f, SPLINE_LENGTH_ACCURACY);
        if (length > 0f)
        {
            if (spline.Loop)
            {
                m_splinePos %= length;
                if (m_splinePos < 0f)
                    m_splinePos += length;
                if (m_splinePos >= length) // a tiny negative remainder plus the length can round up to it
                    m_splinePos = 0f;
            }
            else if (m_splinePos >= length)
            {
                m_splinePos = length;
                m_speed = -MathF.Abs(m_speed);
            }
            else if (m_splinePos <= 0f)
            {
                m_splinePos = 0f;
                m_speed = MathF.Abs(m_speed);
            }
            m_splineDelta = m_splinePos / length;
        }
        else
        {
            // A path of no length: stand on its only point.
            m_splinePos = 0f;
            m_splineDelta = 0f;
        }

        var position = spline.GetPoint(m_splineDelta);
        SceneObject.Position = position;
        var step = position - m_prevPosition;
        if (step.LengthSquared() > 1e-12f)
            SceneObject.Rotation = Rotations.LookRotation(Vector3.Normalize(step), Vector3.UnitY);
        m_prevPosition = position;
    }

    protected override void OnTriggerEntry(Collider other)
    {
        if (m_dead || !ChairContact.IsChair(other))
            return;
        if (OfficeChair.RamCheck())
            Umbrella.Instance.Haptics?.Trigger(HapticsManager.HapticType.HEAVY);
        ConfigMug();
        m_hitVfx?.SetActive(true);
        m_dead = true;
        Ragdoll();
        var away = FloatMath.NormalizedOrZero(SceneObject.Position - other.SceneObject.Position);
        AddForce(away * HIT_FORCE);
    }

    /// <summary>Lets the mug go: it leaves the employee, gets a body of its own if it has none, and is gone 2 seconds later.</summary>
    public void ConfigMug()
    {
        if (m_mug is not { IsDestroyed: false } mug)
            return;
        SceneObject.Destroy(mug, MUG_LIFETIME);
        mug.SetParent(null, keepWorldPlacement: true);
        if (mug.GetComponent<RigidBody>() is null)
            mug.AddComponent<RigidBody>();
    }

    /// <summary>Applies <paramref name="force"/> as an impulse to every ragdoll body.</summary>
    public void AddForce(Vector3 force)
    {
        foreach (var body in m_bodies)
            if (body is { IsAlive: true })
                body.AddForce(force, ForceMode.Impulse);
    }

    /// <summary>Hands the skeleton to physics for good: the bodies go dynamic, walking stops and the animation is switched off.</summary>
    public void Ragdoll()
    {
        foreach (var body in m_bodies)
            if (body is { IsAlive: true })
                body.IsKinematic = false;
        m_spline = null;
        if (m_animator is { IsAlive: true } animator && animator.GetAnimator() is { IsAlive: true } controller)
            controller.IsEnabled = false;
    }
}
