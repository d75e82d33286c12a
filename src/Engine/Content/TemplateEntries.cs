using System.Numerics;

namespace Swivel.Engine.Content;

/// <summary>The checked form of one object of a template file.</summary>
internal sealed class ObjectEntry
{
    public string? Name;
    public string? Tag;
    public bool? Active;
    public Vector3? Position;
    public Quaternion? Rotation;
    public Vector3? Scale;
    public Template? Nested;
    public readonly List<ComponentEntry> Components = new();
    public readonly List<ObjectEntry> Children = new();
    public readonly List<OverrideEntry> Overrides = new();
}

internal sealed class ComponentEntry
{
    public required Type Type;
    public required (MemberBinding Member, ValueNode Value)[] Fields;
    public required string Place;
}

/// <summary>Field values set on a component inside a nested template.</summary>
internal sealed class OverrideEntry
{
    public required string Path;
    public required Type ComponentType;
    public required (MemberBinding Member, ValueNode Value)[] Fields;
    public required string Place;
}
