using System.Collections;
using System.Globalization;
using Swivel.Engine.Content;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Routines;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;

namespace TRGameplay;

/// <summary>
/// Shows the player level of the experience manager (this level and the next, counted from 1) and the progress
/// through the level as a fill bar that grows towards each new value in ticks of at least <see cref="m_stepValue"/>;
/// a lower value (a new level) shows at the next tick.
/// </summary>
/// <remarks>
/// Ticks wait scaled time unless <see cref="m_useRealTime"/> is on. The bar resumes when the widget is shown again
/// after being hidden.
/// </remarks>
public class ExperienceWidget : Component, IContentValidation
{
    public TextLabel? m_levelText;
    public TextLabel? m_nextLevelText;
    public UiImage? m_progressImage;
    public string? m_suffix;
    public string? m_prefix;
    /// <summary>Divisor of the remaining distance per tick.</summary>
    public int m_valueInterpSpeed = 4;
    /// <summary>Seconds between ticks.</summary>
    public float m_valueDelay = 0.03f;
    /// <summary>Smallest upward move per tick, and the distance below which the bar snaps to its target.</summary>
    public float m_stepValue = 0.02f;
    /// <summary>Not consulted.</summary>
    public bool m_started;
    /// <summary>Tick in real seconds instead of scaled ones.</summary>
    public bool m_useRealTime;
    [NotContent] public float m_value;
    [NotContent] public float m_followValue;

    private readonly TickWait m_tick = new();
    private RoutineHandle? m_transition;

    protected override void OnCreate()
    {
        ExperienceManager.XPChanged += HandleXPChanged;
        ExperienceManager.LevelUp += HandleLevelUp;
        Init();
    }

    protected override void OnSwitchedOn()
    {
        if (m_transition is null || m_transition.IsDone)
            m_transition = StartRoutine(TransitionXPBar());
    }

    protected override void OnDestroyed()
    {
        ExperienceManager.XPChanged -= HandleXPChanged;
        ExperienceManager.LevelUp -= HandleLevelUp;
    }

    /// <summary>Writes both level labels and shows the current progress without animation.</summary>
    public void Init()
    {
        var manager = ExperienceManager.Instance;
        var level = manager?.Level ?? 0;
        if (m_levelText is not null)
            m_levelText.Text = LevelText(level + 1);
        if (m_nextLevelText is not null)
            m_nextLevelText.Text = LevelText(level + 2);
        m_value = manager?.CurrentXPNormalized ?? 0f;
        SetValue(m_value, false);
    }

    public void HandleLevelUp(int level, int reward) => Init();

    public void HandleXPChanged(float value) => SetValue(value, true);

    /// <summary>
    /// Sets the progress to show. Animated, a transition still running first jumps to its previous target and the new
    /// one starts there; the same target again changes nothing. Not animated, the fill shows at once.
    /// </summary>
    public void SetValue(float newValue, bool animate = true)
    {
        float shown;
        if (animate && FloatMath.Approximately(newValue, m_value))
        {
            shown = m_followValue;
        }
        else
        {
            shown = animate ? m_value : newValue;
            m_followValue = shown;
        }
        m_value = newValue;
        if (m_progressImage is not null)
            m_progressImage.FillAmount = shown;
    }

    public string? ValidateContent() => m_valueInterpSpeed >= 1 ? null : $"ExperienceWidget: m_valueInterpSpeed must be 1 or more, not {m_valueInterpSpeed}";

    private string LevelText(int number) => m_prefix + " " + number.ToString(CultureInfo.InvariantCulture) + " " + m_suffix;

    private IEnumerator TransitionXPBar()
    {
        while (true)
        {
            var d = m_value - m_followValue;
            if (FloatMath.Approximately(m_followValue, m_value) || d < m_stepValue)
            {
                m_followValue = m_value;
            }
            else
            {
                var s = d / m_valueInterpSpeed;
                if (s < m_stepValue)
                    s = m_stepValue;
                m_followValue += s;
            }
            if (m_progressImage is not null)
                m_progressImage.FillAmount = m_followValue;
            yield return m_tick.For(m_valueDelay, m_useRealTime);
        }
    }
}
