/*
 * Checks UtilHelper.Shuffle, which reseeds Rng from ClockMilliseconds and rearranges a list in
 * place so that no element of a longer list keeps its position. Tests replace the static clock
 * delegate with a fixed millisecond, which makes each permutation repeatable, and then inspect the
 * list or the next number Rng draws.
 */
using Swivel.Engine.Services;
using TRGameplay;

namespace Swivel.Game.Tests.Gameplay;

public sealed class ShuffleTests : IDisposable
{
    private readonly GameWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Two elements have one arrangement in which both move, so the seed must not matter.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(500)]
    [InlineData(999)]
    public void Two_elements_are_always_swapped(int millisecond)
    {
        UtilHelper.ClockMilliseconds = () => millisecond;
        var list = new List<string> { "a", "b" };

        UtilHelper.Shuffle(list);

        Assert.Equal(["b", "a"], list);
    }

    [Fact]
    public void Every_element_leaves_its_place_in_one_cycle_through_the_whole_list()
    {
        // Covers list sizes 2 to 12 with 28 clock values each, from 0 to 999 in steps of 37.
        for (var count = 2; count <= 12; count++)
            for (var millisecond = 0; millisecond < 1000; millisecond += 37)
            {
                UtilHelper.ClockMilliseconds = () => millisecond;
                var list = Enumerable.Range(0, count).ToList();

                UtilHelper.Shuffle(list);

                // following i -> list[i] from 0 must visit every index before coming back
                var steps = 0;
                var at = 0;
                // The step limit ends the walk at count + 1 if a broken shuffle repeats a value
                // and the path never returns to 0. A shorter cycle returns early and gives fewer
                // steps.
                do { at = list[at]; steps++; } while (at != 0 && steps <= count);
                Assert.Equal(count, steps);
            }
    }

    [Fact]
    public void Shuffles_at_the_same_millisecond_give_the_same_permutation()
    {
        UtilHelper.ClockMilliseconds = () => 321;
        var first = Enumerable.Range(0, 20).ToList();
        // Offset by 100 so that the two lists share no value, and the comparison rests on
        // positions alone.
        var second = Enumerable.Range(100, 20).ToList();

        UtilHelper.Shuffle(first);
        Rng.Seed(7); // whatever happened to the generator in between
        UtilHelper.Shuffle(second);

        Assert.Equal(first, second.Select(v => v - 100));
    }

    [Fact]
    public void A_single_element_stays_but_the_generator_is_reseeded_from_the_clock()
    {
        UtilHelper.ClockMilliseconds = () => 42;
        var list = new List<string> { "only" };
        Rng.Seed(1);

        UtilHelper.Shuffle(list);
        // This draw equals the first one after Seed(42), which shows that the clock replaced seed
        // 1 and that shuffling a single element used up no random number.
        var drawn = Rng.Range(0, 1_000_000);
        Rng.Seed(42);

        Assert.Equal(["only"], list);
        Assert.Equal(Rng.Range(0, 1_000_000), drawn);
    }

    [Fact]
    public void An_empty_list_leaves_the_generator_alone()
    {
        UtilHelper.ClockMilliseconds = () => 42;
        Rng.Seed(5);
        UtilHelper.Shuffle(new List<int>());
        var drawn = Rng.Range(0, 1_000_000);

        // Repeats the seed and the draw without a shuffle. Equal numbers show that the empty list
        // neither reseeded from the clock's 42 nor drew anything.
        Rng.Seed(5);

        Assert.Equal(Rng.Range(0, 1_000_000), drawn);
    }
}
