namespace Swivel.Engine.UserInterface;

/// <summary>A control that uses some directional steps itself while it has the focus (a slider takes left and right).</summary>
public interface INavigationHandler
{
    /// <summary>True when the control used the step; otherwise the focus moves on.</summary>
    bool HandleNavigation(NavigationMove move);
}
