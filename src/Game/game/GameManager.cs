using Swivel.Engine.UserInterface;
using TRCore.Utils;
using UI;

/// <summary>Opens the game on the start screen and switches to the level-complete or game-over screen when a level ends.</summary>
public class GameManager : MonoSingleton<GameManager>
{
    public Canvas? m_canvas;

    /// <summary>Its own creation step: it works through its handlers and is never registered as the singleton here.</summary>
    protected override void OnCreate()
    {
        ScreenManager.Instance!.SetRootCanvas(m_canvas);
        GameScreenManager.PushScreen(GameScreenManager.ScreenID.START_SCREEN, false);
        GameplayEvents.LevelComplete += GameplayEvents_LevelComplete;
        GameplayEvents.GameOver += GameplayEvents_GameOver;
    }

    protected override void OnDestroyed()
    {
        GameplayEvents.LevelComplete -= GameplayEvents_LevelComplete;
        GameplayEvents.GameOver -= GameplayEvents_GameOver;
        base.OnDestroyed();
    }

    private void GameplayEvents_LevelComplete() =>
        StartRoutine(TweenRoutines.Delay(() => GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false), 2f));

    private void GameplayEvents_GameOver() => GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.GAME_OVER, false);
}
