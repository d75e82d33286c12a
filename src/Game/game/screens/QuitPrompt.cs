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
        Debugger.Log("quit prompt: shown", (int)SharedSystems.Systems.CORE);
    }

    public void Quit()
    {
        Debugger.Log("quit prompt: quit", (int)SharedSystems.Systems.CORE);
        Runtime.Current.RaiseApplicationQuit();
    }

    public void Cancel()
    {
        Debugger.Log("quit prompt: cancelled", (int)SharedSystems.Systems.CORE);
        Close();
    }

    public override void OnBack() => Cancel();
}
