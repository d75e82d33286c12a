/*
 * Exercises Pool, which keeps switched-off copies of a template under an idle parent, hands them
 * out by component type and queues them again on return. The constructor prepares the world, the
 * template and the creation counter, and MakePool builds a fixed or growing pool on them.
 * PooledThing counts creations in a static field, which lets a test tell a reused copy from a new
 * one. The later tests cover clearing, copies destroyed while idle, and wrong element types.
 */
using System.Numerics;
using Swivel.Engine.Content;
using Swivel.Engine.Scene;
using TRGameplay;

namespace Swivel.Game.Tests.Gameplay;

/// <summary>The element component of the pool's test template; counts its creation steps.</summary>
public sealed class PooledThing : Component
{
    /// <summary>
    /// Static because the pool creates the components itself. The value outlives a test, so the
    /// PoolTests constructor has to zero it.
    /// </summary>
    public static int Created;
    protected override void OnCreate() => Created++;
}

public sealed class PoolTests : IDisposable
{
    private readonly GameWorld m_world = new();
    private readonly Template m_template;
    /// <summary>
    /// Placed off the origin so that local and world positions differ: a copy with local position
    /// (1, 2, 3) stands at (11, 2, 3).
    /// </summary>
    private readonly SceneObject m_idle = new("Idle") { LocalPosition = new Vector3(10, 0, 0) };

    public PoolTests()
    {
        // Zeroed before the template is loaded, so the exact totals in the tests also show that
        // loading runs no creation step.
        PooledThing.Created = 0;
        m_world.WriteContent("Prefabs/Thing", """{ "name": "Thing", "position": [1, 2, 3], "components": [ { "type": "PooledThing" } ] }""");
        m_template = m_world.Runtime.Content.LoadTemplate("Prefabs/Thing");
    }

    public void Dispose() => m_world.Dispose();

    private Pool MakePool(bool dynamicSize, int size) => new(dynamicSize, m_template, typeof(PooledThing), size, m_idle);

    [Fact]
    public void Initial_copies_wait_switched_off_under_the_default_parent_named_as_the_template()
    {
        // The constructor alone fills the pool; nothing has been requested yet when the children
        // are checked.
        MakePool(false, 3);

        Assert.Equal(3, m_idle.ChildCount);
        Assert.All(m_idle.Children, c =>
        {
            Assert.Equal("Thing", c.Name);
            Assert.False(c.ActiveSelf);
            Assert.Equal(new Vector3(1, 2, 3), c.LocalPosition); // the template's local placement, under the parent
        });
        Assert.Equal(3, PooledThing.Created);
    }

    [Fact]
    public void A_fixed_pool_of_size_zero_hands_out_nothing()
    {
        var pool = MakePool(false, 0);

        // An empty fixed pool answers with null and makes no copy, so callers must be ready for
        // null.
        Assert.Null(pool.GetElement<PooledThing>());
        Assert.Equal(0, m_idle.ChildCount);
    }

    [Fact]
    public void A_dynamic_pool_makes_a_copy_each_time_its_queue_is_empty()
    {
        var pool = MakePool(true, 0);

        var a = pool.GetElement<PooledThing>()!;
        var b = pool.GetElement<PooledThing>()!;

        Assert.NotSame(a, b);
        Assert.Equal(2, PooledThing.Created);
        Assert.True(a.SceneObject.ActiveInHierarchy && b.SceneObject.ActiveInHierarchy);
        // With no parent given, a copy handed out stays under the default parent, now switched on.
        Assert.Same(m_idle, a.SceneObject.Parent);
        Assert.Equal("Thing", a.SceneObject.Name);
    }

    [Fact]
    public void Returned_copies_are_reused_without_the_pool_growing()
    {
        var pool = MakePool(true, 3);
        var seen = new HashSet<PooledThing>();

        for (var round = 0; round < 20; round++)
        {
            // ToList runs the query once. Left lazy, UnionWith and the foreach would each take
            // elements of their own, and those taken by UnionWith would never be returned.
            var taken = Enumerable.Range(0, 3).Select(_ => pool.GetElement<PooledThing>()!).ToList();
            seen.UnionWith(taken);
            foreach (var t in taken)
                pool.ReturnElement(t);
        }

        // Twenty rounds of three make 60 requests, all served by the three initial copies.
        Assert.Equal(3, seen.Count);
        Assert.Equal(3, PooledThing.Created);
        Assert.Equal(3, m_idle.ChildCount);
        Assert.Equal(3, pool.IdleCount);
    }

