using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Reflection;
using System.Text;
using Swivel.Engine;
using TRCore.Utils;
using EngineLog = Swivel.Engine.Services.Log;
using FrameTrace = System.Diagnostics.StackTrace;

namespace TRCore.Debugging;

/// <summary>
/// The framework's static logger. Messages go to numbered logging systems that are switched on
/// and off one by one. A line reaches the session log file in the persistent data directory when
/// its severity passes the mask and its system is on; warnings and errors reach the engine console
/// whatever the mask and the switch; every message is also kept in memory per system. The file of
/// the last session is kept beside the current one. Also: printers that turn JSON tables into
/// readable text, and the assert manager that shows queued errors in a dialog.
/// </summary>
/// <remarks>
/// Every line reaches the file as it is logged, so a session that crashes or is killed keeps its
/// log. Warnings and errors reach the file whatever their system's switch (the mask still applies),
/// and so does every warning and error of the engine's console (as the system "ENGINE"), including
/// those written before the logger was set up; messages need their system switched on.
/// </remarks>
public static class Debugger
{
    /// <summary>Severity of a message; bit flags, so a logging level is a mask of them.</summary>
    [Flags]
    public enum Severity
    {
        MESSAGE = 1,
        WARNING = 16,
        ERROR = 256,
    }

    /// <summary>Colour names for <see cref="GetColour"/>.</summary>
    public enum Colour
    {
        WHITE = 0,
        RED = 1,
        BLUE = 2,
        GREEN = 3,
        YELLOW = 4,
        BLACK = 5,
    }

    /// <summary>One logging system: its name, every message sent to it, and its switch.</summary>
    public sealed class System
    {
        public string name = "DEFAULT";
        public List<string> logs = new();
        public bool enableLogging;
    }

    public const string WHITE = "C0C0C0FF";
    public const string RED = "FF0000FF";
    public const string BLUE = "00FFFFFF";
    public const string GREEN = "00FF00FF";
    public const string YELLOW = "FFFF00FF";
    public const string BLACK = "000000FF";

    public const string SAVE_FILE = "vessik_log.txt";
    public const string PREVIOUS_SAVE_FILE = "previous_vessik_log.txt";
    public const string PREFS_IM_GUI_ON = "IM_GUI_ON";
    public const string DEBUG_STRING_WITH_COLOUR = "<color=#{0}>{1}</color>";

    private const string SEPARATOR = " :: ";
    private const int ALL_SEVERITIES = (int)(Severity.MESSAGE | Severity.WARNING | Severity.ERROR);

    // The table has the shared systems' 41 real entries (SERVER to HAPTICS) and then the game's
    // names; both enumerations end with a count entry, which names no system.
    private const int SHARED_ENTRIES = 41;
    private const int EXTRA_ENTRIES = 40;

    private static int s_loggingLevel = ALL_SEVERITIES;
    private static System s_defaultSystem = new();
    private static System[] s_systems = Array.Empty<System>();
    private static bool s_popupsEnabled = true;
    private static HashSet<string> s_ignoreDebug = new(StringComparer.Ordinal);
    private static StreamWriter? s_logStream;
    private static AssertManager? s_assertManager;
    private static string? s_logPath;
    private static Swivel.Engine.Services.GameConsole? s_console;
    private static bool s_inLog;

    private const string ENGINE_SYSTEM = "ENGINE";

    static Debugger() => StaticState.OnReset(ResetState);

    /// <summary>The assert manager, from <see cref="Init"/> on.</summary>
    public static AssertManager? Asserts => s_assertManager;

    /// <summary>Whether the debug pop-ups are wanted (kept for game code; the logger itself does not read it).</summary>
    public static bool PopupsEnabled => s_popupsEnabled;

    /// <summary>The path of the open log file, or null when lines go to the console only.</summary>
    public static string? LogFilePath => s_logStream is null ? null : s_logPath;

    // ---------------------------------------------------------------- set-up

