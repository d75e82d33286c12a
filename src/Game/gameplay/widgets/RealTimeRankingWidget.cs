/*
 * Redraws a fixed set of existing row objects from Ranking.RankedPlayers instead of creating rows.
 * OnCreate subscribes to the ranking's change event and draws once; after that each event runs
 * UpdateScore, which rewrites the whole board and keeps no state between calls. The position in
 * the ranking list is the place, so the list must already be in order when UpdateScore reads it.
 */
using System;
using System.Globalization;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;

namespace TRGameplay;

/// <summary>
/// A live board of the ranking: a fixed number of top rows, and one extra row for the local player when they are
/// below the top rows; refreshed at creation and after every re-sort of the ranking.
/// </summary>
public class RealTimeRankingWidget : Component
{
    public string m_pointsSuffix = "pts";
    /// <summary>
    /// Index i here and in the name and points arrays belongs to row i of m_elements; an array may
    /// be shorter, and the rows past its end then go without that part.
    /// </summary>
    public UiImage[] m_rankingRenderers = Array.Empty<UiImage>();
    public TextLabel[] m_rankingNames = Array.Empty<TextLabel>();
    public TextLabel[] m_rankingPoints = Array.Empty<TextLabel>();
    /// <summary>The top rows; their count is the number of top rows.</summary>
    public SceneObject[] m_elements = Array.Empty<SceneObject>();
    public SceneObject? m_extraElement;
    /// <summary>Not consulted.</summary>
    public UiImage? m_rankingExtraRenderer;
    public TextLabel? m_rankingExtraName;
    public TextLabel? m_rankingExtraPoints;
    public TextLabel? m_extraRank;
    public bool m_colorLocalPlayerDifferent = true;
    public Rgba m_otherColor = RankingColours.BLACK;
    public Rgba m_playerColor = RankingColours.YELLOW;
    public Rgba m_otherPlayerTextColour = RankingColours.GREY;
    public Rgba m_playerTextColour = RankingColours.BLACK;

    protected override void OnCreate()
    {
        Ranking.RankingChanged += Ranking_RankingChanged;
        UpdateScore();
    }

    /// <summary>
    /// The event is static, so without this it would keep the destroyed widget referenced and go on
    /// calling UpdateScore on it.
    /// </summary>
    protected override void OnDestroyed() => Ranking.RankingChanged -= Ranking_RankingChanged;

    private void Ranking_RankingChanged() => UpdateScore();

    public void UpdateScore()
    {
        var ranking = Ranking.RankedPlayers;
        var rows = m_elements.Length;
        var playerShown = false;
        for (var i = 0; i < rows; i++)
        {
            var shown = i < ranking.Count;
            // Set both ways on every refresh, so a row hidden while the ranking was short comes
            // back when it grows.
            m_elements[i].SetActive(shown);
            if (!shown)
                continue;
            var p = ranking[i];
            if (i < m_rankingNames.Length)
            {
                if (m_colorLocalPlayerDifferent)
                    m_rankingNames[i].Colour = p.IsLocalPlayer ? m_playerTextColour : m_otherPlayerTextColour;
                m_rankingNames[i].Text = p.GetName();
            }
            if (i < m_rankingPoints.Length)
                m_rankingPoints[i].Text = Points(p.Points);
            if (m_colorLocalPlayerDifferent && i < m_rankingRenderers.Length)
                m_rankingRenderers[i].Colour = p.IsLocalPlayer ? m_playerColor : m_otherColor;
            // Accumulates over the rows, so a later row of another participant does not clear it;
            // hidden rows never get this far.
            playerShown |= p.IsLocalPlayer;
        }
        if (m_extraElement is null)
            return;
        if (playerShown)
        {
            m_extraElement.SetActive(false);
            return;
        }
        var found = -1;
        // Starts at the first place below the top rows, since the loop above has already checked
        // the earlier ones.
        for (var k = rows; k < ranking.Count; k++)
            if (ranking[k].IsLocalPlayer)
                found = k;
        m_extraElement.SetActive(true);
        if (found >= 0)
        {
            var p = ranking[found];
            if (m_rankingExtraName is not null)
                m_rankingExtraName.Text = p.GetName();
            if (m_rankingExtraPoints is not null)
                m_rankingExtraPoints.Text = Points(p.Points);
        }
        // Turns the 0-based index into a place: with 3 top rows and the local player at index 6,
        // the label reads "7".
        if (m_extraRank is not null)
            m_extraRank.Text = (found + 1).ToString(CultureInfo.InvariantCulture);
    }

    private string Points(int points) => points.ToString(CultureInfo.InvariantCulture) + m_pointsSuffix;
}
