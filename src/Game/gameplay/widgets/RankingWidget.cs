using Swivel.Engine.Content;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;

namespace TRGameplay;

/// <summary>A results table built once on its first frame: one row per participant of the ranking, best first.</summary>
public class RankingWidget : Component
{
    /// <summary>Template of a row, with a <see cref="RankingCell"/> on its root.</summary>
    public Template? m_cellModel;
    /// <summary>The container that stacks the rows.</summary>
    public VerticalLayout? m_layout;

    protected override void OnFirstFrame()
    {
        if (m_cellModel is null)
            return;
        var parent = m_layout?.SceneObject ?? SceneObject;
        var ranking = Ranking.RankedPlayers;
        for (var i = 0; i < ranking.Count; i++)
        {
            var p = ranking[i];
            m_cellModel.Copy<RankingCell>(parent).Init(p.GetName(), p.Points, i, p.IsLocalPlayer);
        }
    }
}
