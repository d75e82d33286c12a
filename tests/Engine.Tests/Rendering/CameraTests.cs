/*
 * Checks how a camera maps between world, viewport and screen space, which camera counts as the
 * main one, and how one loads from a template. `MakeCamera` places an object and adds the camera
 * to it, and the tests then compare the mapped points with values worked out by hand. Those values
 * depend on the fake screen's size, and the main-camera test also depends on no other camera being
 * alive when it starts.
 */
using System.Numerics;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly TestWorld _world = new(); // the fake device's screen is 540 x 960

    public void Dispose() => _world.Dispose();

    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fieldOfView = 60f, string tag = "Untagged", int order = 0)
    {
        var obj = new SceneObject("Camera") { Tag = tag, Position = position, Rotation = Rotations.Euler(euler) };
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.Order = order;
        return camera;
    }

    /// <summary>
    /// A positive pitch tips the view down: at 50 degrees the second point is at y = 1 - 3.83 =
    /// -2.83 and z = -1 + 3.21 = 2.21. A yaw of 90 turns the view from +z to +x, so the third goes
    /// from x = 3 to 8.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Placements => new()
    {
        // camera position, camera euler, a point 5 units straight ahead of it
        { Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 5) },
        { new Vector3(0, 1, -1), new Vector3(50, 0, 0), new Vector3(0, 1 - 5 * MathF.Sin(50 * Rotations.Deg2Rad), -1 + 5 * MathF.Cos(50 * Rotations.Deg2Rad)) },
        { new Vector3(3, 0, 0), new Vector3(0, 90, 0), new Vector3(8, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_point_ahead_maps_to_the_centre_and_right_and_up_map_to_right_and_up(Vector3 position, Vector3 euler, Vector3 ahead)
    {
        var camera = MakeCamera(position, euler);
        var right = camera.SceneObject.Right;
        var up = camera.SceneObject.Up;

        // Viewport x and y run from 0 to 1 across the view, with 0.5 in the middle; z is the
        // distance ahead of the camera in world units.
        var centre = camera.WorldToViewportPoint(ahead);
        Assert.Equal(0.5f, centre.X, 4);
        Assert.Equal(0.5f, centre.Y, 4);
        Assert.Equal(5f, centre.Z, 4);

        // At 60 degrees and depth 5 the view reaches 5 × tan 30 = 2.89 up and 2.89 × 0.5625 = 1.62
        // sideways. One unit right therefore lands near x = 0.81, and one unit up near y = 0.67.
        var toRight = camera.WorldToViewportPoint(ahead + right);
        Assert.True(toRight.X > 0.5f && toRight.X < 1f, $"right of the view axis maps to {toRight}");
        Assert.Equal(0.5f, toRight.Y, 4);

        var above = camera.WorldToViewportPoint(ahead + up);
        Assert.True(above.Y > 0.5f && above.Y < 1f, $"above the view axis maps to {above}");
        Assert.Equal(0.5f, above.X, 4);

        var behind = camera.WorldToViewportPoint(position - camera.SceneObject.Forward);
        Assert.True(behind.Z < 0f);
    }

    [Fact]
    public void The_field_of_view_is_vertical_and_the_screen_aspect_widens_it()
    {
        // 90 degrees: the top edge is 45 degrees up; the right edge 45 degrees times the aspect 540/960 across.
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero, fieldOfView: 90f);
        Assert.Equal(1f, camera.WorldToViewportPoint(new Vector3(0, 5, 5)).Y, 4);
        Assert.Equal(1f, camera.WorldToViewportPoint(new Vector3(5 * 0.5625f, 0, 5)).X, 4);
        Assert.Equal(0.5625f, camera.Aspect, 5);

        // Halving the viewport's height leaves 540 x 480 pixels, so the aspect doubles from 0.5625
        // to 1.125. It follows the viewport's share of the screen, not the screen alone.
        camera.Viewport = new ViewportRect(0f, 0f, 1f, 0.5f);
        Assert.Equal(1.125f, camera.Aspect, 5);
    }

    [Fact]
    public void Viewport_and_screen_points_turn_back_into_the_same_world_point_and_ray()
    {
        var camera = MakeCamera(new Vector3(1, 6, -4), new Vector3(50, 20, 0));
        // An off-centre, half-width viewport makes the round trips fail if either direction
        // forgets the offset or the scale. It covers pixels 135 to 405 across.
        camera.Viewport = new ViewportRect(0.25f, 0f, 0.5f, 1f);
        var world = new Vector3(2.5f, 0.3f, 1.7f);

        var v = camera.WorldToViewportPoint(world);
        Assert.True(Vector3.Distance(world, camera.ViewportToWorldPoint(v)) < 1e-3f);

        var screen = camera.WorldToScreenPoint(world);
        Assert.True(Vector3.Distance(world, camera.ScreenToWorldPoint(screen)) < 1e-3f);
        Assert.InRange(screen.X, 540 * 0.25f, 540 * 0.75f);

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projecting onto the ray gives the distance to its closest point, which works because the
        // direction has unit length. If that closest point is the world point itself, the ray
        // passes through it.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(world, ray.GetPoint(along)) < 1e-3f, "the ray through a point's pixel passes through the point");
        // The ray starts on the near plane, so its origin is `NearClip` ahead of the camera when
        // measured along the view axis, not along the ray.
        Assert.Equal(camera.NearClip, Vector3.Dot(ray.Origin - camera.SceneObject.Position, camera.SceneObject.Forward), 3);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first_enabled()
    {
        Assert.Null(Camera.Main);
        // The orders run against the order of creation, which separates two rules: without a tag
        // the main camera is the first one enabled, while drawing goes by ascending `Order`.
        var first = MakeCamera(Vector3.Zero, Vector3.Zero, order: 5);
        var second = MakeCamera(Vector3.Zero, Vector3.Zero, order: -1);
        Assert.Same(first, Camera.Main);
        Assert.Equal([second, first], Camera.DrawOrder);

        // The tagged camera becomes main although it came last. It shares order 5 with `first`,
        // and the tie is settled by age, so it draws after it.
        var tagged = MakeCamera(Vector3.Zero, Vector3.Zero, tag: Camera.MainCameraTag, order: 5);
        Assert.Same(tagged, Camera.Main);
        Assert.Equal([second, first, tagged], Camera.DrawOrder);

        // One camera is switched off itself and the other through its object; both ways must
        // remove it from the main choice and from the draw order.
        tagged.IsEnabled = false;
        first.SceneObject.SetActive(false);
        Assert.Same(second, Camera.Main);
        Assert.Equal([second], Camera.DrawOrder);
    }

    [Fact]
    public void A_camera_loads_from_a_template_with_its_viewport()
    {
        _world.WriteContent("Prefabs/Cam", """
        { "name": "Cam", "tag": "MainCamera", "components": [
            { "type": "Camera", "FieldOfView": 55, "Clear": "DepthOnly", "ClearColour": "#1D3557",
              "Viewport": { "X": 0, "Y": 0.1, "Width": 1, "Height": 0.8 } } ] }
        """);
        // The tag comes from the template's JSON, so the last assertion also shows that the copy,
        // once made, is found as the main camera.
        var camera = _world.Runtime.Content.LoadTemplate("Prefabs/Cam").Copy().GetComponent<Camera>()!;
        Assert.Equal(new ViewportRect(0f, 0.1f, 1f, 0.8f), camera.Viewport);
        Assert.Equal(CameraClear.DepthOnly, camera.Clear);
        Assert.Same(camera, Camera.Main);
    }
}
