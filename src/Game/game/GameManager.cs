using Swivel.Engine.Content;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;
using Swivel.Engine.UserInterface;
using TRCore.Debugging;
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
        GameplayEvents.GameStarted += GameplayEvents_GameStarted;
    }

    protected override void OnDestroyed()
    {
        GameplayEvents.LevelComplete -= GameplayEvents_LevelComplete;
        GameplayEvents.GameOver -= GameplayEvents_GameOver;
        GameplayEvents.GameStarted -= GameplayEvents_GameStarted;
        base.OnDestroyed();
    }

    private void GameplayEvents_LevelComplete()
    {
        SessionLog.Note(SharedSystems.Systems.PLAYER, $"round completed: {RoundName()} after {Clock.RealTime - m_roundStart:0.0} s");
        StartRoutine(TweenRoutines.Delay(() => GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false), 2f));
    }

    private void GameplayEvents_GameOver()
    {
        SessionLog.Note(SharedSystems.Systems.PLAYER, $"round failed: {RoundName()} after {Clock.RealTime - m_roundStart:0.0} s");
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.GAME_OVER, false);
    }

    [NotContent] private float m_roundStart;

    private void GameplayEvents_GameStarted()
    {
        m_roundStart = Clock.RealTime;
        SessionLog.Note(SharedSystems.Systems.PLAYER, $"round started: {RoundName()}");
    }

    // "level 4 (Level_Stairwell)": the number of the level played (one chosen on the level select, else the player's
    // progress) and its template, which looping may have chosen; the round line names them alike.
    private static string RoundName()
    {
        var progress = Find.First<TRGameplay.GameProgressManager>();
        var manager = Find.First<LevelManager>();
        var number = progress is null ? "?" : (manager?.CurrentLevelNumber ?? progress.m_currentLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var played = manager?.m_currentLevel?.SceneObject.Name;
        return $"level {number}{(played is null ? "" : $" ({played})")}";
    }
}
