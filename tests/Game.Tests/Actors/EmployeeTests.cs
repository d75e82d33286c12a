/*
 * Checks the employee in three roles: as a target the chair can ram, as a figure playing the
 * animation state its setting asks for, and as a walker along a spline. The ram tests run a small
 * level or a bare floor and let physics make the contact. The walking tests build an employee from
 * code on a path of known points and follow its position frame by frame. Each test case starts
 * with a fresh world, which the ram test replaces to choose the memory size.
 */
using System.Numerics;
using Swivel.Engine.Animation;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;
using TRHaptics.Haptics;

namespace Swivel.Game.Tests.Actors;

public sealed class EmployeeTests : IDisposable
{
    private GameWorld _world = ActorKit.World();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The chair spawns 1.8 m behind the worker, who stands at the origin, so driving along +z hits
    /// him. The second objective needs the exit at (10, 0, 10), which is off the chair's line, so
    /// completing HIT_PEOPLE does not end the level.
    /// </summary>
    private const string RamLevel = """
    {
      "name": "RamLevel",
      "components": [ { "type": "Level", "m_spawnPoint": "Spawn", "m_chair": "Prefabs/Chair/OfficeChair",
                        "m_objectives": [ { "m_levelObjective": "HIT_PEOPLE", "m_hitTargets": ["Worker"] },
                                          { "m_levelObjective": "HIT_COLLIDER", "m_targetTrigger": "Exit" } ] } ],
      "children": [
        { "name": "Floor", "components": [ { "type": "BoxCollider", "Size": [40, 0.2, 40], "Center": [0, -0.1, 0] } ] },
        { "name": "Spawn", "position": [0, 0, -1.8] },
        { "name": "Exit", "position": [10, 0, 10], "components": [ { "type": "BoxCollider", "IsTrigger": true } ] },
        { "template": "Prefabs/Actors/Employee", "name": "Worker", "overrides": [ { "path": "", "type": "Employee", "m_hasMug": true } ] }
      ]
    }
    """;

    [Theory]
    [InlineData(8192, 1)]
    [InlineData(3072, 0)]
    public void Rammed_by_the_chair_an_employee_ragdolls_loses_its_mug_and_counts_for_hit_people_once(int memoryMB, int heavyPulses)
    {
        // The world made with the instance is ended before another is built, and the field then
        // holds the new one for Dispose. The memory size decides whether the hit gives its heavy
        // pulse.
        _world.Dispose();
        _world = ActorKit.World(memoryMB);
        var pulses = ActorKit.RecordHaptics();
        _world.WriteContent("Tests/RamLevel", RamLevel);
        var manager = ActorKit.StartLevel(_world, "Tests/RamLevel");
        _world.Frames(2);
        var level = manager.m_currentLevel!;
        var chair = level.m_currentChair!.SceneObject;
        var employee = level.SceneObject.Find("Worker")!.GetComponent<Employee>()!;
        // Mug and hips are looked up before the hit, because the mug leaves the employee's tree
        // when it is dropped.
        var mug = employee.m_mug!;
        var hips = employee.SceneObject.Find("Hips")!;
        Assert.True(mug.ActiveInHierarchy);
        Assert.False(employee.m_hitVfx!.ActiveSelf);
        Assert.All(employee.m_bodies, b => Assert.True(b.IsKinematic));

        // At 5 m/s the 1.8 m take about 0.36 s at most, which leaves over a second for the fall.
        chair.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 5f);
        _world.Seconds(1.5f);

