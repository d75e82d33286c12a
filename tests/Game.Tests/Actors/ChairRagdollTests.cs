/*
 * Checks that the rider's jointed parts hold together when the chair throws him. The test places a
 * chair as a level would, lets it settle, calls the level-complete handler directly and then
 * follows the gap across each joint for 120 frames.
 */
using System.Numerics;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;

namespace Swivel.Game.Tests.Actors;

public sealed class ChairRagdollTests : IDisposable
{
    private readonly GameWorld _world = new(shippedContent: true);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_rider_thrown_at_level_complete_stays_in_one_piece_after_the_chair_was_sent_to_its_spawn()
    {
        _world.Runtime.Content.LoadTemplate("Prefabs/Office/Floor").Copy();
        // As a level does it: the chair copied under the level, then moved to the spawn point before any step.
        var level = new SceneObject("Level");
        var chairObject = _world.Runtime.Content.LoadTemplate("Prefabs/Chair/OfficeChair").Copy(level);
        chairObject.Position = new Vector3(2f, 0f, -7f);
        var chair = chairObject.GetComponent<OfficeChair>()!;
        _world.Frames(30);
        // The joints are gathered before the throw, so the list does not depend on where the rider
        // hangs afterwards. An empty list would let the loop below pass without measuring
        // anything.
        var joints = chair.m_regularGuy!.SceneObject.GetComponentsInChildren<BallSocketJoint>();
        Assert.NotEmpty(joints);

        chair.GameplayEvents_LevelComplete();
        // Keeps the widest gap of the whole run, so a part that flies off and returns still fails.
        var worst = 0f;
        for (var i = 0; i < 120; i++)
        {
            _world.Frames(1);
            foreach (var j in joints)
            {
                var other = j.ConnectedBody!.SceneObject;
                worst = MathF.Max(worst, Vector3.Distance(j.SceneObject.Position, other.Position));
            }
        }

        Assert.True(worst < 1f, $"a rider part flew {worst} m from the torso");
    }
}
