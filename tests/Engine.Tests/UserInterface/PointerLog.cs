using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;

namespace Swivel.Engine.Tests.UserInterface;

/// <summary>A handler of every pointer event that writes "Name.down", "Name.up" and "Name.click" to <see cref="Log"/>.</summary>
public sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public static readonly List<string> Log = new();

    public void HandlePointerDown(PointerEvent pointer) => Log.Add($"{Name}.down");

    public void HandlePointerUp(PointerEvent pointer) => Log.Add($"{Name}.up");

    public void HandlePointerClick(PointerEvent pointer) => Log.Add($"{Name}.click");

    /// <summary>Logs the events of a button as "Name.down", "Name.up" and "Name.click".</summary>
    public static void Watch(Button button)
    {
        var name = button.Name;
        button.PointerDown += _ => Log.Add($"{name}.down");
        button.PointerUp += _ => Log.Add($"{name}.up");
        button.Clicked += () => Log.Add($"{name}.click");
    }
}
