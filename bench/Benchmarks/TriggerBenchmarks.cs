/*
 * Measures physics steps under a steady load of overlaps. Setup lays out the trigger rows and the
 * balls, then runs the benchmark method itself 100 times, so that balls are already inside
 * triggers when timing starts. The balls are kept in _movers, through which the benchmark sends
 * those that ran off a row back before it steps the world.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Swivel.Engine;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;

namespace Swivel.Benchmarks;

/// <summary>Cost and allocation of one physics step of 50 bodies moving through a field of 200 static triggers.</summary>
[MemoryDiagnoser]
public class TriggerBenchmarks
{
    private const float Step = 0.02f;

    private Runtime _runtime = null!;
    private PhysicsWorld _physics = null!;
    private readonly List<SceneObject> _movers = new();

    [Params(true, false)]
    public bool Sleeping;

    [GlobalSetup]
    public void SetupTriggers()
    {
        Start();
        // Decides whether bodies may fall asleep, and is set before the first one is added.
        _physics.NativeWorld.AllowDeactivation = Sleeping;
        for (var row = 0; row < 10; row++)
        {
            for (var col = 0; col < 20; col++)
            {
                var trigger = new SceneObject($"Trigger{row}.{col}") { LocalPosition = new Vector3(col * 2f, 0, row * 3f) };
                var box = trigger.AddComponent<BoxCollider>();
                box.IsTrigger = true;
            }
            for (var k = 0; k < 5; k++)
            {
                var ball = new SceneObject($"Ball{row}.{k}") { LocalPosition = new Vector3(k * 8f, 0, row * 3f) };
                var body = ball.AddComponent<RigidBody>();
                body.UseGravity = false;
                body.AngularDrag = 0f;
                ball.AddComponent<SphereCollider>().Radius = 0.4f;
                // One 0.02 s step at this speed covers 0.1 units, so an unhindered ball needs
                // about 420 steps from x = -2 to 40.
                body.Velocity = new Vector3(5f, 0, 0);
                _movers.Add(ball);
            }
        }
        for (var i = 0; i < 100; i++)
            Step_balls_through_triggers();
        // Stops the run when the warm-up leaves too few overlaps, because the timings would then
        // say little about triggers.
        if (_physics.TriggerOverlapCount < 25)
            throw new InvalidOperationException($"only {_physics.TriggerOverlapCount} balls are inside a trigger");
    }

    private void Start()
    {
        _runtime = new Runtime(new RuntimeOptions { ContentRoot = Path.GetTempPath() });
        _physics = _runtime.Physics;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _movers.Clear();
        _runtime.Dispose();
    }

    private void StepOnce()
    {
        // The step comes first, so that the entries delivered are up to date with it.
        _physics.Step(Step);
        _physics.DeliverEntries();
    }

    /// <summary>One engine step of 50 balls crossing rows of 200 triggers; a ball past the end of its row starts over (game code moves it).</summary>
    [Benchmark]
    public void Step_balls_through_triggers()
    {
        for (var i = 0; i < _movers.Count; i++)
        {
            var ball = _movers[i];
            // The last trigger of a row is centred at x = 38. Only X is replaced, which keeps the
            // ball in its own row.
            if (ball.LocalPosition.X > 40f)
                ball.LocalPosition = ball.LocalPosition with { X = -2f };
        }
        StepOnce();
    }
}
