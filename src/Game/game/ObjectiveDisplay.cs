using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;

/// <summary>Shows the level's short description and the current objective's tally.</summary>
public class ObjectiveDisplay : Component
{
    public TextLabel? m_objectiveText;
    public TextLabel? m_objectiveTally;

    private (int Done, int Target) _shownTally = (-1, -1);
    private string _tallyText = "";

    protected override void OnEveryFrame()
    {
        var manager = LevelManager.Instance!;
        if (m_objectiveText is not null)
            m_objectiveText.Text = manager.m_currentLevel?.LevelDescShort ?? "";
        if (m_objectiveTally is null)
            return;
        switch (manager.GetObjectiveType())
        {
            case Objective.ObjectiveType.HIT_PEOPLE:
            case Objective.ObjectiveType.DO_DAMAGE:
            case Objective.ObjectiveType.SMASH_OBJECTS:
                m_objectiveTally.SceneObject.SetActive(true);
                var tally = manager.GetTally();
                // Rebuild the text only when the numbers change, so a steady frame allocates nothing.
                if (tally != _shownTally)
                {
                    _shownTally = tally;
                    _tallyText = $"{tally.Done}/{tally.Target}";
                }
                m_objectiveTally.Text = _tallyText;
                break;
            default:
                m_objectiveTally.SceneObject.SetActive(false);
                m_objectiveTally.SceneObject.Parent?.SetActive(false);
                break;
        }
    }
}
