using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using TRCore.Events;
using TRCore.UI;
using UI;

/// <summary>
/// The back and pause keys of the whole game. Back (Escape, Backspace, the gamepad's B) goes to the top pop-up first
/// (as the platform back button does), then to the top overlay, then pauses a round in play, leaves the level
/// select for the start screen, and on the start screen asks whether to quit. Pause (P, the gamepad's Start) pauses
/// a round in play and resumes it from the pause overlay.
/// </summary>
public class MenuKeys : Component
{
    protected override void OnEveryFrame()
    {
        var commands = NavigationInput.Current;
        if (commands.Back)
            Back();
        else if (commands.Pause)
            TogglePause();
    }

    /// <summary>What the back button does now.</summary>
    public static void Back()
    {
        if (PopUpBase.IsTherePopupActive())
        {
            CoreEvents.SendSystemBackPressedEvent();
            return;
        }
        if (OverlayManager.Instance?.Top is { } top)
        {
            top.OnBack();
            return;
        }
        if (GamePause.CanPause)
        {
            GamePause.Instance!.Pause("back key");
            return;
        }
        if (ScreenManager.Instance?.GetCurrentScreen() is LevelSelectScreen select)
            select.Back();
        else if (ScreenManager.Instance?.GetCurrentScreen() is StartScreen)
            QuitPrompt.Open();
    }

    /// <summary>What the pause key does now.</summary>
    public static void TogglePause()
    {
        if (PopUpBase.IsTherePopupActive())
            return;
        if (GamePause.IsPaused)
        {
            if (OverlayManager.Instance?.Top is PauseOverlay)
                GamePause.Instance!.Resume();
            return;
        }
        if (GamePause.CanPause)
            GamePause.Instance!.Pause("pause key");
    }
}
