using System.Collections.Generic;
using System.Numerics;
using Swivel.Engine.Content;
using Swivel.Engine.Input;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using TRCore.Events;
using TRGameplay;
using UI;

/// <summary>
/// The level-select screen, opened from the start screen: a grid of the levels with their stars and best times that
/// scrolls a row at a time (drag, or move the focus past the edge). Every level up to the next unplayed one can be
/// played; playing an earlier one leaves the stored progress where it is. Arrow keys move the focus, Enter or Space
/// plays, Escape or the back control returns to the start screen.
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
    private int m_focus;
    private int m_firstRow;
    private float m_dragFrom = float.NaN;

    /// <summary>The first row shown.</summary>
    public int FirstRow => m_firstRow;

    /// <summary>The tile with the keyboard's and gamepad's focus.</summary>
    public int Focus => m_focus;

    public IReadOnlyList<LevelTile> Tiles => m_tiles;

    private int Rows => (m_tiles.Count + m_columns - 1) / System.Math.Max(1, m_columns);

    /// <summary>The highest level index that may be played: the next unplayed one (all of them once the list loops).</summary>
    public static int LastPlayable(int levelCount) => System.Math.Min(GameProgressManager.Level, levelCount - 1);

    protected override void OnCreate() => Build();

    protected override void OnSwitchedOn() => CoreEvents.SystemBackPressed += Back;

    protected override void OnSwitchedOff() => CoreEvents.SystemBackPressed -= Back;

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
        m_focus = System.Math.Clamp(manager.m_chosenLevel >= 0 ? manager.m_chosenLevel : manager.CurrentLevelIndex, 0, System.Math.Max(0, last));
        ScrollTo(m_focus / System.Math.Max(1, m_columns));
        Refocus();
    }

    protected override void OnEveryFrame()
    {
        if (m_tiles.Count == 0)
            return;
        var last = LastPlayable(m_tiles.Count);
        var move = 0;
        if (PointerInput.WasKeyPressed(Key.Right) || PointerInput.WasKeyPressed(Key.D)) move = 1;
        else if (PointerInput.WasKeyPressed(Key.Left) || PointerInput.WasKeyPressed(Key.A)) move = -1;
        else if (PointerInput.WasKeyPressed(Key.Down) || PointerInput.WasKeyPressed(Key.S)) move = m_columns;
        else if (PointerInput.WasKeyPressed(Key.Up) || PointerInput.WasKeyPressed(Key.W)) move = -m_columns;
        if (move != 0)
        {
            m_focus = System.Math.Clamp(m_focus + move, 0, last);
            Refocus();
        }
        if (PointerInput.WasKeyPressed(Key.Enter) || PointerInput.WasKeyPressed(Key.Space))
        {
            Play(m_focus);
            return;
        }
        DragToScroll();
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

    private void Refocus()
    {
        var row = m_focus / m_columns;
        if (row < m_firstRow)
            ScrollTo(row);
        else if (row >= m_firstRow + m_visibleRows)
            ScrollTo(row - m_visibleRows + 1);
        for (var i = 0; i < m_tiles.Count; i++)
            m_tiles[i].SetFocused(i == m_focus);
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

    /// <summary>Bound to the back control and to Escape: back to the start screen.</summary>
    public void Back()
    {
        if (!IsActiveAndEnabled)
            return;
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
    }
}
