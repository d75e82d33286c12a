using TRCore.Debugging;

namespace TRCore.Debugging;

/// <summary>
/// The story of a session in the logger's file: the store loaded or set aside, each screen shown, rounds started
/// and how they ended, pause and resume, settings changed, saves, the input device in use. Each note is one line
/// with its time, on disk at once (a crash keeps it); notes never reach stdout or stderr. Warnings and errors reach
/// the file on their own (see <see cref="Debugger"/>); this is for what went right.
/// </summary>
/// <example><c>SessionLog.Note(SharedSystems.Systems.GAME_SETTINGS, "music switched off");</c></example>
public static class SessionLog
{
    /// <summary>The systems whose notes the game keeps; the game's logging set-up switches them on.</summary>
    public static readonly SharedSystems.Systems[] Systems =
    [
        SharedSystems.Systems.CORE,
        SharedSystems.Systems.SAVE_DATA,
        SharedSystems.Systems.SCREEN_MANAGER,
        SharedSystems.Systems.POPUP_MANAGER,
        SharedSystems.Systems.GAME_SETTINGS,
        SharedSystems.Systems.PLAYER,
        SharedSystems.Systems.AUDIO,
        SharedSystems.Systems.HAPTICS,
    ];

    /// <summary>Writes one notable event of <paramref name="system"/> (one of <see cref="Systems"/>) to the session log.</summary>
    public static void Note(SharedSystems.Systems system, string text) => Debugger.Log(text, (int)system);

    /// <summary>A notable event of the game itself (the CORE system).</summary>
    public static void Note(string text) => Note(SharedSystems.Systems.CORE, text);
}
