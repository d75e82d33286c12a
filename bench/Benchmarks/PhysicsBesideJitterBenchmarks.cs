using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Swivel.Engine;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Swivel.Engine.Physics.RigidBody;

namespace Swivel.Benchmarks;

/// <summary>
/// One physics step of the engine beside one step of Jitter2 alone on the same scene, built twice: once from scene
/// objects with rigid body and box collider components, once straight on a bare Jitter2 world with the same boxes,
/// masses and damping. 2,000 boxes resting on a floor (asleep, as both worlds leave them), or 40 stacks of 8 boxes
/// kept awake. Before measuring, both copies settle and their final poses are compared, so both measure the same
/// state.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBesideJitterBenchmarks
{
    public enum Layout { RestingBoxes2000, AwakeStacks40x8 }

    private const float Step = 0.02f;
    private const int SettleSteps = 300;

    /// <summary>How far apart the two settled copies of one box may be, in metres.</summary>
    private const float PoseTolerance = 0.01f;

    [Params(Layout.RestingBoxes2000, Layout.AwakeStacks40x8)]
    public Layout Scene { get; set; }

    private Runtime _runtime = null!;
    private PhysicsWorld _physics = null!;
    private World _alone = null!;

    [GlobalSetup]
    public void Setup()
    {
        var boxes = Boxes(Scene);
        var sleep = Scene == Layout.RestingBoxes2000;

        _runtime = new Runtime(new RuntimeOptions { ContentRoot = Path.GetTempPath() });
        _physics = (PhysicsWorld)_runtime.Physics!;
        _physics.NativeWorld.AllowDeactivation = sleep;
        var floor = new SceneObject("Floor") { LocalPosition = new Vector3(0, -0.5f, 0) };
        floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        var objects = new List<SceneObject>();
        foreach (var p in boxes)
        {
            var box = new SceneObject("Box") { LocalPosition = p };
            box.AddComponent<RigidBody>();
            box.AddComponent<BoxCollider>();
            objects.Add(box);
        }

        _alone = new World { AllowDeactivation = sleep };
        var ground = _alone.CreateRigidBody();
        ground.AddShape(new BoxShape(200, 1, 200));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        var bodies = new List<JBody>();
        foreach (var p in boxes)
        {
            var body = _alone.CreateRigidBody();
            body.AddShape(new BoxShape(1f));
            body.Position = new JVector(p.X, p.Y, p.Z);
            body.SetMassInertia(1f);
            // The engine's default drag (0 linear, 0.05 angular per second) as Jitter2's per-step damping.
            body.Damping = (0f, 1f - MathF.Exp(-0.05f * Step));
            bodies.Add(body);
        }

        for (var i = 0; i < SettleSteps; i++)
        {
            EngineStep();
            _alone.Step(Step, multiThread: false);
        }

        var worst = 0f;
        var awakeEngine = 0;
        var awakeAlone = 0;
        for (var i = 0; i < objects.Count; i++)
        {
            var a = objects[i].Position;
            var b = bodies[i].Position;
            worst = MathF.Max(worst, Vector3.Distance(a, new Vector3(b.X, b.Y, b.Z)));
            if (!objects[i].GetComponent<RigidBody>()!.IsSleeping)
                awakeEngine++;
            if (bodies[i].IsActive)
                awakeAlone++;
        }
        Console.WriteLine($"// {Scene}: {objects.Count} boxes; settled poses differ by at most {worst:0.######} m; awake: engine {awakeEngine}, Jitter2 alone {awakeAlone}");
        if (worst > PoseTolerance)
            throw new InvalidOperationException($"the engine and Jitter2 alone settled {worst} m apart");
        if (awakeEngine != awakeAlone)
            throw new InvalidOperationException($"the engine has {awakeEngine} boxes awake, Jitter2 alone {awakeAlone}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        _alone.Dispose();
    }

    private void EngineStep()
    {
        _physics.Step(Step);
        _physics.DeliverEntries();
    }

    /// <summary>One step of the bare Jitter2 world.</summary>
    [Benchmark(Baseline = true)]
    public void Step_Jitter2_alone() => _alone.Step(Step, multiThread: false);

    /// <summary>One step of the engine's world: its own work before and after, Jitter2's step, and the entries delivered.</summary>
    [Benchmark]
    public void Step_engine() => EngineStep();

    private static List<Vector3> Boxes(Layout layout)
    {
        var list = new List<Vector3>();
        if (layout == Layout.RestingBoxes2000)
        {
            for (var i = 0; i < 2000; i++)
                list.Add(new Vector3(i % 50 * 2f - 50f, 0.5f, i / 50 * 2f - 40f));
            return list;
        }
        for (var s = 0; s < 40; s++)
            for (var level = 0; level < 8; level++)
                list.Add(new Vector3(s % 8 * 3f - 12f, 0.5f + level * 1.001f, s / 8 * 3f - 6f));
        return list;
    }
}
