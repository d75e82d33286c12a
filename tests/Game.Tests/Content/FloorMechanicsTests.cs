/*
 * Checks in the shipped levels that each floor's look and moving parts do what the round relies
 * on: colours, doors, belts, trolleys, marble and ramps. A test picks a level by path or by a text
 * it contains, spawns it, finds the part by object path or component, and steps the world while
 * recording positions. Results are mostly distances along the part's own forward direction,
 * compared with values read from its components or with limits in metres.
 */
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

    private Level Spawn(string path) => ShippedLevels.Spawn(_world, path);

    /// <summary>
    /// Turns the index that the search gives into the level's path, so these tests do not depend on
    /// a level's place in the list.
    /// </summary>
    private static string FirstWith(string text) => ShippedLevels.List(out _)[ShippedLevels.FirstWith(text)];

    [Theory]
    [InlineData("Palettes/Mailroom")]
    [InlineData("Palettes/Executive")]
    public void A_level_on_its_own_floor_takes_its_palette_light_and_background(string palette)
    {
        // The light and the tagged main camera are made before the level spawns, so that its look
        // has something to colour.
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
        // The quotes belong to the search text: a longer name such as PatternMovement does not
        // contain it.
        var level = Spawn(FirstWith("\"Pattern\""));
        var panel = level.SceneObject.GetComponentsInChildren<TRGameplay.Pattern>().First().SceneObject;
        var seen = new List<float>();
        // 840 frames, or 14 seconds at 60 a second, which has to cover both a shut and an open
        // spell of the pattern.
        for (var i = 0; i < 60 * 14; i++)
        {
            _world.Frames(1);
            // The distance from the parent's origin, without sign, so a panel may slide to either
            // side.
            seen.Add(MathF.Abs(panel.LocalPosition.X));
        }

        Assert.True(seen.Min() < 0.05f, "never shut");
        Assert.True(seen.Max() > 1.5f, "never open");
    }

    [Fact]
    public void A_belt_carries_the_parcels_on_it_along_its_way_and_the_chair_too()
    {
        var level = Spawn("Prefabs/Levels/Level15");
        var belt = level.SceneObject.Find("Belts/BeltA")!;
        var parcel = level.SceneObject.Find("Line/Box1")!;
        var start = parcel.Position;
        var chair = level.m_currentChair!.SceneObject;
        // Put on the belt before time runs, and its start is read after the move, so the jump is
        // not counted as being carried.
        chair.Position = belt.Position + new Vector3(2.5f, 0f, 0f);
        var chairStart = chair.Position;

        _world.Seconds(1.5f);

        var speed = belt.GetComponent<Conveyor>()!.m_speed;
        var along = belt.Forward;
        var carried = Vector3.Dot(parcel.Position - start, along);
        // Allows 60 to 110 percent of the belt's full travel, leaving room for the parcel to pick
        // up speed. At 2 m/s that is 1.8 to 3.3 m.
        Assert.True(carried > 0.6f * speed * 1.5f && carried < 1.1f * speed * 1.5f, $"carried {carried:0.00} m in 1.5 s at {speed} m/s");
        // World Z is across the belt only while BeltA runs along X; turning it in the level means
        // changing this check.
        Assert.True(MathF.Abs(parcel.Position.Z - start.Z) < 0.2f, "the parcel drifted across the belt");
        Assert.True(Vector3.Dot(chair.Position - chairStart, along) > 0.5f * speed, "the chair was not carried");
    }

    [Fact]
    public void A_trolley_waits_for_the_round_then_rolls_at_the_chair_again_and_again()
    {
        var level = Spawn(FirstWith("RollAtPlayer"));
        var trolley = level.SceneObject.GetComponentInChildren<RollAtPlayer>()!;
        var chair = level.m_currentChair!.SceneObject;
        var rest = trolley.SceneObject.Position;

        // Stops short of the start delay, so any run counted by now came too early.
        _world.Seconds(trolley.m_startDelay * 0.8f);
        Assert.Equal(0, trolley.Runs);
        Assert.True(Flat(rest - trolley.SceneObject.Position).Length() < 0.05f, "the trolley set off before the round");

        var before = Flat(chair.Position - trolley.SceneObject.Position).Length();
        // By the end 1.8 delays and one interval have passed. With a delay of 2 s and an interval
        // of 4 s, the trolley is checked at 1.6 s and again at 7.6 s.
        _world.Seconds(trolley.m_startDelay + trolley.m_interval);
        Assert.True(trolley.Runs >= 1);
        Assert.True(Flat(chair.Position - trolley.SceneObject.Position).Length() < before - 1f, "the trolley did not come at the chair");
    }

    [Fact]
    public void The_chair_glides_further_on_the_polished_marble_than_on_the_office_floor()
    {
        // Gives the chair the same push of 6 m/s in either level, with no finger down, so the
        // difference in distance comes from the level and not from steering.
        float Glide(string path)
        {
            var level = Spawn(path);
            var chair = level.m_currentChair!;
            var body = chair.SceneObject.GetComponent<RigidBody>()!;
            var start = chair.SceneObject.Position;
            body.Velocity = new Vector3(0f, 0f, 6f);
            _world.Seconds(2f);
            var glide = chair.SceneObject.Position.Z - start.Z;
            // The level and its manager both go before the next call spawns its own, and the two
            // frames let the destruction take effect.
            SceneObject.Destroy(level.SceneObject);
            SceneObject.Destroy(LevelManager.Instance!.SceneObject);
            _world.Frames(2);
            return glide;
        }

        var office = Glide("Prefabs/Levels/Level01");
        var marble = Glide(FirstWith("Prefabs/Executive/Room"));

        Assert.True(marble > office * 1.2f, $"marble {marble:0.00} m, office {office:0.00} m");
    }

    [Fact]
    public void A_ramp_launches_the_chair_over_what_lies_beyond_its_lip()
    {
        var level = Spawn(FirstWith("Prefabs/Office/Ramp"));
        var ramp = level.SceneObject.Find("Ramps/Jump")!;
        var chair = level.m_currentChair!;
        // Three metres back from the ramp on its approach side, as a run-up.
        chair.SceneObject.Position = ramp.Position - ramp.Forward * 3f;
        chair.m_directionVec = ramp.Forward; // a drag held straight at the ramp
        // The lip's place along the ramp's forward axis, the same axis landed is measured on. A
        // ramp at 4 m has its lip at 6.3 m, so the chair must come down beyond 7.8 m.
        var lip = Vector3.Dot(ramp.Position, ramp.Forward) + 2.3f;
        var highest = 0f;
        // NaN means not landed yet. If the chair never comes down, the comparison with the lip is
        // false and the test fails.
        var landed = float.NaN;
        for (var i = 0; i < 150 && float.IsNaN(landed); i++)
        {
            _world.Frames(1);
            var p = chair.SceneObject.Position;
            highest = MathF.Max(highest, p.Y);
            // The chair starts on the floor, so being low counts as a landing only after it has
            // risen above 0.3 m.
            if (highest > 0.3f && p.Y < 0.02f)
                landed = Vector3.Dot(p, ramp.Forward);
        }

        Assert.True(highest > 0.5f, $"rose only {highest:0.00} m");
        Assert.True(landed > lip + 1.5f, $"came down {landed - lip:0.00} m past the lip");
    }

    /// <summary>
    /// Drops the height, so distances are those on the floor and settling up or down does not
    /// count.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
