/*
 * Drives the chair of a shipped level with simulated touches and checks its speed, facing,
 * coasting, seated rider, thrown rider and ability to finish four levels in time. A test spawns a
 * level, calls Press to put the finger down, moves the finger to steer, and steps frames so the
 * chair can react. Press has to come before DragTowards, which measures from the anchor the chair
 * holds for the press. Touches go out through TouchArea's static event, while positions and time
 * belong to the test's own world.
 */
using System.Numerics;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;

namespace Swivel.Game.Tests.Content;

/// <summary>The shipped chair driven through the player's input path in the shipped levels.</summary>
public sealed class ChairFeelTests : IDisposable
{
    /// <summary>
    /// Presses land here, so a test may aim at a fixed offset from this point instead of reading
    /// the chair's anchor.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);
    private readonly GameWorld _world = new(shippedContent: true);

    public void Dispose() => _world.Dispose();

    private Level SpawnLevel(string path) => ShippedLevels.Spawn(_world, path);

    private OfficeChair SpawnChair() => SpawnLevel("Prefabs/Levels/Level01").m_currentChair!;

    private static RigidBody Body(OfficeChair chair) => chair.SceneObject.GetComponent<RigidBody>()!;

    /// <summary>
    /// Moves the pointer and runs a frame before sending DOWN, so the press is handled with the
    /// finger already at Centre. Tests that aim from Centre depend on this order.
    /// </summary>
    private void Press()
    {
        _world.Input.MoveTo(Centre);
        _world.Frames(1);
        TouchArea.SendInputEvent(TouchArea.PressType.DOWN);
    }

