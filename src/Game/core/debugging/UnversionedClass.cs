using TRCore.Debugging;

/// <summary>
/// The game's own logging set-up, created by name at start-up right after the logger: it switches on the systems
/// whose notes tell the session's story and switches off the systems this game does not want in its log. Its
/// first note opens the log: the game's version and the system it runs on.
/// </summary>
public class UnversionedClass
{
    public UnversionedClass()
    {
        InitDebuggers();
    }

    private void InitDebuggers()
    {
        foreach (var system in SessionLog.Systems)
            Debugger.SetLoggingEnabled(true, (int)system);
        Debugger.SetLoggingEnabled(false, (int)SharedSystems.Systems.QUEST);
        SessionLog.Note($"Swivel {Swivel.GameVersion.Text} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription} ({System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture}), .NET {System.Environment.Version}");
    }
}
