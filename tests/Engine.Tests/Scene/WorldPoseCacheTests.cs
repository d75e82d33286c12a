using System.Numerics;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Tests.Scene;

/// <summary>
/// World placements are kept between reads and recomputed after a move; whatever the order of moves, re-parentings
/// and reads, every read must give exactly what deriving it afresh from the local placements gives.
/// </summary>
public sealed class WorldPoseCacheTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    // The derivation from the locals up to the root, written out independently of the cache.
    private static Matrix4x4 FreshMatrix(SceneObject o) =>
        o.Parent is null ? o.LocalMatrix : o.LocalMatrix * FreshMatrix(o.Parent);

    private static Vector3 FreshPosition(SceneObject o) =>
        o.Parent is null ? o.LocalPosition : Vector3.Transform(o.LocalPosition, FreshMatrix(o.Parent));

    private static Quaternion FreshRotation(SceneObject o) =>
        o.Parent is null ? o.LocalRotation : Quaternion.Normalize(FreshRotation(o.Parent) * o.LocalRotation);

    private static Vector3 FreshScale(SceneObject o) =>
        o.Parent is null ? o.LocalScale : FreshScale(o.Parent) * o.LocalScale;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Cached_world_placement_matches_a_fresh_derivation_after_random_moves(int seed)
    {
        var random = new Random(seed);
        var objects = new List<SceneObject>();
        for (var i = 0; i < 24; i++)
        {
            var o = new SceneObject("O" + i);
            // A forest: some roots, the rest under an earlier object, up to several levels deep.
            if (i > 0 && random.Next(4) != 0)
                o.SetParent(objects[random.Next(objects.Count)], keepWorldPlacement: false);
            objects.Add(o);
        }

        for (var step = 0; step < 400; step++)
        {
            var o = objects[random.Next(objects.Count)];
            switch (random.Next(9))
            {
                case 0: o.LocalPosition = RandomVector(random, 5f); break;
                case 1: o.LocalRotation = RandomRotation(random); break;
                case 2: o.LocalScale = new Vector3(0.5f) + RandomVector(random, 0.4f); break;
                case 3: o.Position = RandomVector(random, 8f); break;
                case 4: o.Rotation = RandomRotation(random); break;
                case 5:
                    var parent = objects[random.Next(objects.Count)];
                    if (parent != o && !parent.IsChildOf(o))
                        o.SetParent(parent, keepWorldPlacement: random.Next(2) == 0);
                    break;
                case 6: o.SetParent(null, keepWorldPlacement: random.Next(2) == 0); break;
                case 7: o.SiblingIndex = 0; break;
                default: _ = o.Position; break; // a read alone, leaving this branch clean
            }
            // Read only some objects each round, so the checks meet clean and stale entries of every age.
            for (var k = 0; k < 3; k++)
                Check(objects[random.Next(objects.Count)]);
        }
        foreach (var o in objects)
            Check(o);
    }

    [Fact]
    public void Moving_a_parent_changes_what_its_grandchildren_read_and_what_they_count()
    {
        var root = new SceneObject("Root");
        var middle = new SceneObject("Middle");
        var leaf = new SceneObject("Leaf") { LocalPosition = new Vector3(0, 0, 1) };
        middle.SetParent(root, keepWorldPlacement: false);
        leaf.SetParent(middle, keepWorldPlacement: false);
        Assert.Equal(new Vector3(0, 0, 1), leaf.Position);
        var version = leaf.PlacementVersion;

        root.LocalPosition = new Vector3(10, 0, 0);
        Assert.NotEqual(version, leaf.PlacementVersion);
        Assert.Equal(new Vector3(10, 0, 1), leaf.Position);

        version = leaf.PlacementVersion;
        _ = root.Position;
        new SceneObject("Sibling").SetParent(root, keepWorldPlacement: false);
        Assert.Equal(version, leaf.PlacementVersion); // a new sibling moves nothing
    }

    private static void Check(SceneObject o)
    {
        Assert.Equal(FreshPosition(o), o.Position);
        Assert.Equal(FreshRotation(o), o.Rotation);
        Assert.Equal(FreshScale(o), o.LossyScale);
        Assert.Equal(FreshMatrix(o), o.LocalToWorld);
    }

    private static Vector3 RandomVector(Random r, float size) =>
        new((float)(r.NextDouble() * 2 - 1) * size, (float)(r.NextDouble() * 2 - 1) * size, (float)(r.NextDouble() * 2 - 1) * size);

    private static Quaternion RandomRotation(Random r) =>
        Quaternion.Normalize(new Quaternion((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f + 0.01f));
}
