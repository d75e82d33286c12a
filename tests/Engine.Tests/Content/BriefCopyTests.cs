/*
 * Checks copies that a template hands out for a limited time against plain copies destroyed after
 * the same delay. The helpers TwoBursts and BurstLater play one scenario in a fresh world, either
 * with the feature or without it, and return the objects, particle positions and recorder log; the
 * facts then compare the two runs. Object identity tells reuse from a new copy, while particles
 * and log show that the reused one behaves alike. The remaining tests cover copies made ahead, the
 * frame in which a copy ends, and the cases where a new object must be made.
 */
using System.Numerics;
using Swivel.Engine.Content;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;
using Swivel.Engine.Tests.Scene;

namespace Swivel.Engine.Tests.Content;

/// <summary>Copies made for a while: kept when their time is up and handed out again as a new copy would be.</summary>
public sealed class BriefCopyTests
{
    /// <summary>
    /// A power of two, so frame times add up without rounding: eight steps are exactly the 0.5
    /// seconds the bursts live.
    /// </summary>
    private const float Step = 1f / 16f;

    // A burst with a seed from its place in the creation order, a sign that an effect moves and hides, and a recorder.
    private const string Burst = """
    {
      "name": "Burst", "scale": [2, 2, 2],
      "components": [ { "type": "Recorder", "RecordFrames": false } ],
      "children": [
        { "name": "Sparks", "rotation": [-90, 0, 0], "components": [ { "type": "ParticleSystem", "RatePerSecond": 0, "Looping": false,
          "Duration": 0.5, "Lifetime": 2, "StartSpeedMin": 1, "StartSpeedMax": 3, "ConeAngle": 60, "Bursts": [ { "Time": 0, "Count": 12 } ] } ] },
        { "name": "Sign", "position": [0, 1, 0] }
      ]
    }
    """;

    /// <summary>
    /// Its collider is what matters: a template with physics gets no copies made ahead, and its
    /// spent copies are destroyed rather than kept.
    /// </summary>
    private const string Solid = """{ "name": "Solid", "components": [ { "type": "BoxCollider", "Size": [1, 1, 1] } ] }""";

    private static TestWorld NewWorld()
    {
        // The log is static and outlives a world, so entries from an earlier run would otherwise
        // show up in this one's comparison.
        Recorder.Log.Clear();
        var world = new TestWorld();
        world.WriteContent("Prefabs/Burst", Burst);
        world.WriteContent("Prefabs/Solid", Solid);
        return world;
    }

    /// <summary>Two bursts one after the other, the second under a parent, then where the second one's particles are after a while.</summary>
    private static (SceneObject First, SceneObject Second, Vector3[] Particles, List<string> Log) TwoBursts(bool kept)
    {
        // The world is disposed on return, so callers use the two objects for identity only; the
        // particles and log are copied out before that.
        using var world = NewWorld();
        var template = world.Runtime.Content.LoadTemplate("Prefabs/Burst");
        var holder = new SceneObject("Holder") { Position = new Vector3(5f, 0f, 0f) };
        var first = Make(template, kept, new Vector3(1f, 2f, 3f), null);
        world.Frames(4, Step);
        // What an effect does to its own objects while it plays.
        first.Find("Sign")!.LocalPosition = new Vector3(0f, 3f, 0f);
        // Position, active state and scale are all changed while the copy plays, so the checks on
        // the second copy fail if reuse leaves any of them behind.
        first.Find("Sign")!.SetActive(false);
        first.LocalScale = Vector3.One;
        world.Frames(8, Step); // past its half second
        // Drops what the first copy logged, so the returned log holds only what handing out and
        // running the second one adds.
        Recorder.Log.Clear();
        var second = Make(template, kept, new Vector3(-1f, 0f, 4f), holder);
        Assert.Equal(holder, second.Parent);
        // The place is given in world space even under a parent: with the holder at x = 5, the
        // local x has to be -6.
        Assert.Equal(new Vector3(-1f, 0f, 4f), second.Position);
        Assert.Equal(new Vector3(2f, 2f, 2f), second.LocalScale);
        Assert.Equal(new Vector3(0f, 1f, 0f), second.Find("Sign")!.LocalPosition);
        Assert.True(second.Find("Sign")!.ActiveSelf);
        world.Frames(5, Step);
        var sparks = second.Find("Sparks")!.GetComponent<ParticleSystem>()!;
        var particles = sparks.Particles.ToArray().Select(p => p.Position).ToArray();
        return (first, second, particles, [.. Recorder.Log]);

        // Both ways give the copy half a second, so the runs differ only in who ends it and
        // whether it may be used again.
        static SceneObject Make(Template template, bool kept, Vector3 at, SceneObject? parent)
        {
            if (kept)
                return template.CopyFor(0.5f, at, Quaternion.Identity, parent);
            var copy = template.Copy(at, Quaternion.Identity, parent);
            SceneObject.Destroy(copy, 0.5f);
            return copy;
        }
    }

