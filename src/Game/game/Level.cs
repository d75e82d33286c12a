using System;
using System.Collections.Generic;
using Swivel.Engine.Content;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;
using TRCore;

/// <summary>
/// The root component of a level template: its objectives, time limit, spawn point and chair. It receives every
/// collider the chair touches and completes the level when all objectives are done.
/// </summary>
public class Level : Component
{
    public List<Objective> m_objectives = new();
    public bool m_objectiveOrderSequential;
    public float m_levelTime;
    public SceneObject? m_spawnPoint;
    public Template? m_chair;
    public Template? m_moneyDamageVFX;
    public float m_vfxKillTime = 2f;
    public string m_levelDescLong = "";
    public string m_levelDescShort = "";
    public int m_currentLevelIndex;
    public bool m_levelComplete;
    public OfficeChair? m_currentChair;
    /// <summary>Completion within this many seconds earns three stars; 0 derives it from the time limit.</summary>
    public float m_threeStarTime;
    /// <summary>Completion within this many seconds earns two stars; 0 derives it from the three-star time.</summary>
    public float m_twoStarTime;

    /// <summary>Money signs made at the load for a damage goal: enough for the hits that come close together.</summary>
    private const int MONEY_SIGNS_AHEAD = 4;

    public string LevelDescShort => m_levelDescShort;

    public string LevelDescLong => m_levelDescLong;

    protected override void OnCreate()
    {
        foreach (var objective in m_objectives)
        {
            objective.ConfigObjective();
            // The money signs that the first paying hits show are built now, at the load, and handed out at those hits.
            if (objective.m_levelObjective == Objective.ObjectiveType.DO_DAMAGE && m_moneyDamageVFX is not null)
                m_moneyDamageVFX.PrepareBriefCopies(Math.Min(MONEY_SIGNS_AHEAD, SceneObject.GetComponentsInChildren<DamageableObject>(includeInactive: true).Count));
        }
        if (m_levelTime > 0f)
            TimeManager.Instance!.SetGameLength(m_levelTime);
    }

    protected override void OnFirstFrame()
    {
        if (m_chair is null)
            return;
        var chairObject = m_chair.Copy(SceneObject);
        m_currentChair = chairObject.GetComponent<OfficeChair>();
        if (m_spawnPoint is not null)
            chairObject.Position = m_spawnPoint.Position;
    }

    /// <summary>
    /// The objective shown to the player: a flagged one first; else, in a sequential level, the one at the current
    /// index, and in an any-order level the first one still open (the index there can point at one already done).
    /// </summary>
    public Objective? GetCurrentObjective()
    {
        foreach (var objective in m_objectives)
            if (objective.m_missionToBeDisplayed)
                return objective;
        if (!m_objectiveOrderSequential)
        {
            foreach (var objective in m_objectives)
                if (!objective.IsComplete())
                    return objective;
            return null;
        }
        return m_currentLevelIndex >= 0 && m_currentLevelIndex < m_objectives.Count ? m_objectives[m_currentLevelIndex] : null;
    }

    /// <summary>(done, target) of the current objective; (0, 0) for a collider objective.</summary>
    public (int Done, int Target) GetTally()
    {
        var objective = GetCurrentObjective();
        if (objective is null)
            return (0, 0);
        return objective.m_levelObjective switch
        {
            Objective.ObjectiveType.HIT_PEOPLE or Objective.ObjectiveType.SMASH_OBJECTS =>
                (objective.m_targetMax - objective.m_hitTargets.Count, objective.m_targetMax),
            Objective.ObjectiveType.DO_DAMAGE => ((int)objective.m_currentDamage, (int)objective.m_doDamageTarget),
            _ => (0, 0),
        };
    }

    public void OnHitCollider(Collider col, bool isTrigger)
    {
        if (m_levelComplete)
            return;
        if (m_objectiveOrderSequential)
        {
            // A sequential level whose index has run past its list (or that has none) has nothing to check.
            if (m_currentLevelIndex >= 0 && m_currentLevelIndex < m_objectives.Count)
                Check(m_objectives[m_currentLevelIndex], col, isTrigger);
        }
        else
        {
            foreach (var objective in m_objectives)
                Check(objective, col, isTrigger);
        }
        CheckForLevelComplete();
    }

    public void CheckForLevelComplete()
    {
        foreach (var objective in m_objectives)
            if (!objective.IsComplete())
                return;
        LevelComplete();
    }

    public void Check(Objective objective, Collider col, bool isTrigger)
    {
        if (objective.IsComplete())
            return;
        switch (objective.m_levelObjective)
        {
            case Objective.ObjectiveType.HIT_PEOPLE:
                if (col.SceneObject.GetComponent<Employee>() is not null)
                    RemoveHitTarget(objective, col);
                break;
            case Objective.ObjectiveType.SMASH_OBJECTS:
                RemoveHitTarget(objective, col);
                break;
            case Objective.ObjectiveType.HIT_COLLIDER:
                if (col == objective.m_targetTrigger)
                {
                    TargetMarker.PopFor(col.SceneObject);
                    CompleteAndAdvance(objective);
                }
                break;
            case Objective.ObjectiveType.DO_DAMAGE:
                var damageable = col.SceneObject.GetComponent<DamageableObject>();
                if (damageable is not null)
                {
                    var damage = damageable.OnHit();
                    objective.m_currentDamage += damage;
                    if (damage > 0f)
                        GameSounds.Play(GameSounds.Cue.Money);
                    if (damage > 0f && m_moneyDamageVFX is not null)
                    {
                        m_moneyDamageVFX.CopyFor(m_vfxKillTime, col.SceneObject.Position, System.Numerics.Quaternion.Identity, SceneObject);
                    }
                }
                if (objective.m_currentDamage >= objective.m_doDamageTarget)
                    CompleteAndAdvance(objective);
                break;
        }
    }

    public void RemoveHitTarget(Objective objective, Collider col)
    {
        // A target that counts loses its marks, so only the ones still to hit look like targets.
        if (objective.m_hitTargets.Remove(col))
            TargetMarker.PopFor(col.SceneObject);
        if (objective.m_hitTargets.Count == 0)
            CompleteAndAdvance(objective);
    }

    private void CompleteAndAdvance(Objective objective)
    {
        objective.Complete();
        m_currentLevelIndex++;
    }

    public void LevelComplete()
    {
        if (m_levelComplete)
            return;
        Umbrella.Instance.Haptics?.TriggerBurst(5, 0.1f);
        LevelManager.Instance!.m_levelComplete = true;
        m_levelComplete = true;
        GameplayEvents.SendLevelCompleteEvent();
    }
}
