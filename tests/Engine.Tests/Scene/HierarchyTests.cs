/*
 * Exercises the scene tree through its public calls: re-parenting, conversion between local and
 * world space, searches by type and by name, and what a scene load keeps or destroys. The xUnit
 * runner makes a new instance for each test, so each test gets its own TestWorld from the field
 * initialiser and gives it up in Dispose. SceneObject, Find and Scenes are used without being
 * handed that world, yet they act on it, so it has to exist before the first object is made. Tests
 * that need scenes write them as JSON content first and then load them through the runtime.
 */
using System.Numerics;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Tests.Scene;

public sealed class HierarchyTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Compares by distance because rotations leave small single-precision errors that exact
    /// equality would reject. A NaN coordinate fails too, since a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Set_parent_keeps_or_drops_the_world_placement()
    {
        var parent = new SceneObject("P") { LocalPosition = new Vector3(10, 0, 0), LocalRotation = Rotations.Euler(0, 90, 0), LocalScale = new Vector3(2, 2, 2) };
        var a = new SceneObject("A") { LocalPosition = new Vector3(0, 0, 5) };
        var b = new SceneObject("B") { LocalPosition = new Vector3(0, 0, 5) };

        // Keeping the placement means new local values must be worked out: from the parent at x =
        // 10, turned 90 degrees and doubled, the world point (0, 0, 5) becomes local (-2.5, 0, -5)
        // and the scale becomes 0.5.
        a.SetParent(parent, keepWorldPlacement: true);
        b.SetParent(parent, keepWorldPlacement: false);

        Near(new Vector3(0, 0, 5), a.Position);
        Near(Vector3.One, a.LossyScale);
        // Under the parent: local +z (5) is scaled by 2 and turned by 90 degrees about y to +x.
        Near(new Vector3(20, 0, 0), b.Position);
        Assert.Equal(parent, b.Parent);
        // B was attached after A, so it starts at index 1; moving it first must push A back rather
        // than replace it.
        Assert.Equal(1, b.SiblingIndex);
        b.SetAsFirstSibling();
        Assert.Equal(new[] { "B", "A" }, parent.Children.Select(c => c.Name));
    }

    [Fact]
    public void World_and_local_conversions_agree()
    {
        var parent = new SceneObject("P") { LocalPosition = new Vector3(1, 2, 3), LocalRotation = Rotations.Euler(30, 45, 10) };
        var child = new SceneObject("C");
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0.5f, -1, 2);
        var world = child.Position;
        // A child's local position is a point in its parent's space, so transforming it by the
        // parent must land on the child's world position, and the inverse must lead back.
        Near(world, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(world));
        // The setter takes a world position but has to store a local one, so reading it back runs
        // the conversion both ways through a turned parent.
        child.Position = new Vector3(7, 7, 7);
        Near(new Vector3(7, 7, 7), child.Position);
    }

    [Fact]
    public void Cannot_parent_an_object_under_its_descendant()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        b.SetParent(a);
        // Accepting this would close a loop, A under B under A, and a walk up the parents would
        // never reach a root.
        Assert.Throws<ArgumentException>(() => a.SetParent(b));
    }

    [Fact]
    public void Find_by_type_sees_active_objects_unless_asked_for_inactive()
    {
        var on = new SceneObject("On");
        on.AddComponent<Marker>();
        var off = new SceneObject("Off");
        var child = new SceneObject("Child");
        child.SetParent(off);
        child.AddComponent<Marker2>();
        // Child's own switch is left alone; it counts as inactive because its parent is off. That
        // is what the searches below depend on.
        off.SetActive(false);

        Assert.NotNull(Find.First<Marker>());
        Assert.Null(Find.First<Marker2>());
        Assert.NotNull(Find.First<Marker2>(includeInactive: true));
        // Searching by interface matches both marker classes, so the count goes from one to two
        // once inactive objects are let in.
        Assert.Single(Find.All<IMarker>());
        Assert.Equal(2, Find.All<IMarker>(includeInactive: true).Count);
        Assert.Null(off.GetComponentInChildren<Marker2>());
        Assert.NotNull(off.GetComponentInChildren<Marker2>(includeInactive: true));
        Assert.Null(child.GetComponentInParent<Marker2>());
        // Off carries no marker, so the hit must be the component on Child itself: the upward
        // search begins at the object it is called on.
        Assert.NotNull(child.GetComponentInParent<IMarker>(includeInactive: true));
    }

    private interface IMarker { }
    private sealed class Marker : Component, IMarker { }
    private sealed class Marker2 : Component, IMarker { }

    [Fact]
    public void Persistent_objects_survive_a_scene_load_and_become_roots()
    {
        _world.WriteContent("Scenes/One", """{ "name": "One", "children": [ { "name": "Thing" } ] }""");
        _world.WriteContent("Scenes/Two", """{ "name": "Two", "children": [ { "name": "Other" } ] }""");
        _world.Runtime.LoadSceneNow("One");
        var holder = new SceneObject("Holder");
        var keeper = new SceneObject("Keeper");
        keeper.SetParent(holder);
        // Keeper is marked while it sits under Holder, which is not persistent. It has to end up
        // as a root, or it would be destroyed along with its parent.
        keeper.PersistAcrossSceneLoads();
        // Fetched before the load, because afterwards the reference is the way to ask whether the
        // old object was destroyed.
        var thing = Find.ByName("Thing")!;

        Scenes.Load("Two");
        Assert.Equal("One", Scenes.ActiveName); // loads wait for the end of the frame
        _world.Frames(1);

        Assert.Equal("Two", Scenes.ActiveName);
        Assert.True(thing.IsDestroyed);
        Assert.True(holder.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Null(keeper.Parent);
        Assert.NotNull(Find.ByName("Other"));
        Assert.NotNull(Find.ByName("Keeper"));
    }

    [Fact]
    public void The_roots_are_walked_scene_by_scene_in_order_then_the_persistent_ones_and_searches_see_them_all()
    {
        _world.WriteContent("Scenes/One", """{ "name": "One", "children": [ { "name": "A" }, { "name": "B" } ] }""");
        _world.WriteContent("Scenes/Two", """{ "name": "Two", "children": [ { "name": "C" } ] }""");
        _world.WriteContent("Scenes/Empty", """{ "name": "Empty", "children": [] }""");
        _world.Runtime.LoadSceneNow("One");
        // The scene without roots sits between the two others, so the walk has to step over an
        // empty scene instead of stopping there.
        _world.Runtime.LoadSceneNow("Empty", additive: true);
        _world.Runtime.LoadSceneNow("Two", additive: true);
        var keeper = new SceneObject("Keeper");
        keeper.PersistAcrossSceneLoads();
        var scenes = _world.Runtime.Scene;
        var expected = scenes.LoadedScenes.SelectMany(s => s.Roots).Append(keeper).Select(o => o.Name).ToArray();

        var walked = new List<string>();
        foreach (var root in scenes.AllRoots())
            walked.Add(root.Name);
        Assert.Equal(expected, walked);
        Assert.Equal(expected, scenes.AllRoots().Select(o => o.Name)); // as a sequence too, and walked again from the start
        Assert.Contains("Keeper", expected);
        // Intersect yields the matches in the order of the walked list, so this pins A, B, C
        // without relying on the expected list, which is built from the same runtime.
        Assert.Equal(["A", "B", "C"], walked.Intersect(["A", "B", "C"]));
        Assert.NotNull(Find.ByName("C"));
        Assert.Same(keeper, Find.ByName("Keeper"));
    }
}
