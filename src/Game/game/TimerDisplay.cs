using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;

/// <summary>Shows the remaining time; hides its frame when the level has no time limit.</summary>
public class TimerDisplay : Component
{
    public TextLabel? m_text;
    public SceneObject? m_holder;
    public string m_suffix = "";

    private string _text = "";
    private int _shownSeconds = int.MinValue;
    // The read-out's texts for 0 to 59 seconds with the suffix, made at the first frame, so play makes none.
    private readonly string[] _texts = new string[60];
    private string? _textsSuffix;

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
        var suffix = m_suffix ?? "";
        if (!ReferenceEquals(_textsSuffix, suffix))
        {
            for (var i = 0; i < _texts.Length; i++)
                _texts[i] = TimeManager.TwoDigits(i) + suffix;
            _textsSuffix = suffix;
            _shownSeconds = int.MinValue;
        }
        var seconds = TimeManager.Instance!.GetSecondsRemainingShown();
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _text = (uint)seconds < (uint)_texts.Length ? _texts[seconds] : TimeManager.TwoDigits(seconds) + suffix;
        }
        m_text.Text = _text;
    }
}
