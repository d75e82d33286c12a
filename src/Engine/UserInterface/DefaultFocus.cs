using Swivel.Engine.Scene;

namespace Swivel.Engine.UserInterface;

/// <summary>Marks the control that keyboard and gamepad navigation focuses first when its screen comes up.</summary>
public sealed class DefaultFocus : Component
{
}
