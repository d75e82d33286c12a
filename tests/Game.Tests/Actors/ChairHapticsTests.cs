using System.Numerics;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;
using TRHaptics.Haptics;

namespace Swivel.Game.Tests.Actors;

/// <summary>The chair's contact pulse: one per contact, at most one in every pause, the pause counted anew after each pulse.</summary>
public sealed class ChairHapticsTests : IDisposable
{
    private GameWorld _world = ActorKit.World();

    public void Dispose() => _world.Dispose();

    /// <summary>A level whose one objective no contact here completes, so no level-complete burst joins in.</summary>
    private void StartOpenLevel()
    {
        _world.WriteContent("Tests/OpenLevel", """
        { "name": "OpenLevel", "components": [ { "type": "Level", "m_objectives": [ { "m_levelObjective": "HIT_COLLIDER" } ] } ] }
        """);
        ActorKit.StartLevel(_world, "Tests/OpenLevel");
        _world.Frames(1);
    }

    /// <summary>A trigger box across the chair's way, <paramref name="z"/> metres along it.</summary>
    private static void Gate(float z)
    {
        var gate = new SceneObject($"Gate{z}") { Position = new Vector3(0f, 0.5f, z) };
        var box = gate.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 3f, 0.05f);
        box.IsTrigger = true;
    }

    /// <summary>The chair coasts at 4 m/s through gates at <paramref name="gates"/> for <paramref name="seconds"/>; the medium pulses it gave.</summary>
    private int Coast(float[] gates, float seconds)
    {
        var recorded = ActorKit.RecordHaptics();
        StartOpenLevel();
        foreach (var z in gates)
            Gate(z);
        var chair = ActorKit.Chair(new Vector3(0f, 0.5f, 0f), Vector3.Zero);
        var body = chair.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 4f);
        _world.Seconds(seconds);
        Assert.True(chair.Position.Z > gates[^1], $"the chair did not pass the last gate: {chair.Position}");
        return recorded.Count(p => p == HapticsManager.HapticType.MEDIUM);
    }

    // Gates 0.4 m apart are 0.1 s apart; the chair reaches z = 1 a quarter of a second in.
    [Theory]
    [InlineData(new[] { 1f }, 1)]
    [InlineData(new[] { 1f, 1.4f, 1.8f }, 1)] // within the pause after the first: no more
    [InlineData(new[] { 1f, 1.4f, 3.4f, 3.8f }, 2)] // the pause ends (0.6 s later): the next one pulses, its follower not
    [InlineData(new[] { 1f, 3.4f, 5.8f, 8.2f }, 4)] // every one after a pause, the pause counted from each pulse
    public void Contacts_pulse_at_most_once_a_pause(float[] gates, int pulses) => Assert.Equal(pulses, Coast(gates, 2.6f));

    [Fact]
    public void Without_the_memory_for_haptics_a_contact_gives_no_pulse()
    {
        _world.Dispose();
        _world = ActorKit.World(memoryMB: OfficeChair.MIN_RAM_FOR_HAPTICS);
        Assert.Equal(0, Coast([1f], 1f));
    }
}
