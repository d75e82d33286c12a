using TRCore.Debugging;

namespace Swivel.Game.Tests.Debugging;

/// <summary>Reads the logger's files in a data directory, also while the logger holds the current one open.</summary>
internal static class LogFile
{
    public static string Current(string dataDirectory) => Path.Combine(dataDirectory, Debugger.SAVE_FILE);

    public static string Previous(string dataDirectory) => Path.Combine(dataDirectory, Debugger.PREVIOUS_SAVE_FILE);

    public static string[] Lines(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>The lines of the current log after flushing what the logger still buffers.</summary>
    public static string[] FlushedLines(string dataDirectory)
    {
        Debugger.Flush();
        return Lines(Current(dataDirectory));
    }
}
