namespace Swivel.Engine.UserInterface;

/// <summary>Where text or laid-out children sit across their box.</summary>
public enum HorizontalPlacement
{
    Left,
    Centre,
    Right,
}
