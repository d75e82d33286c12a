using System;
using System.Collections.Generic;
using Swivel.Engine.Physics;

/// <summary>One goal of a level: hit people, touch a collider, do damage or smash objects.</summary>
[Serializable]
public sealed class Objective
{
    public enum ObjectiveType
    {
        HIT_PEOPLE = 0,
        HIT_COLLIDER = 1,
        DO_DAMAGE = 2,
        SMASH_OBJECTS = 3,
        NUM = 4,
    }

    public ObjectiveType m_levelObjective;
    public Collider? m_targetTrigger;
    public List<Collider> m_hitTargets = new();
    public float m_doDamageTarget;
    public float m_currentDamage;
    public bool m_isComplete;
    public int m_targetMax;
    public bool m_missionToBeDisplayed;

    /// <summary>Remembers how many hit targets there were at the start, for the tally.</summary>
    public void ConfigObjective() => m_targetMax = m_hitTargets.Count;

    public bool IsComplete() => m_isComplete;

    public int GetTargetMax() => m_targetMax;

    public void Complete()
    {
        GameplayEvents.SendObjectiveComplete();
        m_isComplete = true;
    }
}
