/*
 * Checks how MonoSingleton finds, creates and initialises its single instance, and that
 * RoutineRunner, reached the same way, steps a coroutine each frame. Two small managers count
 * their Init calls in static fields: one keeps the base creation step, the other overrides it,
 * which delays Init until Instance is read. Every test starts with a new GameWorld and zeroed
 * counters.
 */
using System.Collections;
using Swivel.Engine.Scene;
using TRCore.Utils;

namespace Swivel.Game.Tests.Core;

public sealed class CountingManager : MonoSingleton<CountingManager>
{
    /// <summary>
    /// Static, so the count spans instances and runtimes within a test; the tests compare it to
    /// tell one Init from two.
    /// </summary>
    public static int Inits;
    public override void Init() => Inits++;
}

/// <summary>A manager with its own creation step, registered only at the first Instance read.</summary>
public sealed class OwnStepManager : MonoSingleton<OwnStepManager>
{
    public static int Inits;
    public override void Init() => Inits++;
    protected override void OnCreate() { }
}

public sealed class SingletonTests : IDisposable
{
    private readonly GameWorld _world = new();

    /// <summary>
    /// The test framework builds a new object of this class for each test, so counts left by an
    /// earlier test are cleared here.
    /// </summary>
    public SingletonTests()
    {
        CountingManager.Inits = 0;
        OwnStepManager.Inits = 0;
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Instance_with_no_component_creates_one_named_after_the_type_and_inits_once()
    {
        var first = CountingManager.Instance!;
        var second = CountingManager.Instance!;

        Assert.Same(first, second);
        Assert.Equal(typeof(CountingManager).FullName, first.SceneObject.Name);
        // True because the Instance read had to create the component; a manager added to an object
        // by hand leaves it false.
        Assert.True(CountingManager.isTemporaryInstance);
        Assert.Equal(1, CountingManager.Inits);
        Assert.Equal("persistent", first.SceneObject.Scene!.Name);
    }

    [Fact]
    public void A_second_component_coming_to_life_later_is_removed_and_the_first_stays()
    {
        var obj = new SceneObject("Managers");
        var first = obj.AddComponent<CountingManager>();
        var other = new SceneObject("Reloaded");
        var second = other.AddComponent<CountingManager>();

        Assert.Same(first, CountingManager.Instance);
        Assert.False(second.IsAlive);
        Assert.Null(other.GetComponent<CountingManager>());
        Assert.False(other.IsDestroyed); // only the component goes
        Assert.Equal(1, CountingManager.Inits);
        Assert.False(CountingManager.isTemporaryInstance);
    }

    [Fact]
    public void A_switched_off_component_is_not_found()
    {
        var obj = new SceneObject("Off");
        // Switching the object off has to come before AddComponent, or the manager would come to
        // life and register as the instance.
        obj.SetActive(false);
        var hidden = obj.AddComponent<CountingManager>();
        Assert.NotSame(hidden, CountingManager.Instance);
        Assert.True(CountingManager.isTemporaryInstance);
    }

    [Fact]
    public void Instance_during_quit_after_destruction_returns_empty_and_creates_nothing()
    {
        var instance = CountingManager.Instance!;
        _world.Input.RequestQuit();
        // The quit has to be under way before the object is destroyed; otherwise the next Instance
        // read would create a replacement, as it does after a plain destruction.
        _world.Frames(1);
        SceneObject.DestroyImmediate(instance.SceneObject);

        Assert.Null(CountingManager.Instance);
        Assert.Null(Find.First<CountingManager>());
    }

    [Fact]
    public void Destroyed_instance_is_searched_again_without_a_second_init()
    {
        var first = CountingManager.Instance!;
        SceneObject.DestroyImmediate(first.SceneObject);
        var second = CountingManager.Instance!;
        Assert.NotSame(first, second);
        // Init runs once per runtime, not once per object: the replacement is a new component, yet
        // the count stays at 1.
        Assert.Equal(1, CountingManager.Inits);
    }

    [Fact]
    public void A_manager_with_its_own_creation_step_inits_at_the_first_read_not_at_load()
    {
        var obj = new SceneObject("Level");
        var component = obj.AddComponent<OwnStepManager>();
        // These frames give a load-time or first-frame Init its chance to happen, so the zero
        // below means something.
        _world.Frames(2);
        Assert.Equal(0, OwnStepManager.Inits);

        Assert.Same(component, OwnStepManager.Instance);
        Assert.Equal(1, OwnStepManager.Inits);
        Assert.False(OwnStepManager.isTemporaryInstance);
    }

    [Fact]
    public void Routine_runner_steps_routines_of_plain_objects_every_frame()
    {
        var ticks = 0;
        RoutineRunner.Instance!.Run(Count());
        _world.Frames(3);
        Assert.Equal(4, ticks); // the first step at once, then one per frame

        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                // Yielding hands control back until the next frame; without it the endless loop
                // would never let Run return.
                yield return null;
            }
        }
    }

    [Fact]
    public void Fresh_runtimes_do_not_share_singletons()
    {
        var a = CountingManager.Instance;
        _world.Dispose();
        using var next = new GameWorld();
        Assert.NotSame(a, CountingManager.Instance);
        // One Init in each runtime: the counter is not reset between the two worlds, so 1 + 1 = 2.
        Assert.Equal(2, CountingManager.Inits);
    }
}
