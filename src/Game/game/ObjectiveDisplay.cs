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

    protected override void OnEveryFrame()
    {
        var manager = LevelManager.Instance!;
        var level = manager.m_currentLevel;
        if (m_objectiveText is not null)
            m_objectiveText.Text = level?.LevelDescShort ?? "";
        if (m_objectiveTally is null)
            return;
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
            _tallyText = $"{tally.Done}/{tally.Target}";
        }
        m_objectiveTally.Text = _tallyText;
    }

    private static bool IsCounted(Objective.ObjectiveType kind) =>
        kind is Objective.ObjectiveType.HIT_PEOPLE or Objective.ObjectiveType.DO_DAMAGE or Objective.ObjectiveType.SMASH_OBJECTS;

    private static (int Done, int Target) FinalTally(Objective objective) =>
        objective.m_levelObjective == Objective.ObjectiveType.DO_DAMAGE
            ? ((int)objective.m_currentDamage, (int)objective.m_doDamageTarget)
            : (objective.m_targetMax, objective.m_targetMax);
}
