/*
 * Plays rounds on shipped levels and checks what the chair does to boxes, employees, windows and
 * kill zones. StartRound leaves the game on its GameScreen with the pop-up gone. Drive then steers
 * by touch until a condition holds, and the test reads the outcome from the scene's components.
 * The last test gives the input to the pilot instead. Screen and level come from singletons, so
 * Current and CurrentLevel follow the game, while a local taken earlier keeps pointing at the old
 * level.
 */
using System.Numerics;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Physics;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using Swivel.Game.Tests.Content;
using TRGameplay;
using UI;

namespace Swivel.Game.Tests.EndToEnd;

/// <summary>
/// The world actors in whole rounds of the shipped game, headless: the first scene boots at a shipped level, the start
/// control is pressed through the UI, and the chair is driven by a drag on the touch area.
/// </summary>
public sealed class ActorRoundTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test, so each one has its own directory
    /// and no stored progress leaks between tests.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("swivel-actors-").FullName;

    /// <summary>
    /// Runs after the test method, whose using declaration has ended the world by then.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>Boots the shipped game at the list index <paramref name="storedLevel"/>, starts the round and waits for the objective pop-up to go.</summary>
    private static GameWorld StartRound(string data, int storedLevel)
    {
        var world = Framework.Launch.Boot(data, storedLevel: storedLevel);
        world.Frames(2);
        var start = Assert.IsType<StartScreen>(Current);
        world.Tap(start.SceneObject.GetComponentInChildren<Button>()!.SceneObject);
        // The pattern is false for any other screen, so this waits both for the change to
        // GameScreen and for its pop-up to go.
        world.RunUntil(() => Current is GameScreen { m_objectivePopUp.SceneObject.ActiveInHierarchy: false }, 10f, "the objective pop-up to go");
        return world;
    }

    private static Screen? Current => ScreenManager.Instance!.GetCurrentScreen();

    private static Level CurrentLevel => LevelManager.Instance!.m_currentLevel!;

    /// <summary>
    /// Presses on the touch area and drags towards each waypoint in turn (the last one followed as it moves), as a
    /// player would, until <paramref name="done"/> holds; then lifts the finger.
    /// </summary>
    private static void Drive(GameWorld world, Func<bool> done, float seconds, string what, params Func<Vector3>[] waypoints)
    {
        // Taken once, so a drive must end before the level is replaced or by the condition that
        // reports it.
        var chair = CurrentLevel.m_currentChair!;
        var area = Find.First<TouchArea>()!.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        world.Input.Press(area.Centre);
        // The chair needs a frame to see the press and note where it began; the drag below is
        // measured from that point.
        world.Frames(1);
        Assert.True(chair.m_mouseDown, "the press on the touch area did not reach the chair");
        var leg = 0;
        try
        {
            world.RunUntil(() =>
            {
                if (done())
                    return true;
                // Waypoints are functions and are asked again on each step, so a moving target is
                // followed.
                var to = waypoints[leg]() - chair.SceneObject.Position;
                // Height is dropped, so that distance and direction are measured along the floor.
                to.Y = 0f;
                // Within 0.6 m of a waypoint the next one takes over from the following step. The
                // last is never left behind, which keeps the index in range.
                if (to.Length() < 0.6f && leg < waypoints.Length - 1)
                    leg++;
                var direction = FloatMath.NormalizedOrZero(to);
                var anchor = new Vector2(chair.m_initialMousePress.X, chair.m_initialMousePress.Y);
                // World X and Z become screen X and Y. Going 1.5 dead zones from the press point
                // makes the move count as a drag: direction (0.6, 0.8) with a dead zone of 10
                // gives an offset of (9, 12). A zero direction puts the finger back on the press
                // point.
                world.Input.MoveTo(anchor + new Vector2(direction.X, direction.Z) * chair.m_deadZone * 1.5f);
                return false;
            }, seconds, what);
        }
        finally
        {
            // Lifts the finger on a timeout or failed check as well.
            world.Input.Release();
        }
    }

    [Fact]
    public void A_box_rammed_by_the_chair_is_knocked_up_and_away_with_a_puff_and_only_its_own_marks_pop_away()
    {
        using var world = StartRound(_data, ShippedLevels.FirstWith("Prefabs/Office/TargetBox"));
        var level = CurrentLevel;
        var objective = level.m_objectives.First(o => o.m_levelObjective == Objective.ObjectiveType.SMASH_OBJECTS);
        // Copied, because a box leaves m_hitTargets once it is hit and the full set is needed at
        // the end.
        var boxes = objective.m_hitTargets.ToList();
        var chair = level.m_currentChair!.SceneObject;
        var target = boxes.OrderBy(b => Vector3.Distance(b.SceneObject.Position, chair.Position)).First();
        var box = target.SceneObject;
        var restHeight = box.Position.Y;

        Drive(world, () => !objective.m_hitTargets.Contains(target), 20f, "the chair reaching the box", () => box.Position);
        var highest = restHeight;
        // Keeps the peak height over 20 frames, since the box may be on its way down again by the
        // last one.
        for (var i = 0; i < 20; i++)
        {
            world.Frames(1);
            highest = MathF.Max(highest, box.Position.Y);
        }

        // Exactly one kick, although chair and box may touch for several frames.
        Assert.Equal(1, box.GetComponent<KnockOnHit>()!.Kicks);
        Assert.True(highest > restHeight + 0.1f, $"rose only {highest - restHeight:0.00} m");
        Assert.Contains(ParticleSystem.Active, p => p.SceneObject.Parent?.Name == "Puff");
        Assert.True(box.GetComponent<TargetMarker>()!.Popped);
        Assert.False(box.Find("Marker")!.ActiveSelf || box.Find("Ring")!.ActiveSelf, "the counted box still looks like a target");
        foreach (var other in boxes.Where(b => b != target))
            Assert.True(other.SceneObject.Find("Marker")!.ActiveSelf && other.SceneObject.Find("Ring")!.ActiveSelf, $"{other.SceneObject.Name} lost its marks");
    }

    [Fact]
    public void An_employee_hit_by_the_chair_ragdolls_away_from_it_drops_its_mug_and_counts_for_the_people_objective()
    {
        // Asks for a level with both texts: a people objective and an employee carrying a mug.
        using var world = StartRound(_data, ShippedLevels.FirstWith("HIT_PEOPLE", "\"m_hasMug\": true"));
        var level = CurrentLevel;
        var objective = level.m_objectives.First(o => o.m_levelObjective == Objective.ObjectiveType.HIT_PEOPLE);
        var target = objective.m_hitTargets.First(c => c.SceneObject.GetComponent<Employee>() is { m_hasMug: true });
        var employee = target.SceneObject.GetComponent<Employee>()!;
        var mug = employee.m_mug!;
        Assert.True(mug.ActiveSelf && mug.Parent is not null, "the mug is carried");
        // Kinematic bodies follow the animation. After the hit they must all be non-kinematic with
        // the animation controller off, or the two would fight over the pose.
        Assert.All(employee.m_bodies, b => Assert.True(b.IsKinematic, $"{b.Name} is animated before the hit"));
        // Read before the drive, so the hit can be checked as exactly one more done with the
        // target count unchanged.
        var (doneBefore, targetCount) = level.GetTally();

        Drive(world, () => employee.m_dead, 20f, "the chair reaching the employee", () => employee.SceneObject.Position);
        var chairAtHit = level.m_currentChair!.SceneObject.Position;
        var hips = employee.SceneObject.Find("Hips")!;
        var hipsAtHit = hips.Position;

        Assert.All(employee.m_bodies, b => Assert.False(b.IsKinematic, $"{b.Name} still animated"));
        Assert.False(employee.SceneObject.GetComponent<Swivel.Engine.Animation.AnimationController>()!.IsEnabled);
        Assert.Null(mug.Parent);
        Assert.NotNull(mug.GetComponent<RigidBody>());
        Assert.DoesNotContain(target, objective.m_hitTargets);
        Assert.Equal((doneBefore + 1, targetCount), level.GetTally());

        world.Seconds(0.5f);
        // Growth of the floor distance from where the chair stood at the hit: hips at 0.5 m then
        // and 0.9 m now give 0.4. Using the fixed point keeps the chair's later movement out of
        // the result.
        var away = Flat(hips.Position - chairAtHit).Length() - Flat(hipsAtHit - chairAtHit).Length();
        Assert.True(away > 0.2f, $"knocked {away:0.00} m away from the chair");
        // Makes 2.5 seconds since the hit, by which time the mug must be gone.
        world.Seconds(2f);
        Assert.True(mug.IsDestroyed, "the dropped mug is cleared away");
    }

    [Fact]
    public void A_flying_shard_breaks_a_window_anything_may_break_and_not_one_only_the_chair_may_break()
    {
        using var world = StartRound(_data, ShippedLevels.FirstWith("\"m_onlyPlayerCanBreak\": false"));
        var windows = CurrentLevel.SceneObject.GetComponentsInChildren<Window>();
        var spare = windows.First(w => !w.m_onlyPlayerCanBreak);
        var guarded = windows.Where(w => w.m_onlyPlayerCanBreak).ToList();
        // The pane the chair breaks: the guarded one furthest from the spare, so its shards cannot reach the spare by themselves.
        var broken = guarded.OrderByDescending(w => Vector3.Distance(w.SceneObject.Position, spare.SceneObject.Position)).First();
        // Needs a second guarded pane in the level; First throws if there is only one.
        var kept = guarded.First(w => w != broken);

        var pane = broken.SceneObject.Position;
        // The first waypoint lies 2.5 m in front of the pane, so that the chair then meets it head
        // on.
        Drive(world, () => !broken.m_fixed!.ActiveSelf, 20f, "the chair breaking a pane",
            () => pane - broken.SceneObject.Forward * 2.5f, () => pane);
        Assert.True(broken.m_broken!.ActiveSelf);
        Assert.True(spare.m_fixed!.ActiveSelf && kept.m_fixed!.ActiveSelf, "the other panes are whole");

        // The shards are children of the broken pane's object. One goes to each kind of window, so
        // both outcomes come from the same second of play.
        Throw(broken.m_broken.GetChild(0), kept);
        Throw(broken.m_broken.GetChild(1), spare);
        world.Seconds(1f);

        Assert.False(spare.m_fixed.ActiveSelf, "the shard did not break the pane anything may break");
        Assert.True(spare.m_broken!.ActiveSelf);
        Assert.True(kept.m_fixed.ActiveSelf, "a shard broke a pane only the chair may break");
    }

    /// <summary>Sends a shard at a window's pane from a metre in front of it.</summary>
    private static void Throw(SceneObject shard, Window at)
    {
        var body = shard.GetComponent<RigidBody>();
        Assert.NotNull(body);
        var window = at.SceneObject;
        // Starts 1.1 m up and 1.2 m in front. At 5 m/s the shard covers that gap in about 0.24 s,
        // and the small upward speed makes up for part of its fall.
        shard.Position = window.Position + Vector3.UnitY * 1.1f - window.Forward * 1.2f;
        body.Velocity = window.Forward * 5f + Vector3.UnitY * 0.8f;
    }

    [Fact]
    public void Rolling_into_a_kill_zone_ends_the_game_and_brings_the_same_level_back()
    {
        var stored = ShippedLevels.FirstWith("Prefabs/Actors/KillZone");
        using var world = StartRound(_data, stored);
        var level = CurrentLevel;
        var zone = level.SceneObject.GetComponentInChildren<KillZone>()!.SceneObject.GetComponent<Collider>()!;
        var gameOvers = 0;
        // Counted, not just flagged, so that a second game over for the same fall would show.
        GameplayEvents.GameOver += () => gameOvers++;

        Drive(world, () => gameOvers > 0, 20f, "game over", () => zone.Bounds.Center);

        Assert.Equal(1, gameOvers);
        var over = Assert.IsType<GameOverScreen>(Current);
        Assert.Equal(GameOverScreen.FELL_TITLE, over.m_title!.Text);
        Assert.True(over.m_fallIcon!.ActiveSelf && !over.m_timeIcon!.ActiveSelf, "the hazard sign, not the stopwatch");
        var again = CurrentLevel;
        // The level has been rebuilt by now: another object with the same name. The local from
        // before the fall still refers to the old one.
        Assert.NotSame(level, again);
        Assert.Equal(level.SceneObject.Name, again.SceneObject.Name);
        // No input is given here; the game has to leave the game over screen by itself.
        world.RunUntil(() => Current is StartScreen, 3f, "the start screen after game over");
        Assert.Equal(stored, GameProgressManager.Level);
        // Measured from the world origin, so it relies on this level's spawn point lying at X 0
        // and Z 0.
        Assert.True(Flat(again.m_currentChair!.SceneObject.Position).Length() < 0.05f, "the new chair waits at the spawn point");
    }

    [Fact]
    public void The_pilot_goes_round_the_kill_zones_and_completes_the_level()
    {
        using var world = StartRound(_data, ShippedLevels.FirstWith("Prefabs/Actors/KillZone"));
        var gameOvers = 0;
        GameplayEvents.GameOver += () => gameOvers++;
        var pilot = GameHost.StartPilot(world.Input);

        // The pilot adds an entry to Rounds when a round ends, won or lost, so completion is
        // checked separately below.
        world.RunUntil(() => pilot.Rounds.Count > 0, 60f, "the end of the round");

        Assert.Equal(0, gameOvers);
        Assert.True(pilot.Rounds[0].Completed, pilot.Rounds[0].ToString());
    }

    /// <summary>
    /// Drops the height and puts Z in the second component, for distances along the floor.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
