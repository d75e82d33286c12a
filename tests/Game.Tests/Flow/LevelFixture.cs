/*
 * Builds the content that the flow tests play: JSON for a small level, JSON fragments for its
 * objectives, and a manager prefab that lists the levels. A test joins fragments from Smash,
 * People, Exit and Damage with commas, passes them to Level, and writes the result under
 * "Levels/L0" and so on. StartManager then writes and copies the prefab, which spawns the first
 * level, so the levels must be written before it is called. Col finds the colliders that tests
 * report as hit.
 */
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;

namespace Swivel.Game.Tests.Flow;

/// <summary>Writes small level templates and starts a level manager over them.</summary>
internal static class LevelFixture
{
    /// <summary>A level with boxes A..E (E an employee), a trigger "Exit", props worth 40 ("Prop1".."Prop3") and the given objectives.</summary>
    public static string Level(string objectives, bool sequential, float time = 0f, string name = "Level") => $$"""
    {
      "name": "{{name}}",
      "components": [ { "type": "Level", "m_objectiveOrderSequential": {{(sequential ? "true" : "false")}}, "m_levelTime": {{time}},
                        "m_levelDescShort": "short {{name}}", "m_levelDescLong": "long {{name}}", "m_spawnPoint": "Spawn",
                        "m_objectives": [ {{objectives}} ] } ],
      "children": [
        { "name": "Spawn", "position": [1, 0, 2] },
        { "name": "A", "components": [ { "type": "BoxCollider" } ] },
        { "name": "B", "components": [ { "type": "BoxCollider" } ] },
        { "name": "E1", "components": [ { "type": "BoxCollider" }, { "type": "Employee" } ] },
        { "name": "E2", "components": [ { "type": "BoxCollider" }, { "type": "Employee" } ] },
        { "name": "Exit", "components": [ { "type": "BoxCollider", "IsTrigger": true } ] },
        { "name": "Prop1", "components": [ { "type": "BoxCollider" }, { "type": "DamageableObject", "m_moneyForDamage": 40 } ] },
        { "name": "Prop2", "components": [ { "type": "BoxCollider" }, { "type": "DamageableObject", "m_moneyForDamage": 40 } ] },
        { "name": "Prop3", "components": [ { "type": "BoxCollider" }, { "type": "DamageableObject", "m_moneyForDamage": 40 } ] },
        { "name": "Free", "components": [ { "type": "BoxCollider" }, { "type": "DamageableObject", "m_moneyForDamage": 0 } ] }
      ]
    }
    """;

    /// <summary>
    /// Each name is quoted and joined, so Smash("A", "B") lists "A", "B". The names must be those
    /// of objects in the level.
    /// </summary>
    public static string Smash(params string[] targets) =>
        $$"""{ "m_levelObjective": "SMASH_OBJECTS", "m_hitTargets": [{{string.Join(", ", targets.Select(t => $"\"{t}\""))}}] }""";

    public static string People(params string[] targets) =>
        $$"""{ "m_levelObjective": "HIT_PEOPLE", "m_hitTargets": [{{string.Join(", ", targets.Select(t => $"\"{t}\""))}}] }""";

    /// <summary>
    /// Names the level's trigger box, so the matching contact is reported with the trigger flag
    /// set.
    /// </summary>
    public const string Exit = """{ "m_levelObjective": "HIT_COLLIDER", "m_targetTrigger": "Exit" }""";

    /// <summary>
    /// The target is in the same units as the props' worth: at 40 a prop, a target of 100 takes
    /// three props.
    /// </summary>
    public static string Damage(float target) => $$"""{ "m_levelObjective": "DO_DAMAGE", "m_doDamageTarget": {{target}} }""";

    /// <summary>A manager over levels "Levels/L0".."Levels/L{n-1}" (each written by the caller).</summary>
    public static LevelManager StartManager(GameWorld world, int count, int loop = 1, string? debugLevel = null)
    {
        // A count of 2 gives "Levels/L0", "Levels/L1". With the default loop of 1 the count must
        // be at least 2, as the loop may not exceed the number of levels less one.
        var list = string.Join(", ", Enumerable.Range(0, count).Select(i => $"\"Levels/L{i}\""));
        // The debug field is written only when a level is given, and brings its own leading comma
        // so the JSON stays valid either way.
        world.WriteContent("Prefabs/Managers", $$"""
        { "name": "Managers", "components": [ { "type": "LevelManager", "m_levelData": [{{list}}], "m_loopLastXLevels": {{loop}},
          "m_sloMoSpeed": 0.2, "m_slowDownSpeed": 1{{(debugLevel is null ? "" : $", \"DEBUG_LEVEL\": \"{debugLevel}\"")}} } ] }
        """);
        // Copying the prefab brings the manager to life, so an invalid loop count surfaces as an
        // exception from this call.
        world.Runtime.Content.LoadTemplate("Prefabs/Managers").Copy();
        return LevelManager.Instance!;
    }

    /// <summary>
    /// Searches the level being played at the moment of the call, so after a restart it returns the
    /// new level's collider. A name the level lacks fails with a null reference.
    /// </summary>
    public static Collider Col(this LevelManager manager, string name) =>
        manager.m_currentLevel!.SceneObject.Find(name)!.GetComponent<Collider>()!;
}
