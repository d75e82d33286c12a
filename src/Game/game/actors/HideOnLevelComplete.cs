using Swivel.Engine.Scene;

/// <summary>Switches its own object off when the level is complete.</summary>
public class HideOnLevelComplete : Component
{
    protected override void OnCreate() => GameplayEvents.LevelComplete += GameplayEvents_LevelComplete;

    protected override void OnDestroyed() => GameplayEvents.LevelComplete -= GameplayEvents_LevelComplete;

    public void GameplayEvents_LevelComplete() => SceneObject.SetActive(false);
}
