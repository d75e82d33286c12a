using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using Perfolizer.Metrology;
using Jitter2.LinearMath;
using Swivel.Engine;
using Swivel.Engine.Devices;
using Swivel.Engine.Input;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using TRGameplay;
using UI;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Swivel.Engine.Physics.RigidBody;

namespace Swivel.Benchmarks;

/// <summary>
/// The shipped game, headless, in a round of its heaviest level (the listed level with the most components) while it
/// is being played: a finger on the touch area steers the chair along a wandering path, so it drives, rams desks,
/// walls, people and props, and contacts, particles, sounds and read-outs run. The count-down is held off and one
/// extra objective never completes, so the round goes on for as long as the measurement does. With extra walkers,
/// that many more employees walk their paths beside the room, each with its ragdoll bodies.
/// <para>
/// Besides the whole frame, one physics step on the same scene, two ways, each on a fresh process after the same
/// setup and the same 200 steps of the engine's walk (the chair has coasted to rest, and the bones and moving triggers
/// follow the walk):
/// </para>
/// <list type="bullet">
/// <item><c>Physics_step_engine</c>: game code moves each walker's root one step to and fro along x (all its bones
/// and its trigger move with it), then the engine's step (bringing every moved kinematic bone and moving trigger in
/// line by velocity, Jitter2's step, writing dynamic poses back, the trigger search) and the delivery of entries.</item>
/// <item><c>Physics_step_Jitter2_only</c>: what a plain Jitter2 user would write for the same motion on the same world
/// (same bodies, shapes, filter and contacts): the velocity of the walk, worked out once per direction, set on each
/// of those bodies, then Jitter2's <c>World.Step</c>. Setup checks that the engine gave exactly those bodies that
/// velocity, and no turn, so both sides move the same bodies the same way.</item>
/// </list>
/// <para>
/// The broad-phase filter (triggers, ragdolls, joined and ignored pairs) and the contact callback are the engine's own
/// on both sides: they decide which contacts exist, which the comparison keeps the same. Cleanup prints the mean time
/// inside Jitter2's step as Jitter2 itself records it, and the mean awake bodies and contacts, for either side.
/// </para>
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ExactBytes))]
public class LevelPlayBenchmarks
{
    /// <summary>The allocation column in whole bytes, so a few bytes in a thousand frames are not rounded away.</summary>
    public sealed class ExactBytes : ManualConfig
    {
        public ExactBytes() => SummaryStyle = SummaryStyle.Default.WithSizeUnit(SizeUnit.B);
    }

    /// <summary>Frames in one operation of <see cref="Thousand_frames_during_play"/>.</summary>
    public const int FramesPerOperation = 1000;

    private const float PhysicsStep = 0.02f;
    private const int SettleSteps = 200;

    private Runtime _runtime = null!;
    private string _data = null!;
    private ScriptedInput _input = null!;
    private PhysicsWorld _physics = null!;
    private readonly List<SceneObject> _walkers = new();
    private int _frame;
    private int _collisions;
    private Vector3 _home;
    private HitCounter _hits = null!;
    private int _measuredFrom;
    private int _stuckFrames;
    private int _swerveFrames;
    private float _swerveSign = 1f;
    private int _falls;
    private JBody[] _followed = [];
    private readonly JVector _forth = new(Speed(0), 0f, 0f);
    private readonly JVector _back = new(-Speed(0), 0f, 0f);
    private double _insideStepMs;
    private long _awakeBodies;
    private long _awakeContacts;
    private int _steps;

    [Params(0, 100, 400)]
    public int ExtraWalkers;