    /// <summary>Keeps the finger a little more than a dead zone from the chair's drag anchor, in a screen direction.</summary>
    private void DragTowards(OfficeChair chair, Vector2 screenDirection)
    {
        // Reads the anchor on each call, so the offset is right for wherever it is now. A unit
        // direction lands 1.5 dead zones out; one shorter than about 0.67 would stay inside the
        // dead zone, and zero puts the finger back on the anchor.
        var anchor = new Vector2(chair.m_initialMousePress.X, chair.m_initialMousePress.Y);
        _world.Input.MoveTo(anchor + screenDirection * chair.m_deadZone * 1.5f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.7071f, 0.7071f)]
    public void A_drag_pushes_the_chair_its_way_at_a_brisk_speed_and_turns_it_to_face_it(float x, float y)
    {
        var chair = SpawnChair();
        Press();
        _world.Input.MoveTo(Centre + new Vector2(x, y) * 200f);
        _world.Seconds(0.5f);

        var expected = new Vector3(x, 0f, y); // screen right is world +x, screen up is world +z
        var velocity = Body(chair).Velocity;
        // Splits the velocity into the part along the drag and the rest. For a drag up the screen,
        // a velocity of (0.2, 0, 5) gives 5 along and 0.2 left over, which passes both checks.
        var along = Vector3.Dot(velocity, expected);
        Assert.InRange(along, 3.5f, 6.5f);
        Assert.True((velocity - along * expected).Length() < 0.3f, $"drifts sideways: {velocity}");
        // A dot product of 0.95 allows about 18 degrees off the drag; the 0.999 for upright below
        // allows about 2.5.
        Assert.True(Vector3.Dot(chair.SceneObject.Forward, expected) > 0.95f, $"faces {chair.SceneObject.Forward}");
        Assert.InRange(chair.SceneObject.Position.Y, -0.03f, 0.03f); // rolls on the floor, upright
        Assert.True(Vector3.Dot(chair.SceneObject.Up, Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void Released_the_chair_coasts_on_and_comes_to_rest_within_two_seconds()
    {
        var chair = SpawnChair();
        Press();
        _world.Input.MoveTo(Centre + new Vector2(0f, 200f));
        _world.Seconds(0.5f);
        TouchArea.SendInputEvent(TouchArea.PressType.UP);
        // Taken at the release, so the distance checked below is the coasting alone, without the
        // half second of driving.
        var released = chair.SceneObject.Position;

        _world.Seconds(0.25f);
        Assert.True(Body(chair).Velocity.Z > 1.5f, $"stopped dead: {Body(chair).Velocity}");
        // Together with the quarter second above this makes the two seconds the chair has to stop
        // in.
        _world.Seconds(1.75f);

        Assert.True(Body(chair).Velocity.Length() < 0.05f, $"still rolling: {Body(chair).Velocity}");
        Assert.InRange(chair.SceneObject.Position.Z - released.Z, 0.8f, 3f);
        // The drag was straight up the screen, so any sideways travel shows as X leaving zero.
        Assert.InRange(chair.SceneObject.Position.X, -0.05f, 0.05f);
    }

    [Fact]
    public void The_rider_stays_in_the_seat_animated_while_the_chair_drives_and_turns()
    {
        var chair = SpawnChair();
        var rider = chair.m_regularGuy!;
        var start = chair.SceneObject.Position;
        _world.Frames(3);
        Assert.Equal(OfficeChair.ANIM_CHAR_CHAIR_IDLE, rider.GetCurrentAnim());

        Press();
        DragTowards(chair, new Vector2(0f, 1f));
        _world.Seconds(0.5f);
        for (var i = 0; i < 45; i++) // a curve to the right
        {
            // The angle grows by 1/30 radian a frame, from straight up at i = 0 to about 84
            // degrees right at i = 44, so the chair is still turning when the seat is checked.
            DragTowards(chair, new Vector2(MathF.Sin(i / 30f), MathF.Cos(i / 30f)));
            _world.Frames(1);
        }

        Assert.Equal(OfficeChair.ANIM_CHAR_CHAIR_MOVE, rider.GetCurrentAnim());
        Assert.All(chair.m_ps, ps => Assert.True(ps.Emitting && ps.ParticleCount > 0));
        Assert.True(Vector3.Distance(start, chair.SceneObject.Position) > 3f, "the rider held the chair back");
        Assert.True(chair.m_bodies.Length >= 6, "head, torso, arms and legs each have a body");
        foreach (var body in chair.m_bodies)
        {
            Assert.True(body.IsKinematic, body.Name);
            // Measured in the chair's own space, so the limits hold wherever the chair has driven
            // and whichever way it faces.
            var seat = chair.SceneObject.InverseTransformPoint(body.SceneObject.Position);
            Assert.True(MathF.Abs(seat.X) < 0.4f && seat.Y > 0.4f && seat.Y < 1.4f && seat.Z > -0.4f && seat.Z < 0.6f,
                $"{body.Name} left the seat: {seat}");
        }

        TouchArea.SendInputEvent(TouchArea.PressType.UP);
        _world.Frames(3);
        Assert.Equal(OfficeChair.ANIM_CHAR_CHAIR_IDLE, rider.GetCurrentAnim());
    }

    [Fact]
    public void At_level_complete_the_rider_is_thrown_up_and_forward_in_one_piece()
    {
        var chair = SpawnChair();
        Press();
        DragTowards(chair, new Vector2(1f, 0f));
        _world.Seconds(0.4f);
        TouchArea.SendInputEvent(TouchArea.PressType.UP);
        var rider = chair.m_regularGuy!.SceneObject;
        var torso = rider.Find("Hips/Torso")!;
        var joints = rider.GetComponentsInChildren<BallSocketJoint>();
        // Each joint's point as the connected body carries it, to see whether the two ends part.
        var ends = joints.Select(j => j.ConnectedBody!.SceneObject.InverseTransformPoint(j.SceneObject.TransformPoint(j.Anchor))).ToArray();
        // Position and heading are noted before the event, as the throw is judged against where
        // the rider sat and where the chair pointed at that moment.
        var start = torso.Position;
        var forward = chair.SceneObject.Forward;

        GameplayEvents.SendLevelCompleteEvent();
        var highest = start.Y;
        var widestGap = 0f;
        for (var i = 0; i < 60; i++)
        {
            _world.Frames(1);
            // Keeps the peak, because the torso may be on its way down again by the last frame.
            highest = MathF.Max(highest, torso.Position.Y);
            // Both ends of a joint coincided when the points were stored, so the distance between
            // them now is how far the joint has been pulled open. The widest over all frames
            // counts, not just the last.
            for (var k = 0; k < joints.Count; k++)
                widestGap = MathF.Max(widestGap, Vector3.Distance(joints[k].SceneObject.TransformPoint(joints[k].Anchor),
                    joints[k].ConnectedBody!.SceneObject.TransformPoint(ends[k])));
        }

        // The rider must have left the chair's hierarchy, and its bodies, kinematic while seated,
        // must now be moved by the physics.
        Assert.Null(rider.Parent);
        Assert.All(chair.m_bodies, b => Assert.False(b.IsKinematic, b.Name));
        Assert.True(highest > start.Y + 0.3f, $"rose only to {highest}");
        Assert.True(Vector3.Dot(torso.Position - start, forward) > 0.5f, "not thrown forward");
        Assert.True(widestGap < 0.15f, $"a joint opened by {widestGap:0.00} m");
    }

    [Theory]
    [InlineData("Prefabs/Levels/Level01")]
    [InlineData("Prefabs/Levels/Level02")]
    [InlineData("Prefabs/Levels/Level03")]
    [InlineData("Prefabs/Levels/Level04")]
    public void Steering_at_each_next_target_completes_the_level_in_time(string path)
    {
        var level = SpawnLevel(path);
        var chair = level.m_currentChair!;
        var objectives = 0;
        GameplayEvents.ObjectiveComplete += () => objectives++;
        // A level without a time limit gets 40 seconds, so a chair that never finishes still ends
        // the loop.
        var budget = level.m_levelTime > 0f ? level.m_levelTime : 40f;
        Press();
        var lastProgress = Clock.Time;
        // Starts at the largest value so that the first distance measured counts as progress.
        var best = float.MaxValue;
        var dodge = 0f;
        var side = 1f;
        while (!level.m_levelComplete && Clock.Time < budget)
        {
            var target = Autopilot.NextTarget(level, chair.SceneObject.Position);
            Assert.True(target is not null, "an open objective has nothing to steer at");
            var to = target!.Value - chair.SceneObject.Position;
            var direction = FloatMath.NormalizedOrZero(new Vector3(to.X, 0f, to.Z));
            // A chair that gains no ground for a second swerves aside for a moment, as a player would.
            var distance = to.Length();
            // Gains under 5 cm are ignored, so jitter against an obstacle does not pass for
            // progress.
            if (distance < best - 0.05f)
            {
                best = distance;
                lastProgress = Clock.Time;
            }
            else if (Clock.Time - lastProgress > 1f)
            {
                // Holds the time at which the swerve ends. The side flips each time, so a swerve
                // that did not help is followed by one the other way, and clearing best lets
                // progress be measured afresh from wherever the swerve leads.
                dodge = Clock.Time + 0.6f;
                side = -side;
                lastProgress = Clock.Time;
                best = float.MaxValue;
            }
            // Adds 1.5 times the direction's right-hand perpendicular, which turns the course
            // about 56 degrees. With side 1, a heading of (0, 0, 1) becomes (1.5, 0, 1),
            // normalized to about (0.83, 0, 0.55).
            if (Clock.Time < dodge)
                direction = Vector3.Normalize(direction + new Vector3(direction.Z, 0f, -direction.X) * 1.5f * side);
            DragTowards(chair, new Vector2(direction.X, direction.Z));
            _world.Frames(1);
        }

        Assert.True(level.m_levelComplete, $"{path}: {objectives} of {level.m_objectives.Count} objectives after {Clock.Time:0.0} s");
        // The level being complete is not enough: a missing or surplus objective event makes the
        // count differ.
        Assert.Equal(level.m_objectives.Count, objectives);
    }
}
