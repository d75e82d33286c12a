/*
 * Plays the props of a level against a rolling chair or a loose box and checks what they do on
 * contact, on a direct call or at level complete. A typical test starts a level, copies a prefab
 * to z = 2, launches a body at it through SendInto and steps simulated time before it asserts. The
 * level-complete and awakening tests need no collision, so they send the event or switch the prop
 * on themselves. The world and the event list belong to one test case, since xUnit builds a new
 * instance of the class for each.
 */
using System.Numerics;
using Swivel.Engine.Physics;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;

namespace Swivel.Game.Tests.Actors;

public sealed class BreakableTests : IDisposable
{
    private readonly GameWorld _world = ActorKit.World();
    private readonly List<string> _events = new();

    public BreakableTests()
    {
        // Kept as a list rather than a flag, so a run that ended twice would count 2 and fail the
        // kill zone test.
        GameplayEvents.GameOver += () => _events.Add("game over");
    }

    public void Dispose() => _world.Dispose();

    private SceneObject Copy(string template, Vector3 position) =>
        _world.Runtime.Content.LoadTemplate(template).Copy(position, Quaternion.Identity);

    /// <summary>Sends the chair (or a thrown box) from 1.5 m in front of <paramref name="target"/> into it.</summary>
    private SceneObject SendInto(Vector3 target, bool chair)
    {
        // A target at z = 2 puts the start at z = 0.5. At 5 m/s the 1.5 m take about 0.3 s, so the
        // waits of 0.5 s and more in the tests leave time for the contact.
        var start = target + new Vector3(0f, 0f, -1.5f);
        var velocity = new Vector3(0f, 0f, 5f);
        // The chair's box is 0.8 m high, so a centre at 0.45 leaves its underside 0.05 m above the
        // floor's top at y = 0. The thrown box has no gravity and flies level at 0.8.
        return chair ? ActorKit.Chair(start with { Y = 0.45f }, velocity) : ActorKit.Thrown(start with { Y = 0.8f }, velocity);
    }

    /// <summary>
    /// A thrown box breaks the window only while m_onlyPlayerCanBreak is off; the chair breaks it
    /// even with that set.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void A_window_shatters_into_flying_shards_when_what_enters_may_break_it(bool chair, bool onlyPlayer, bool breaks)
    {
        ActorKit.StartLevel(_world);
        ActorKit.Floor();
        var window = Copy("Prefabs/Actors/Window", new Vector3(0f, 0f, 2f)).GetComponent<Window>()!;
        window.m_onlyPlayerCanBreak = onlyPlayer;
        var shards = Enumerable.Range(0, window.m_broken!.ChildCount).Select(window.m_broken.GetChild).ToList();
        // The list must be filled here. A lazy Select would read the positions only at the final
        // check, after the shards had moved, and every distance would come out as 0.
        var before = shards.Select(s => s.Position).ToList();
        SendInto(window.SceneObject.Position, chair);
        _world.Seconds(0.8f);

        // The broken pane, the whole pane and the window's own collider must change together; in
        // the case that does not break, these same three lines prove that nothing switched.
        Assert.Equal(breaks, window.m_broken.ActiveSelf);
        Assert.Equal(!breaks, window.m_fixed!.ActiveSelf);
        Assert.Equal(!breaks, window.GetComponent<BoxCollider>()!.IsEnabled);
        if (!breaks)
            return;
        Assert.All(shards, s =>
        {
            Assert.NotNull(s.GetComponent<BoxCollider>());
            Assert.False(s.GetComponent<RigidBody>()!.IsKinematic);
        });
        // Under physics: every shard has left its place in the pane.
        Assert.All(shards.Zip(before), p => Assert.True(Vector3.Distance(p.First.Position, p.Second) > 0.2f, $"{p.First.Name} stayed at {p.First.Position}"));
    }

