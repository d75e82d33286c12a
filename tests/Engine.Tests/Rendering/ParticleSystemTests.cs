/*
 * Checks how many particles a system emits, keeps and drops, and how they move and change colour.
 * Each test sets up a system through `MakeSystem`, runs frames of a sixteenth of a second and
 * counts the living particles. Because rates and lifetimes are chosen to fit that step, the counts
 * are exact and not approximate.
 */
using System.Numerics;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;

namespace Swivel.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    // A power of two, so emission and ages add up exactly.
    private const float Step = 1f / 16f;

    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The object is switched off before the component is added and on again after `setUp`, so the
    /// system is switched on with its final settings. On an active object it would start with its
    /// defaults, and settings such as `PlayOnSwitchedOn` would come too late.
    /// </summary>
    private static ParticleSystem MakeSystem(Action<ParticleSystem> setUp)
    {
        var obj = new SceneObject("Spray");
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        setUp(ps);
        obj.SetActive(true);
        return ps;
    }

    [Fact]
    public void Particles_leave_at_the_rate_and_die_after_their_lifetime()
    {
        // At 8 a second each frame adds half a particle, so the fraction has to carry over between
        // frames: 8 frames give 4.
        var ps = MakeSystem(p => { p.RatePerSecond = 8f; p.Lifetime = 1f; p.StartSpeedMin = p.StartSpeedMax = 2f; p.ConeAngle = 0f; });

        _world.Frames(8, Step); // 0.5 s
        Assert.Equal(4, ps.ParticleCount);

        // After 32 frames 16 have left, and those that left in the first second are gone, which
        // leaves 8.
        _world.Frames(24, Step); // 2 s: the first ones have died, as many leave as die
        Assert.Equal(8, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            Assert.InRange(p.Age, 0f, 1f);
            Assert.Equal(p.Age * 2f, p.Position.Z, 4); // straight along +z at 2 units a second since it left
        }

        // The youngest particle needs 16 more frames to reach its lifetime of 1 s, so it is the
        // only one left after 15. Turning emission off does not stop the system, which is why
        // `IsPlaying` stays true.
        ps.Emitting = false;
        _world.Frames(15, Step);
        Assert.Equal(1, ps.ParticleCount);
        _world.Frames(1, Step);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Bursts_repeat_each_cycle_of_a_looping_system_and_once_otherwise()
    {
        // A lifetime of 10 s outlasts the test, so the counts show bursts alone and no deaths.
        var looping = MakeSystem(p => { p.RatePerSecond = 0f; p.Duration = 0.5f; p.Lifetime = 10f; p.Bursts.Add(new ParticleBurst { Time = 0f, Count = 5 }); });
        var once = MakeSystem(p => { p.RatePerSecond = 0f; p.Duration = 0.5f; p.Lifetime = 10f; p.Looping = false; p.Bursts.Add(new ParticleBurst { Time = 0f, Count = 5 }); });

        _world.Frames(1, Step);
        Assert.Equal((5, 5), (looping.ParticleCount, once.ParticleCount));
        _world.Frames(20, Step); // 1.3125 s: cycles start at 0, 0.5 and 1
        Assert.Equal((15, 5), (looping.ParticleCount, once.ParticleCount));
        // The system that does not loop has stopped after its 0.5 s, although its five particles
        // are still alive.
        Assert.False(once.IsPlaying);
    }

    [Fact]
    public void Gravity_colour_over_life_and_the_particle_cap()
    {
        var ps = MakeSystem(p =>
        {
            // 1000 a second is 62.5 per frame, so the cap of 50 is reached in the first frame. The
            // lifetime of 2 s keeps all of them alive through the 1 s run.
            p.RatePerSecond = 1000f;
            p.MaxParticles = 50;
            p.Lifetime = 2f;
            p.StartSpeedMin = p.StartSpeedMax = 0f;
            p.GravityFactor = 1f;
            p.StartColour = new Swivel.Engine.Mathematics.Rgba(1, 0, 0, 1);
            p.EndColour = new Swivel.Engine.Mathematics.Rgba(0, 0, 1, 0);
        });
        _world.Frames(16, Step); // 1 s
        Assert.Equal(50, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            Assert.True(p.Position.Y < 0f && p.Velocity.Y < 0f, "gravity pulls particles down");
            var c = ps.ColourOf(p);
            // The colour runs in a straight line from red to blue: a quarter of the way through
            // its life a particle has red 0.75 and blue 0.25.
            Assert.Equal(1f - p.LifeFraction, c.R, 4);
            Assert.Equal(p.LifeFraction, c.B, 4);
        }
    }

    [Fact]
    public void Play_when_switched_on_scaled_time_and_stopping_on_switch_off()
    {
        var waiting = MakeSystem(p => { p.PlayOnSwitchedOn = false; p.RatePerSecond = 16f; });
        var real = MakeSystem(p => { p.UseRealTime = true; p.RatePerSecond = 16f; });
        var scaled = MakeSystem(p => { p.RatePerSecond = 16f; });
        // With the time scale at 0 only the real-time system moves on: 16 a second over four
        // frames of 1/16 s is 4.
        Clock.TimeScale = 0f;
        _world.Frames(4, Step);
        Assert.Equal((0, 4, 0), (waiting.ParticleCount, real.ParticleCount, scaled.ParticleCount));

        // Scaled time is still frozen, so `Play` alone would emit nothing; with real time on, two
        // frames give 2.
        waiting.Play();
        waiting.UseRealTime = true;
        _world.Frames(2, Step);
        Assert.Equal(2, waiting.ParticleCount);

        real.SceneObject.SetActive(false);
        Assert.Equal(0, real.ParticleCount);
        Assert.DoesNotContain(real, ParticleSystem.Active);
    }

    /// <summary>
    /// The counts are read straight after `Emit`, with no frame between, so only the cap and the
    /// lifetime decide them. A cap of zero or less holds nothing, and a lifetime of zero leaves
    /// nothing alive.
    /// </summary>
    public static TheoryData<string, Action<ParticleSystem>, int, int> RoomCases => new()
    {
        // name, settings at creation, particles emitted by hand, particles alive after
        { "nothing by rate or burst", p => p.RatePerSecond = 0f, 50, 50 },
        { "more than a burst's worth", p => { p.RatePerSecond = 0f; p.Bursts.Add(new ParticleBurst { Count = 3 }); }, 40, 40 },
        { "the cap still holds", p => { p.RatePerSecond = 0f; p.MaxParticles = 12; }, 40, 12 },
        { "no room at all", p => p.MaxParticles = 0, 5, 0 },
        { "a cap below zero", p => p.MaxParticles = -3, 5, 0 },
        { "a lifetime of zero", p => { p.Lifetime = 0f; p.Duration = 0f; }, 5, 0 },
    };

    [Theory]
    [MemberData(nameof(RoomCases))]
    public void Particles_emitted_beyond_what_the_settings_keep_alive_still_live_up_to_the_cap(string name, Action<ParticleSystem> setUp, int emitted, int alive)
    {
        _ = name;
        var ps = MakeSystem(setUp);
        ps.Emitting = false;
        ps.Emit(emitted);
        Assert.Equal(alive, ps.ParticleCount);
    }

    [Fact]
    public void A_system_whose_rate_is_raised_after_creation_keeps_every_particle_it_emits()
    {
        // The settings at creation keep only 1 × 4 = 4 particles alive at a time. The raised rate
        // needs room for 64, so room judged from the first settings has to grow.
        var ps = MakeSystem(p => { p.RatePerSecond = 1f; p.Lifetime = 4f; });
        ps.RatePerSecond = 64f;
        _world.Frames(16, Step); // 1 s at 64 a second, none old enough to die
        Assert.Equal(64, ps.ParticleCount);
    }

    [Theory]
    [InlineData(1000, 30)]
    [InlineData(20, 20)]
    public void A_burst_copied_switched_off_fires_in_full_when_it_is_switched_on_later(int max, int alive)
    {
        // The doubled dollar sign keeps single braces as JSON text and fills in only the doubly
        // braced `max`.
        _world.WriteContent("Prefabs/Kept", $$"""
        { "name": "Kept", "children": [ { "name": "Burst", "active": false, "components": [ { "type": "ParticleSystem",
          "RatePerSecond": 0, "Looping": false, "Lifetime": 5, "MaxParticles": {{max}}, "Bursts": [ { "Time": 0, "Count": 30 } ] } ] } ] }
        """);
        var copy = _world.Runtime.Content.LoadTemplate("Prefabs/Kept").Copy();
        // Frames pass while the child is still off. Its burst at time 0 must not be used up by
        // them, and has to fire once the child is switched on.
        _world.Frames(3, Step);
        var burst = copy.Find("Burst")!;
        burst.SetActive(true);
        _world.Frames(2, Step);
        Assert.Equal(alive, burst.GetComponent<ParticleSystem>()!.ParticleCount);
    }
}
