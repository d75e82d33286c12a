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
public class CoinWidget : CountingWidget
{
    public TextLabel? m_currentMoney;
    public string? m_currencySuffix;
    public string? m_currencyPrefix;

    protected override void OnCreate()
    {
        SimpleBank.MoneyValueChanged += HandleMoneyEarned;
        SetMoneyText();
    }

    protected override void OnDestroyed() => SimpleBank.MoneyValueChanged -= HandleMoneyEarned;

    public void SetMoneyText() => SetValue(SimpleBank.Instance?.Money ?? 0, false);

    public void HandleMoneyEarned(long newAmmount) => SetValue(newAmmount, true);

    protected override void Show(long amount)
    {
        if (m_currentMoney is not null)
            m_currentMoney.Text = CounterText.Format(m_currencyPrefix, amount, m_currencySuffix);
    }
}