    [Fact]
    public void A_windows_shards_enter_the_physics_world_only_at_the_break_in_shard_order()
    {
        ActorKit.StartLevel(_world);
        ActorKit.Floor();
        // Lets the level and the floor settle into the physics world first; whatever they added
        // later would be counted as the window's.
        _world.Frames(1);
        var physics = _world.Runtime.Physics;
        var bodiesBefore = physics.BodyCount;
        var window = Copy("Prefabs/Actors/Window", new Vector3(0f, 0f, 2f)).GetComponent<Window>()!;
        var shards = Enumerable.Range(0, window.m_broken!.ChildCount).Select(window.m_broken.GetChild).ToList();
        _world.Frames(3);
        // The window's own box collider does not show in this count, so the number rises later by
        // the shards' bodies alone.
        Assert.Equal(bodiesBefore, physics.BodyCount);

        // Called directly, without a chair or a level contact, so no other new body disturbs the
        // count.
        window.Break();
        _world.Frames(1);

        Assert.Equal(bodiesBefore + shards.Count, physics.BodyCount);
        var boxes = shards.Select(s => s.GetComponent<BoxCollider>()!).ToList();
        var bodies = shards.Select(s => s.GetComponent<RigidBody>()!).ToList();
        // Guards against a box that entered physics on its own instead of as the shape of its
        // shard's body.
        Assert.All(boxes, b => Assert.Same(b.SceneObject.GetComponent<RigidBody>(), b.AttachedBody));
        // Made at the break in the order of the shards, as boxes and bodies added there one shard after another were.
        Assert.Equal(boxes.Select(b => b.Id).Order(), boxes.Select(b => b.Id));
        Assert.Equal(bodies.Select(b => b.Native!.RigidBodyId).Order(), bodies.Select(b => b.Native!.RigidBodyId));
        // The order check alone would accept equal ids, since 7, 7, 7 is already sorted; this
        // rules them out.
        Assert.Equal(shards.Count, boxes.Select(b => b.Id).Distinct().Count());
    }

