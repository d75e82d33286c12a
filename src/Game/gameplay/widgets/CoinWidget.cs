using System.Collections;
using Swivel.Engine.Content;
using Swivel.Engine.Routines;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;

namespace TRGameplay;

/// <summary>
/// Shows the bank's money as text and counts towards each new amount: every tick covers a quarter (by default) of
/// the remaining distance, at least one unit, so the count lands exactly on the amount.
/// </summary>
/// <remarks>
/// Ticks wait scaled time unless <see cref="m_useRealTime"/> is on; a screen shown during slow motion turns it on
/// so its counter counts at full speed. The count resumes when the widget is shown again after being hidden.
/// </remarks>
public class CoinWidget : Component, IContentValidation
{
    public TextLabel? m_currentMoney;
    public string? m_currencySuffix;
    public string? m_currencyPrefix;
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

    protected override void OnCreate()
    {
        SimpleBank.MoneyValueChanged += HandleMoneyEarned;
        SetMoneyText();
    }

    protected override void OnSwitchedOn()
    {
        if (m_counting is null || m_counting.IsDone)
            m_counting = StartRoutine(Count());
    }

    protected override void OnDestroyed() => SimpleBank.MoneyValueChanged -= HandleMoneyEarned;

    public void SetMoneyText() => SetValue(SimpleBank.Instance?.Money ?? 0, false);

    public void HandleMoneyEarned(long newAmmount) => SetValue(newAmmount, true);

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

    public string? ValidateContent() => m_valueInterpSpeed >= 1 ? null : $"CoinWidget: m_valueInterpSpeed must be 1 or more, not {m_valueInterpSpeed}";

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

    private void Show(long amount)
    {
        if (m_currentMoney is not null)
            m_currentMoney.Text = CounterText.Format(m_currencyPrefix, amount, m_currencySuffix);
    }
}
