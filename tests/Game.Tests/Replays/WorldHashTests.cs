using System.Numerics;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;
using Swivel.Game.Tests.Actors;

namespace Swivel.Game.Tests.Replays;

/// <summary>
/// What the world hash of a level counts: every body on the level's objects, switched on, off or never yet (an
/// employee's mug held switched off), since recorded rounds carry hashes made that way.
/// </summary>
public sealed class WorldHashTests : IDisposable
{
    private readonly GameWorld _world = ActorKit.World();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("never switched on")]
    [InlineData("switched on")]
    [InlineData("switched on, then off")]
    public void Every_body_in_the_level_counts_in_the_hash_whatever_its_switch(string history)
    {
        var level = ActorKit.StartLevel(_world).m_currentLevel!;
        var prop = new SceneObject("Prop") { LocalPosition = new Vector3(1f, 0.5f, 2f) };
        prop.SetParent(level.SceneObject, keepWorldPlacement: false);
        prop.AddComponent<RigidBody>().IsKinematic = true;
        var held = new SceneObject("Held") { LocalPosition = new Vector3(-2f, 0.5f, 3f) };
        held.SetParent(level.SceneObject, keepWorldPlacement: false);
        held.SetActive(false);
        var without = WorldHash.Of(level);

        held.AddComponent<RigidBody>().IsKinematic = true;
        if (history != "never switched on")
            held.SetActive(true);
        if (history == "switched on, then off")
            held.SetActive(false);

        Assert.NotEqual(without, WorldHash.Of(level));
    }
}
