using UI;

/// <summary>The pause overlay of a round: resume, restart the level, the settings, or back to the main menu. Back resumes.</summary>
public class PauseOverlay : Overlay
{
    public override void OnBack() => Resume();

    public void Resume() => GamePause.Instance?.Resume();

    public void RestartLevel() => GamePause.Instance?.RestartLevel();

    public void OpenSettings() => SettingsOverlay.Open();

    public void MainMenu() => GamePause.Instance?.MainMenu();
}
