/*
 * Compares DamageableObject.CollectUnder with a plain walk of the object tree, which serves as the
 * reference answer. A seeded random run adds, moves, switches and destroys objects, and after
 * every step both answers are compared under several roots. A second, short test covers a
 * switched-off root and a list that already holds entries.
 */
using Swivel.Engine.Scene;

namespace Swivel.Game.Tests.Actors;

/// <summary>
/// The damage-target search lists the damageables under a level from those alive, not by walking the level: the list
/// must be the one the walk gives, element for element and in the same order, whatever happened to the tree.
/// </summary>
public sealed class DamageableListTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_list_under_a_root_matches_the_tree_walk_through_moves_switches_and_destruction(int seed)
    {
        // A fixed seed repeats the same run, so a failing step can be reproduced.
        var random = new Random(seed);
        var level = new SceneObject("Level");
        var other = new SceneObject("Other level");
        var objects = new List<SceneObject> { level, other };
        for (var i = 0; i < 40; i++)
            objects.Add(NewObject(random, objects, $"Object{i}"));
        var list = new List<DamageableObject>();

        for (var step = 0; step < 300; step++)
        {
            var live = objects.Where(o => !o.IsDestroyed).ToList();
            // Only the two levels are left, so an object is added; otherwise the pick below would
            // index past the end of the list.
            if (live.Count == 2)
            {
                objects.Add(NewObject(random, live, $"Object{objects.Count}"));
                live.Add(objects[^1]);
            }
            // Picking starts at index 2 because the two levels come first in the list. They are
            // therefore never moved, switched or destroyed, and stay valid as roots throughout.
            var o = live[random.Next(2, live.Count)];
            switch (random.Next(7))
            {
                case 0:
                    o.AddComponent<DamageableObject>();
                    break;
                case 1:
                    o.SetActive(!o.ActiveSelf);
                    break;
                case 2:
                    var parent = live[random.Next(live.Count)];
                    // Hanging an object under itself or one of its descendants would close a loop
                    // in the tree, so such a draw is skipped.
                    if (!IsAtOrBelow(parent, o))
                        o.SetParent(parent);
                    break;
                case 3:
                    SceneObject.Destroy(o);
                    break;
                case 4:
                    if (o.GetComponent<DamageableObject>() is { } d)
                        Component.Destroy(d);
                    break;
                case 5:
                    objects.Add(NewObject(random, live, $"Object{objects.Count}"));
                    break;
                default:
                    _world.Frames(1); // deferred destruction happens at the frame's end
                    break;
            }
            // The random third root may be the very object this step switched off or destroyed, so
            // those states are compared as well.
            foreach (var root in new[] { level, other, live[random.Next(live.Count)] })
            {
                DamageableObject.CollectUnder(root, list);
                var walked = root.GetComponentsInChildren<DamageableObject>();
                Assert.True(walked.SequenceEqual(list), $"step {step}, under '{root.Name}': walk [{Names(walked)}], list [{Names(list)}]");
            }
        }
    }

    [Fact]
    public void A_switched_off_root_lists_nothing_and_the_list_is_cleared_first()
    {
        var level = new SceneObject("Level");
        new SceneObject("Prop").SetParent(level);
        level.GetChild(0).AddComponent<DamageableObject>();
        var list = new List<DamageableObject>();
        DamageableObject.CollectUnder(level, list);
        Assert.Single(list);

        // The list still holds the prop from the first call, so finding it empty proves both that
        // it was cleared and that nothing was added.
        level.SetActive(false);
        DamageableObject.CollectUnder(level, list);
        Assert.Empty(list);
    }

    private static SceneObject NewObject(Random random, List<SceneObject> existing, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(existing[random.Next(existing.Count)]);
        // Some objects carry two damageables, so the order on one object counts too.
        for (var k = random.Next(3); k > 0; k--)
            o.AddComponent<DamageableObject>();
        return o;
    }

    /// <summary>
    /// Walks up through the parents and counts the object itself as a match, so a draw of the same
    /// object twice is also refused.
    /// </summary>
    private static bool IsAtOrBelow(SceneObject o, SceneObject ancestor)
    {
        for (var x = o; x is not null; x = x.Parent)
            if (x == ancestor)
                return true;
        return false;
    }

    private static string Names(IEnumerable<DamageableObject> list) => string.Join(", ", list.Select(d => d.SceneObject.Name));
}
