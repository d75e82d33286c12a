namespace Swivel.Engine.Physics;

/// <summary>What the frame asks of the physics world at each physics step.</summary>
public interface IPhysicsSimulation
{
    /// <summary>Advances the world by one step of <paramref name="stepLength"/> seconds.</summary>
    void Step(float stepLength);

    /// <summary>Delivers the trigger and collision entries found by the last step.</summary>
    void DeliverEntries();
}
