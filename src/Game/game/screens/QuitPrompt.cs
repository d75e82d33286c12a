using Swivel.Engine;
using TRCore;
using TRCore.Debugging;
using UI;

/// <summary>Asks whether to leave the game: Quit runs the game's quit path (the quit relay saves), Cancel and back close it.</summary>
public class QuitPrompt : Overlay
{
    public const string PATH = "Prefabs/Overlays/QuitPrompt";

    /// <summary>Shows the prompt, unless it is up already.</summary>
    public static void Open()
    {
        var overlays = OverlayManager.Instance;
        if (overlays is null || overlays.IsOpen<QuitPrompt>())
            return;
        overlays.Open<QuitPrompt>(PATH);
        SessionLog.Note("quit prompt: shown");
    }

    public void Quit()
    {
        SessionLog.Note("quit prompt: quit");
        Runtime.Current.RaiseApplicationQuit();
    }

    public void Cancel()
    {
        SessionLog.Note("quit prompt: cancelled");
        Close();
    }

    public override void OnBack() => Cancel();
}
