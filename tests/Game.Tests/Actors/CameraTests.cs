/*
 * Checks the follow camera in a running game world that holds the shipped content. The tests that
 * step the world spawn a chair, build a camera with chosen framings and advance by frames or
 * seconds, while the last one calls the framing maths directly with a hand-made view. The
 * game-started event eases the camera from its start framing to its play framing and the
 * level-complete event eases it to the finishing one, so a test must send the event and let the
 * ease run out before it measures. The room tests lay a marked floor and judge the picture by
 * casting a grid of rays against the known room rectangle.
 */
using System.Numerics;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Physics;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;
using TRGameplay;
using Xunit.Abstractions;

namespace Swivel.Game.Tests.Actors;

/// <summary>The follow camera over the shipped chair: its framings and eases, the pose it follows, and how it frames a room.</summary>
public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance of this class for each test case, so every case gets
    /// its own world and Dispose ends it.
    /// </summary>
    private readonly GameWorld _world = new(shippedContent: true);
    private readonly ITestOutputHelper _output;

    public CameraTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _world.Dispose();

    private OfficeChair SpawnChair(Vector3 at)
    {
        var chair = _world.Runtime.Content.LoadTemplate("Prefabs/Chair/OfficeChair").Copy(at, Quaternion.Identity).GetComponent<OfficeChair>()!;
        return chair;
    }

    /// <summary>
    /// The object stays switched off until its components are added and its framings set, so
    /// nothing that runs on activation sees half-set fields. A framing is an offset times a zoom:
    /// offset (0, 1, -1) at zoom 5 puts the camera 5 m above and 5 m behind its target.
    /// </summary>
    private (CameraController Controller, Camera Camera) MakeCamera(Vector3 start, Vector3 end, float startZoom, float endZoom, float gameOverZoom)
    {
        var obj = new SceneObject("MainCamera") { Tag = Camera.MainCameraTag };
        obj.SetActive(false);
        obj.Rotation = Rotations.Euler(50f, 0f, 0f);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        var controller = obj.AddComponent<CameraController>();
        controller.m_startOffset = start;
        controller.m_endOffset = end;
        controller.m_startZoom = startZoom;
        controller.m_endZoom = endZoom;
        controller.m_gameOverZoom = gameOverZoom;
        obj.AddComponent<CameraAutoFit>();
        obj.SetActive(true);
        return (controller, camera);
    }

    /// <summary>
    /// Without gravity or drag the body keeps the given velocity until it touches something, so its
    /// path can be predicted; a zero velocity holds it in place.
    /// </summary>
    private static void Float(RigidBody body, Vector3 velocity)
    {
        body.UseGravity = false;
        body.Drag = 0f;
        body.Velocity = velocity;
    }

    [Fact]
    public void The_start_framing_eases_to_the_play_framing_in_two_seconds_and_level_complete_zooms_out_in_point_seven()
    {
        var chair = SpawnChair(Vector3.Zero);
        Float(chair.SceneObject.GetComponent<RigidBody>()!, Vector3.Zero);
        var (controller, _) = MakeCamera(new Vector3(0f, 1f, -1f), new Vector3(0f, 2f, -1f), 5f, 10f, 20f);
        _world.Frames(2);
        AssertNear(new Vector3(0f, 1f, -1f) * 5f, controller.SceneObject.Position);

        GameplayEvents.SendGameStartedEvent();
        _world.Seconds(1f);
        // Half way after one second, within a frame's step of the tween.
        Assert.Equal(7.5f, controller.m_distance, 0.09f);
        // The offset eases together with the zoom: its height is half way from 1 to 2.
        Assert.Equal(1.5f, controller.m_offset.Y, 0.01f);
        AssertNear(controller.m_offset * controller.m_distance, controller.SceneObject.Position, 0.001f);
        // That makes 2.1 s in all, just past the two-second ease, so the camera must have arrived
        // at (0, 20, -10).
        _world.Seconds(1.1f);
        AssertNear(new Vector3(0f, 2f, -1f) * 10f, controller.SceneObject.Position);

        // The finish pairs the start offset with the game-over zoom, so it ends at (0, 20, -20)
        // from the chair. Half of its 0.7 s takes the zoom from 10 to about 15.
        GameplayEvents.SendLevelCompleteEvent();
        _world.Seconds(0.35f);
        Assert.InRange(controller.m_distance, 14f, 16f);
        _world.Seconds(0.4f);
        // The thrown rider may have nudged the chair: the camera sits at the finishing framing from where it is drawn.
        AssertNear(new Vector3(0f, 1f, -1f) * 20f, controller.SceneObject.Position - controller.DrawnPosition());
    }

    [Fact]
    public void A_new_chair_after_a_restart_snaps_the_camera_back_to_the_start_framing()
    {
        var first = SpawnChair(Vector3.Zero);
        var (controller, _) = MakeCamera(new Vector3(0f, 1f, -1f), new Vector3(0f, 2f, -1f), 5f, 10f, 20f);
        _world.Frames(1);
        GameplayEvents.SendGameStartedEvent();
        // 2.2 s outlasts the ease, so the camera stands at the play framing and has the whole way
        // to come back.
        _world.Seconds(2.2f);
        SceneObject.Destroy(first.SceneObject);
        // Destruction is deferred to the end of a frame; this one lets the first chair go before
        // the second appears.
        _world.Frames(1);
        var second = SpawnChair(new Vector3(3f, 0f, 4f));
        _world.Frames(2);

        Assert.Same(second.SceneObject, controller.m_target);
        // No event is sent after the respawn, so the new chair alone must cause the snap. For a
        // chair at (3, 0, 4) the camera belongs near (3, 5, -1); it is measured from the chair's
        // present position because this chair is not floated and may have moved.
        AssertNear(second.SceneObject.Position + new Vector3(0f, 1f, -1f) * 5f, controller.SceneObject.Position, 0.05f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(75)]
    [InlineData(144)]
    public void At_seven_metres_a_second_the_drawn_chair_holds_still_on_screen_at_any_frame_rate(int fps)
    {
        var chair = SpawnChair(Vector3.Zero);
        var body = chair.SceneObject.GetComponent<RigidBody>()!;
        // Equal start and end framings leave nothing to ease, so movement on screen can only come
        // from following the chair.
        var (_, camera) = MakeCamera(new Vector3(0f, 1.15f, -0.85f), new Vector3(0f, 1.15f, -0.85f), 8f, 8f, 11f);
        _world.Frames(2);
        // The direction (7, 0, 3) is about 7.62 long; scaling it by 7 / 7.62 gives (6.43, 0,
        // 2.76), a speed of exactly 7 m/s that is oblique to both ground axes.
        Float(body, new Vector3(7f, 0f, 3f) * (7f / new Vector3(7f, 0f, 3f).Length()));
        var drawn = new List<Vector2>();
        var physics = new List<Vector2>();
        for (var i = 0; i < fps; i++)
        {
            _world.Frames(1, 1f / fps);
            // Both poses go through the same camera in the same frame: the one the chair is drawn
            // at, and below it the one physics last left it at.
            body.GetDrawPose(out var at, out _);
            var screen = camera.WorldToScreenPoint(at);
            drawn.Add(new Vector2(screen.X, screen.Y));
            var raw = camera.WorldToScreenPoint(chair.SceneObject.Position);
            physics.Add(new Vector2(raw.X, raw.Y));
        }
        var drawnSteps = Steps(drawn);
        var physicsSteps = Steps(physics);
        _output.WriteLine($"{fps} fps, chair at {body.Velocity.Length():0.00} m/s: drawn screen position moves at most {drawnSteps.Max():0.0000} px a frame; the physics pose would jump up to {physicsSteps.Max():0.00} px");
        _output.WriteLine("drawn x per frame: " + string.Join(" ", drawn.Take(12).Select(p => p.X.ToString("0.000"))));
        _output.WriteLine("physics x per frame: " + string.Join(" ", physics.Take(12).Select(p => p.X.ToString("0.000"))));
        Assert.True(drawnSteps.Max() < 0.05f, $"the drawn chair moves {drawnSteps.Max()} px between frames");
        // This shows that the test has something to catch: if the physics pose held still on
        // screen too, a steady drawn pose would prove nothing.
        if (fps != 50)
            Assert.True(physicsSteps.Max() > 1f, "the physics pose should saw-tooth against the drawn one at this frame rate");
    }

    /// <summary>
    /// Pairs each point with the next one, so n points give n - 1 distances; callers that take the
    /// maximum need at least two points.
    /// </summary>
    private static float[] Steps(List<Vector2> points) => points.Zip(points.Skip(1), (a, b) => Vector2.Distance(a, b)).ToArray();

    /// <summary>A floor of the shipped room's size with its room marker, the chair at a spot in it, and the camera in its play framing.</summary>
    private (Camera Camera, CameraController Controller, OfficeChair Chair) Room(Vector3 chairAt)
    {
        var floor = new SceneObject("FloorPlane");
        floor.SetActive(false);
        // Centred on z = 7 with size 14.4 by 20.4, the floor spans x from -7.2 to 7.2 and z from
        // -3.2 to 17.2. ShippedRoom repeats these edges, so the two must change together.
        floor.Position = new Vector3(0f, 0f, 7f);
        var shape = floor.AddComponent<ShapeRenderer>();
        shape.Shape = ShapeType.Plane;
        shape.Size = new Vector3(14.4f, 0f, 20.4f);
        floor.AddComponent<RoomBounds>();
        floor.SetActive(true);
        var chair = SpawnChair(chairAt);
        Float(chair.SceneObject.GetComponent<RigidBody>()!, Vector3.Zero);
        var (controller, camera) = MakeCamera(new Vector3(0f, 1.15f, -0.85f), new Vector3(0f, 1.15f, -0.85f), 8f, 8f, 11f);
        _world.Frames(1);
        // The framing slides the picture once a round is under way, easing there.
        GameplayEvents.SendGameStartedEvent();
        // Three seconds leave a margin over the two-second ease, so measurements are taken from a
        // settled picture.
        _world.Seconds(3f);
        return (camera, controller, chair);
    }

    private static readonly GroundRect ShippedRoom = new(-7.2f, -3.2f, 7.2f, 17.2f);

    /// <summary>The shipped walls' height.</summary>
    private const float WallHeight = 1.4f;

    /// <summary>
    /// The share of the picture that shows neither the room's floor nor its walls: a ray that comes down through the
    /// walls' height band inside the room, or into a wall from outside, shows the room; one that stays outside does not.
    /// </summary>
    private static float OutsideShare(Camera camera)
    {
        // Samples the centres of a 20 by 20 grid over the picture, from 0.025 to 0.975 each way,
        // so one ray in 400 is worth 0.25%.
        int outside = 0, all = 0;
        for (var u = 0.025f; u < 1f; u += 0.05f)
            for (var v = 0.025f; v < 1f; v += 0.05f)
            {
                all++;
                var ray = camera.ViewportPointToRay(new Vector2(u, v));
                // A ray that is level or rises does not come down to the floor, so it counts as
                // outside. Testing this first also keeps SeesRoom from dividing by a zero slope.
                if (ray.Direction.Y >= -1e-3f || !SeesRoom(ray))
                    outside++;
            }
        return (float)outside / all;
    }

    private static bool SeesRoom(Ray ray)
    {
        // Finds the ground position where the ray crosses a given height. From 9.2 m up with a
        // downward slope of 0.8, it reaches height 0 after 11.5 ray lengths.
        Vector2 At(float height)
        {
            var p = ray.Origin + ray.Direction * ((height - ray.Origin.Y) / ray.Direction.Y);
            return new Vector2(p.X, p.Z);
        }
        // Tries the heights 0, 0.35, 0.7, 1.05 and 1.4. The small margin keeps rounding in the
        // repeated additions from dropping the wall's top.
        for (var h = 0f; h <= WallHeight + 1e-3f; h += WallHeight / 4f)
            if (ShippedRoom.Contains(At(h)))
                return true;
        return false;
    }

    public static TheoryData<string, int, int, float, float> Corners => new()
    {
        { "south-west corner", 540, 960, -6.5f, -2.5f },
        { "north-east corner", 540, 960, 6.5f, 16.5f },
        { "east wall", 540, 960, 6.6f, 7f },
        { "north-west corner, 16:9", 1920, 1080, -6.5f, 16.5f },
        { "south-east corner, 16:9", 1280, 720, 6.5f, -2.5f },
        { "north wall, 4:3", 1024, 768, 0f, 16.6f },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void Near_a_wall_or_in_a_corner_the_picture_stays_mostly_on_the_room_and_the_chair_well_inside_it(string where, int width, int height, float x, float z)
    {
        // The screen size is set before the camera exists, so the framing settles for this aspect
        // ratio from the start.
        _world.Device.ScreenWidth = width;
        _world.Device.ScreenHeight = height;
        var (camera, controller, chair) = Room(new Vector3(x, 0f, z));
        var framed = OutsideShare(camera);
        // The framed share and the chair's place in the picture must be read now, because the
        // camera is moved just below to take the comparison picture.
        var chairView = camera.WorldToViewportPoint(chair.SceneObject.Position);
        // The same picture straight above-behind the chair, as a camera that only follows would take it.
        controller.SceneObject.Position -= new Vector3(controller.FramingShift.X, 0f, controller.FramingShift.Y);
        var followed = OutsideShare(camera);
        _output.WriteLine($"{where} at {width}x{height}: {followed:P0} of the picture outside the room when following, {framed:P0} framed");

        // The margin is far below one sample's 0.0025, so it forgives rounding but not a single
        // extra ray outside.
        Assert.True(framed <= followed + 1e-4f, $"{where}: framing shows more outside ({framed:P0}) than following ({followed:P0})");
        Assert.True(framed < 0.5f, $"{where}: {framed:P0} of the picture shows neither floor nor walls");
        Assert.True(chairView.X is >= CameraFraming.ChairLeft - 0.01f and <= CameraFraming.ChairRight + 0.01f
            && chairView.Y is >= CameraFraming.ChairBottom - 0.01f and <= CameraFraming.ChairTop + 0.01f, $"{where}: the chair is at {chairView} in the picture");
    }

    [Fact]
    public void A_target_out_of_the_picture_is_brought_into_it_where_the_room_allows()
    {
        // The target lies 4 m to the side and 10 m ahead of the chair, still inside the room, so
        // the room's edges leave space to lean towards it.
        var target = new Vector2(4f, 12f);
        var view = new CameraFraming.View(new Vector3(0f, 1.15f, -0.85f) * 8f, Rotations.Euler(50f, 0f, 0f), 55f, 540f / 960f);
        var chair = new Vector2(0f, 2f);

        var shift = CameraFraming.Shift(view, chair, ShippedRoom, target);
        var unshifted = CameraFraming.Shift(view, chair, ShippedRoom, null);
        // Straight above-behind the chair the target is beyond the picture's top; the camera leans forward to bring it in.
        Assert.Equal(Vector2.Zero, unshifted);
        Assert.True(view.Row(target - chair) > CameraFraming.TargetTop, "the target should start out of the picture");
        // Shifting the camera forward shortens the target's distance ahead of it, hence the
        // subtraction before asking for its row again.
        Assert.InRange(view.Row(target - chair - shift), CameraFraming.TargetBottom, CameraFraming.TargetTop + 0.01f);

        // A target beyond the room's north wall does not drag the picture out of the room.
        var far = CameraFraming.Shift(view, new Vector2(0f, 16f), ShippedRoom, new Vector2(0f, 40f));
        // The far target at z = 40 is 22.8 m past the north edge at 17.2; the forward shift must
        // match the one found with no target at all.
        var none = CameraFraming.Shift(view, new Vector2(0f, 16f), ShippedRoom, null);
        Assert.Equal(none.Y, far.Y, 3);
    }

    /// <summary>
    /// Compares the straight-line distance, not each axis. A position that is not a number fails
    /// too, since its comparison with the tolerance is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.02f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
