using System.Numerics;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;
using static Swivel.Engine.Tests.Physics.PhysicsKit;

namespace Swivel.Engine.Tests.Physics;

public sealed class BodyMotionTests : IDisposable
{
    private readonly TestWorld _world = new();

    /// <summary>
    /// The log is static, and the first test compares all of its entries.
    /// </summary>
    public BodyMotionTests() => ContactLog.Clear();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Box_dropped_on_a_static_floor_comes_to_rest_on_it()
    {
        Floor();
        var box = Box("Crate", new Vector3(0.3f, 3f, -0.2f), mass: 2f);

        // The fall of 2.5 m takes about 0.7 s, which leaves more than 2 s for the box to settle
        // and fall asleep.
        _world.Seconds(3f);

        Assert.InRange(box.Position.Y, 0.485f, 0.51f); // within a centimetre of the floor's top
        Assert.InRange(box.Position.X, 0.29f, 0.31f);
        Assert.True(box.Body().Velocity.Length() < 0.05f);
        Assert.True(box.Body().IsSleeping); // at rest, the world stops simulating it
        Assert.True(Rotations.Angle(Quaternion.Identity, box.Rotation) < 1f);
        // Each of the two objects logs the contact once, even though it lasts for seconds. The
        // entries are sorted because the order of the two sides does not matter.
        Assert.Equal(new[] { "Crate collision Floor", "Floor collision Crate" }, ContactLog.Entries.Order());
    }

    [Theory]
    [InlineData(0.2f, 0.2f)]
    [InlineData(1f, 0.2f)]
    [InlineData(0.2f, 1f)]
    [InlineData(0f, 0.2f)] // the grippier of the two surfaces holds
    [InlineData(0.05f, 0f)]
    [InlineData(0f, 0f)]
    public void A_box_sent_sliding_stops_where_the_grippier_surface_lets_it(float floorFriction, float boxFriction)
    {
        var floor = Floor();
        floor.GetComponent<BoxCollider>()!.Friction = floorFriction;
        var box = Box("Crate", new Vector3(0f, 0.5f, 0f), mass: 2f);
        box.GetComponent<BoxCollider>()!.Friction = boxFriction;
        // Lets the box settle on the floor first, so that friction acts from the start of the
        // slide.
        _world.Steps(5);

        box.Body().Velocity = new Vector3(4f, 0f, 0f);
        _world.Seconds(2f);

        // Sliding at 4 m/s against a friction of mu stops after 16 / (2 g mu) metres; without any it slides on for 2 s.
        var mu = MathF.Max(floorFriction, boxFriction);
        // A mu of 0.2 gives 16 / 3.924, about 4.1 m, and a mu of 1 about 0.8 m. For 0.05 the
        // formula gives 16 m, which the box cannot reach in 2 s, so the distance is capped at 4
        // m/s times 2 s.
        var expected = mu > 0f ? MathF.Min(16f / (2f * 9.81f * mu), 8f) : 8f;
        // The lower bound leaves room for the capped case: at a mu of 0.05 the box is still
        // sliding but has slowed, and covers about 7 m, just above 0.85 x 8 = 6.8.
        Assert.InRange(box.Position.X, expected * 0.85f, expected * 1.1f);
    }

