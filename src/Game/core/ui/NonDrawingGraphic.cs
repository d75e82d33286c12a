using Swivel.Engine.UserInterface;

namespace TRCore.UI;

/// <summary>An invisible graphic that only takes part in touch hit-testing.</summary>
public sealed class NonDrawingGraphic : UiGraphic
{
    public override bool Draws => false;
}
