using System.Numerics;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;
using TRCore;
using TRHaptics.Haptics;

namespace Swivel.Game.Tests.Actors;

/// <summary>
/// Small builders for the actor tests: a world over the shipped templates and clips plus what the test writes, a
/// floor, a stand-in for the player's chair, a level manager, and a haptics service that records its pulses.
/// </summary>
internal static class ActorKit
{
    /// <summary>A fresh world whose Content holds copies of the shipped templates and clips, so a test can add its own files beside them.</summary>
    public static GameWorld World(int memoryMB = 8192)
    {
        var world = new GameWorld(device: new Swivel.Engine.Devices.FakeDevice { SystemMemoryMB = memoryMB });
        var shipped = Path.Combine(AppContext.BaseDirectory, "Content");
        foreach (var folder in new[] { "Prefabs", "Animations" })
            Copy(Path.Combine(shipped, folder), Path.Combine(world.ContentRoot, folder));
        return world;
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public static SceneObject Floor()
    {
        var floor = new SceneObject("Floor");
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 0.2f, 40f);
        box.Center = new Vector3(0f, -0.1f, 0f);
        return floor;
    }

    /// <summary>
    /// The smallest chair the actors recognise: <see cref="OfficeChair"/>, a body and a box on one object, pushed by
    /// setting its velocity. With <paramref name="colliderOnChild"/> the box sits on a child object instead.
    /// </summary>
    public static SceneObject Chair(Vector3 position, Vector3 velocity, bool colliderOnChild = false)
    {
        var chair = new SceneObject("Chair") { Position = position };
        chair.AddComponent<OfficeChair>();
        var body = chair.AddComponent<RigidBody>();
        body.Mass = 20f;
        var holder = chair;
        if (colliderOnChild)
        {
            holder = new SceneObject("Seat");
            holder.SetParent(chair, keepWorldPlacement: false);
        }
        holder.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
        body.Velocity = velocity;
        return chair;
    }

    /// <summary>A dynamic box that is not the chair: a flying shard or ragdoll part.</summary>
    public static SceneObject Thrown(Vector3 position, Vector3 velocity)
    {
        var thing = new SceneObject("Thrown") { Position = position };
        thing.AddComponent<RigidBody>().UseGravity = false;
        thing.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        thing.GetComponent<RigidBody>()!.Velocity = velocity;
        return thing;
    }

    /// <summary>A level manager playing the level template at <paramref name="levelPath"/>; with none, an empty level.</summary>
    public static LevelManager StartLevel(GameWorld world, string? levelPath = null)
    {
        if (levelPath is null)
        {
            levelPath = "Tests/EmptyLevel";
            world.WriteContent(levelPath, """{ "name": "EmptyLevel", "components": [ { "type": "Level" } ] }""");
        }
        world.WriteContent("Tests/Managers", $$"""
        { "name": "Managers", "components": [ { "type": "LevelManager", "DEBUG_LEVEL": "{{levelPath}}", "m_sloMoSpeed": 0.2 } ] }
        """);
        world.Runtime.Content.LoadTemplate("Tests/Managers").Copy();
        return LevelManager.Instance!;
    }

    /// <summary>Starts a haptics service whose pulses are recorded by kind.</summary>
    public static List<HapticsManager.HapticType> RecordHaptics()
    {
        var pulses = new List<HapticsManager.HapticType>();
        var manager = new SceneObject("Haptics").AddComponent<HapticsManager>();
        manager.m_haptics = new RecordingHaptics(pulses);
        manager.m_supported = true;
        Umbrella.Instance.InitialiseHapticsUmbrella(manager);
        return pulses;
    }

    private sealed class RecordingHaptics(List<HapticsManager.HapticType> pulses) : HapticsBase
    {
        public override bool IsSupported() => true;

        public override void Trigger(int type) => pulses.Add((HapticsManager.HapticType)type);
    }
}
