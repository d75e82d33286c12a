using Swivel.Engine.Content;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Tests.Content;

/// <summary>Shares its short name with the global-namespace <c>SharedNameProbe</c>.</summary>
public sealed class SharedNameProbe : Component
{
}

/// <summary>Two namespaced types of one short name, so the short name alone names neither.</summary>
public static class Twins
{
    public sealed class Clash : Component
    {
    }
}

public sealed class Clash : Component
{
}

public sealed class TypeNameTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    public static TheoryData<string, Type> Names() => new()
    {
        // A global-namespace type's full name is its short name: exact, although a namespaced type shares it.
        { "SharedNameProbe", typeof(global::SharedNameProbe) },
        { "Swivel.Engine.Tests.Content.SharedNameProbe", typeof(SharedNameProbe) },
        { "Swivel.Engine.Tests.Content.Clash", typeof(Clash) },
    };

    [Theory, MemberData(nameof(Names))]
    public void A_component_type_is_found_by_its_full_name(string name, Type expected)
    {
        _world.WriteContent("Prefabs/Named", $$"""{ "name": "Named", "components": [ { "type": "{{name}}" } ] }""");

        var copy = _world.Runtime.Content.LoadTemplate("Prefabs/Named").Copy();

        Assert.IsType(expected, copy.GetComponent<Component>());
    }

    [Fact]
    public void A_short_name_shared_by_namespaced_types_is_an_error_asking_for_the_full_name()
    {
        _world.WriteContent("Prefabs/Named", """{ "name": "Named", "components": [ { "type": "Clash" } ] }""");

        var e = Assert.Throws<ContentException>(() => _world.Runtime.Content.LoadTemplate("Prefabs/Named"));

        Assert.Contains("'Clash' is ambiguous; use its full name", e.Message);
    }
}
