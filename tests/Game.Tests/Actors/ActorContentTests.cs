using Swivel.Engine.Physics;
using Swivel.Engine.Scene;

namespace Swivel.Game.Tests.Actors;

/// <summary>Rules the shipped templates must keep for the actors to work in a level.</summary>
public sealed class ActorContentTests : IDisposable
{
    private readonly GameWorld _world = new(shippedContent: true);

    public void Dispose() => _world.Dispose();

    private static TheoryData<string> Templates(string folder)
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Content");
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/')[..^5]);
        return data;
    }

    public static TheoryData<string> Prefabs() => Templates("Prefabs");

    /// <summary>A copy under a switched-off holder: every reference resolved, no creation step run.</summary>
    private SceneObject Inspect(string path)
    {
        var holder = new SceneObject("Holder");
        holder.SetActive(false);
        return _world.Runtime.Content.LoadTemplate(path).Copy(holder);
    }

    [Theory, MemberData(nameof(Prefabs))]
    public void Every_employee_carries_its_trigger_and_knows_each_state_it_can_be_asked_for(string path)
    {
        foreach (var employee in Inspect(path).GetComponentsInChildren<Employee>(includeInactive: true))
        {
            var place = $"{path}: {employee.SceneObject.Name}";
            // The level recognises an employee by this component on the contact's collider.
            Assert.True(employee.GetComponent<Collider>() is { IsTrigger: true }, $"{place} has no trigger on its own object");
            Assert.True(employee.m_animator is not null, $"{place} has no animator");
            foreach (var anim in Enum.GetValues<Employee.Anim>())
                Assert.True(employee.m_animator!.HasAnimationStateWithName(Employee.AnimationNameOf(anim)!), $"{place} cannot play {anim}");
            Assert.True(!employee.m_hasMug || employee.m_mug is not null, $"{place} carries a mug it does not have");
        }
    }

    [Theory, MemberData(nameof(Prefabs))]
    public void A_window_a_level_wants_smashed_breaks_for_the_player_only(string path)
    {
        // Otherwise a flying shard or ragdoll could break it first and switch its collider off for good.
        foreach (var level in Inspect(path).GetComponentsInChildren<Level>(includeInactive: true))
            foreach (var objective in level.m_objectives.Where(o => o.m_levelObjective == Objective.ObjectiveType.SMASH_OBJECTS))
                foreach (var target in objective.m_hitTargets)
                    if (target?.SceneObject.GetComponent<Window>() is { } window)
                        Assert.True(window.m_onlyPlayerCanBreak, $"{path}: window '{window.SceneObject.Name}' is a smash target any shard can break");
    }
}
