namespace Swivel.Engine.UserInterface;

/// <summary>What a text label draws behind its letters so it stays readable over the 3D view.</summary>
public enum LabelEffect
{
    None,
    Outline,
    Shadow,
}
