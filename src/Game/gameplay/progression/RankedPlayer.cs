using Swivel.Engine.Scene;

namespace TRGameplay;

/// <summary>
/// One participant of the shared <see cref="Ranking"/>: it joins when created and leaves when destroyed. Point
/// changes through <see cref="AddPoints"/> and <see cref="SetPoints"/> mark the ranking for a re-sort at the end of
/// the frame; <see cref="Init"/> and <see cref="Reset"/> do not.
/// </summary>
public class RankedPlayer : Component
{
    public int m_points;
    public string m_name = "";
    public bool m_isLocalPlayer;

    public int Points => m_points;

    /// <summary>The display name (hides the scene object's name, which <c>SceneObject.Name</c> still gives).</summary>
    public new string Name => m_name;

    public bool IsLocalPlayer => m_isLocalPlayer;

    public string GetName() => m_name;

    protected override void OnCreate() => Ranking.RegisterElement(this);

    protected override void OnDestroyed() => Ranking.DeregisterElement(this);

    public void Init(string name, bool isLocalPlayer = false)
    {
        m_name = name;
        m_isLocalPlayer = isLocalPlayer;
        m_points = 0;
    }

    public void ChangeName(string _name) => m_name = _name;

    public void AddPoints(int points)
    {
        m_points += points;
        Ranking.ScoreChanged();
    }

    public void SetPoints(int points)
    {
        m_points = points;
        Ranking.ScoreChanged();
    }

    public void Reset() => m_points = 0;
}
