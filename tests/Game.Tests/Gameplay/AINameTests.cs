/*
 * Checks the order in which RandomAINameManager deals its names, first from the built-in list and
 * then from a list loaded as content. xUnit makes a new test object per test, so each starts with
 * its own GameWorld and a deal that no other test has advanced.
 */
using TRGameplay;

namespace Swivel.Game.Tests.Gameplay;

public sealed class AINameTests : IDisposable
{
    private readonly GameWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void Names_are_dealt_once_each_in_the_shuffled_order_and_then_the_same_order_again()
    {
        var names = RandomAINameManager.Instance!;

        // 253 is the length of the built-in list, so each block of draws is exactly one full
        // cycle.
        var firstCycle = Enumerable.Range(0, 253).Select(_ => names.GetRandomName()).ToList();
        var secondCycle = Enumerable.Range(0, 253).Select(_ => names.GetRandomName()).ToList();

        Assert.Equal(firstCycle, secondCycle); // the 254th name is the first one again: no new shuffle
        // Sorting both sides compares them as bags: a name listed twice must also be dealt twice.
        Assert.Equal(RandomAINameManager.BUILT_IN_NAMES.Order(StringComparer.Ordinal), firstCycle.Order(StringComparer.Ordinal));
        Assert.NotEqual(RandomAINameManager.BUILT_IN_NAMES, firstCycle);
    }

    [Fact]
    public void The_built_in_list_holds_253_names_with_three_repeated()
    {
        var list = RandomAINameManager.BUILT_IN_NAMES;

        Assert.Equal(253, list.Length);
        Assert.Equal(["Jordan", "ひなた", "王秀兰"], list.GroupBy(n => n).Where(g => g.Count() == 2).Select(g => g.Key).Order(StringComparer.Ordinal));
        Assert.Contains("李军 ", list);
        Assert.Equal(("Aiden", "Venus"), (list[0], list[^1]));
    }

    [Fact]
    public void An_authored_list_replaces_the_built_in_one()
    {
        m_world.WriteContent("Data/Rivals", """{ "assetType": "RandomAINameList", "names": ["Ann", "Ben", "Cat"] }""");
        m_world.WriteContent("Prefabs/Names", """{ "components": [ { "type": "RandomAINameManager", "m_names": "Data/Rivals" } ] }""");
        // The copy puts the authored manager into the scene, so it must come before Instance is
        // read.
        m_world.Runtime.Content.LoadTemplate("Prefabs/Names").Copy();
        var names = RandomAINameManager.Instance!;

        var dealt = Enumerable.Range(0, 4).Select(_ => names.GetRandomName()).ToList();

        Assert.Equal(["Ann", "Ben", "Cat"], dealt.Take(3).Order());
        Assert.Equal(dealt[0], dealt[3]);
    }
}
