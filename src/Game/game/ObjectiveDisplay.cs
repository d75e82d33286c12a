using System;
using System.Collections.Generic;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;
using Swivel.Engine.UserInterface;

/// <summary>
/// Shows the level's short description and the current objective's tally. When a counted objective is done, its
/// final count (3/3) stays up for a moment before the read-out moves on to the next objective or hides.
/// </summary>
public class ObjectiveDisplay : Component
{
    /// <summary>Real seconds a finished objective's final count stays on screen.</summary>
    public const float FINAL_COUNT_HOLD = 1.2f;

    public TextLabel? m_objectiveText;
    public TextLabel? m_objectiveTally;

    private (int Done, int Target) _shownTally = (-1, -1);
    private string _tallyText = "";
    private Objective? _lastObjective;
    private float _holdUntil = -1f;
    private (int Done, int Target) _heldTally;
    // Every "done/target" text a level's counted objectives can show, made when the level is first seen, so a hit in
    // play makes no text; keyed by the target, kept across levels (a few targets recur).
    private readonly Dictionary<int, string[]> _tallyTexts = new();
    private Level? _talliedLevel;

    /// <summary>Targets above this get their texts made as they are shown instead.</summary>
    private const int MAX_PREMADE_TARGET = 1000;

    protected override void OnEveryFrame()
    {
        var manager = LevelManager.Instance!;
        var level = manager.m_currentLevel;
        if (m_objectiveText is not null)
            m_objectiveText.Text = level?.LevelDescShort ?? "";
        if (m_objectiveTally is null)
            return;
        if (level is not null && level != _talliedLevel)
            MakeTallyTexts(level);
        var current = level?.GetCurrentObjective();
        if (current != _lastObjective)
        {
            // The objective on show has just been done (not a new level's first): hold its final count.
            if (_lastObjective is { } done && done.IsComplete() && IsCounted(done.m_levelObjective) && level!.m_objectives.Contains(done))
            {
                _holdUntil = Clock.RealTime + FINAL_COUNT_HOLD;
                _heldTally = FinalTally(done);
            }
            else
                _holdUntil = -1f;
            _lastObjective = current;
        }
        if (Clock.RealTime < _holdUntil)
        {
            ShowTally(_heldTally);
            return;
        }
        if (level is not null && IsCounted(manager.GetObjectiveType()))
            ShowTally(manager.GetTally());
        else
        {
            m_objectiveTally.SceneObject.SetActive(false);
            m_objectiveTally.SceneObject.Parent?.SetActive(false);
        }
    }

    private void ShowTally((int Done, int Target) tally)
    {
        m_objectiveTally!.SceneObject.Parent?.SetActive(true);
        m_objectiveTally.SceneObject.SetActive(true);
        // Rebuild the text only when the numbers change, so a steady frame allocates nothing.
        if (tally != _shownTally)
        {
            _shownTally = tally;
            _tallyText = _tallyTexts.TryGetValue(tally.Target, out var texts) && (uint)tally.Done < (uint)texts.Length
                ? texts[tally.Done]
                : $"{tally.Done}/{tally.Target}";
        }
        m_objectiveTally.Text = _tallyText;
    }

    private void MakeTallyTexts(Level level)
    {
        _talliedLevel = level;
        foreach (var objective in level.m_objectives)
        {
            if (!IsCounted(objective.m_levelObjective))
                continue;
            var target = FinalTally(objective).Target;
            // The last paying hits can go past a damage goal (115/110): its texts run on as far as the props could pay.
            var last = objective.m_levelObjective == Objective.ObjectiveType.DO_DAMAGE ? target + Payable(level) : target;
            if (target < 0 || last > MAX_PREMADE_TARGET || (_tallyTexts.TryGetValue(target, out var made) && made.Length > last))
                continue;
            var texts = new string[last + 1];
            for (var done = 0; done <= last; done++)
                texts[done] = $"{done}/{target}";
            _tallyTexts[target] = texts;
        }
    }

    /// <summary>All the money the level's props can pay, rounded up.</summary>
    private static int Payable(Level level)
    {
        var sum = 0f;
        foreach (var prop in level.SceneObject.GetComponentsInChildren<DamageableObject>(includeInactive: true))
            sum += Math.Max(0f, prop.m_moneyForDamage);
        return (int)Math.Min(MAX_PREMADE_TARGET, MathF.Ceiling(sum));
    }

    private static bool IsCounted(Objective.ObjectiveType kind) =>
        kind is Objective.ObjectiveType.HIT_PEOPLE or Objective.ObjectiveType.DO_DAMAGE or Objective.ObjectiveType.SMASH_OBJECTS;

    private static (int Done, int Target) FinalTally(Objective objective) =>
        objective.m_levelObjective == Objective.ObjectiveType.DO_DAMAGE
            ? ((int)objective.m_currentDamage, (int)objective.m_doDamageTarget)
            : (objective.m_targetMax, objective.m_targetMax);
}
