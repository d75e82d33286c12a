/*
 * Follows the log file through its life: rotation at start, creation of missing directories,
 * flushing, closing, and the fall back to the console when no file can be opened. One GameWorld
 * over the data directory stands for one session, where Debugger.Init opens the file and disposing
 * the world ends it. No world is built in the constructor, since each test decides what the
 * directory holds before Init. Files are read directly where the lines must already be on disk,
 * and through FlushedLines otherwise.
 */
using Swivel.Engine.Services;
using TRCore.Debugging;

namespace Swivel.Game.Tests.Debugging;

public sealed class LogSessionTests : IDisposable
{
    private readonly string m_dataDirectory = Directory.CreateTempSubdirectory("swivel-log-test-").FullName;

    public void Dispose()
    {
        // A file that is still held open must not fail the test, so an IOException is dropped;
        // other exceptions still surface.
        try { Directory.Delete(m_dataDirectory, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs one complete session. The world is disposed on return, which writes out buffered lines,
    /// so callers can read the file without flushing.
    /// </summary>
    private void Session(params string[] lines)
    {
        using var world = new GameWorld(dataDirectory: m_dataDirectory);
        Debugger.Init(typeof(SharedSystems.Systems));
        Debugger.EnableAllSystems();
        foreach (var line in lines)
            Debugger.Log(line, (int)SharedSystems.Systems.CORE);
    }

    private static string[] Texts(string path) => LogFile.Lines(path).Select(l => l.Split(" :: ", 4)[3]).ToArray();

    [Fact]
    public void Each_start_keeps_the_last_session_as_previous_and_begins_an_empty_log()
    {
        // A previous log already exists, so the rotation has to replace it and not merely rename
        // into a free place.
        File.WriteAllText(LogFile.Previous(m_dataDirectory), "a session before the last\n");

        Session("first 1", "first 2");
        Assert.Equal(["first 1", "first 2"], Texts(LogFile.Current(m_dataDirectory)));

        using (var world = new GameWorld(dataDirectory: m_dataDirectory))
        {
            Debugger.Init(typeof(SharedSystems.Systems));
            // Init alone has rotated the files: the current log exists with zero bytes before the
            // first line is written.
            Assert.Empty(File.ReadAllBytes(LogFile.Current(m_dataDirectory)));
            Assert.Equal(["first 1", "first 2"], Texts(LogFile.Previous(m_dataDirectory)));
            Debugger.EnableAllSystems();
            Debugger.Log("second", (int)SharedSystems.Systems.CORE);
        }

        // Read after the using block, since disposing the world is what puts "second" on disk.
        Assert.Equal(["second"], Texts(LogFile.Current(m_dataDirectory)));
        Assert.Equal(["first 1", "first 2"], Texts(LogFile.Previous(m_dataDirectory)));
    }

    [Fact]
    public void A_missing_data_directory_is_created()
    {
        // Two levels are missing, so creating only the last directory would not be enough.
        var nested = Path.Combine(m_dataDirectory, "not", "yet");
        using var world = new GameWorld(dataDirectory: nested);
        Debugger.Init(typeof(SharedSystems.Systems));
        Debugger.EnableAllSystems();
        Debugger.Log("kept", 0);

        Assert.Equal(["kept"], LogFile.FlushedLines(nested).Select(l => l.Split(" :: ")[3]));
    }

    [Fact]
    public void Flush_at_quit_keeps_every_line_and_the_file_stays_open_for_later_lines()
    {
        using var world = new GameWorld(dataDirectory: m_dataDirectory);
        Debugger.Init(typeof(SharedSystems.Systems));
        Debugger.EnableAllSystems();
        // Far more than the writer buffers, and a tail that would sit in its buffer.
        for (int i = 0; i < 2000; i++)
            Debugger.Log("line " + i, 16);

        Debugger.Flush();
        var lines = LogFile.Lines(LogFile.Current(m_dataDirectory));
        Assert.Equal(2000, lines.Length);
        Assert.EndsWith(" :: line 1999", lines[^1]);

        Debugger.Log("after quit", 16);
        // Flush leaves the file open: a later line is appended and becomes the last one.
        Assert.EndsWith(" :: after quit", LogFile.FlushedLines(m_dataDirectory)[^1]);
    }

    [Fact]
    public void Disposing_the_runtime_writes_the_buffered_lines()
    {
        // Not a using declaration, because the runtime's own disposal is under test. The world is
        // disposed after its runtime and has to cope with that.
        var world = new GameWorld(dataDirectory: m_dataDirectory);
        Debugger.Init(typeof(SharedSystems.Systems));
        Debugger.EnableAllSystems();
        Debugger.Log("one", 16);
        Debugger.Warning("two", 16);

        world.Runtime.Dispose();

        Assert.Equal(["one", "two"], Texts(LogFile.Current(m_dataDirectory)));
        world.Dispose();
    }

    [Fact]
    public void Closing_the_file_ends_file_lines_but_not_memory_or_console()
    {
        using var world = new GameWorld(dataDirectory: m_dataDirectory);
        Debugger.Init(typeof(SharedSystems.Systems));
        Debugger.EnableAllSystems();
        Debugger.Log("before", 16);
        Debugger.CloseFileStream();
        Debugger.Warning("after", 16);

        // No flush was asked for, so CloseFileStream itself has to write out the buffered line.
        // "after" is missing here but present in memory and on the console.
        Assert.Equal(["before"], Texts(LogFile.Current(m_dataDirectory)));
        Assert.Equal("after", Debugger.GetSystemLogs(16)[^1]);
        Assert.Contains((ConsoleLevel.Warning, "CORE :: after"), world.Runtime.Console.Recent);
    }

    [Fact]
    public void An_unwritable_data_directory_leaves_console_logging_and_says_so_once()
    {
        // A file where the directory should be: no directory can be made there, even for root.
        var blocked = Path.Combine(m_dataDirectory, "blocked");
        File.WriteAllText(blocked, "");
        using var world = new GameWorld(dataDirectory: m_dataDirectory);
        // Redirected after the world is built but before Init, which is the step that opens the
        // file.
        world.Device.DataDirectory = Path.Combine(blocked, "data");

        Debugger.Init(typeof(SharedSystems.Systems));
        Debugger.EnableAllSystems();
        Debugger.Log("m", 16);
        Debugger.Warning("w", 16);
        Debugger.Error("e", 16);
        // With no file open, both calls must simply return.
        Debugger.Flush();
        Debugger.CloseFileStream();

        var console = world.Runtime.Console.Recent;
        // The notice comes once for the whole session, not once for each line that misses the
        // file.
        Assert.Single(console, l => l.Text.Contains("console only"));
        Assert.Contains((ConsoleLevel.Warning, "CORE :: w"), console);
        Assert.Contains((ConsoleLevel.Error, "CORE :: e"), console);
        // A null path is how callers can tell that no file is in use.
        Assert.Null(Debugger.LogFilePath);
        Assert.Equal(["m", "w", "e"], Debugger.GetSystemLogs(16));
    }

    [Fact]
    public void Without_a_data_directory_the_logger_runs_on_the_console()
    {
        using var world = new GameWorld();
        world.Device.DataDirectory = "";
        Debugger.Init(typeof(SharedSystems.Systems));
        Debugger.Warning("w", 3);

        // The same single notice as for an unwritable directory. Warnings still carry their
        // system's name, here HTTP_RESPONSE for number 3.
        Assert.Single(world.Runtime.Console.Recent, l => l.Text.Contains("console only"));
        Assert.Contains((ConsoleLevel.Warning, "HTTP_RESPONSE :: w"), world.Runtime.Console.Recent);
    }
}