    [Fact]
    public void A_kept_copy_is_handed_out_again_and_shows_what_a_new_copy_would()
    {
        var kept = TwoBursts(kept: true);
        var made = TwoBursts(kept: false);

        Assert.Same(kept.First, kept.Second);
        Assert.NotSame(made.First, made.Second);
        // All twelve are still there because five steps are 0.3125 seconds, well within their
        // lifetime of 2.
        Assert.Equal(12, kept.Particles.Length);
        // The kept run creates no second object, so equal particles also mean that the reused copy
        // got the seed a new one would have had.
        Assert.Equal(made.Particles, kept.Particles); // the same seed, the same start, the same steps
        // A reused copy is switched on and has its first frame again, but is not created a second
        // time.
        Assert.Equal(["Burst.on", "Burst.first"], kept.Log);
        Assert.Equal(["Burst.create", "Burst.on", "Burst.first"], made.Log);
    }

    /// <summary>A burst copied for a while after some frames, with or without a copy of it made ahead at the start.</summary>
    private static (SceneObject Made, SceneObject? Ahead, Vector3[] Particles, List<string> Log, List<string> LogAhead) BurstLater(bool prepared)
    {
        using var world = NewWorld();
        var template = world.Runtime.Content.LoadTemplate("Prefabs/Burst");
        if (prepared)
            template.PrepareBriefCopies();
        // Searched before any copy is asked for, so a match can only be one made ahead; without
        // preparation it is null.
        var ahead = world.Runtime.Scene.AllRoots().FirstOrDefault(r => r.Name == "Burst");
        List<string> logAhead = [.. Recorder.Log];
        world.Frames(3, Step);
        // Created after the copy made ahead but before a copy made on demand, so the two runs
        // agree on the seed only if numbering follows the handing out.
        var holder = new SceneObject("Holder") { Position = new Vector3(5f, 0f, 0f) };
        var made = template.CopyFor(0.5f, new Vector3(-1f, 0f, 4f), Quaternion.Identity, holder);
        Assert.Equal(holder, made.Parent);
        Assert.Equal(new Vector3(-1f, 0f, 4f), made.Position);
        Assert.True(made.ActiveInHierarchy);
        world.Frames(5, Step);
        var particles = made.Find("Sparks")!.GetComponent<ParticleSystem>()!.Particles.ToArray().Select(p => p.Position).ToArray();
        return (made, ahead, particles, [.. Recorder.Log], logAhead);
    }

    [Fact]
    public void A_copy_made_ahead_waits_switched_off_and_is_handed_out_as_a_new_copy_would_be_made()
    {
        var prepared = BurstLater(prepared: true);
        var made = BurstLater(prepared: false);

        Assert.Same(prepared.Ahead, prepared.Made);
        Assert.Null(made.Ahead);
        Assert.Empty(prepared.LogAhead); // nothing of it ran while it waited
        Assert.Equal(["Burst.create", "Burst.on", "Burst.first"], prepared.Log);
        Assert.Equal(made.Log, prepared.Log);
        Assert.Equal(12, prepared.Particles.Length);
        Assert.Equal(made.Particles, prepared.Particles); // the same creation numbers, so the same seed
    }

