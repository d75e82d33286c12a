/*
 * Covers the money balance in SimpleBank: its 64-bit range, its stored text under the "Bank" key,
 * and the event that announces it. Tests set or change the amount, then compare three views of it:
 * the Money property, the preference store and the values collected in m_heard. Launches supplies
 * the running game, and Relaunch() starts it again over the same preferences, after which both the
 * Instance and the event handlers have to be fetched or attached anew.
 */
using Swivel.Engine.Storage;
using TRGameplay;

namespace Swivel.Game.Tests.Gameplay;

public sealed class BankTests : IDisposable
{
    private readonly Launches m_launches = new();
    private readonly List<long> m_heard = new();

    /// <summary>
    /// Field initializers run before this body, so the first launch already exists when the handler
    /// is attached. The set-up announcement comes later, which is why m_heard begins with 0.
    /// </summary>
    public BankTests() => SimpleBank.MoneyValueChanged += m_heard.Add;

    public void Dispose() => m_launches.Dispose();

    [Fact]
    public void First_launch_starts_at_zero_and_announces_it_at_set_up()
    {
        Assert.Equal(0, SimpleBank.Instance!.Money);
        Assert.Equal([0L], m_heard);
        Assert.False(Prefs.HasKey(SimpleBank.PREFS_BANK));
    }

    [Fact]
    public void Money_added_is_stored_as_text_and_comes_back_after_a_restart()
    {
        SimpleBank.Instance!.AddMoney(250);
        Assert.Equal("250", Prefs.GetString("Bank"));

        m_launches.Relaunch();
        var heard = new List<long>();
        // Attached after the relaunch, since handlers do not carry over, and before Instance is
        // read, so that the set-up announcement of 250 is caught.
        SimpleBank.MoneyValueChanged += heard.Add;

        Assert.Equal(250, SimpleBank.Instance!.Money);
        Assert.Equal([250L], heard);
    }

    [Theory]
    [InlineData(5_000_000_000L)]
    [InlineData(2_147_483_648L)]
    [InlineData(-3_000_000_000L)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void Amounts_beyond_32_bits_survive_a_restart_whole(long amount)
    {
        SimpleBank.Instance!.OverrideMoney(amount);

        m_launches.Relaunch();

        Assert.Equal(amount, SimpleBank.Instance!.Money);
    }

    [Fact]
    public void Adding_across_the_32_bit_limit_keeps_counting()
    {
        var bank = SimpleBank.Instance!;
        bank.OverrideMoney(int.MaxValue);
        bank.AddMoney(int.MaxValue);
        // Twice int.MaxValue is 4294967294, and adding 2 gives 4294967296, a value whose low 32
        // bits are all zero.
        bank.AddMoney(2);

        Assert.Equal(4_294_967_296L, bank.Money);
        Assert.Equal("4294967296", Prefs.GetString("Bank"));
    }

    [Theory]
    [InlineData(99, 100, false, 99)]
    [InlineData(100, 100, true, 0)]
    [InlineData(150, 100, true, 50)]
    [InlineData(0, 1, false, 0)]
    [InlineData(5_000_000_000L, 4_999_999_999L, true, 1)]
    [InlineData(4_999_999_999L, 5_000_000_000L, false, 4_999_999_999L)]
    public void A_purchase_above_the_amount_is_refused_silently_and_one_within_it_pays(long money, long cost, bool bought, long left)
    {
        var bank = SimpleBank.Instance!;
        bank.OverrideMoney(money);
        // Drops the announcements from set-up and OverrideMoney, leaving only what the purchase
        // itself raises.
        m_heard.Clear();

        Assert.Equal(bought, bank.CanAfford(cost));
        Assert.Equal(bought, bank.Purchase(cost));

        Assert.Equal(left, bank.Money);
        Assert.Equal(left, PrefsExtension.GetLong("Bank"));
        Assert.Equal(bought ? [left] : [], m_heard);
    }

    [Fact]
    public void Negative_additions_go_below_zero()
    {
        var bank = SimpleBank.Instance!;
        bank.AddMoney(10);
        bank.AddMoney(-25);

        Assert.Equal(-15, bank.Money);
        Assert.Equal("-15", Prefs.GetString("Bank"));
        Assert.Equal([0L, 10L, -15L], m_heard);
    }

    [Fact]
    public void Listeners_read_the_new_amount_from_the_bank_and_the_store()
    {
        var bank = SimpleBank.Instance!;
        var seen = new List<(long Event, long Bank, string Stored)>();
        // The handler reads the bank and the store while the event is being raised, so both must
        // be updated before listeners are called.
        SimpleBank.MoneyValueChanged += v => seen.Add((v, bank.Money, Prefs.GetString("Bank")));

        bank.AddMoney(7);
        bank.Purchase(3);

        Assert.Equal([(7L, 7L, "7"), (4L, 4L, "4")], seen);
    }

    [Fact]
    public void Non_numeric_stored_money_reads_as_zero()
    {
        Prefs.SetString("Bank", "lots");

        Assert.Equal(0, SimpleBank.Instance!.Money);
    }
}
