using System.Numerics;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Physics;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;

namespace Swivel.Game.Tests.Content;

/// <summary>
/// What makes each floor of the building its own, in the shipped levels: its look (palette, light, background), the
/// mailroom's belts and sliding doors, and the executive floor's polished marble and trolleys that roll at the chair.
/// </summary>
public sealed class FloorMechanicsTests : IDisposable
{
    private readonly GameWorld _world = new(shippedContent: true);
    public void Dispose() => _world.Dispose();

    private Level Spawn(string path)
    {
        var managers = new SceneObject("Managers");
        managers.SetActive(false);
        managers.AddComponent<LevelManager>().DEBUG_LEVEL = _world.Runtime.Content.LoadTemplate(path);
        managers.SetActive(true);
        _world.Frames(2);
        return LevelManager.Instance!.m_currentLevel!;
    }

    private static string FirstWith(string text) => ShippedLevels.List(out _)[ShippedLevels.FirstWith(text)];

    [Theory]
    [InlineData("Palettes/Mailroom")]
    [InlineData("Palettes/Executive")]
    public void A_level_on_its_own_floor_takes_its_palette_light_and_background(string palette)
    {
        var light = new SceneObject("Light").AddComponent<DirectionalLight>();
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var level = Spawn(FirstWith(palette));
        var look = level.GetComponent<LevelLook>()!;
        var colours = _world.Runtime.Content.LoadAsset<OfficePalette>(palette);

        Assert.Equal(colours.m_floor, level.SceneObject.Find("Room/Floor/FloorPlane")!.GetComponent<ShapeRenderer>()!.Colour);
        Assert.Equal(colours.m_walls, level.SceneObject.Find("Room/WallNorth")!.GetComponent<ShapeRenderer>()!.Colour);
        Assert.Equal(look.m_lightColour, light.Colour);
        Assert.Equal(look.m_background, camera.ClearColour);
    }

    [Fact]
    public void A_sliding_door_opens_and_shuts_again_on_its_pattern()
    {
        var level = Spawn(FirstWith("\"Pattern\""));
        var panel = level.SceneObject.GetComponentsInChildren<TRGameplay.Pattern>().First().SceneObject;
        var seen = new List<float>();
        for (var i = 0; i < 60 * 14; i++)
        {
            _world.Frames(1);
            seen.Add(MathF.Abs(panel.LocalPosition.X));
        }

        Assert.True(seen.Min() < 0.05f, "never shut");
        Assert.True(seen.Max() > 1.5f, "never open");
    }
}
