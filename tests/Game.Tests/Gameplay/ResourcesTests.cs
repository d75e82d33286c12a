/*
 * Checks how ResourcesManager keeps long amounts by id, how it stores them as text in Prefs under
 * "Resource_" plus the id, and what it announces through the static ResourceValueChanged event.
 * The constructor subscribes Heard before a test body runs, so m_heard holds the (id, value) pairs
 * in the order raised and can be compared as a sequence. Launches supplies the restart: after
 * Relaunch, a test fetches Instance and subscribes again before registering its ids.
 */
using Swivel.Engine.Storage;
using TRGameplay;

namespace Swivel.Game.Tests.Gameplay;

public sealed class ResourcesTests : IDisposable
{
    private readonly Launches m_launches = new();
    private readonly List<(string Id, long Value)> m_heard = new();

    public ResourcesTests() => ResourcesManager.ResourceValueChanged += Heard;

    public void Dispose() => m_launches.Dispose();

    private void Heard(string id, long value) => m_heard.Add((id, value));

    [Fact]
    public void A_resource_registered_with_nothing_stored_starts_at_zero_and_announces_it()
    {
        var resources = ResourcesManager.Instance!;

        resources.RegisterResource("gems");

        Assert.Equal(0, resources.GetResource("gems"));
        Assert.Equal([("gems", 0L)], m_heard);
        // Registration reads the store without writing to it, so an untouched resource leaves no
        // key behind.
        Assert.False(Prefs.HasKey("Resource_gems"));
    }

    [Fact]
    public void A_purchase_within_the_amount_stores_the_rest_as_text()
    {
        var resources = ResourcesManager.Instance!;
        resources.RegisterResource("gems");
        resources.Add("gems", 50);

        Assert.True(resources.Purchase("gems", 30));

        Assert.Equal(20, resources.GetResource("gems"));
        Assert.Equal("20", Prefs.GetString("Resource_gems"));
        Assert.Equal([("gems", 0L), ("gems", 50L), ("gems", 20L)], m_heard);
    }

    /// <summary>
    /// The cases sit on the boundary: 29 against 30 is refused, 30 against 30 leaves 0. The last
    /// pair lies above the int range, so narrowing an amount to int would break it.
    /// </summary>
    [Theory]
    [InlineData(29, 30, false, 29)]
    [InlineData(30, 30, true, 0)]
    [InlineData(3_000_000_000L, 3_000_000_001L, false, 3_000_000_000L)]
    public void A_purchase_above_the_amount_is_refused_without_an_event(long amount, long cost, bool bought, long left)
    {
        var resources = ResourcesManager.Instance!;
        resources.RegisterResource("wood");
        resources.OverrideValue("wood", amount);
        // Drops the announcements made by the setup, so the final check sees the purchase alone.
        m_heard.Clear();

        Assert.Equal(bought, resources.CanAfford("wood", cost));
        Assert.Equal(bought, resources.Purchase("wood", cost));

        Assert.Equal(left, resources.GetResource("wood"));
        Assert.Equal(left, PrefsExtension.GetLong("Resource_wood"));
        Assert.Equal(bought ? [("wood", left)] : [], m_heard);
    }

    [Fact]
    public void Each_resource_keeps_its_own_key_and_comes_back_whole_after_a_restart()
    {
        var resources = ResourcesManager.Instance!;
        resources.RegisterResource("gems");
        resources.RegisterResource("coins");
        resources.OverrideValue("gems", 6_000_000_000L);
        resources.Add("coins", 12);

        m_launches.Relaunch();
        var heard = new List<(string, long)>();
        ResourcesManager.ResourceValueChanged += (id, v) => heard.Add((id, v));
        // The amounts must now come from the store, since this instance has had no Add or
        // OverrideValue.
        var again = ResourcesManager.Instance!;
        again.RegisterResource("gems");
        again.RegisterResource("coins");

        Assert.Equal(6_000_000_000L, again.GetResource("gems"));
        Assert.Equal(12, again.GetResource("coins"));
        Assert.Equal([("gems", 6_000_000_000L), ("coins", 12L)], heard);
    }

    [Fact]
    public void An_unregistered_resource_starts_from_its_stored_amount_instead_of_overwriting_it()
    {
        var resources = ResourcesManager.Instance!;
        // The amount is stored without registering the id, so Add has to read it first: 40 + 2 =
        // 42. Starting from zero would store 2 and lose the 40.
        PrefsExtension.SetLong("Resource_keys", 40);

        resources.Add("keys", 2);

        Assert.Equal(42, resources.GetResource("keys"));
        Assert.Equal("42", Prefs.GetString("Resource_keys"));
    }

    [Fact]
    public void Registering_again_keeps_the_amount_and_announces_it_again()
    {
        var resources = ResourcesManager.Instance!;
        resources.RegisterResource("gems");
        resources.Add("gems", 9);

        resources.RegisterResource("gems");

        Assert.Equal(9, resources.GetResource("gems"));
        Assert.Equal(("gems", 9L), m_heard[^1]);
    }
}