    /// <summary>
    /// Rotates the log file (the last session's becomes the previous one), opens a new one, builds
    /// the system table from the shared systems and <paramref name="gameSystems"/>, all switched
    /// off, and creates the assert manager.
    /// </summary>
    public static void Init(Type gameSystems)
    {
        ArgumentNullException.ThrowIfNull(gameSystems);
        if (!gameSystems.IsEnum)
            throw new ArgumentException($"{gameSystems.Name} is not an enumeration of logging systems", nameof(gameSystems));
        var gameNames = DeclaredNames(gameSystems);
        var sharedNames = DeclaredNames(typeof(SharedSystems.Systems));

        // A second Init starts a new session file; the open one is finished first so nothing is lost.
        CloseFileStream();
        OpenLogFile();

        var systems = new System[gameNames.Length + EXTRA_ENTRIES];
        for (int i = 0; i < systems.Length; i++)
            systems[i] = new System { name = i < SHARED_ENTRIES ? sharedNames[i] : gameNames[i - SHARED_ENTRIES] };
        s_systems = systems;
        s_assertManager = new AssertManager();
        ListenToConsole();
    }

    // The engine's own warnings and errors (a content problem, a failed save) belong in the session
    // log too; the ones written before the file was open are caught up first.
    private static void ListenToConsole()
    {
        var console = Runtime.CurrentOrNull?.Console;
        if (console is null || console == s_console)
            return;
        if (s_console is not null)
            s_console.LineWritten -= ConsoleLineWritten;
        s_console = console;
        foreach (var (level, text) in console.Recent)
            ConsoleLineWritten(level, text);
        console.LineWritten += ConsoleLineWritten;
    }

    private static void ConsoleLineWritten(Swivel.Engine.Services.ConsoleLevel level, string text)
    {
        if (s_inLog || s_logStream is null || level == Swivel.Engine.Services.ConsoleLevel.Info)
            return;
        var severity = level == Swivel.Engine.Services.ConsoleLevel.Warning ? Severity.WARNING : Severity.ERROR;
        if (((int)severity & ~s_loggingLevel) == 0)
            WriteLine(text, severity, ENGINE_SYSTEM);
    }

    /// <summary><see cref="Init(Type)"/> with the enumeration as a type argument.</summary>
    public static void Init<TSystems>() where TSystems : struct, Enum => Init(typeof(TSystems));

    private static string[] DeclaredNames(Type enumeration)
    {
        var fields = enumeration.GetFields(BindingFlags.Public | BindingFlags.Static);
        var names = new string[fields.Length];
        for (int i = 0; i < fields.Length; i++)
            names[i] = fields[i].Name;
        return names;
    }

