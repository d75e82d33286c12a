using UI;

/// <summary>The start screen: its start control begins the round.</summary>
public class StartScreen : Screen
{
    /// <summary>
    /// Bound to the start control: the game screen replaces this one, then the game starts. Both happen at the end of
    /// the frame, on a freshly made level, so every round begins from the same state whichever stage pressed start.
    /// </summary>
    public void StartGame() => RoundStart.Request(() =>
    {
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.GAMEPLAY_SCREEN, false);
        GameplayEvents.SendGameStartedEvent();
    });

    /// <summary>Bound to the settings control: the settings come up over this screen.</summary>
    public void OpenSettings() => SettingsOverlay.Open();
}
