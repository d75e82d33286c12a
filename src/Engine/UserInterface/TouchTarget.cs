namespace Swivel.Engine.UserInterface;

/// <summary>An invisible graphic: it catches the pointer over its rectangle and draws nothing (a full-screen touch area).</summary>
public sealed class TouchTarget : UiGraphic
{
    public override bool Draws => false;
}
