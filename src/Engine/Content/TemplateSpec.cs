using System.Numerics;

namespace Swivel.Engine.Content;

/// <summary>The checked form of one object of a template file.</summary>
internal sealed class ObjectSpec
{
    public string? Name;
    public string? Tag;
    public bool? Active;
    public Vector3? Position;
    public Quaternion? Rotation;
    public Vector3? Scale;
    public Template? Nested;
    public readonly List<ComponentSpec> Components = new();
    public readonly List<ObjectSpec> Children = new();
    public readonly List<OverrideSpec> Overrides = new();
}

internal sealed class ComponentSpec
{
    public required Type Type;
    public required (MemberBinding Member, ValueNode Value)[] Fields;
    public required string Place;
}

/// <summary>Field values set on a component inside a nested template.</summary>
internal sealed class OverrideSpec
{
    public required string Path;
    public required Type ComponentType;
    public required (MemberBinding Member, ValueNode Value)[] Fields;
    public required string Place;
}
