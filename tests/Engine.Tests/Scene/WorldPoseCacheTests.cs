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
            switch (random.Next(11))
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
                // Reads alone, leaving this branch clean: the placement without the matrix, the matrix, its inverse.
                case 8: _ = o.LocalToWorld; break;
                case 9: _ = o.WorldToLocal; break;
                default: _ = o.Position; break;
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

    // Moves between reads of a kept inverse, and reads of the inverse or matrix alone before the placement, must give
    // what inverting a fresh matrix gives; a walker's parent is read this way every frame without moving.
    [Theory]
    [InlineData("inverse", "move parent", "inverse")]
    [InlineData("inverse", "move self", "inverse")]
    [InlineData("inverse", "turn grandparent", "inverse")]
    [InlineData("position", "move parent", "matrix")]
    [InlineData("matrix", "scale self", "inverse")]
    [InlineData("inverse", "reparent", "inverse")]
    [InlineData("inverse", "none", "inverse")]
    public void A_kept_inverse_and_a_matrix_read_after_the_placement_follow_every_move(string first, string move, string then)
    {
        var grandparent = new SceneObject("Grandparent") { LocalPosition = new Vector3(1, 2, 3) };
        var parent = new SceneObject("Parent") { LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f) };
        var other = new SceneObject("Other") { LocalPosition = new Vector3(-4, 0, 2), LocalScale = new Vector3(2f) };
        var o = new SceneObject("Object") { LocalPosition = new Vector3(0, 1, 0), LocalScale = new Vector3(1f, 2f, 1f) };
        parent.SetParent(grandparent, keepWorldPlacement: false);
        o.SetParent(parent, keepWorldPlacement: false);
        Read(first);
        switch (move)
        {
            case "move parent": parent.LocalPosition = new Vector3(5, 0, 0); break;
            case "move self": o.Position = new Vector3(0, 0, 7); break;
            case "turn grandparent": grandparent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f); break;
            case "scale self": o.LocalScale = new Vector3(3f); break;
            case "reparent": o.SetParent(other, keepWorldPlacement: false); break;
        }
        Read(then);
        Check(o);
        Assert.Equal(Vector3.Transform(new Vector3(1, 2, 3), FreshInverse(o)), o.InverseTransformPoint(new Vector3(1, 2, 3)));

        void Read(string what)
        {
            switch (what)
            {
                case "inverse": Assert.Equal(FreshInverse(o), o.WorldToLocal); break;
                case "matrix": Assert.Equal(FreshMatrix(o), o.LocalToWorld); break;
                default: Assert.Equal(FreshPosition(o), o.Position); break;
            }
        }
    }

    // A move counts as a change for exactly the objects below the mover: the physics world re-reads the bodies of those
    // and no others. A child read under one parent and then moved under another belongs to the new one only.
    [Fact]
    public void A_move_counts_for_the_objects_below_the_mover_and_no_former_child()
    {
        var oldParent = new SceneObject("Old");
        var newParent = new SceneObject("New");
        var read = new SceneObject("Read");
        var unread = new SceneObject("Unread");
        var leaving = new SceneObject("Leaving");
        foreach (var child in new[] { read, unread, leaving })
            child.SetParent(oldParent, keepWorldPlacement: false);
        _ = read.Position;
        _ = leaving.Position;
        leaving.SetParent(newParent, keepWorldPlacement: false);
        _ = leaving.Position;
        var (readVersion, leavingVersion) = (read.PlacementVersion, leaving.PlacementVersion);

        oldParent.LocalPosition = new Vector3(1, 0, 0);
        Assert.NotEqual(readVersion, read.PlacementVersion);
        Assert.Equal(leavingVersion, leaving.PlacementVersion);
        Assert.Equal(new Vector3(1, 0, 0), read.Position);
        Assert.Equal(new Vector3(1, 0, 0), unread.Position);

        newParent.LocalPosition = new Vector3(0, 2, 0);
        Assert.NotEqual(leavingVersion, leaving.PlacementVersion);
        Assert.Equal(new Vector3(0, 2, 0), leaving.Position);
    }

    private static Matrix4x4 FreshInverse(SceneObject o) =>
        Matrix4x4.Invert(FreshMatrix(o), out var inverse) ? inverse : Matrix4x4.Identity;

    private static void Check(SceneObject o)
    {
        Assert.Equal(FreshPosition(o), o.Position);
        Assert.Equal(FreshRotation(o), o.Rotation);
        Assert.Equal(FreshScale(o), o.LossyScale);
        Assert.Equal(FreshMatrix(o), o.LocalToWorld);
        Assert.Equal(FreshInverse(o), o.WorldToLocal);
    }

    private static Vector3 RandomVector(Random r, float size) =>
        new((float)(r.NextDouble() * 2 - 1) * size, (float)(r.NextDouble() * 2 - 1) * size, (float)(r.NextDouble() * 2 - 1) * size);

    private static Quaternion RandomRotation(Random r) =>
        Quaternion.Normalize(new Quaternion((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f + 0.01f));
}
