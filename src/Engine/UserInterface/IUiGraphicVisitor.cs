namespace Swivel.Engine.UserInterface;

/// <summary>Receives the graphics of a canvas in drawing order (see <see cref="Canvas.Walk{TVisitor}"/>).</summary>
public interface IUiGraphicVisitor
{
    void Visit(in UiDrawItem item);
}
