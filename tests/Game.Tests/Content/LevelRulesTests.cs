using System.Numerics;
using Swivel.Engine.Content;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;

namespace Swivel.Game.Tests.Content;

/// <summary>
/// Rules every level in the shipped list must keep, checked on the level as the game creates it. Each rule stands for a
/// round that could not be won or would look broken: a pane listed to smash that a flying shard could break first, a
/// chair that starts away from where the camera and the level expect it, a "person" to hit that is no employee, a
/// time limit the read-out (seconds only) cannot show, a damage goal larger than the level's props can pay.
/// </summary>
public sealed class LevelRulesTests : IDisposable
{
    // Made on first use: the tests over small fixture levels bring their own runtime, and only one may run at a time.
    private GameWorld? _shipped;

    private GameWorld World => _shipped ??= new GameWorld(shippedContent: true);

    public void Dispose() => _shipped?.Dispose();

    public static TheoryData<string> ListedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var path in ShippedLevels.List(out _))
            data.Add(path);
        return data;
    }

    /// <summary>Spawns the level as the game does (at the origin, by a level manager) and lets it place its chair.</summary>
    private Level Spawn(string path) => ShippedLevels.Spawn(World, path);

    /// <summary>Every broken rule of a level, one line each, naming the object at fault.</summary>
    private static List<string> Violations(Level level)
    {
        var found = new List<string>();
        if (level.m_spawnPoint is null)
            found.Add("no spawn point");
        else if (level.m_spawnPoint.Position.Length() > 1e-3f)
            found.Add($"spawn point at {level.m_spawnPoint.Position}, not at the origin");
        if (level.m_currentChair is { } chair && Vector3.Distance(chair.SceneObject.Position, Vector3.Zero) > 0.05f)
            found.Add($"chair starts at {chair.SceneObject.Position}, not at the origin");
        if (level.m_levelTime >= 60f)
            found.Add($"time limit {level.m_levelTime} s: the read-out shows seconds only");

        MechanicViolations(level, found);

        var money = level.SceneObject.GetComponentsInChildren<DamageableObject>().Sum(d => d.m_moneyForDamage);
        for (var i = 0; i < level.m_objectives.Count; i++)
        {
            var objective = level.m_objectives[i];
            switch (objective.m_levelObjective)
            {
                case Objective.ObjectiveType.HIT_PEOPLE:
                    foreach (var target in objective.m_hitTargets)
                        if (target.SceneObject.GetComponent<Employee>() is null)
                            found.Add($"objective {i}: '{target.SceneObject.Name}' is listed to hit but is no employee");
                    break;
                case Objective.ObjectiveType.SMASH_OBJECTS:
                    foreach (var target in objective.m_hitTargets)
                    {
                        if (target.SceneObject.GetComponent<Window>() is not { } window)
                            continue;
                        if (!window.m_onlyPlayerCanBreak)
                            found.Add($"objective {i}: window '{window.Name}' is listed to smash but anything may break it");
                        // A pane breaks at the chair's touch whatever objective is current, and a broken pane can no
                        // longer be touched: in a sequential level only the first objective may list one.
                        if (level.m_objectiveOrderSequential && i > 0)
                            found.Add($"objective {i}: window '{window.Name}' could be broken before its objective comes up");
                    }
                    break;
                case Objective.ObjectiveType.HIT_COLLIDER:
                    if (objective.m_targetTrigger is null)
                        found.Add($"objective {i}: no collider to reach");
                    break;
                case Objective.ObjectiveType.DO_DAMAGE:
                    if (money < objective.m_doDamageTarget)
                        found.Add($"objective {i}: damage {objective.m_doDamageTarget} asked, the props pay {money}");
                    break;
            }
        }
        return found;
    }

    /// <summary>
    /// The moving parts of the floors: a belt carries in the box round its trigger, so it must lie along the room's axes
    /// and have a trigger; a prop moved by a pattern must have a kinematic body (a dynamic one fights the pattern); a
    /// trolley that rolls at the chair needs a dynamic body to roll.
    /// </summary>
    private static void MechanicViolations(Level level, List<string> found)
    {
        // A marked target that counts must lose its marks, or a finished one still looks like a target.
        foreach (var objective in level.m_objectives)
            foreach (var target in objective.m_hitTargets)
                if ((target.SceneObject.Find("TargetMarker") ?? target.SceneObject.Find("Marker")) is not null
                    && target.SceneObject.GetComponentInParent<TargetMarker>(includeInactive: true) is null)
                    found.Add($"target '{target.SceneObject.Name}' keeps its marks when it counts");
        foreach (var belt in level.SceneObject.GetComponentsInChildren<Conveyor>())
        {
            if (belt.GetComponent<BoxCollider>() is not { IsTrigger: true })
                found.Add($"belt '{belt.Name}' has no trigger box to carry riders in");
            var yaw = Rotations.ToEuler(belt.SceneObject.Rotation).Y;
            var off = MathF.Abs(yaw - 90f * MathF.Round(yaw / 90f));
            if (off > 0.5f || MathF.Abs(Vector3.Dot(belt.SceneObject.Up, Vector3.UnitY) - 1f) > 1e-3f)
                found.Add($"belt '{belt.Name}' is turned off the room's axes");
        }
        foreach (var pattern in level.SceneObject.GetComponentsInChildren<TRGameplay.Pattern>())
            if (pattern.GetComponent<RigidBody>() is { IsKinematic: false })
                found.Add($"'{pattern.Name}' moves on a pattern but its body is not kinematic");
        foreach (var trolley in level.SceneObject.GetComponentsInChildren<RollAtPlayer>())
            if (trolley.GetComponent<RigidBody>() is not { IsKinematic: false })
                found.Add($"trolley '{trolley.Name}' has no dynamic body to roll");
    }

    [Theory, MemberData(nameof(ListedLevels))]
    public void Every_shipped_level_keeps_the_level_rules(string path)
    {
        var level = Spawn(path);
        Assert.NotNull(level.m_currentChair);
        Assert.Empty(Violations(level));
    }

    [Fact]
    public void The_level_list_loops_its_last_levels_and_never_chooses_its_last_entry()
    {
        var list = ShippedLevels.List(out var loop);
        Assert.True(list.Count - 1 >= 24, $"{list.Count - 1} playable levels");
        Assert.InRange(loop, 1, list.Count - 1);

        var chosen = new HashSet<int>();
        for (var stored = 0; stored < 3 * list.Count; stored++)
        {
            var index = stored;
            while (index >= list.Count - 1)
                index -= loop;
            chosen.Add(index);
        }
        Assert.Equal(Enumerable.Range(0, list.Count - 1), chosen.Order());
    }

    [Fact]
    public void The_shipped_levels_cover_every_objective_kind_and_order()
    {
        var kinds = new HashSet<Objective.ObjectiveType>();
        var orders = new HashSet<bool>();
        var timed = new HashSet<bool>();
        foreach (var path in ShippedLevels.List(out _).SkipLast(1))
        {
            var level = World.Runtime.Content.LoadTemplate(path).Copy().GetComponent<Level>()!;
            kinds.UnionWith(level.m_objectives.Select(o => o.m_levelObjective));
            if (level.m_objectives.Count > 1)
                orders.Add(level.m_objectiveOrderSequential);
            timed.Add(level.m_levelTime > 0f);
            SceneObject.DestroyImmediate(level.SceneObject);
        }
        Assert.Equal(Enum.GetValues<Objective.ObjectiveType>().Where(k => k != Objective.ObjectiveType.NUM), kinds.Order());
        Assert.Equal(new[] { false, true }, orders.Order());
        Assert.Equal(new[] { false, true }, timed.Order());
    }

    public static TheoryData<string, string, string> BrokenLevels() => new()
    {
        { "a pane anything may break", """{"m_levelObjective": "SMASH_OBJECTS", "m_hitTargets": ["Pane"]}""", "window 'Pane' is listed to smash but anything may break it" },
        { "a pane in a later step", """{"m_levelObjective": "HIT_COLLIDER", "m_targetTrigger": "Exit"}, {"m_levelObjective": "SMASH_OBJECTS", "m_hitTargets": ["SafePane"]}""", "window 'SafePane' could be broken before its objective comes up" },
        { "a box listed as a person", """{"m_levelObjective": "HIT_PEOPLE", "m_hitTargets": ["Box"]}""", "'Box' is listed to hit but is no employee" },
        { "more damage than the props hold", """{"m_levelObjective": "DO_DAMAGE", "m_doDamageTarget": 50}""", "damage 50 asked, the props pay 40" },
    };

    [Theory, MemberData(nameof(BrokenLevels))]
    public void The_rules_catch_a_level_that_breaks_them(string what, string objectives, string expected)
    {
        using var world = new GameWorld();
        world.WriteContent("Levels/Broken", Fixture(objectives, sequential: true, spawn: "[0, 0, 0]", time: 30));
        var level = world.Runtime.Content.LoadTemplate("Levels/Broken").Copy().GetComponent<Level>()!;

        var found = Violations(level);

        Assert.True(found.Count == 1 && found[0].EndsWith(expected, StringComparison.Ordinal), $"{what}: {string.Join("; ", found)}");
    }

    [Theory]
    [InlineData("[0, 0, 1]", 30f, "spawn point at <0, 0, 1>, not at the origin")]
    [InlineData("[0, 0, 0]", 75f, "time limit 75 s: the read-out shows seconds only")]
    public void The_rules_catch_a_level_that_starts_away_from_the_origin_or_runs_a_minute(string spawn, float time, string expected)
    {
        using var world = new GameWorld();
        world.WriteContent("Levels/Broken", Fixture("""{"m_levelObjective": "HIT_COLLIDER", "m_targetTrigger": "Exit"}""", false, spawn, time));
        var level = world.Runtime.Content.LoadTemplate("Levels/Broken").Copy().GetComponent<Level>()!;

        Assert.Equal(new[] { expected }, Violations(level));
    }

    public static TheoryData<string, string, string> BrokenMechanics() => new()
    {
        { "a belt without a trigger", """{ "name": "Belt", "components": [ { "type": "Conveyor" }, { "type": "BoxCollider" } ] }""", "belt 'Belt' has no trigger box to carry riders in" },
        { "a belt turned at a slant", """{ "name": "Belt", "rotation": [0, 30, 0], "components": [ { "type": "Conveyor" }, { "type": "BoxCollider", "IsTrigger": true } ] }""", "belt 'Belt' is turned off the room's axes" },
        { "a door with a dynamic body", """{ "name": "Door", "components": [ { "type": "RigidBody" }, { "type": "BoxCollider" }, { "type": "Pattern" }, { "type": "PatternMovement", "m_type": "POSITION", "m_duration": 1 } ] }""", "'Door' moves on a pattern but its body is not kinematic" },
        { "a marked target that never pops", """{ "name": "Marked", "components": [ { "type": "BoxCollider" } ], "children": [ { "name": "TargetMarker" } ] }""", "target 'Marked' keeps its marks when it counts" },
        { "a trolley without a body", """{ "name": "Trolley", "components": [ { "type": "BoxCollider" }, { "type": "RollAtPlayer" } ] }""", "trolley 'Trolley' has no dynamic body to roll" },
        { "a trolley on rails", """{ "name": "Trolley", "components": [ { "type": "RigidBody", "IsKinematic": true }, { "type": "BoxCollider" }, { "type": "RollAtPlayer" } ] }""", "trolley 'Trolley' has no dynamic body to roll" },
    };

    [Theory, MemberData(nameof(BrokenMechanics))]
    public void The_rules_catch_a_moving_part_that_cannot_work(string what, string part, string expected)
    {
        using var world = new GameWorld();
        var objectives = part.Contains("\"Marked\"", StringComparison.Ordinal)
            ? """{"m_levelObjective": "SMASH_OBJECTS", "m_hitTargets": ["Marked"]}"""
            : """{"m_levelObjective": "HIT_COLLIDER", "m_targetTrigger": "Exit"}""";
        world.WriteContent("Levels/Broken", Fixture(objectives, false, "[0, 0, 0]", 30f, part));
        var level = world.Runtime.Content.LoadTemplate("Levels/Broken").Copy().GetComponent<Level>()!;

        Assert.True(Violations(level) is [var only] && only == expected, $"{what}: {string.Join("; ", Violations(level))}");
    }

    private static string Fixture(string objectives, bool sequential, string spawn, float time, string extra = "") => $$"""
    {
      "name": "Broken",
      "components": [ { "type": "Level", "m_objectiveOrderSequential": {{(sequential ? "true" : "false")}}, "m_levelTime": {{time}},
                        "m_spawnPoint": "Spawn", "m_objectives": [ {{objectives}} ] } ],
      "children": [
        { "name": "Spawn", "position": {{spawn}} },
        { "name": "Pane", "components": [ { "type": "BoxCollider", "IsTrigger": true }, { "type": "Window", "m_onlyPlayerCanBreak": false } ] },
        { "name": "SafePane", "components": [ { "type": "BoxCollider", "IsTrigger": true }, { "type": "Window", "m_onlyPlayerCanBreak": true } ] },
        { "name": "Box", "components": [ { "type": "BoxCollider" } ] },
        { "name": "Prop", "components": [ { "type": "BoxCollider" }, { "type": "DamageableObject", "m_moneyForDamage": 40 } ] },
        { "name": "Exit", "components": [ { "type": "BoxCollider", "IsTrigger": true } ] }{{(extra.Length > 0 ? ",\n        " + extra : "")}}
      ]
    }
    """;
}
