using Swivel.Engine.Scene;

/// <summary>Reloads the active scene; meant to be bound to a control.</summary>
public class ReloadScene : Component
{
    public void Reload() => Scenes.Reload();
}
