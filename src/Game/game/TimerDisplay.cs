using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;

/// <summary>Shows the remaining time; hides its frame when the level has no time limit.</summary>
public class TimerDisplay : Component
{
    public TextLabel? m_text;
    public SceneObject? m_holder;
    public string m_suffix = "";

    private string _shownRemaining = "";
    private string _text = "";

    protected override void OnFirstFrame()
    {
        if (TimeManager.Instance!.GetGameLength() <= 0f)
            m_holder?.SetActive(false);
        Refresh();
    }

    protected override void OnEveryFrame() => Refresh();

    private void Refresh()
    {
        if (m_text is null)
            return;
        var remaining = TimeManager.Instance!.GetFormattedTimeRemaining();
        if (remaining != _shownRemaining)
        {
            _shownRemaining = remaining;
            _text = remaining + m_suffix;
        }
        m_text.Text = _text;
    }
}
