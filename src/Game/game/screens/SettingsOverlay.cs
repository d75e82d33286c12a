using Swivel.Engine.Content;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using TRCore;
using UI;

/// <summary>
/// The settings screen, over the start screen or the pause overlay: one row per entry of the settings table, made
/// from the toggle or slider row template. While it is open over a paused round the music plays, so its volume is
/// heard. Leaving it writes the save data.
/// </summary>
public class SettingsOverlay : Overlay
{
    public const string PATH = "Prefabs/Overlays/SettingsScreen";

    /// <summary>Where the rows go (a vertical layout).</summary>
    public SceneObject? m_rows;
    public Template? m_toggleRow;
    public Template? m_sliderRow;

    /// <summary>Shows the settings on top of whatever is up.</summary>
    public static SettingsOverlay? Open() => OverlayManager.Instance?.Open<SettingsOverlay>(PATH);

    protected override void OnCreate()
    {
        if (m_rows is null)
            return;
        var height = 0f;
        foreach (var entry in GameSettings.Entries)
        {
            var template = entry.Kind == SettingKind.Slider ? m_sliderRow : m_toggleRow;
            var row = template?.Copy(m_rows);
            row?.GetComponent<SettingRow>()?.Bind(entry);
            height += row?.GetComponent<UiRect>()?.SizeDelta.Y ?? 0f;
        }
        FitRows(height);
    }

    // The rows' column, and the panel around it, grow or shrink to the rows the table has.
    private void FitRows(float rowsHeight)
    {
        var count = GameSettings.Entries.Count;
        var spacing = m_rows!.GetComponent<VerticalLayout>()?.Spacing ?? 0f;
        var column = m_rows.GetComponent<UiRect>();
        if (column is null || count == 0)
            return;
        var wanted = rowsHeight + spacing * (count - 1);
        var change = wanted - column.SizeDelta.Y;
        column.SizeDelta = column.SizeDelta with { Y = wanted };
        if (m_rows.Parent?.GetComponent<UiRect>() is { } panel)
            panel.SizeDelta = panel.SizeDelta with { Y = panel.SizeDelta.Y + change };
    }

    protected override void OnSwitchedOn() => GamePause.Instance?.LetMusicPlay(true);

    public override void OnClosed()
    {
        if (GamePause.IsPaused)
            GamePause.Instance?.LetMusicPlay(false);
        Umbrella.Instance.Core?.SaveBucketData();
        // The start screen's own sound switch shows what the settings left.
        foreach (var widget in Find.All<TRGameplay.SoundToggleWidget>())
            widget.UpdateVisuals();
    }

    /// <summary>Bound to the done control.</summary>
    public void Done() => Close();
}