        Assert.True(employee.m_dead);
        Assert.True(employee.m_hitVfx.ActiveSelf);
        Assert.All(employee.m_bodies, b => Assert.False(b.IsKinematic));
        Assert.False(employee.GetComponent<AnimationController>()!.IsEnabled);
        // The chair comes from -z, so being knocked away means ending up further along +z.
        Assert.True(hips.Position.Z > 0.4f, $"not knocked away from the chair: {hips.Position}");
        Assert.True(hips.Position.Y < 0.6f, $"still standing: {hips.Position}");
        Assert.Null(mug.Parent);
        Assert.False(mug.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(mug.Position.Y < 0.5f, $"the mug did not fall: {mug.Position}");
        Assert.True(level.m_objectives[0].IsComplete()); // the level stays open (no slow motion): the exit is still to reach
        Assert.Equal(heavyPulses, pulses.Count(p => p == HapticsManager.HapticType.HEAVY));

        // Back out and in again: a fallen employee reacts no more.
        chair.Position = new Vector3(0f, 0f, -1.8f);
        chair.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        // These frames, with the chair standing back at the spawn, let the old contact end, so the
        // next ram is a new one.
        _world.Frames(3);
        chair.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 5f);
        _world.Seconds(0.6f);
        Assert.Equal(heavyPulses, pulses.Count(p => p == HapticsManager.HapticType.HEAVY));
        Assert.False(employee.GetComponent<AnimationController>()!.IsEnabled);
        _world.Seconds(0.3f);
        // By now 2.4 s and three frames have passed since the first launch. With the hit about
        // 0.36 s in, the mug has been loose for just over two seconds.
        Assert.True(mug.IsDestroyed, "the mug outlived its two seconds");
    }

    [Fact]
    public void A_collider_on_a_child_of_the_chair_does_not_knock_an_employee_down()
    {
        ActorKit.StartLevel(_world);
        ActorKit.Floor();
        var employee = _world.Runtime.Content.LoadTemplate("Prefabs/Actors/Employee").Copy<Employee>();
        _world.Frames(2);
        ActorKit.Chair(new Vector3(0f, 0.45f, -1.5f), new Vector3(0f, 0f, 4f), colliderOnChild: true);
        // From 1.5 m away at 4 m/s the chair arrives in under 0.4 s, so a second is enough for the
        // contact to have happened.
        _world.Seconds(1f);

        Assert.False(employee.m_dead);
        Assert.All(employee.m_bodies, b => Assert.True(b.IsKinematic));
    }

    /// <summary>
    /// Two values may share a state, as IDLE and SURRENDER do. The comparison is case-sensitive, so
    /// the differing capitals in the two slump names matter.
    /// </summary>
    public static TheoryData<Employee.Anim, string> AnimStates => new()
    {
        { Employee.Anim.IDLE, "Idle" },
        { Employee.Anim.SURRENDER, "Idle" },
        { Employee.Anim.WALK_HEALED, "char_walk_healed" },
        { Employee.Anim.WALK_ILL, "char_walk_ill" },
        { Employee.Anim.WALK_ILL_MUG, "char_walk_ill_mug" },
        { Employee.Anim.CHAIR_IDLE, "char_chair_idle" },
        { Employee.Anim.SAT_TYPING, "employee_sit_typing" },
        { Employee.Anim.SAT_IDLE, "employee_sit_idle" },
        { Employee.Anim.CHAIR_MOVE, "char_chair_move" },
        { Employee.Anim.SLUMP_1, "Employee_Sit_Slump" },
        { Employee.Anim.SLUMP_2, "employee_sit_slump" },
        { Employee.Anim.WATER_COOLER, "employee_stand_watercooler" },
    };

    [Theory]
    [MemberData(nameof(AnimStates))]
    public void The_shipped_employee_plays_the_state_of_each_anim_value(Employee.Anim anim, string state)
    {
        var employee = _world.Runtime.Content.LoadTemplate("Prefabs/Actors/Employee").Copy<Employee>();
        // The value is set before the first frame, so the employee starts with it instead of
        // changing over from another.
        employee.m_anim = anim;
        _world.Frames(3);
        var controller = employee.GetComponent<AnimationController>()!;
        Assert.Equal(state, controller.CurrentStateName);
        Assert.NotNull(controller.CurrentClip);
    }

    // ---- walking ----

    private static readonly Vector3[] Straight = [new(0, 0, 0), new(0, 0, 1), new(0, 0, 2), new(0, 0, 3)];

    /// <summary>
    /// The first and last points coincide, which closes the ring. Every third point, such as (2, 0,
    /// 2), lies 2 m from the centre (0, 0, 2), and the points between lie about 2.28 m out.
    /// </summary>
    private static readonly Vector3[] Ring =
    [
        new(0, 0, 0), new(1.1f, 0, 0), new(2, 0, 0.9f), new(2, 0, 2), new(2, 0, 3.1f), new(1.1f, 0, 4), new(0, 0, 4),
        new(-1.1f, 0, 4), new(-2, 0, 3.1f), new(-2, 0, 2), new(-2, 0, 0.9f), new(-1.1f, 0, 0), new(0, 0, 0),
    ];

    /// <summary>
    /// The path is switched on only once its points are set. The points count from the path object:
    /// with origin (5, 0, -5), a walker at the first point stands at (5, 0, -5).
    /// </summary>
    private static Employee Walker(Vector3[] points, bool loop, float speed, Vector3 origin = default)
    {
        var path = new SceneObject("Path") { Position = origin };
        path.SetActive(false);
        var spline = path.AddComponent<TRGameplay.Spline>();
        spline.m_points = points.ToList();
        spline.m_loop = loop;
        spline.m_isInWorldSpace = true;
        path.SetActive(true);
        var employee = new SceneObject("Walker").AddComponent<Employee>();
        employee.m_spline = spline;
        employee.m_speed = speed;
        return employee;
    }

    [Theory]
    [InlineData(false, 2f)]
    [InlineData(false, -2f)]
    [InlineData(true, 1.5f)]
    [InlineData(true, -1.5f)]
    public void A_walker_never_stands_still_wrapping_round_a_loop_and_turning_at_the_ends_of_a_path(bool loop, float speed)
    {
        var employee = Walker(loop ? Ring : Straight, loop, speed);
        var spline = employee.m_spline!;
        // Uses the employee's own accuracy constant; the result is the upper limit for its
        // distance along the path.
        var length = spline.GetLengthApproximately(0f, 1f, Employee.SPLINE_LENGTH_ACCURACY);
        var previous = spline.GetPoint(0f);
        var travelled = 0f;
        var minZ = float.MaxValue;
        var maxZ = float.MinValue;
        var early = Vector3.Zero;
        var stillFrames = 0;
        // Long enough to pass both ends: at 2 m/s this is about 8 m, more than there and back on
        // the 3 m path.
        const int frames = 240;
        for (var i = 0; i < frames; i++)
        {
            _world.Frames(1);
            var p = employee.SceneObject.Position;
            var step = Vector3.Distance(p, previous);
            // Turning round at an end may take one frame on the spot, never two.
            stillFrames = step > 1e-4f ? 0 : stillFrames + 1;
            Assert.True(stillFrames < 2, $"frame {i}: stuck at {p} (distance {employee.m_splinePos}, speed {employee.m_speed})");
            Assert.InRange(employee.m_splinePos, 0f, length);
            Assert.InRange(employee.m_splineDelta, 0f, 1f);
            travelled += step;
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
            previous = p;
            // Sampled soon after the start, while the sign of x still tells which way round the
            // ring the walker set off.
            if (i == 10)
                early = p;
        }
        var expected = MathF.Abs(speed) * frames * GameWorld.Frame;
        // The lower limit is looser because straight steps cut the ring's curves and a turn may
        // cost a frame; the upper one catches jumps.
        Assert.InRange(travelled, expected * 0.93f, expected * 1.01f);
        if (loop)
        {
            // Forwards the ring starts towards +x; backwards it wraps to its last curve, on the -x side.
            Assert.Equal(Math.Sign(speed), Math.Sign(early.X));
        }
        else
        {
            Assert.True(maxZ > 2.99f && minZ < 0.01f, $"did not reach both ends: {minZ}..{maxZ}");
        }
    }

    [Fact]
    public void A_frame_with_no_time_passing_does_not_turn_a_walker_round()
    {
        var employee = Walker(Straight, loop: false, speed: 2f);
        // With time stopped the walker makes no progress, and that must not be taken for having
        // reached an end.
        Swivel.Engine.Timing.Clock.TimeScale = 0f;
        _world.Frames(3);
        Swivel.Engine.Timing.Clock.TimeScale = 1f;
        _world.Frames(30);

        Assert.Equal(2f, employee.m_speed);
        // Thirty frames at 2 m/s make about 1 m, so the stopped frames added nothing.
        Assert.InRange(employee.SceneObject.Position.Z, 0.9f, 1.1f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_walker_faces_the_way_it_walks_from_its_first_frame_and_keeps_its_facing_while_standing(float speed)
    {
        // Away from the world origin, so facing measured from (0, 0, 0) would show.
        var employee = Walker(Straight, loop: false, speed, origin: new Vector3(5f, 0f, -5f));
        // Starts facing +x, across the path. A walker must turn to +z within one frame, while a
        // standing one must still face +x.
        employee.SceneObject.Rotation = Swivel.Engine.Mathematics.Rotations.Euler(0f, 90f, 0f);
        _world.Frames(1);

        var expected = speed > 0f ? Vector3.UnitZ : Vector3.UnitX;
        // A dot product above 0.999 allows about 2.5 degrees of error.
        Assert.True(Vector3.Dot(employee.SceneObject.Forward, expected) > 0.999f, $"faces {employee.SceneObject.Forward}");
        _world.Frames(20);
        Assert.True(Vector3.Dot(employee.SceneObject.Forward, expected) > 0.999f, $"faces {employee.SceneObject.Forward}");
        // Even at speed 0 the employee is placed at the start of its path, although it was created
        // without a position.
        if (speed == 0f)
            Assert.Equal(new Vector3(5f, 0f, -5f), employee.SceneObject.Position);
    }
}