    private static void OpenLogFile()
    {
        string? directory = Runtime.CurrentOrNull?.Device.DataDirectory;
        if (string.IsNullOrEmpty(directory))
        {
            EngineLog.Warning("debug log: there is no persistent data directory; logging to the console only");
            return;
        }
        string path = Path.Combine(directory, SAVE_FILE);
        s_logPath = path;
        // A data directory the store could not use has been reported once already, to the player; one that another
        // copy of the game holds keeps that copy's log as it is (rotating it would take it from under the other).
        if (Runtime.CurrentOrNull?.Preferences is { } store && (store.DirectoryProblem is not null || store.HeldByAnotherCopy))
            return;
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            ReportNoFile(path, e);
            return;
        }
        try
        {
            // The last session's log becomes the previous one; a rename replaces the old previous
            // log in one step, so a failure halfway cannot lose both.
            if (File.Exists(path))
                File.Move(path, Path.Combine(directory, PREVIOUS_SAVE_FILE), overwrite: true);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            EngineLog.Warning($"debug log: could not keep {path} as {PREVIOUS_SAVE_FILE} ({e.Message}); appending to it");
        }
        try
        {
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            s_logStream = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            ReportNoFile(path, e);
        }
    }

    private static bool IsFileFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;

    private static void ReportNoFile(string path, Exception e) =>
        EngineLog.Warning($"debug log: cannot write {path} ({e.Message}); logging to the console only");

    // A write that fails (disk full, file gone) ends file logging for the session, once, with a
    // warning; the game and its console logging carry on.
    private static void DropFile(Exception e)
    {
        var stream = s_logStream;
        s_logStream = null;
        try
        {
            stream?.Dispose();
        }
        catch (Exception again) when (IsFileFailure(again) || again is ObjectDisposedException)
        {
        }
        EngineLog.Warning($"debug log: writing {s_logPath} failed ({e.Message}); logging to the console only");
    }

    // ---------------------------------------------------------------- logging

    /// <summary>Logs one message; <paramref name="system"/> -1 is the default system. <paramref name="colour"/> has no effect.</summary>
    public static void Log(string log, Severity severity, int system = -1, Colour colour = Colour.WHITE)
    {
        log ??= "";
        var target = Target(system);
        bool switchedOn = target.enableLogging || severity >= Severity.WARNING;
        if (((int)severity & ~s_loggingLevel) == 0 && switchedOn && s_logStream is not null)
            WriteLine(log, severity, target.name);
        target.logs.Add(log);
        s_inLog = true;
        try
        {
            ToConsole(log, severity, target);
        }
        finally
        {
            s_inLog = false;
        }
    }

    private static void ToConsole(string log, Severity severity, System target)
    {
        switch (severity)
        {
            case Severity.ERROR:
                if (s_ignoreDebug.Count == 0 || !s_ignoreDebug.Contains(CurrentStackTrace()))
                    EngineLog.Error(target.name + SEPARATOR + log);
                break;
            case Severity.WARNING:
                EngineLog.Warning(target.name + SEPARATOR + log);
                break;
            case Severity.MESSAGE:
                if (target.enableLogging)
                    EngineLog.Info(target.name + SEPARATOR + log);
                break;
        }
    }

    /// <summary>Logs one message at <see cref="Severity.MESSAGE"/>.</summary>
    public static void Log(string log, int system = -1, Colour colour = Colour.WHITE) => Log(log, Severity.MESSAGE, system, colour);

    public static void Warning(string log, int system = -1) => Log(log, Severity.WARNING, system);

    public static void Error(string log, int system = -1) => Log(log, Severity.ERROR, system);

    /// <summary>Logs <paramref name="message"/> as an error of the default system when <paramref name="condition"/> is false.</summary>
    public static void Assert(bool condition, string message)
    {
        if (!condition)
            Log(message, Severity.ERROR);
    }

    private static void WriteLine(string log, Severity severity, string systemName)
    {
        var writer = s_logStream!;
        try
        {
            writer.Write(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture));
            writer.Write(SEPARATOR);
            writer.Write(SeverityName(severity));
            writer.Write(SEPARATOR);
            writer.Write(systemName);
            writer.Write(SEPARATOR);
            writer.WriteLine(log);
        }
        catch (Exception e) when (IsFileFailure(e) || e is ObjectDisposedException)
        {
            DropFile(e);
        }
    }

    private static string SeverityName(Severity severity) => severity switch
    {
        Severity.MESSAGE => "MESSAGE",
        Severity.WARNING => "WARNING",
        Severity.ERROR => "ERROR",
        _ => severity.ToString(),
    };

    // The default system stands for -1, and for a number outside the table (also before Init),
    // so a message with a wrong system number is still kept rather than thrown away with the game.
    private static System Target(int system) =>
        system != -1 && (uint)system < (uint)s_systems.Length ? s_systems[system] : s_defaultSystem;

    /// <summary>
    /// The current call stack as text, one "at Type.Method" line per frame, without the logger's
    /// own frames and without line numbers: the text <see cref="IgnoreStackTrace"/> matches, the
    /// same for every error logged from one call path.
    /// </summary>
    public static string CurrentStackTrace()
    {
        var frames = new FrameTrace(fNeedFileInfo: false).GetFrames();
        var text = new StringBuilder();
        bool inLogger = true;
        foreach (var frame in frames)
        {
            var method = frame.GetMethod();
            if (inLogger && method?.DeclaringType == typeof(Debugger))
                continue;
            inLogger = false;
            text.Append("at ").Append(method?.DeclaringType?.FullName).Append('.').Append(method?.Name).Append('\n');
        }
        return text.ToString();
    }

    // ---------------------------------------------------------------- switches

    public static void SetLoggingLevel(int level) => s_loggingLevel = level;

    /// <summary>Switches one system; -1 is the default system. A number outside the table changes nothing.</summary>
    public static void SetLoggingEnabled(bool enabled, int system)
    {
        if (system == -1)
            s_defaultSystem.enableLogging = enabled;
        else if ((uint)system < (uint)s_systems.Length)
            s_systems[system].enableLogging = enabled;
    }

    /// <summary>Switches every system of the table (not the default system).</summary>
    public static void EnableAllSystems(bool enable = true)
    {
        foreach (var system in s_systems)
            system.enableLogging = enable;
    }

    public static void EnableDebugPopups(bool enabled) => s_popupsEnabled = enabled;

    /// <summary>Errors logged with this stack trace (see <see cref="CurrentStackTrace"/>) no longer reach the console.</summary>
    public static void IgnoreStackTrace(string stackTrace) => s_ignoreDebug.Add(stackTrace);

    // ---------------------------------------------------------------- file

    /// <summary>Writes every buffered line to the log file; the file stays open. The application's pause and quit call it.</summary>
    public static void Flush()
    {
        var writer = s_logStream;
        if (writer is null)
            return;
        try
        {
            writer.Flush();
        }
        catch (Exception e) when (IsFileFailure(e) || e is ObjectDisposedException)
        {
            DropFile(e);
        }
    }

    /// <summary>Flushes and closes the log file; later lines reach the console and memory only.</summary>
    public static void CloseFileStream()
    {
        var writer = s_logStream;
        if (writer is null)
            return;
        Flush();
        if (s_logStream is null)
            return;
        s_logStream = null;
        try
        {
            writer.Dispose();
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            EngineLog.Warning($"debug log: closing {s_logPath} failed ({e.Message})");
        }
    }

    private static void ResetState()
    {
        CloseFileStream();
        s_loggingLevel = ALL_SEVERITIES;
        s_defaultSystem = new System();
        s_systems = Array.Empty<System>();
        s_popupsEnabled = true;
        s_ignoreDebug = new HashSet<string>(StringComparer.Ordinal);
        s_assertManager = null;
        s_logPath = null;
        if (s_console is not null)
            s_console.LineWritten -= ConsoleLineWritten;
        s_console = null;
        s_inLog = false;
    }

    // ---------------------------------------------------------------- reading back

    /// <summary>Every message sent to the system (-1: the default system), whatever the mask and switch.</summary>
    public static IReadOnlyList<string> GetSystemLogs(int system) => Target(system).logs;

    public static string GetColour(Colour colour) => colour switch
    {
        Colour.WHITE => WHITE,
        Colour.RED => RED,
        Colour.BLUE => BLUE,
        Colour.GREEN => GREEN,
        Colour.YELLOW => YELLOW,
        Colour.BLACK => BLACK,
        _ => WHITE,
    };

    // ---------------------------------------------------------------- table printers

    /// <summary>Logs <paramref name="message"/>, " :: " and the table as JSON text, as a message.</summary>
    public static void LogHashtableAsJson(string message, JsonTable? hashtable, int system = -1)
    {
        string json = JsonSerializer.JsonEncode(JsonValue.FromTable(hashtable)) ?? "<too deep to write>";
        Log(message + SEPARATOR + json, system);
    }

    /// <summary>Logs <paramref name="name"/>, ":" and the table's readable text (<see cref="ServerObjectAsString"/>), as a message.</summary>
    public static void PrintHashTableAsServerObject(JsonTable? hashtable, string name = "object", int system = -1) =>
        Log(name + ":" + ServerObjectAsString(hashtable, 0), system);

    /// <summary><see cref="PrintHashTableAsServerObject"/> for a text-keyed dictionary, copied into a table first.</summary>
    public static void PrintDictionaryAsServerObject(IReadOnlyDictionary<string, JsonValue>? dictionary, string name = "object", int system = -1) =>
        PrintHashTableAsServerObject(CopyToTable(dictionary), name, system);

    /// <summary>When the system is on, logs <paramref name="name"/>, ":" and the table's keys as "[a,b,]".</summary>
    public static void PrintHashTableKeys(JsonTable? hashtable, string name = "object", int system = -1)
    {
        if (!Target(system).enableLogging)
            return;
        var keys = new StringBuilder("[");
        if (hashtable is not null)
            foreach (var key in hashtable.Keys)
                keys.Append(key).Append(',');
        keys.Append(']');
        Log(name + ":" + keys, system);
    }

    /// <summary>
    /// The readable text of a table, one entry per line, indented by <paramref name="level"/> tabs
    /// and one more per nested table. An absent table logs "error" as an error and reads "null".
    /// </summary>
    public static string ServerObjectAsString(JsonTable? hashtable, int level = 0)
    {
        if (hashtable is null)
        {
            Log("error", Severity.ERROR);
            return "null";
        }
        var text = new StringBuilder();
        AppendTable(text, hashtable, level, 0);
        return text.ToString();
    }

    /// <summary><paramref name="level"/> tab characters; none for 0 or less.</summary>
    public static string GetTabs(int level) => level <= 0 ? "" : new string('\t', level);

    private static JsonTable? CopyToTable(IReadOnlyDictionary<string, JsonValue>? dictionary)
    {
        if (dictionary is null)
            return null;
        var table = new JsonTable(dictionary.Count);
        foreach (var (key, value) in dictionary)
            table[key] = value;
        return table;
    }

    // depth counts nested tables, so a table that (wrongly) contains itself prints a marker at the
    // writer's nesting limit instead of recursing until the stack overflows.
    private static void AppendTable(StringBuilder text, JsonTable table, int level, int depth)
    {
        string tabs = GetTabs(level);
        text.Append('\n').Append(tabs).Append('{');
        if (depth >= JsonSerializer.MAX_DEPTH)
        {
            text.Append('\n').Append(tabs).Append("\t...");
            text.Append('\n').Append(tabs).Append('}');
            return;
        }
        int remaining = table.Count;
        foreach (var (key, value) in table)
        {
            string separator = --remaining > 0 ? "," : "";
            switch (value.Kind)
            {
                case JsonKind.NULL:
                    AppendEntryStart(text, tabs, key).Append("null").Append(separator);
                    break;
                case JsonKind.STRING:
                    AppendEntryStart(text, tabs, key).Append('"').Append(value.AsString).Append('"').Append(separator);
                    break;
                case JsonKind.TABLE:
                    AppendEntryStart(text, tabs, key);
                    AppendTable(text, value.AsTable, level + 1, depth + 1);
                    text.Append(separator);
                    break;
                case JsonKind.ARRAY:
                    AppendList(text, tabs, key, global::System.Runtime.InteropServices.CollectionsMarshal.AsSpan(value.AsArray), level, depth);
                    text.Append(separator);
                    break;
                case JsonKind.FIXED_ARRAY:
                    AppendList(text, tabs, key, value.AsFixedArray, level, depth);
                    text.Append(separator);
                    break;
                default:
                    AppendEntryStart(text, tabs, key).Append(TextForm(value)).Append(separator);
                    break;
            }
        }
        text.Append('\n').Append(tabs).Append('}');
    }

    private static StringBuilder AppendEntryStart(StringBuilder text, string tabs, string key) =>
        text.Append('\n').Append(tabs).Append('\t').Append('"').Append(key).Append("\" : ");

    private static void AppendList(StringBuilder text, string tabs, string key, ReadOnlySpan<JsonValue> elements, int level, int depth)
    {
        text.Append("\n\t").Append(tabs).Append('"').Append(key).Append("\": [");
        for (int i = 0; i < elements.Length; i++)
        {
            string separator = i < elements.Length - 1 ? "," : "";
            var element = elements[i];
            switch (element.Kind)
            {
                case JsonKind.NULL:
                    // Always followed by a comma, also as the last element.
                    text.Append("\n\t\t").Append(tabs).Append(" null,");
                    break;
                case JsonKind.TABLE:
                    AppendTable(text, element.AsTable, level + 1, depth + 1);
                    text.Append(separator);
                    break;
                default:
                    text.Append("\n\t\t").Append(tabs).Append(TextForm(element)).Append(separator);
                    break;
            }
        }
        text.Append("\n\t").Append(tabs).Append(']');
    }

    // The plain text of a value inside a list or after a key: a text as it is (unquoted), numbers
    // in the invariant culture's shortest exact form, booleans as in JSON, a nested list as JSON.
    private static string TextForm(JsonValue value) => value.Kind switch
    {
        JsonKind.STRING => value.AsString,
        JsonKind.BOOLEAN => value.AsBool ? "true" : "false",
        JsonKind.INT => value.AsInt.ToString(CultureInfo.InvariantCulture),
        JsonKind.LONG => value.AsLong.ToString(CultureInfo.InvariantCulture),
        JsonKind.FLOAT => value.AsFloat.ToString(CultureInfo.InvariantCulture),
        JsonKind.DOUBLE => value.AsDouble.ToString(CultureInfo.InvariantCulture),
        JsonKind.NULL => "null",
        _ => JsonSerializer.JsonEncode(value) ?? "...",
    };
}
