using System.Collections;
using Swivel.Engine.Routines;
using UI;

/// <summary>The game-over screen: respawns the same level at once and returns to the start screen after a moment.</summary>
public class GameOverScreen : Screen
{
    public const float DELAY = 1.5f;

    protected override void OnCreate()
    {
        LevelManager.Instance!.Restart();
        StartRoutine(WaitThenReset());
    }

    private IEnumerator WaitThenReset()
    {
        yield return Wait.ForSeconds(DELAY);
        ResetGame();
    }

    public void ResetGame() => GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
}
