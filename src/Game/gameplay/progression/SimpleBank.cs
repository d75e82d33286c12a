using Swivel.Engine;
using TRCore.Utils;

namespace TRGameplay;

/// <summary>
/// The player's money: one signed 64-bit amount, written to the preference store under "Bank" at every change and
/// announced through <see cref="MoneyValueChanged"/> (also once at set-up, so counters show the loaded amount).
/// </summary>
public class SimpleBank : MonoSingleton<SimpleBank>
{
    public const string PREFS_BANK = "Bank";

    public delegate void LongDelegate(long value);

    public static event LongDelegate? MoneyValueChanged;

    private long m_money;

    static SimpleBank() => StaticState.OnReset(() => MoneyValueChanged = null);

    public long Money => m_money;

    public override void Init()
    {
        m_money = PrefsExtension.GetLong(PREFS_BANK, 0);
        SendMoneyValueChanged(m_money);
    }

    /// <summary>Adds (or, when negative, subtracts without a floor) and stores the new amount; the sum stops at the 64-bit limits.</summary>
    public void AddMoney(long money) => Change(Saturating.Add(m_money, money));

    public void OverrideMoney(long money) => Change(money);

    /// <summary>Pays <paramref name="cost"/> when the amount covers it; otherwise refuses and changes nothing.</summary>
    public bool Purchase(long cost)
    {
        if (m_money < cost)
            return false;
        Change(m_money - cost);
        return true;
    }

    public bool CanAfford(long cost) => m_money >= cost;

    public static void SendMoneyValueChanged(long value) => MoneyValueChanged?.Invoke(value);

    private void Change(long money)
    {
        m_money = money;
        PrefsExtension.SetLong(PREFS_BANK, m_money);
        SendMoneyValueChanged(m_money);
    }
}
