/*
 * Keeps one settings row in step with GameSettings, which holds the value. Bind hooks up the
 * controls and shows the current value; after that, input goes to GameSettings, and the row
 * redraws when Changed comes back with its key.
 */
using System.Globalization;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;

/// <summary>One row of the settings screen, bound to one setting: a switch that flips it, or a slider that sets it as it moves.</summary>
public class SettingRow : Component
{
    public TextLabel? m_label;
    /// <summary>Shows a slider's value in per cent; optional.</summary>
    public TextLabel? m_value;
    public Button? m_button;
    public Slider? m_slider;
    public SceneObject? m_on;
    public SceneObject? m_off;

    private SettingEntry? m_entry;

    public SettingEntry? Entry => m_entry;

    public void Bind(SettingEntry entry)
    {
        m_entry = entry;
        SceneObject.Name = "Row " + entry.Key;
        if (m_label is not null)
            m_label.Text = entry.Label;
        if (m_button is not null)
            m_button.Clicked += Flip;
        if (m_slider is not null)
        {
            m_slider.ValueChanged += value => GameSettings.Set(entry.Key, value);
            // Each move already stores and applies the value; the save data is written only here.
            m_slider.Committed += _ => GameSettings.Commit(entry.Key);
        }
        GameSettings.Changed += GameSettings_Changed;
        Show(GameSettings.Get(entry.Key));
    }

    /// <summary>
    /// Changed is static, so without this it would keep calling the destroyed row.
    /// </summary>
    protected override void OnDestroyed() => GameSettings.Changed -= GameSettings_Changed;

    private void Flip()
    {
        if (m_entry is null)
            return;
        GameSettings.Set(m_entry.Key, GameSettings.IsOn(m_entry.Key) ? 0f : 1f);
        GameSettings.Commit(m_entry.Key);
    }

    private void GameSettings_Changed(string key, float value)
    {
        if (m_entry is not null && key == m_entry.Key)
            Show(value);
    }

    private void Show(float value)
    {
        // Exactly 0.5 counts as off, matching GameSettings.IsOn.
        m_on?.SetActive(value > 0.5f);
        m_off?.SetActive(value <= 0.5f);
        if (m_slider is not null)
            m_slider.Value = value;
        // The cast alone would truncate: 0.678 gives 67.8, shown as 68% instead of 67%.
        if (m_value is not null)
            m_value.Text = ((int)System.MathF.Round(value * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
