using Swivel.Engine.UserInterface;
using UI;

/// <summary>The start screen: its start control begins the round; it shows the level's best and opens the level select.</summary>
public class StartScreen : Screen
{
    /// <summary>Shows the current level's best time, e.g. "Best 12.3 s"; empty before it was ever completed.</summary>
    public TextLabel? m_bestText;
    /// <summary>Shows the stars of that best (a font with the star glyph, rich text).</summary>
    public TextLabel? m_bestStars;

    // The first frame, not the creation: continuing from the level-complete screen spawns the next level just after.
    protected override void OnFirstFrame() => ShowBest();

    private void ShowBest()
    {
        var level = LevelManager.Instance?.m_currentLevel;
        var record = level is null ? default : LevelRecords.Get(level.SceneObject.Name);
        if (m_bestText is not null)
            m_bestText.Text = record.Exists ? "Best " + LevelRecords.FormatTime(record.Seconds) : "";
        if (m_bestStars is not null)
            m_bestStars.Text = record.Exists ? LevelRecords.StarText(record.Stars) : "";
    }

    /// <summary>Bound to the levels control: the level-select screen replaces this one.</summary>
    public void OpenLevelSelect() => GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_SELECT, false);

    /// <summary>
    /// Bound to the start control: the game screen replaces this one, then the game starts. Both happen at the end of
    /// the frame, on a freshly made level, so every round begins from the same state whichever stage pressed start.
    /// </summary>
    public void StartGame() => RoundStart.Request(BeginRound);

    /// <summary>The game screen replaces whatever is up, then the game starts: how every round begins.</summary>
    public static void BeginRound()
    {
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.GAMEPLAY_SCREEN, false);
        GameplayEvents.SendGameStartedEvent();
    }

    /// <summary>Bound to the settings control: the settings come up over this screen.</summary>
    public void OpenSettings() => SettingsOverlay.Open();
}
