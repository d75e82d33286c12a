using System.Collections;
using Swivel.Engine.Content;
using Swivel.Engine.Routines;
using Swivel.Engine.Scene;

namespace TRGameplay;

/// <summary>
/// The counting shared by the money and resource counters: every tick covers a share of the remaining distance (at
/// least one unit), so the count lands exactly on the amount; ticks wait scaled time unless <see cref="m_useRealTime"/>
/// is on, and the count resumes when the widget is shown again after being hidden.
/// </summary>
public abstract class CountingWidget : Component, IContentValidation
{
    /// <summary>Divisor of the remaining distance per tick.</summary>
    public int m_valueInterpSpeed = 4;
    /// <summary>Seconds between ticks.</summary>
    public float m_valueDelay = 0.03f;
    /// <summary>Not consulted.</summary>
    public ulong m_moneyToAdd;
    /// <summary>Tick in real seconds instead of scaled ones.</summary>
    public bool m_useRealTime;
    [NotContent] public long m_value;
    [NotContent] public long m_followValue;

    private readonly TickWait m_tick = new();
    private RoutineHandle? m_counting;

    protected override void OnSwitchedOn()
    {
        if (m_counting is null || m_counting.IsDone)
            m_counting = StartRoutine(Count());
    }

    /// <summary>
    /// Sets the amount to count to. Animated, a count still running first jumps to its previous target and the new
    /// count starts there; the same target again changes nothing. Not animated, the amount shows at once.
    /// </summary>
    public void SetValue(long newValue, bool animate = true)
    {
        long shown;
        if (animate)
        {
            if (newValue != m_value)
                m_followValue = m_value;
            shown = m_followValue;
        }
        else
        {
            m_followValue = newValue;
            shown = newValue;
        }
        m_value = newValue;
        Show(shown);
    }

    public string? ValidateContent() => m_valueInterpSpeed >= 1 ? null : $"{GetType().Name}: m_valueInterpSpeed must be 1 or more, not {m_valueInterpSpeed}";

    /// <summary>Writes an amount into the widget's label.</summary>
    protected abstract void Show(long amount);

    private IEnumerator Count()
    {
        while (true)
        {
            if (m_value != m_followValue)
            {
                m_followValue = CounterText.Step(m_followValue, m_value, m_valueInterpSpeed);
                Show(m_followValue);
            }
            yield return m_tick.For(m_valueDelay, m_useRealTime);
        }
    }
}