    /// <summary>
    /// Both rows expect the burst; only the top sheets tell the chair from the box.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    public void A_paper_stack_bursts_for_anything_and_loses_its_top_sheets_only_to_the_chair(bool chair, bool bursts, bool topHidden)
    {
        ActorKit.StartLevel(_world);
        ActorKit.Floor();
        var stack = Copy("Prefabs/Actors/PaperStack", new Vector3(0f, 0f, 2f));
        var burst = stack.GetComponent<PaperExplosion>()!.m_vfx!;
        // The effect must start switched off, or finding it on afterwards would prove nothing
        // about the contact.
        Assert.False(burst.ActiveSelf);
        SendInto(stack.Position, chair);
        _world.Seconds(0.6f);

        Assert.Equal(bursts, burst.ActiveSelf);
        // An active object could still emit nothing, so the particles themselves are counted.
        Assert.True(burst.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        Assert.Equal(!topHidden, stack.Find("Top")!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 0)]
    [InlineData(false, false, 0)]
    public void A_kill_zone_ends_the_run_when_the_chair_rolls_in_before_the_level_is_complete(bool chair, bool levelComplete, int gameOvers)
    {
        var manager = ActorKit.StartLevel(_world);
        // Set on the manager without sending the level complete event, so the zone's answer
        // depends on this flag alone.
        manager.m_levelComplete = levelComplete;
        ActorKit.Floor();
        var zone = Copy("Prefabs/Actors/KillZone", new Vector3(0f, 0f, 2f));
        SendInto(zone.Position, chair);
        _world.Seconds(1f);

        Assert.Equal(gameOvers, _events.Count(e => e == "game over"));
    }

    /// <summary>
    /// The floor is part of the level here, so the test adds none of its own. The prop is renamed
    /// to Printer, the name the test looks it up by.
    /// </summary>
    private const string DamageLevel = """
    {
      "name": "DamageLevel",
      "components": [ { "type": "Level", "m_moneyDamageVFX": "Prefabs/Effects/MoneyVFX",
                        "m_objectives": [ { "m_levelObjective": "DO_DAMAGE", "m_doDamageTarget": 100 } ] } ],
      "children": [
        { "name": "Floor", "components": [ { "type": "BoxCollider", "Size": [40, 0.2, 40], "Center": [0, -0.1, 0] } ] },
        { "template": "Prefabs/Actors/DamageableProp", "name": "Printer", "position": [0, 0, 2] }
      ]
    }
    """;

    [Fact]
    public void A_damageable_prop_pays_out_once_with_the_level_money_effect()
    {
        _world.WriteContent("Tests/DamageLevel", DamageLevel);
        var manager = ActorKit.StartLevel(_world, "Tests/DamageLevel");
        var level = manager.m_currentLevel!;
        var prop = level.SceneObject.Find("Printer")!.GetComponent<DamageableObject>()!;
        var hits = 0;
        prop.m_onHit.Add(() => hits++);
        SendInto(prop.SceneObject.Position, chair: true);
        _world.Seconds(0.5f);

        var objective = level.m_objectives[0];
        Assert.Equal(prop.m_moneyForDamage, objective.m_currentDamage);
        Assert.Single(level.SceneObject.Children, c => c.Name == "MoneyVFX");
        // Hit again: no more money, no second effect.
        manager.OnHitCollider(prop.GetComponent<Collider>()!, false);
        // A second chair repeats the hit through physics, after the direct call to the manager, so
        // both ways to a second payout are tried.
        SendInto(prop.SceneObject.Position, chair: true);
        _world.Seconds(0.5f);
        Assert.Equal(prop.m_moneyForDamage, objective.m_currentDamage);
        Assert.Equal(1, hits);
        Assert.Single(level.SceneObject.Children, c => c.Name == "MoneyVFX");
        // The effect came from a contact within the first half second, so by the end of this wait
        // it is between 2.5 and 3 seconds old and must be gone.
        _world.Seconds(2f);
        Assert.DoesNotContain(level.SceneObject.Children, c => c.Name == "MoneyVFX");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_level_complete_a_cannon_fires_its_effect_for_three_seconds_and_marked_props_hide(bool withEffect)
    {
        var cannon = Copy("Prefabs/Actors/Cannon", new Vector3(3f, 0f, 1f)).GetComponent<Cannon>()!;
        if (!withEffect)
            cannon.m_vfx = null;
        var banner = new SceneObject("Banner");
        banner.AddComponent<HideOnLevelComplete>();
        var gone = new SceneObject("Gone");
        gone.AddComponent<HideOnLevelComplete>();
        // Destroyed before the event goes out: a handler it left behind would still be called for
        // a dead object.
        SceneObject.DestroyImmediate(gone);
        _world.Frames(1);

        GameplayEvents.SendLevelCompleteEvent();
        // No frame runs between the event and these checks, so hiding the banner and spawning the
        // effect must both happen inside the event call.
        var effect = Find.ByName("Confetti");
        Assert.False(banner.ActiveSelf);
        Assert.Equal(withEffect, effect is not null);
        if (!withEffect)
            return;
        Assert.Equal(cannon.m_spawnPoint!.Position, effect!.Position);
        _world.Seconds(1f);
        Assert.Contains(effect.GetComponentsInChildren<ParticleSystem>(), ps => ps.ParticleCount > 0);
        // Brings the total to 3.1 s, just past the effect's three seconds.
        _world.Seconds(2.1f);
        Assert.True(effect.IsDestroyed);
    }

    [Theory]
    [InlineData("nothing", false, true)]
    [InlineData("kinematic body", true, true)]
    [InlineData("sphere", false, false)]
    public void An_awakened_prop_gets_a_dynamic_body_and_a_box_only_where_it_lacks_them(string has, bool kinematic, bool box)
    {
        var prop = new SceneObject("Prop");
        // Kept off while it is furnished, so that the awaker first runs at SetActive(true) and
        // finds the body or sphere already there.
        prop.SetActive(false);
        if (has == "kinematic body")
            prop.AddComponent<RigidBody>().IsKinematic = true;
        if (has == "sphere")
            prop.AddComponent<SphereCollider>();
        prop.AddComponent<RBAwaker>();
        prop.SetActive(true);

        // A body that was there keeps its kinematic setting; only one the awaker adds has to be
        // dynamic.
        Assert.Equal(kinematic, prop.GetComponent<RigidBody>()!.IsKinematic);
        // The sphere already serves as a collider, so no box may join it.
        Assert.Equal(box, prop.GetComponent<BoxCollider>() is not null);
        Assert.Single(prop.GetComponents<RigidBody>());
    }
}
