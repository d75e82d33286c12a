using UI;

/// <summary>The start screen: its start control begins the round.</summary>
public class StartScreen : Screen
{
    /// <summary>Bound to the start control: the game screen replaces this one, then the game starts.</summary>
    public void StartGame()
    {
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.GAMEPLAY_SCREEN, false);
        GameplayEvents.SendGameStartedEvent();
    }
}
