using Swivel.Engine.Mathematics;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;

/// <summary>
/// One level on the level-select screen: its number, its stars and best time, and a lock when it cannot be played
/// yet. Its button plays the level.
/// </summary>
public class LevelTile : Component
{
    public TextLabel? m_number;
    public TextLabel? m_stars;
    public TextLabel? m_best;
    public UiImage? m_face;
    public SceneObject? m_lock;
    public LevelTileButton? m_button;
    public Rgba m_openColour = Rgba.Hex("#FF7A00");
    public Rgba m_nextColour = Rgba.Hex("#2DC653");
    public Rgba m_lockedColour = Rgba.Hex("#0F2440");

    /// <summary>The level's index in the level list.</summary>
    public int Index { get; private set; }

    public bool Playable { get; private set; }

    /// <summary>Shows level <paramref name="index"/> with its record; <paramref name="next"/> marks the next unplayed one.</summary>
    public void Show(int index, LevelRecords.Record record, bool playable, bool next)
    {
        Index = index;
        Playable = playable;
        if (m_number is not null)
            m_number.Text = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_stars is not null)
            m_stars.Text = playable ? LevelRecords.StarText(record.Stars) : "";
        if (m_best is not null)
            m_best.Text = !playable ? "" : record.Exists ? LevelRecords.FormatTime(record.Seconds) : next ? "Play!" : "—";
        if (m_face is not null)
            m_face.Colour = !playable ? m_lockedColour : next && !record.Exists ? m_nextColour : m_openColour;
        m_lock?.SetActive(!playable);
        if (m_button is not null)
            m_button.Interactable = playable;
    }
}

/// <summary>
/// A level tile's button: keyboard or gamepad steps up or down past the rows shown scroll the grid a row and move
/// the focus with it, instead of leaving the grid.
/// </summary>
public class LevelTileButton : Button, INavigationHandler
{
    public bool HandleNavigation(NavigationMove move) =>
        SceneObject.GetComponentInParent<LevelSelectScreen>() is { } screen && screen.StepPastEdge(this, move);
}
