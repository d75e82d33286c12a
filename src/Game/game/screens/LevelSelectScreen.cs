using System.Collections.Generic;
using System.Numerics;
using Swivel.Engine.Content;
using Swivel.Engine.Input;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using TRGameplay;
using UI;

/// <summary>
/// The level-select screen, opened from the start screen: a grid of the levels with their stars and best times that
/// scrolls a row at a time (drag, or move the focus past the edge). Every level up to the next unplayed one can be
/// played; playing an earlier one leaves the stored progress where it is. Keyboard and gamepad move the focus as on
/// every screen (a step past the rows shown scrolls); the back key or the back control returns to the start screen.
/// </summary>
public class LevelSelectScreen : Screen
{
    public Template? m_tile;
    public UiRect? m_grid;
    public SceneObject? m_moreAbove;
    public SceneObject? m_moreBelow;
    public int m_columns = 3;
    public int m_visibleRows = 4;
    public Vector2 m_tileSize = new(240, 250);
    public Vector2 m_spacing = new(30, 30);

    private readonly List<LevelTile> m_tiles = new();
    private int m_firstRow;
    private float m_dragFrom = float.NaN;

    /// <summary>The first row shown.</summary>
    public int FirstRow => m_firstRow;

    public IReadOnlyList<LevelTile> Tiles => m_tiles;

    private int Rows => (m_tiles.Count + m_columns - 1) / System.Math.Max(1, m_columns);

    /// <summary>The highest level index that may be played: the next unplayed one (all of them once the list loops).</summary>
    public static int LastPlayable(int levelCount) => System.Math.Min(GameProgressManager.Level, levelCount - 1);

    protected override void OnCreate() => Build();

    private void Build()
    {
        var manager = LevelManager.Instance;
        if (m_tile is null || m_grid is null || manager is null)
            return;
        var count = manager.m_levelData.Count;
        var last = LastPlayable(count);
        for (var i = 0; i < count; i++)
        {
            var tile = m_tile.Copy(m_grid.SceneObject).GetComponent<LevelTile>();
            if (tile is null)
                continue;
            var template = manager.m_levelData[i].RootName;
            tile.Show(i, LevelRecords.Get(template), i <= last, i == last && i == GameProgressManager.Level);
            var index = i;
            if (tile.m_button is not null)
                tile.m_button.Clicked += () => Play(index);
            m_tiles.Add(tile);
        }
        var focus = System.Math.Clamp(manager.m_chosenLevel >= 0 ? manager.m_chosenLevel : manager.CurrentLevelIndex, 0, System.Math.Max(0, last));
        ScrollTo(focus / System.Math.Max(1, m_columns) - m_visibleRows / 2);
        if (focus < m_tiles.Count)
            UiNavigator.Current?.Focus(m_tiles[focus].m_button);
    }

    /// <summary>The tile index the keyboard and gamepad focus is on, or -1.</summary>
    public int Focus => UiNavigator.Current?.Focused is LevelTileButton button ? m_tiles.FindIndex(t => t.m_button == button) : -1;

    protected override void OnEveryFrame() => DragToScroll();

    /// <summary>A focus step up from the top row shown, or down from the bottom one, scrolls a row and takes the focus along.</summary>
    public bool StepPastEdge(LevelTileButton from, NavigationMove move)
    {
        var index = m_tiles.FindIndex(t => t.m_button == from);
        if (index < 0 || move is not (NavigationMove.Up or NavigationMove.Down))
            return false;
        var row = index / m_columns;
        var target = index + (move == NavigationMove.Down ? m_columns : -m_columns);
        var atEdge = move == NavigationMove.Down ? row == m_firstRow + m_visibleRows - 1 : row == m_firstRow;
        if (!atEdge || target < 0 || target >= m_tiles.Count || !m_tiles[target].Playable)
            return false;
        ScrollTo(m_firstRow + (move == NavigationMove.Down ? 1 : -1));
        UiNavigator.Current?.Focus(m_tiles[target].m_button);
        return true;
    }

    /// <summary>A drag on the grid of more than a row's height scrolls a row the other way, as a page follows a finger.</summary>
    private void DragToScroll()
    {
        if (m_grid is null)
            return;
        if (PointerInput.Pressed && m_grid.ScreenRect.Contains(PointerInput.Position))
            m_dragFrom = PointerInput.Position.Y;
        if (!PointerInput.Held)
        {
            m_dragFrom = float.NaN;
            return;
        }
        if (float.IsNaN(m_dragFrom) || m_tiles.Count == 0)
            return;
        var rowPixels = RowPixels();
        var moved = PointerInput.Position.Y - m_dragFrom;
        if (System.MathF.Abs(moved) < rowPixels)
            return;
        // Pointer y grows upwards: dragging up shows the rows below.
        ScrollTo(m_firstRow + (moved > 0 ? 1 : -1));
        m_dragFrom = PointerInput.Position.Y;
    }

    private float RowPixels()
    {
        var rect = m_grid!.ScreenRect;
        var units = m_visibleRows * m_tileSize.Y + (m_visibleRows - 1) * m_spacing.Y;
        return System.MathF.Max(1f, rect.Height * (m_tileSize.Y + m_spacing.Y) / units);
    }

    /// <summary>Shows the rows from <paramref name="row"/> (kept in range) and hides the others.</summary>
    public void ScrollTo(int row)
    {
        m_firstRow = System.Math.Clamp(row, 0, System.Math.Max(0, Rows - m_visibleRows));
        for (var i = 0; i < m_tiles.Count; i++)
        {
            var r = i / m_columns - m_firstRow;
            var c = i % m_columns;
            var visible = r >= 0 && r < m_visibleRows;
            m_tiles[i].SceneObject.SetActive(visible);
            if (visible && m_tiles[i].SceneObject.GetComponent<UiRect>() is { } rect)
                rect.AnchoredPosition = new Vector2((c - (m_columns - 1) * 0.5f) * (m_tileSize.X + m_spacing.X), -r * (m_tileSize.Y + m_spacing.Y));
        }
        m_moreAbove?.SetActive(m_firstRow > 0);
        m_moreBelow?.SetActive(m_firstRow + m_visibleRows < Rows);
    }

    /// <summary>Plays the level at <paramref name="index"/> when it may be played: the round starts on it at once.</summary>
    public void Play(int index)
    {
        if (index < 0 || index >= m_tiles.Count || !m_tiles[index].Playable)
            return;
        LevelManager.Instance!.ChooseLevel(index);
        if (GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false) is StartScreen start)
            start.StartGame();
    }

    /// <summary>Bound to the back control and the back key: back to the start screen.</summary>
    public void Back() => GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
}
