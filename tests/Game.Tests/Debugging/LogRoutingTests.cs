/*
 * Follows a logged line to its three destinations: the file in the data directory, the engine
 * console and the per-system list in memory. The constructor starts the logger over a live
 * GameWorld. A test then sets a system's switch or the level mask, logs, and reads the
 * destinations back through FileLines, Console and GetSystemLogs. The logger is static, so a test
 * that needs the state before Init disposes m_world and builds a second world. System number -1 is
 * the default system.
 */
using Swivel.Engine.Services;
using TRCore.Debugging;

namespace Swivel.Game.Tests.Debugging;

public sealed class LogRoutingTests : IDisposable
{
    private const int CORE = (int)SharedSystems.Systems.CORE;
    private const int SERVER_OBJECT = (int)SharedSystems.Systems.SERVER_OBJECT;

    private readonly GameWorld m_world = new();

    public LogRoutingTests() => Debugger.Init(typeof(SharedSystems.Systems));

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Flushes before reading, because lines may still sit in the writer's buffer.
    /// </summary>
    private string[] FileLines() => LogFile.FlushedLines(m_world.DataDirectory);

    private IReadOnlyList<(ConsoleLevel Level, string Text)> Console => m_world.Runtime.Console.Recent;

    [Theory]
    [InlineData(Debugger.Severity.MESSAGE, "MESSAGE")]
    [InlineData(Debugger.Severity.WARNING, "WARNING")]
    [InlineData(Debugger.Severity.ERROR, "ERROR")]
    public void A_file_line_is_utc_milliseconds_severity_system_and_text_joined_by_separators(Debugger.Severity severity, string name)
    {
        // A MESSAGE reaches the file only from a switched-on system, so the first row needs this;
        // warnings and errors would pass without it.
        Debugger.SetLoggingEnabled(true, CORE);
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Debugger.Log("text :: with the separator inside", severity, CORE);
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        var line = Assert.Single(FileLines());
        // The limit of four leaves the separator inside the text alone; an unlimited split would
        // give five parts here.
        var parts = line.Split(" :: ", 4);
        Assert.Matches("^[0-9]+$", parts[0]);
        Assert.InRange(long.Parse(parts[0]), before, after);
        Assert.Equal([name, "CORE", "text :: with the separator inside"], parts[1..]);
    }