    [Fact]
    public void Friction_below_zero_is_refused_in_content_and_at_run_time()
    {
        var box = Box("Crate", Vector3.Zero).GetComponent<BoxCollider>()!;
        Assert.Throws<ArgumentOutOfRangeException>(() => box.Friction = -0.1f);
        // The refused value must not have been stored before the exception was thrown.
        Assert.Equal(Collider.DefaultFriction, box.Friction);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void A_force_is_divided_by_mass_over_one_step_and_an_impulse_changes_velocity_by_impulse_over_mass(float mass)
    {
        var body = Box("Body", Vector3.Zero, mass: mass, gravity: false).Body();
        body.AngularDrag = 0f;

        body.AddForce(new Vector3(10f, 0, 0));
        _world.Steps(1);
        // Force over mass times the step length: 0.2 for a mass of 1, and 0.05 for a mass of 4.
        Assert.Equal(10f / mass * 0.02f, body.Velocity.X, 4);

        _world.Steps(1);
        Assert.Equal(10f / mass * 0.02f, body.Velocity.X, 4); // the force lasted one step only

        body.AddForce(new Vector3(0, 0, 6f), ForceMode.Impulse);
        // No step runs in between, as an impulse changes the velocity at once. For a mass of 4 it
        // adds 6 / 4 = 1.5.
        Assert.Equal(6f / mass, body.Velocity.Z, 4);
    }

    [Fact]
    public void The_same_force_moves_a_heavier_body_less()
    {
        var light = Box("Light", new Vector3(-5, 0, 0), mass: 1f, gravity: false);
        var heavy = Box("Heavy", new Vector3(5, 0, 0), mass: 5f, gravity: false);
        // One component pushes both bodies, so they receive the same force in the same steps.
        // After 1 s the light one has moved about 10 and the heavy one about 2, hence the ratio of
        // 5.
        var push = light.AddComponent<Pusher>();
        push.Force = new Vector3(0, 0, 20f);
        push.Targets = [light.Body(), heavy.Body()];

        _world.Seconds(1f);

        Assert.Equal(5f, light.Position.Z / heavy.Position.Z, 1);
        Assert.InRange(light.Position.Z, 9f, 11f); // s = F/m t^2 / 2
    }

    /// <summary>
    /// A force lasts for one step only, so a steady push has to be added again in every physics
    /// step.
    /// </summary>
    private sealed class Pusher : Component
    {
        public Vector3 Force;
        public RigidBody[] Targets = [];

        protected override void OnPhysicsStep()
        {
            foreach (var t in Targets)
                t.AddForce(Force);
        }
    }

    [Fact]
    public void Kinematic_body_ignores_forces_and_impulses_and_follows_its_object()
    {
        Floor();
        var pusher = Box("Pusher", new Vector3(-3, 0.5f, 0), kinematic: true);
        var crate = Box("Crate", new Vector3(0, 0.5f, 0), mass: 1f);
        _world.Steps(5);

        // Tries both ways of pushing before the object moves. Had either one worked, the height of
        // 0.5 or the straight path checked below would be off.
        pusher.Body().AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        pusher.Body().AddForce(new Vector3(0, 0, 100));
        // 100 moves of 0.04 take the pusher from -3 to 1. The boxes are 1 wide, so it meets the
        // crate about halfway, and a crate touching its front ends up near 2.
        for (var i = 0; i < 100; i++)
        {
            pusher.Position += new Vector3(0.04f, 0, 0); // 2 units per second
            _world.Steps(1);
        }

        Assert.Equal(1f, pusher.Position.X, 4); // game code's placement stands
        Assert.Equal(0.5f, pusher.Position.Y, 4);
        Assert.InRange(pusher.Body().Velocity.X, 1.9f, 2.1f); // it reports the speed it follows at
        Assert.InRange(crate.Position.X, 1.3f, 2.5f); // and pushed the crate ahead of it
        Assert.Contains("Crate collision Pusher", ContactLog.Entries);
    }

    public enum BoneHistory { Plain, SwitchedOffAndOn, SecondBodyAdded, SecondBodyRemoved }

    /// <summary>
    /// A kinematic bone carried by its parent's moves keeps following after it came to a halt and its parent set off
    /// again, whatever happened to the bodies on its object before: each move of the parent must still reach the world
    /// once the bone is no longer on its way into a step.
    /// </summary>
    [Theory]
    [InlineData(BoneHistory.Plain)]
    [InlineData(BoneHistory.SwitchedOffAndOn)]
    [InlineData(BoneHistory.SecondBodyAdded)]
    [InlineData(BoneHistory.SecondBodyRemoved)]
    public void A_kinematic_bone_follows_its_parent_again_after_standing_still(BoneHistory history)
    {
        var walker = new SceneObject("Walker");
        var bone = Ball("Bone", new Vector3(0, 5, 0), kinematic: true, gravity: false);
        bone.SetParent(walker);
        _world.Steps(2);
        // What happens to the bodies happens on the way, while the bone is carried into each step.
        walker.Position += new Vector3(0.1f, 0, 0);
        _world.Steps(1);
        walker.Position -= new Vector3(0.1f, 0, 0);
        switch (history)
        {
            case BoneHistory.SwitchedOffAndOn:
                bone.Body().IsEnabled = false;
                _world.Steps(1);
                bone.Body().IsEnabled = true;
                break;
            case BoneHistory.SecondBodyAdded:
                AddBody(bone, kinematic: true, gravity: false);
                break;
            case BoneHistory.SecondBodyRemoved:
                var second = AddBody(bone, kinematic: true, gravity: false);
                _world.Steps(1);
                Component.Destroy(second);
                break;
        }
        _world.Steps(2);

        for (var leg = 1; leg <= 3; leg++)
        {
            for (var i = 0; i < 5; i++)
            {
                walker.Position += new Vector3(0.1f, 0, 0);
                _world.Steps(1);
            }
            _world.Steps(3); // it arrives, halts and stands
            foreach (var rb in bone.GetComponents<RigidBody>())
            {
                Assert.Equal(Vector3.Zero, rb.Velocity);
                Assert.True(MathF.Abs(rb.Native!.Position.X - 0.5f * leg) < 1e-4f, $"{history}, leg {leg}: the body at {rb.Native.Position.X}, its object at {bone.Position.X}");
            }
        }
    }

    /// <summary>
    /// The state the kinematic body is in when its object begins the long move.
    /// </summary>
    public enum Follower { Awake, FellAsleep, LockedAgainstRising }

    /// <summary>
    /// A kinematic body's follow velocity reaches Jitter2 in whichever way it takes: an asleep one must wake, and a
    /// locked axis keeps no speed along it.
    /// </summary>
    [Theory]
    [InlineData(Follower.Awake)]
    [InlineData(Follower.FellAsleep)]
    [InlineData(Follower.LockedAgainstRising)]
    public void A_kinematic_body_follows_its_object_into_a_crate(Follower follower)
    {
        Floor();
        var pusher = Box("Pusher", new Vector3(-3, 0.5f, 0), kinematic: true);
        var crate = Box("Crate", new Vector3(0, 0.5f, 0), mass: 1f);
        if (follower == Follower.LockedAgainstRising)
            pusher.Body().Locks = MotionLocks.PositionY;
        // One first move sets the body going, so that the FellAsleep case really passes from awake
        // to asleep.
        pusher.Position += new Vector3(0.04f, 0, 0);
        _world.Steps(1); // under way: awake
        // 3 s without movement are enough for the body to fall asleep, while 0.1 s is only five
        // steps and leaves it awake.
        _world.Seconds(follower == Follower.FellAsleep ? 3f : 0.1f);
        Assert.Equal(follower == Follower.FellAsleep, pusher.Body().IsSleeping);

        for (var i = 0; i < 100; i++)
        {
            // For the locked case the object also rises by 0.001 per step, which would be a follow
            // speed of 0.05 upwards if the lock did not remove it.
            pusher.Position += new Vector3(0.04f, follower == Follower.LockedAgainstRising ? 0.001f : 0f, 0);
            _world.Steps(1);
            // Checked this early because the pusher is still well short of the crate. Later on,
            // the collision could have woken it and hidden a body that did not wake by itself.
            if (i == 1)
                Assert.False(pusher.Body().IsSleeping, "still asleep once its object moves");
        }

        Assert.False(pusher.Body().IsSleeping);
        Assert.InRange(pusher.Body().Velocity.X, 1.9f, 2.1f);
        Assert.Equal(0f, pusher.Body().Velocity.Y);
        Assert.InRange(crate.Position.X, 1.3f, 2.5f);
    }

    public enum Walk { OnAndOn, Stops, SentFar, LockedAgainstRising }

    /// <summary>
    /// A crowd of walkers (a root carrying two kinematic bones, as an employee's skeleton) moved by game code: the
    /// bones keep pace while their walker walks, stand where it stopped, jump to where it was sent far, and keep no
    /// speed along a locked axis, each walker whatever the others do on the same steps.
    /// </summary>
    [Fact]
    public void A_crowd_of_kinematic_bones_follows_its_walkers_stops_and_jumps_with_them()
    {
        var kinds = Enum.GetValues<Walk>();
        var walkers = new List<(Walk Kind, SceneObject Root, RigidBody[] Bones)>();
        for (var i = 0; i < 12; i++)
        {
            var kind = kinds[i % kinds.Length];
            var root = new SceneObject($"W{i}") { LocalPosition = new Vector3(3f * i, 0, 0) };
            root.AddComponent<RagdollGroup>();
            var bones = new RigidBody[2];
            for (var b = 0; b < 2; b++)
            {
                var bone = Box($"W{i}.{b}", new Vector3(3f * i, 0.5f + 0.6f * b, 0), size: new Vector3(0.3f, 0.5f, 0.3f), kinematic: true);
                bone.SetParent(root, keepWorldPlacement: true);
                bones[b] = bone.Body();
                if (kind == Walk.LockedAgainstRising)
                    bones[b].Locks = MotionLocks.PositionY;
            }
            walkers.Add((kind, root, bones));
        }

        for (var step = 0; step < 60; step++)
        {
            foreach (var (kind, root, _) in walkers)
            {
                if (step < 30 || kind is Walk.OnAndOn or Walk.LockedAgainstRising)
                    root.LocalPosition += new Vector3(0.02f, kind == Walk.LockedAgainstRising ? 0.001f : 0f, 0); // 1 m/s
                if (step == 30 && kind == Walk.SentFar)
                    root.LocalPosition += new Vector3(0, 0, 5f);
            }
            _world.Steps(1);
        }

        foreach (var (kind, root, bones) in walkers)
            foreach (var bone in bones)
            {
                var at = bone.Native!.Position.ToNumerics();
                var expected = bone.SceneObject.Position;
                switch (kind)
                {
                    case Walk.OnAndOn:
                        Assert.Equal(1f, bone.Velocity.X, 3);
                        Assert.True(Vector3.Distance(expected, at) < 0.03f, $"{bone.SceneObject.Name} at {at}, its object at {expected}");
                        break;
                    case Walk.LockedAgainstRising:
                        Assert.Equal(1f, bone.Velocity.X, 3);
                        Assert.Equal(0f, bone.Velocity.Y);
                        Assert.Equal(expected.Y - 0.06f, at.Y, 3); // its object rose 6 cm, the locked body did not
                        break;
                    default:
                        Assert.Equal(Vector3.Zero, bone.Velocity);
                        Assert.True(Vector3.Distance(expected, at) < 1e-4f, $"{kind}: {bone.SceneObject.Name} at {at}, its object at {expected}");
                        break;
                }
            }
    }

    [Fact]
    public void Switching_from_kinematic_to_dynamic_keeps_the_pose_and_starts_at_rest()
    {
        var o = Box("Limb", new Vector3(0, 5, 0), kinematic: true, gravity: false);
        // Gives the body a follow velocity and a spin right up to the switch, so there is
        // something that could wrongly be carried over.
        for (var i = 0; i < 10; i++)
        {
            o.Position += new Vector3(0.2f, 0, 0); // following an animation at 10 units per second
            o.Rotation = Rotations.Euler(0, 9f * (i + 1), 0);
            _world.Steps(1);
        }
        var pose = (o.Position, o.Rotation);

        o.Body().IsKinematic = false;
        // A follow speed of 10 kept by mistake would carry the body a whole unit in these five
        // steps. Gravity is off, so the position can be compared exactly.
        _world.Steps(5);

        Assert.Equal(pose.Position, o.Position);
        Assert.True(Rotations.Angle(pose.Rotation, o.Rotation) < 0.01f);
        Assert.Equal(Vector3.Zero, o.Body().Velocity);
    }

    [Theory]
    [InlineData(1f, 0.02f)]
    [InlineData(0.2f, 0.004f)]
    public void Drag_brakes_by_the_same_factor_per_second_of_game_time_at_any_step_length(float timeScale, float step)
    {
        var body = Box("Slider", Vector3.Zero, gravity: false).Body();
        body.Drag = 1f;
        body.Velocity = new Vector3(10f, 0, 0);
        Clock.TimeScale = timeScale;
        // The step shrinks along with the time scale, so both rows run one step per 0.02 s of real
        // time.
        Clock.PhysicsStepLength = step;

        // The number of steps in one second of game time, 50 or 250. Rounding comes before the
        // cast because the cast cuts off, and a quotient just below 250 would lose a step.
        var steps = (int)MathF.Round(1f / step);
        // A frame of step / timeScale real seconds is worth exactly one step of game time.
        for (var i = 0; i < steps; i++)
            _world.Frames(1, step / timeScale);

        // One second at a drag of 1 leaves the factor 1/e, so 10 becomes about 3.7 in both rows.
        Assert.Equal(10f * MathF.Exp(-1f), body.Velocity.X, 1);
    }

    [Fact]
    public void Without_gravity_a_body_floats_and_rotation_locks_keep_it_from_turning()
    {
        var free = Box("Free", new Vector3(-3, 2, 0), gravity: false);
        var locked = Box("Locked", new Vector3(3, 2, 0));
        // Only turning about X and Z is locked. The box still falls, by about 1.2 in half a
        // second, and still turns about Y, which the checks below rely on.
        locked.Body().Locks = MotionLocks.RotationX | MotionLocks.RotationZ;
        free.Body().AngularVelocity = new Vector3(1, 1, 1);
        locked.Body().AngularVelocity = new Vector3(1, 1, 1);
        _world.Seconds(0.5f);

        Assert.Equal(2f, free.Position.Y, 3);
        Assert.True(locked.Position.Y < 1f);
        var spin = locked.Body().AngularVelocity;
        Assert.Equal(0f, spin.X, 4);
        Assert.Equal(0f, spin.Z, 4);
        Assert.True(spin.Y > 0.5f);
    }

    [Fact]
    public void Game_code_turning_and_moving_a_dynamic_body_moves_the_body_before_the_next_step()
    {
        Floor();
        var chair = Box("Chair", new Vector3(0, 0.5f, 0));
        chair.AddComponent<Turner>().Target = Rotations.Euler(0, 90, 0);
        // Turner covers a tenth of the remaining angle in each step, so after 100 steps
        // practically nothing of the 90 degrees is left.
        _world.Seconds(2f);

        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), chair.Rotation) < 1f);
        Assert.InRange(chair.Position.Y, 0.48f, 0.52f);

        chair.Position = new Vector3(10, 0.5f, 10);
        _world.Steps(1);
        Assert.Equal(10f, chair.Position.X, 2);
        Assert.Equal(10f, chair.Position.Z, 2);
        // Checks that the body itself was moved. If only the object had been, the simulation would
        // pull it back to the old place.
        _world.Seconds(1f);
        Assert.Equal(10f, chair.Position.X, 2);
        Assert.InRange(chair.Position.Y, 0.48f, 0.52f);
    }

    /// <summary>
    /// The different ways a change can reach a sleeping body: through its own object, through the
    /// parent, through a force, or through a switch of mode followed by a move.
    /// </summary>
    public enum NudgeKind { MoveObject, MoveParent, TurnParent, PushWithForce, MakeKinematicAndMove }

    /// <summary>A body the world has put to sleep is left out of the step's preparation until something changes it.</summary>
    [Theory]
    [InlineData(NudgeKind.MoveObject)]
    [InlineData(NudgeKind.MoveParent)]
    [InlineData(NudgeKind.TurnParent)]
    [InlineData(NudgeKind.PushWithForce)]
    [InlineData(NudgeKind.MakeKinematicAndMove)]
    public void A_sleeping_body_hears_of_what_game_code_does_to_it(NudgeKind nudge)
    {
        Floor();
        var holder = new SceneObject("Holder");
        var box = Box("Box", new Vector3(2, 0.5f, 0));
        box.SetParent(holder, keepWorldPlacement: true);
        // The body has to be asleep before the nudge, or the test would pass without waking
        // anything.
        _world.Seconds(3f);
        Assert.True(box.Body().IsSleeping);

        switch (nudge)
        {
            case NudgeKind.MoveObject: box.Position = new Vector3(10, 0.5f, 0); break;
            // The box keeps its offset of 2 from the holder, so moving the holder by 8 puts it at
            // 10.
            case NudgeKind.MoveParent: holder.LocalPosition = new Vector3(8, 0, 0); break;
            // Half a turn of the holder about Y swings the box from x = 2 to x = -2, although its
            // local placement is unchanged.
            case NudgeKind.TurnParent: holder.LocalRotation = Rotations.Euler(0, 180, 0); break;
            // Over one step of 0.02 s this adds 40 / mass to the upward velocity, far more than
            // gravity takes away in that time.
            case NudgeKind.PushWithForce: box.Body().AddForce(new Vector3(0, 2000, 0)); break;
            case NudgeKind.MakeKinematicAndMove:
                box.Body().IsKinematic = true;
                // A move of 0.5 within one step of 0.02 s is the follow speed of 25 expected
                // below.
                box.Position = new Vector3(2.5f, 0.5f, 0);
                break;
        }
        _world.Steps(1);

        switch (nudge)
        {
            case NudgeKind.MoveObject or NudgeKind.MoveParent:
                Assert.Equal(10f, box.Position.X, 2);
                break;
            case NudgeKind.TurnParent:
                Assert.Equal(-2f, box.Position.X, 2);
                break;
            case NudgeKind.PushWithForce:
                Assert.True(box.Body().Velocity.Y > 10f, $"velocity {box.Body().Velocity}");
                break;
            case NudgeKind.MakeKinematicAndMove:
                // A kinematic body goes where its object is by velocity, and stands there once it arrived.
                Assert.Equal(25f, box.Body().Velocity.X, 1);
                // The object has not moved since the last step, so there is no distance left to
                // follow and the speed must drop to zero.
                _world.Steps(1);
                Assert.Equal(Vector3.Zero, box.Body().Velocity);
                break;
        }
        // Drawing between the last two steps of a body that had slept starts from where it was put, not from older poses.
        if (nudge is NudgeKind.MoveObject)
        {
            box.Body().GetDrawPose(out var drawn, out _);
            Assert.Equal(10f, drawn.X, 2);
        }
    }

    // The world finds the body of a moved object from the object itself: after the body was replaced it must find the
    // new one. A kinematic body with no collider hears of the move only that way.
    [Fact]
    public void A_moved_object_moves_the_body_that_replaced_its_old_one()
    {
        var o = new SceneObject("Bare");
        o.AddComponent<RigidBody>().IsKinematic = true;
        _world.Steps(2);
        // Removes the old body at once, before the new one is added, so Body() below can only mean
        // the replacement.
        Component.DestroyImmediate(o.Body());
        o.AddComponent<RigidBody>().IsKinematic = true;
        // The new body first has to be at rest, so that the speed measured below comes from the
        // move alone.
        _world.Steps(2);
        Assert.Equal(Vector3.Zero, o.Body().Velocity);

        o.Position = new Vector3(0.5f, 0f, 0f);
        _world.Steps(1);
        // 0.5 in one step of 0.02 s is a speed of 25. A move sent to the removed body would leave
        // this at zero.
        Assert.Equal(25f, o.Body().Velocity.X, 1);
    }

    /// <summary>
    /// Turns its object by a fixed fraction of the remaining angle in each step: 0.02 x 5 = 0.1 at
    /// the default step length. It writes to the scene object and not to the body, which is the
    /// route under test.
    /// </summary>
    private sealed class Turner : Component
    {
        public Quaternion Target;

        protected override void OnPhysicsStep() =>
            SceneObject.Rotation = Rotations.Slerp(SceneObject.Rotation, Target, Clock.PhysicsStepLength * 5f);
    }

    [Fact]
    public void At_time_scale_0_2_with_a_step_of_0_02_x_0_2_physics_runs_50_steps_per_real_second()
    {
        var ball = Ball("Ball", new Vector3(0, 100, 0));
        Clock.TimeScale = 0.2f;
        // One real second is 0.2 s of game time, and 0.2 / 0.004 gives 50 steps.
        Clock.PhysicsStepLength = 0.02f * 0.2f;
        var before = PhysicsKit.World.StepCount;

        _world.Seconds(1f);

        // Allows 49 as well, because rounding in the summed frame times can push the last step
        // just past the end.
        Assert.InRange(PhysicsKit.World.StepCount - before, 49, 50);
        // One real second is 0.2 s of game time: the ball has fallen g t^2 / 2 of that.
        Assert.Equal(100f - 9.81f * 0.2f * 0.2f / 2f, ball.Position.Y, 1);
    }

    [Fact]
    public void A_dynamic_body_is_drawn_between_its_last_two_steps()
    {
        var ball = Ball("Ball", Vector3.Zero, gravity: false);
        ball.Body().AngularDrag = 0f;
        ball.Body().Velocity = new Vector3(3f, 0, 0);
        // The child has no body of its own, so it can only be drawn in the right place by
        // following the ball's drawn pose.
        var child = new SceneObject("Decal");
        child.SetParent(ball, keepWorldPlacement: false);
        child.LocalPosition = new Vector3(0, 1, 0);

        _world.Frames(40); // 40 / 60 s: 33 steps and a third of a step left over

        ball.Body().GetDrawPose(out var drawn, out _);
        var steps = PhysicsKit.World.StepCount;
        // Uses the counted steps instead of a fixed 33, so a step gained or lost to rounding does
        // not fail the test. At 33 steps the ball is at 0.06 x 33 = 1.98.
        Assert.Equal(3f * 0.02f * steps, ball.Position.X, 3);
        var alpha = _world.Runtime.PhysicsInterpolation;
        Assert.InRange(alpha, 0.2f, 0.45f);
        // Drawing runs up to one step behind the simulation. With 33 steps done and a third of a
        // step left over, the ball is drawn at 0.06 x 32.33, about 1.94, between its last two
        // positions.
        Assert.Equal(3f * 0.02f * (steps - 1 + alpha), drawn.X, 3);
        var drawMatrix = PhysicsKit.World.GetDrawMatrix(child);
        Assert.Equal(new Vector3(drawn.X, 1, 0), drawMatrix.Translation);
    }
}
