using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using Perfolizer.Metrology;
using Swivel.Engine;
using Swivel.Engine.Devices;
using Swivel.Engine.Input;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using TRGameplay;
using UI;

namespace Swivel.Benchmarks;

/// <summary>
/// The shipped game, headless, in a round of its heaviest level (the listed level with the most components) while it
/// is being played: a finger on the touch area steers the chair along a wandering path, so it drives, rams desks,
/// walls, people and props, and contacts, particles, sounds and read-outs run. The count-down is held off and one
/// extra objective never completes, so the round goes on for as long as the measurement does. With extra walkers,
/// that many more employees walk their paths beside the room, each with its ragdoll bodies.
/// <para>
/// Besides the whole frame, one physics step on the same scene: the engine's (its own work around Jitter2's step and
/// the step) and Jitter2's own step of the engine's world alone. Between those steps each walker moves on as its
/// spline would move it, so the engine has every kinematic bone and moving trigger to follow.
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
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// after setup: {_frame - _measuredFrom} frames or steps run, {_hits.Count - _collisions} more contacts of the chair, {_falls} falls in all");
        _runtime.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>One whole frame of play at 60 frames a second: the finger steers, then the runtime runs the frame.</summary>
    [Benchmark]
    public void Frame_during_play()
    {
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
    }

    /// <summary>Jitter2's own step of the engine's world, after the same walk; the bones keep the speed the engine last gave them.</summary>
    [Benchmark]
    public void Physics_step_Jitter2_only()
    {
        Walk();
        _physics.NativeWorld.Step(PhysicsStep, multiThread: false);
    }

    /// <summary>Each walker one step along: to and fro over a metre, as a spline would carry it.</summary>
    private void Walk()
    {
        _frame++;
        var offset = ((_frame / 40) & 1) == 0 ? 1.3f * PhysicsStep : -1.3f * PhysicsStep;
        for (var i = 0; i < _walkers.Count; i++)
        {
            var o = _walkers[i];
            o.LocalPosition += new Vector3(offset, 0f, 0f);
        }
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