    [Fact]
    public void Copies_are_made_ahead_only_up_to_the_count_kept_and_never_with_physics()
    {
        using var world = NewWorld();
        var burst = world.Runtime.Content.LoadTemplate("Prefabs/Burst");
        var solid = world.Runtime.Content.LoadTemplate("Prefabs/Solid");
        // Counts roots that are switched off too, which is how waiting and spent copies are seen
        // here.
        int Roots(string name) => world.Runtime.Scene.AllRoots().Count(r => r.Name == name);

        burst.PrepareBriefCopies(2);
        // The count is a total to reach, not a number to add: asking for two twice still leaves
        // two.
        burst.PrepareBriefCopies(2);
        solid.PrepareBriefCopies(2);
        Assert.Equal(2, Roots("Burst"));
        Assert.Equal(0, Roots("Solid"));

        // Three at once: the two made ahead, then one made anew; spent, all three are kept and serve the next ask.
        var live = Enumerable.Range(0, 3).Select(_ => burst.CopyFor(0.1f, Vector3.Zero, Quaternion.Identity)).ToList();
        Assert.Equal(3, live.Distinct().Count());
        // Four steps are 0.25 seconds, past the 0.1 the copies were given.
        world.Frames(4, Step);
        burst.PrepareBriefCopies(3);
        Assert.Equal(3, Roots("Burst"));

        // One that went (with its scene, say) is made again; the others still serve.
        SceneObject.DestroyImmediate(world.Runtime.Scene.AllRoots().First(r => r.Name == "Burst"));
        burst.PrepareBriefCopies(3);
        Assert.Equal(3, Roots("Burst"));
        var handed = Enumerable.Range(0, 3).Select(_ => burst.CopyFor(0.1f, Vector3.Zero, Quaternion.Identity)).ToList();
        Assert.All(handed, c => Assert.False(c.IsDestroyed));
        // Still three, so the handed-out copies were the waiting ones and no fourth was made.
        Assert.Equal(3, Roots("Burst"));
    }

    [Fact]
    public void A_copy_for_a_while_goes_in_the_frame_a_delayed_destroy_would()
    {
        using var world = NewWorld();
        var template = world.Runtime.Content.LoadTemplate("Prefabs/Burst");
        // At half speed a frame counts 1/32 second, so 0.3 seconds run out after about ten of the
        // twenty frames.
        world.Runtime.Clock.TimeScale = 0.5f; // counted in scaled time
        var kept = template.CopyFor(0.3f, Vector3.Zero, Quaternion.Identity);
        var made = template.Copy(Vector3.Zero, Quaternion.Identity);
        SceneObject.Destroy(made, 0.3f);
        var holder = new SceneObject("Holder");
        var under = template.CopyFor(0.3f, Vector3.Zero, Quaternion.Identity, holder);
        for (var i = 0; i < 20; i++)
        {
            world.Frames(1, Step);
            // Compared after every frame, so a kept copy switching off one frame early or late
            // fails.
            Assert.Equal(made.IsDestroyed, !kept.ActiveSelf);
            Assert.False(kept.IsDestroyed);
            Assert.Equal(made.IsDestroyed ? null : holder, under.Parent); // a spent copy leaves what it was under
        }
        // Without this the loop would also pass if neither copy ever ended.
        Assert.True(made.IsDestroyed);
    }

    /// <summary>
    /// Each case brings a first copy to its end in the given world, checks that it was destroyed,
    /// and returns it with the next copy asked for.
    /// </summary>
    public static TheoryData<string, Func<TestWorld, (SceneObject First, SceneObject Second)>> NotKeptCases => new()
    {
        {
            "a copy with physics is destroyed as before",
            world =>
            {
                var solid = world.Runtime.Content.LoadTemplate("Prefabs/Solid");
                var first = solid.CopyFor(0.1f, Vector3.Zero, Quaternion.Identity);
                world.Frames(4, Step);
                Assert.True(first.IsDestroyed);
                return (first, solid.CopyFor(0.1f, Vector3.Zero, Quaternion.Identity));
            }
        },
        {
            "no time at all: gone at the end of the frame",
            world =>
            {
                var burst = world.Runtime.Content.LoadTemplate("Prefabs/Burst");
                var first = burst.CopyFor(0f, Vector3.Zero, Quaternion.Identity);
                world.Frames(1, Step);
                Assert.True(first.IsDestroyed);
                return (first, burst.CopyFor(0.1f, Vector3.Zero, Quaternion.Identity));
            }
        },
        {
            "a copy that goes with its parent before its time is up",
            world =>
            {
                var burst = world.Runtime.Content.LoadTemplate("Prefabs/Burst");
                var level = new SceneObject("Level");
                var first = burst.CopyFor(0.5f, Vector3.Zero, Quaternion.Identity, level);
                world.Frames(2, Step);
                SceneObject.Destroy(level);
                // Runs on past the half second, so the time set for the first copy comes up after
                // it has gone with its parent.
                world.Frames(12, Step);
                Assert.True(first.IsDestroyed);
                return (first, burst.CopyFor(0.1f, Vector3.Zero, Quaternion.Identity));
            }
        },
    };

    [Theory]
    [MemberData(nameof(NotKeptCases))]
    public void Copies_that_cannot_be_kept_are_made_anew(string name, Func<TestWorld, (SceneObject First, SceneObject Second)> run)
    {
        // The name only labels the case in the test results.
        _ = name;
        using var world = NewWorld();
        var (first, second) = run(world);
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
        Assert.True(second.ActiveSelf);
    }
}