    /// <summary>The level measured (its template name).</summary>
    public string Level { get; private set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _data = Directory.CreateTempSubdirectory("swivel-bench-level-").FullName;
        var heaviest = ShippedGame.HeaviestLevel(new FakeDevice { DataDirectory = _data }, out var name);
        Level = name;
        Console.WriteLine($"// heaviest listed level: {name} (list index {heaviest})");

        _input = new ScriptedInput();
        _runtime = ShippedGame.StartRound(new FakeDevice { DataDirectory = _data }, _input, heaviest);
        _physics = (PhysicsWorld)_runtime.Physics!;
        if (LevelManager.Instance!.m_currentLevel!.m_currentChair is null)
            throw new InvalidOperationException("the round did not start");
        // The count-down is held far off, so that no iteration measures a game over and the round after it.
        TimeManager.Instance!.SetGameLength(1e9f);

        var current = LevelManager.Instance!.m_currentLevel!;
        current.m_objectives.Add(new Objective { m_levelObjective = Objective.ObjectiveType.HIT_COLLIDER });
        var level = current.SceneObject;
        var walker = _runtime.Content.LoadTemplate("Prefabs/Actors/EmployeeWalking");
        for (var i = 0; i < ExtraWalkers; i++)
        {
            var copy = walker.Copy(new Vector3(-19f + 2f * (i % 20), 0f, 20f + 8f * (i / 20)), Quaternion.Identity, level);
            _walkers.Add(copy.GetComponentInChildren<Employee>()!.SceneObject);
        }
        // A wild turn may take the chair out of a window: the round goes on, and the chair is put back (see Steer).
        foreach (var zone in level.GetComponentsInChildren<KillZone>())
            zone.IsEnabled = false;
        _home = current.m_currentChair!.SceneObject.Position;
        var hits = current.m_currentChair!.SceneObject.AddComponent<HitCounter>();
        for (var i = 0; i < 600; i++)
            Frame_during_play(); // first frames of the walkers, the chair under way, list growth: reach the steady state
        _collisions = hits.Count;
        _hits = hits;
        _measuredFrom = _frame;
        if (ScreenManager.Instance!.GetCurrentScreen() is not GameScreen || !current.IsAlive)
            throw new InvalidOperationException("the round ended while the chair was steered");
        Console.WriteLine($"// {ExtraWalkers} extra walkers: {_physics.BodyCount} bodies; the chair made {_collisions} contacts in the first 600 frames of play, fell out {_falls} times");
        if (_collisions == 0)
            throw new InvalidOperationException("the chair hit nothing: the frame measured would not be one of play");
        // Steps of the engine's walk until the chair has coasted to rest (its rider's bones follow it while it moves)
        // and every body the walk moves follows it at the walk's speed; the plain side starts from the same state.
        for (var i = 0; i < SettleSteps; i++)
            Physics_step_engine();
        _followed = FollowedBodies(Speed(_frame));
        Console.WriteLine($"// the walk moves {_followed.Length} bodies");
        _insideStepMs = 0;
        _awakeBodies = _awakeContacts = _steps = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// after setup: {_frame - _measuredFrom} frames or steps run, {_hits.Count - _collisions} more contacts of the chair, {_falls} falls in all");
        if (_steps > 0)
            Console.WriteLine($"// per step over {_steps} steps: {1000.0 * _insideStepMs / _steps:F1} us inside Jitter2's World.Step, {(double)_awakeBodies / _steps:F0} awake bodies, {(double)_awakeContacts / _steps:F0} contacts");
        _runtime.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>One whole frame of play at 60 frames a second: the finger steers, then the runtime runs the frame.</summary>
    [Benchmark]
    public void Frame_during_play()
    {
        KeepRecordingWithinRound();
        Steer();
        _runtime.RunFrame(1f / 60f);
        _frame++;
    }

    /// <summary>
    /// A thousand frames of play in a row: the allocation column is then the bytes of a thousand frames, to the byte,
    /// over an operation long enough to take in the hits, bursts and read-out changes that come every few seconds.
    /// </summary>
    [Benchmark]
    public void Thousand_frames_during_play()
    {
        for (var i = 0; i < FramesPerOperation; i++)
            Frame_during_play();
    }

    /// <summary>One physics step through the engine, after the walkers moved on by a step's walk.</summary>
    [Benchmark]
    public void Physics_step_engine()
    {
        Walk();
        _physics.Step(PhysicsStep);
        _physics.DeliverEntries();
        Tally();
    }

    /// <summary>Jitter2's own step of the same world, after setting the walk's velocity on every body the walk moves.</summary>
    [Benchmark]
    public void Physics_step_Jitter2_only()
    {
        var velocity = Speed(++_frame) > 0f ? _forth : _back;
        var followed = _followed;
        for (var i = 0; i < followed.Length; i++)
            followed[i].Velocity = velocity;
        _physics.NativeWorld.Step(PhysicsStep, multiThread: false);
        Tally();
    }

    /// <summary>
    /// The round recorder makes room for a whole round when it begins (its time limit and the finish). This round never
    /// ends, so its recording would outgrow that room and the lists would grow, which no round played to its limit does:
    /// what was recorded is let go (the room stays) whenever it is full. The round is never saved or played back.
    /// </summary>
    private static void KeepRecordingWithinRound()
    {
        if (RoundRecorder.Current?.Recording is not { } recording)
            return;
        if (recording.Frames.Count >= recording.Frames.Capacity - 1 || recording.Poses.Count >= recording.Poses.Capacity - 1)
        {
            recording.Frames.Clear();
            recording.Poses.Clear();
        }
    }

    /// <summary>Each walker one step along: to and fro over a metre, as a spline would carry it.</summary>
    private void Walk()
    {
        var offset = Speed(++_frame) * PhysicsStep;
        for (var i = 0; i < _walkers.Count; i++)
        {
            var o = _walkers[i];
            o.LocalPosition += new Vector3(offset, 0f, 0f);
        }
    }

    /// <summary>The walk's speed along x at a step: 1.3 m/s, turning round every 40 steps.</summary>
    private static float Speed(int frame) => ((frame / 40) & 1) == 0 ? 1.3f : -1.3f;

    /// <summary>
    /// The bodies the walk moves, once the engine follows it: every kinematic body and moving trigger the engine gave
    /// a velocity. Throws unless each has the walk's velocity and no turn, so the plain side feeds the same motion.
    /// </summary>
    private JBody[] FollowedBodies(float speed)
    {
        var level = LevelManager.Instance!.m_currentLevel!.SceneObject;
        var bodies = new List<(JBody Body, SceneObject Object)>();
        foreach (var rb in level.GetComponentsInChildren<RigidBody>())
            if (rb.IsKinematic && rb.Following && rb.Native is { } native)
                bodies.Add((native, rb.SceneObject));
        foreach (var c in level.GetComponentsInChildren<Collider>())
            if (c.Following && c.OwnBody is { } own)
                bodies.Add((own, c.SceneObject));
        var expected = new Vector3(speed, 0f, 0f);
        foreach (var (body, o) in bodies)
        {
            var v = body.Velocity.ToNumerics();
            var w = body.AngularVelocity.ToNumerics();
            if (Vector3.Distance(v, expected) > 1e-3f || w.Length() > 1e-3f)
                throw new InvalidOperationException($"'{o.Name}' under '{o.Parent?.Name}' moves at {v} turning {w}, not at the walk's {expected}: the plain side would do other work");
        }
        var walkerBodies = _walkers.Sum(w => w.GetComponentsInChildren<RigidBody>().Count(rb => rb.IsKinematic)
            + w.GetComponentsInChildren<Collider>().Count(c => c.Home is null));
        if (bodies.Count != walkerBodies)
            throw new InvalidOperationException($"the engine follows {bodies.Count} bodies, the walkers have {walkerBodies}");
        return bodies.Select(b => b.Body).ToArray();
    }

    /// <summary>Adds up, per step, Jitter2's own record of its step's stages and what the step had awake.</summary>
    private void Tally()
    {
        var world = _physics.NativeWorld;
        var timings = world.DebugTimings;
        for (var i = 0; i < timings.Length; i++)
            _insideStepMs += timings[i];
        _awakeBodies += world.RawData.ActiveRigidBodies.Length;
        _awakeContacts += world.RawData.ActiveContacts.Length;
        _steps++;
    }

    /// <summary>
    /// Keeps a finger on the touch area and drags it round a wandering heading, so the chair keeps rolling into
    /// things and bouncing off them across the room.
    /// </summary>
    private void Steer()
    {
        var chair = LevelManager.Instance!.m_currentLevel?.m_currentChair;
        if (chair is null)
            return;
        if (!_input.Held || !chair.m_mouseDown)
        {
            if (_input.Held)
                _input.Release();
            else if (Find.First<TouchArea>()?.SceneObject.GetComponent<UiRect>() is { } area)
                _input.Press(area.ScreenRect.Centre);
            return;
        }
        var position = chair.SceneObject.Position;
        if (position.Y < _home.Y - 3f)
        {
            // Fell out of the building: back to where the round began, as a respawn would.
            chair.SceneObject.Position = _home;
            _falls++;
        }
        var t = _frame / 60f;
        var heading = 0.9f * t + 2f * MathF.Sin(0.31f * t);
        var direction = new Vector2(MathF.Cos(heading), MathF.Sin(heading));
        var away = new Vector2(position.X - _home.X, position.Z - _home.Z);
        if (away.Length() > 5f)
            direction = Vector2.Normalize(-away); // wandered far: head back to the middle of the room
        // Stuck against a wall or a desk for a second: swerve to one side, then the other next time.
        var speed = chair.SceneObject.GetComponent<RigidBody>()?.Velocity.Length() ?? 0f;
        _stuckFrames = speed < 0.3f ? _stuckFrames + 1 : 0;
        if (_stuckFrames > 60 && _swerveFrames == 0)
        {
            _swerveFrames = 45;
            _swerveSign = -_swerveSign;
        }
        if (_swerveFrames > 0)
        {
            _swerveFrames--;
            direction = new Vector2(-direction.Y, direction.X) * _swerveSign;
        }
        var anchor = new Vector2(chair.m_initialMousePress.X, chair.m_initialMousePress.Y);
        _input.MoveTo(anchor + direction * chair.m_deadZone * 1.5f);
    }

    /// <summary>Counts the chair's contacts, to show that the frames measured are frames of play.</summary>
    public sealed class HitCounter : Component
    {
        public int Count;
        protected override void OnCollisionEntry(Collision collision) => Count++;
        protected override void OnTriggerEntry(Collider other) => Count++;
    }
}