    /// <summary>
    /// 273 is 1 + 16 + 256 and lets all three severities into the file. With 1 alone a MESSAGE
    /// passes and an ERROR does not, and with 16 alone a MESSAGE is held back. The mask leaves the
    /// console untouched: the ERROR at level 1 misses the file but is still printed there.
    /// </summary>
    public static TheoryData<bool, int, Debugger.Severity, int, bool, ConsoleLevel?> Routes => new()
    {
        // system on?, level, severity, system, reaches the file?, console level (null: none)
        { false, 273, Debugger.Severity.MESSAGE, SERVER_OBJECT, false, null },
        { false, 273, Debugger.Severity.WARNING, SERVER_OBJECT, true, ConsoleLevel.Warning },
        { false, 273, Debugger.Severity.ERROR, SERVER_OBJECT, true, ConsoleLevel.Error },
        { true, 273, Debugger.Severity.MESSAGE, SERVER_OBJECT, true, ConsoleLevel.Info },
        { true, 273, Debugger.Severity.WARNING, SERVER_OBJECT, true, ConsoleLevel.Warning },
        { true, 1, Debugger.Severity.ERROR, SERVER_OBJECT, false, ConsoleLevel.Error },
        { true, 1, Debugger.Severity.MESSAGE, SERVER_OBJECT, true, ConsoleLevel.Info },
        { true, 16, Debugger.Severity.MESSAGE, SERVER_OBJECT, false, ConsoleLevel.Info },
        { false, 273, Debugger.Severity.MESSAGE, -1, false, null },
        { false, 273, Debugger.Severity.WARNING, -1, true, ConsoleLevel.Warning },
        { false, 273, Debugger.Severity.ERROR, -1, true, ConsoleLevel.Error },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void The_mask_gates_the_file_the_switch_only_messages_and_memory_keeps_everything(
        bool switchedOn, int level, Debugger.Severity severity, int system, bool inFile, ConsoleLevel? console)
    {
        Debugger.SetLoggingEnabled(switchedOn, system);
        Debugger.SetLoggingLevel(level);

        Debugger.Log("x", severity, system);

        Assert.Equal(inFile ? 1 : 0, FileLines().Length);
        // Checked for every row, including those that reach neither file nor console: memory
        // ignores both the switch and the mask.
        Assert.Equal("x", Debugger.GetSystemLogs(system)[^1]);
        string name = system == -1 ? "DEFAULT" : "SERVER_OBJECT";
        // Matching the exact text keeps unrelated console lines out, and comparing whole arrays
        // also catches a line printed twice.
        var lines = Console.Where(l => l.Text == name + " :: x").Select(l => l.Level).ToArray();
        ConsoleLevel[] expected = console is { } c ? [c] : [];
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void Engine_console_warnings_and_errors_reach_the_file_once_also_those_before_the_logger_started()
    {
        // Ends the world whose logger the constructor started, so that the warning below comes
        // before Init. The class disposes m_world again afterwards, so GameWorld.Dispose has to
        // accept a second call.
        m_world.Dispose();
        using var world = new GameWorld();
        world.Runtime.Console.Warning("early engine warning");
        Debugger.Init(typeof(SharedSystems.Systems));
        world.Runtime.Console.Error("engine error");
        world.Runtime.Console.Info("engine chatter");
        Debugger.Warning("logger warning", CORE);

        // The file is read without a flush, so warnings and errors must be on disk as soon as they
        // are logged. The logger's own warning also goes to the console, yet appears once and
        // under CORE, so it is not copied back as an ENGINE line. The Info line stays out.
        Assert.Equal(
            ["WARNING ENGINE early engine warning", "ERROR ENGINE engine error", "WARNING CORE logger warning"],
            LogFile.Lines(LogFile.Current(world.DataDirectory)).Select(l => string.Join(" ", l.Split(" :: ")[1..])));
    }

    [Fact]
    public void The_short_forms_pick_their_severity()
    {
        Debugger.SetLoggingEnabled(true, CORE);
        Debugger.Log("m", CORE);
        Debugger.Warning("w", CORE);
        Debugger.Error("e", CORE);
        // An assertion that holds leaves no trace. A failing one is an ERROR of the default
        // system, which reaches the file although that system was not switched on.
        Debugger.Assert(true, "holds");
        Debugger.Assert(false, "broken");

        Assert.Equal(["MESSAGE", "WARNING", "ERROR", "ERROR"], FileLines().Select(l => l.Split(" :: ")[1]));
        Assert.Equal(["broken"], Debugger.GetSystemLogs(-1));
        Assert.Contains((ConsoleLevel.Error, "DEFAULT :: broken"), Console);
    }

    /// <summary>
    /// The shared systems take 0 to 40 and the enumeration given to Init follows from 41. Here Init
    /// was given the shared enumeration itself, so its names come round twice: 41 + 0 is SERVER
    /// again and 41 + 40 = 81 is HAPTICS again.
    /// </summary>
    [Theory]
    [InlineData(0, "SERVER")]
    [InlineData(40, "HAPTICS")]
    [InlineData(41, "SERVER")]
    [InlineData(81, "HAPTICS")]
    public void The_table_holds_the_shared_systems_then_the_game_systems(int system, string name)
    {
        Debugger.EnableAllSystems();
        Debugger.Log("x", system);

        Assert.Equal(name, FileLines().Single().Split(" :: ")[2]);
    }

    /// <summary>
    /// 82 is the first number past the two runs of 41 systems. A WARNING is used because
    /// EnableAllSystems leaves the default system off, and a MESSAGE would not reach the file.
    /// </summary>
    [Theory]
    [InlineData(82)]
    [InlineData(-5)]
    [InlineData(int.MaxValue)]
    public void A_system_number_outside_the_table_logs_to_the_default_system(int system)
    {
        Debugger.EnableAllSystems();
        Debugger.Warning("lost?", system);

        Assert.Equal("lost?", Debugger.GetSystemLogs(-1)[^1]);
        Assert.Contains((ConsoleLevel.Warning, "DEFAULT :: lost?"), Console);
        Assert.Equal(["DEFAULT lost?"], FileLines().Select(l => l.Split(" :: ")[2] + " " + l.Split(" :: ")[3]));
    }

    [Fact]
    public void A_game_enumeration_adds_its_systems_after_the_shared_ones()
    {
        // This second Init replaces the game systems that the constructor registered, so LEVELS
        // takes 41 and SHOP 42.
        Debugger.Init(typeof(GameSystems));
        Debugger.EnableAllSystems();
        Debugger.Log("a", 41);
        Debugger.Log("b", 42);
        Debugger.Warning("c", 43);

        Assert.Equal(["LEVELS a", "SHOP b", "DEFAULT c"], FileLines().Select(l => l.Split(" :: ")[2] + " " + l.Split(" :: ")[3]));
        Assert.Contains((ConsoleLevel.Warning, "DEFAULT :: c"), Console);
    }

    private enum GameSystems
    {
        LEVELS,
        SHOP,
        /// <summary>
        /// Ends the list and is not a system of its own: 41 + 2 = 43 logs as DEFAULT.
        /// </summary>
        MAX_SYSTEMS,
    }

    [Fact]
    public void Init_rejects_a_type_that_is_not_an_enumeration()
    {
        var error = Assert.Throws<ArgumentException>(() => Debugger.Init(typeof(string)));
        Assert.Contains("String", error.Message);
    }

    /// <summary>
    /// Without Init no system names are known, so the console says DEFAULT, while memory still
    /// files both lines under number 5. No log file exists until Init runs.
    /// </summary>
    [Fact]
    public void Before_init_messages_are_kept_and_warnings_reach_the_console()
    {
        m_world.Dispose();
        using var world = new GameWorld();
        Debugger.Log("early", 5);
        Debugger.Warning("early warning", 5);

        Assert.Equal(["early", "early warning"], Debugger.GetSystemLogs(5));
        Assert.Contains((ConsoleLevel.Warning, "DEFAULT :: early warning"), world.Runtime.Console.Recent);
        Assert.False(File.Exists(LogFile.Current(world.DataDirectory)));
    }

    [Fact]
    public void An_error_from_an_ignored_call_path_stays_off_the_console()
    {
        // Takes the trace from inside the helper, so that the real error below arrives by the same
        // path: this test, then ErrorFromHere.
        Debugger.IgnoreStackTrace(ErrorFromHere(logIt: false)!);
        ErrorFromHere(logIt: true);
        Debugger.Error("from elsewhere", CORE);

        Assert.DoesNotContain(Console, l => l.Text == "CORE :: ignored");
        Assert.Contains((ConsoleLevel.Error, "CORE :: from elsewhere"), Console);
        // Ignoring a path silences the console only; the error is still kept in memory.
        Assert.Equal(["ignored", "from elsewhere"], Debugger.GetSystemLogs(CORE));
    }

    /// <summary>
    /// Inlining could remove this method's frame from the trace. An error logged directly by the
    /// test would then look the same as one from here, and "from elsewhere" could be silenced too.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string? ErrorFromHere(bool logIt)
    {
        if (!logIt)
            return Debugger.CurrentStackTrace();
        Debugger.Error("ignored", CORE);
        return null;
    }

    [Fact]
    public void The_game_set_up_opens_the_log_with_the_version_and_switches_quest_logging_off()
    {
        Debugger.EnableAllSystems();
        // Constructed only for its effect: it logs the version line and switches QUEST off. It has
        // to come after EnableAllSystems, which would otherwise switch QUEST on again.
        _ = new UnversionedClass();
        Debugger.Log("quest", (int)SharedSystems.Systems.QUEST);
        Debugger.Log("core", CORE);

        var texts = FileLines().Select(l => l.Split(" :: ")[3]).ToList();
        Assert.StartsWith($"Swivel {Swivel.GameVersion.Text} on ", texts[0]);
        Assert.Equal(["core"], texts.Skip(1));
        Assert.Equal(["quest"], Debugger.GetSystemLogs((int)SharedSystems.Systems.QUEST));
    }

    [Fact]
    public void Switching_everything_on_leaves_the_default_system_alone()
    {
        // Neither call touches system -1. "default" is lost to the file because that system is
        // still off, "core" because the second call switched CORE off, and only the explicit
        // switch for -1 lets the last line through.
        Debugger.EnableAllSystems();
        Debugger.Log("default");
        Debugger.EnableAllSystems(false);
        Debugger.Log("core", CORE);
        Debugger.SetLoggingEnabled(true, -1);
        Debugger.Log("default on");

        Assert.Equal(["DEFAULT default on"], FileLines().Select(l => l.Split(" :: ")[2] + " " + l.Split(" :: ")[3]));
    }
}
