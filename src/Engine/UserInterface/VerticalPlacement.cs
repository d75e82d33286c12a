namespace Swivel.Engine.UserInterface;

/// <summary>Where a block of text sits down its box.</summary>
public enum VerticalPlacement
{
    Top,
    Middle,
    Bottom,
}
