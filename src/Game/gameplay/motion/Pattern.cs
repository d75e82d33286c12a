using System;
using System.Collections.Generic;
using Swivel.Engine.Content;
using Swivel.Engine.Scene;

namespace TRGameplay;

/// <summary>
/// Plays the <see cref="PatternMovement"/>s on its object one after another, forward and then wrapping to the first,
/// or walking back through them when ping-ponging. Each finished movement hands the time it overshot to the next,
/// and a start offset skips whole movements, so the sequence keeps exact time. A pattern never stops by itself.
/// </summary>
public class Pattern : Component
{
    [NotContent] public PatternMovement[] m_movements = Array.Empty<PatternMovement>();
    [NotContent] public int m_current = -1;
    [NotContent] public bool m_backWards;
    public float m_speedMultiplier = 1f;
    /// <summary>Time to skip into the sequence; afterwards the overshoot carried from one movement to the next.</summary>
    public float m_timeOffset;
    public bool m_pingpong;
    public bool m_playOnStart = true;

    private readonly Action<float> m_movementFinished;

    public Pattern() => m_movementFinished = MovementFinished;

    /// <summary>The movement playing now, or null before the first.</summary>
    public PatternMovement? Current => m_current >= 0 && m_current < m_movements.Length ? m_movements[m_current] : null;

    /// <summary>True while the current movement is played backwards.</summary>
    public bool IsWalkingBackwards => m_backWards;

    protected override void OnCreate()
    {
        var found = new List<PatternMovement>();
        SceneObject.GetComponents(found);
        m_movements = found.ToArray();
        foreach (var m in m_movements)
            m.ClearSelfDriving();
    }

    protected override void OnFirstFrame()
    {
        if (m_playOnStart)
            PlayNext();
    }

    public void PlayPattern() => PlayNext();

    /// <summary>Steps to the next movement of the walk (wrapping or turning at the ends) and starts it.</summary>
    public void PlayNext()
    {
        if (m_movements.Length == 0)
            return;
        Step();
        Play();
    }

    /// <summary>
    /// Starts the current movement after skipping the whole movements that <see cref="m_timeOffset"/> covers, by
    /// their durations only (start phases and repetitions are not counted). A negative offset steps back: walking
    /// forward it retries the same movement with the offset grown by its duration, walking backwards it moves two
    /// movements back. Movements without duration are never skipped, so no offset can loop without end.
    /// </summary>
    public void Play()
    {
        if (m_movements.Length == 0)
            return;
        if (m_current < 0 || m_current >= m_movements.Length)
            m_current = 0;
        while (true)
        {
            var m = m_movements[m_current];
            var dur = m.Duration;
            if (dur > 0f && m_timeOffset < 0f)
            {
                m_timeOffset += dur;
                m_current -= 1;
                Step();
            }
            else if (dur > 0f && m_timeOffset >= dur)
            {
                m_timeOffset -= dur;
                Step();
            }
            else
            {
                if (m_backWards)
                    m.PlayBackwards(m_movementFinished, m_timeOffset, m_speedMultiplier);
                else
                    m.Play(m_movementFinished, m_timeOffset, m_speedMultiplier);
                return;
            }
        }
    }

    /// <summary>Stops the current movement where it is (the object is not put back); the position in the sequence stays.</summary>
    public void StopPattern()
    {
        if (Current is { } m)
            m.Stop(false);
    }

    private void Step()
    {
        m_current += m_backWards ? -1 : 1;
        if (m_backWards)
        {
            if (m_current < 0)
            {
                m_current = 0;
                m_backWards = false;
            }
        }
        else if (m_current >= m_movements.Length)
        {
            if (m_pingpong)
            {
                m_backWards = true;
                m_current = m_movements.Length - 1;
            }
            else
            {
                m_current = 0;
            }
        }
    }

    private void MovementFinished(float leftover)
    {
        m_timeOffset = leftover;
        PlayNext();
        // The leftover already holds this frame's time; a movement that has not yet had its turn this frame must not add it again.
        Current?.HoldThisFrame();
    }
}
