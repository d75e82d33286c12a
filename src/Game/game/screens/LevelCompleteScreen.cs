using UI;

/// <summary>The level-complete screen: counts the level as completed when it comes up; its continue control restarts.</summary>
public class LevelCompleteScreen : Screen
{
    protected override void OnCreate() => LevelManager.Instance!.LevelComplete();

    /// <summary>Bound to the continue control: back to the start screen, and the next level is spawned.</summary>
    public void ResetGame()
    {
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
        LevelManager.Instance!.Restart();
    }
}
