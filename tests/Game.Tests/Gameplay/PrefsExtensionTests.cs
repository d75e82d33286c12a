/*
 * Pins down how PrefsExtension keeps 64-bit integers and booleans in Prefs: longs as decimal text,
 * booleans as the integers 1 and 0. The tests go to Prefs directly to plant raw values or to
 * inspect what was written. The world field is held only for its lifetime, so that the static
 * calls run while a game world exists.
 */
using Swivel.Engine.Storage;
using TRGameplay;

namespace Swivel.Game.Tests.Gameplay;

public sealed class PrefsExtensionTests : IDisposable
{
    private readonly GameWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// The default is 7 wherever 0 is expected, so unreadable text can be told from a missing
    /// value.
    /// </summary>
    [Theory]
    [InlineData(null, 7L, 7L)]          // absent: the default
    [InlineData("", 7L, 7L)]            // empty: the default
    [InlineData("lots", 7L, 0L)]        // not a number: 0, not the default
    [InlineData("12.5", 7L, 0L)]
    [InlineData("1,000", 7L, 0L)]
    [InlineData("99999999999999999999", 7L, 0L)] // beyond 64 bits
    [InlineData("-42", 7L, -42L)]
    [InlineData("5000000000", 0L, 5_000_000_000L)]
    public void Stored_text_reads_as_a_64_bit_integer(string? stored, long defaultValue, long expected)
    {
        if (stored is not null)
            Prefs.SetString("k", stored);

        Assert.Equal(expected, PrefsExtension.GetLong("k", defaultValue));
    }

    /// <summary>
    /// 2147483648 is one above the 32-bit maximum, so a detour through int would show.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(-1L, "-1")]
    [InlineData(2_147_483_648L, "2147483648")]
    [InlineData(long.MaxValue, "9223372036854775807")]
    [InlineData(long.MinValue, "-9223372036854775808")]
    public void Longs_are_stored_as_plain_decimal_text_and_read_back_whole(long value, string text)
    {
        PrefsExtension.SetLong("k", value);

        Assert.Equal(text, Prefs.GetString("k"));
        // The default 3 is none of the tested values, so a lost key cannot pass.
        Assert.Equal(value, PrefsExtension.GetLong("k", 3));
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]   // only 1 counts as true
    [InlineData(-1, true, false)]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    public void Only_a_stored_one_reads_as_true(int? stored, bool defaultValue, bool expected)
    {
        if (stored is { } v)
            Prefs.SetInt("b", v);

        Assert.Equal(expected, PrefsExtension.GetBool("b", defaultValue));
    }

    [Fact]
    public void Booleans_are_stored_as_one_and_zero()
    {
        PrefsExtension.SetBool("on", true);
        PrefsExtension.SetBool("off", false);

        // Reading with default -1 keeps an absent key from passing as a stored 0.
        Assert.Equal((1, 0), (Prefs.GetInt("on", -1), Prefs.GetInt("off", -1)));
    }
}
