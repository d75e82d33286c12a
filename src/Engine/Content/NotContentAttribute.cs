namespace Swivel.Engine.Content;

/// <summary>Marks a field or property that templates may not set (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotContentAttribute : Attribute
{
}
