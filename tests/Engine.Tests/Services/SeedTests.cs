namespace Swivel.Engine.Tests.Services;

/// <summary>Runs of the simulation take seeds that a seeded runtime repeats, whatever reseeds the shared generator.</summary>
public sealed class SeedTests
{
    private static int[] Seeds(int runtimeSeed, int reseed)
    {
        using var world = new TestWorld(seed: runtimeSeed);
        var seeds = new int[4];
        for (var i = 0; i < seeds.Length; i++)
        {
            // Content reseeds the game's generator as it likes (from the clock, say); run seeds must not follow it.
            world.Runtime.Random.Seed(reseed + i);
            seeds[i] = world.Runtime.NewSeed();
        }
        return seeds;
    }

    [Fact]
    public void A_seeded_runtime_gives_the_same_run_seeds_however_its_generator_is_reseeded()
    {
        Assert.Equal(Seeds(7, reseed: 100), Seeds(7, reseed: Environment.TickCount));
        Assert.NotEqual(Seeds(7, reseed: 100), Seeds(8, reseed: 100));
        Assert.Equal(4, Seeds(7, reseed: 100).Distinct().Count());
    }
}