    [Fact]
    public void Copies_come_back_out_in_the_order_they_were_returned()
    {
        var pool = MakePool(false, 3);
        var a = pool.GetElement<PooledThing>()!;
        var b = pool.GetElement<PooledThing>()!;
        var c = pool.GetElement<PooledThing>()!;
        // All three copies are out, so the queue is empty and the returns below alone decide its
        // order.
        Assert.Null(pool.GetElement<PooledThing>());

        pool.ReturnElement(b);
        pool.ReturnElement(c);
        pool.ReturnElement(a);

        // First in, first out: a stack would give a, c, b instead.
        Assert.Equal([b, c, a], Enumerable.Range(0, 3).Select(_ => pool.GetElement<PooledThing>()!));
    }

    [Fact]
    public void A_returned_copy_waits_switched_off_under_the_default_parent_where_it_was_left()
    {
        var pool = MakePool(false, 1);
        var holder = new SceneObject("Holder") { LocalPosition = new Vector3(0, 5, 0) };
        var thing = pool.GetElement<PooledThing>(holder, false)!;
        Assert.Same(holder, thing.SceneObject.Parent);
        // (0, 5, 0) + (1, 2, 3) = (1, 7, 3).
        Assert.Equal(new Vector3(1, 7, 3), thing.SceneObject.Position); // local placement kept under the new parent

        thing.SceneObject.Position = new Vector3(4, 4, 4);
        // Returning keeps the world position, unlike handing out. Under Idle at x = 10 the copy's
        // local position becomes (-6, 4, 4); keeping the local one would move the copy.
        pool.ReturnElement(thing);

        Assert.Same(m_idle, thing.SceneObject.Parent);
        Assert.False(thing.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(4, 4, 4), thing.SceneObject.Position);
    }

    [Fact]
    public void Clear_destroys_the_idle_components_only_and_empties_the_queue()
    {
        var pool = MakePool(false, 5);
        var out1 = pool.GetElement<PooledThing>()!;
        var out2 = pool.GetElement<PooledThing>()!;
        // The two copies taken are also children of Idle, so being switched off is what marks the
        // 5 - 2 = 3 idle ones.
        var idle = m_idle.Children.Where(c => !c.ActiveSelf).ToList();

        pool.Clear();
        // The frame gives any deferred destruction time to take effect before the components are
        // looked up.
        m_world.Frames(1);

        Assert.Equal(0, pool.IdleCount);
        Assert.Null(pool.GetElement<PooledThing>());
        Assert.Equal(3, idle.Count);
        Assert.All(idle, o => Assert.Null(o.GetComponent<PooledThing>()));
        Assert.All(idle, o => Assert.False(o.IsDestroyed)); // only the component goes
        Assert.True(out1.IsAlive && out2.IsAlive);
    }

    [Fact]
    public void An_idle_copy_destroyed_elsewhere_is_skipped_rather_than_handed_out()
    {
        var pool = MakePool(false, 2);
        // The pool is not told about this, so its queue still holds the dead copy. One request
        // must pass over it, which leaves a single live copy and null for the second request.
        SceneObject.DestroyImmediate(m_idle.GetChild(0));

        var first = pool.GetElement<PooledThing>();
        var second = pool.GetElement<PooledThing>();

        Assert.NotNull(first);
        Assert.True(first!.IsAlive);
        Assert.Null(second);
    }

    [Fact]
    public void Asking_for_another_type_than_the_pool_holds_is_an_error()
    {
        var pool = MakePool(true, 1);

        var error = Assert.Throws<InvalidOperationException>(() => pool.GetElement<Chunk>());

        Assert.Contains("Prefabs/Thing", error.Message);
        // A refused request must not use up an element: the idle copy is still queued.
        Assert.Equal(1, pool.IdleCount);
    }

    [Fact]
    public void A_template_without_the_element_component_is_refused_with_its_name()
    {
        // The check belongs to construction, so a wrong element type shows up before anything is
        // requested.
        var error = Assert.Throws<InvalidOperationException>(() => new Pool(true, m_template, typeof(Chunk), 1, m_idle));

        Assert.Contains("Prefabs/Thing", error.Message);
        Assert.Contains("Chunk", error.Message);
    }
}
