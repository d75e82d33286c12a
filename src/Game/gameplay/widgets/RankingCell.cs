/*
 * Writes one ranking entry into whichever labels and image are assigned; RankingWidget calls Init
 * once on each row it copies, and nothing here listens for later changes, so a new standing needs
 * another Init call.
 */
using System.Globalization;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;

namespace TRGameplay;

/// <summary>One row of a results table: name, points, place number, podium colours and a local-player tint.</summary>
public class RankingCell : Component
{
    public string m_pointsSuffix = "pts";
    public string m_pointsPrefix = "$";
    public UiImage? m_renderer;
    public TextLabel? m_name;
    public TextLabel? m_points;
    public TextLabel? m_position;
    public bool m_colorLocalPlayerDifferent;
    public Rgba m_otherColor = RankingColours.BLACK;
    public Rgba m_playerColor = RankingColours.GREY;
    public bool m_colorWinningPositions = true;
    public Rgba m_firstColor = RankingColours.YELLOW;
    public Rgba m_secondColor = RankingColours.GREY;
    public Rgba m_thirdColor = RankingColours.MAGENTA;
    public Rgba m_normalColor = RankingColours.BLACK;

    /// <summary>Fills the row; <paramref name="position"/> is the 0-based place in the ranking.</summary>
    public void Init(string name, int points, int position, bool isPlayer)
    {
        if (m_name is not null)
            m_name.Text = name;
        if (m_points is not null)
            m_points.Text = m_pointsPrefix + points.ToString(CultureInfo.InvariantCulture) + m_pointsSuffix;
        // With the flag off, the image keeps the colour it already has.
        if (m_colorLocalPlayerDifferent && m_renderer is not null)
            m_renderer.Colour = isPlayer ? m_playerColor : m_otherColor;
        // Leaving here skips only the place number and its colour; a step added below would also
        // be skipped for rows without this label.
        if (m_position is null)
            return;
        m_position.Text = (position + 1).ToString(CultureInfo.InvariantCulture);
        // Chosen by the 0-based place, not the number shown: place 2 reads "3" and takes
        // m_thirdColor, place 3 reads "4" and takes m_normalColor.
        if (m_colorWinningPositions)
            m_position.Colour = position switch
            {
                0 => m_firstColor,
                1 => m_secondColor,
                2 => m_thirdColor,
                _ => m_normalColor,
            };
    }
}
