namespace Swivel.Engine.Services;

/// <summary>The engine's console: info, warning and error lines with an optional context object; warnings and errors go to stderr.</summary>
public sealed class GameConsole
{
    private readonly List<(ConsoleLevel Level, string Text)> _recent = new();

    /// <summary>Whether info lines are printed to stdout (off for the headless host and tests).</summary>
    public bool EchoInfo { get; set; }

    /// <summary>Every line written, for tests and the debug overlay; bounded.</summary>
    public IReadOnlyList<(ConsoleLevel Level, string Text)> Recent => _recent;

    public event Action<ConsoleLevel, string>? LineWritten;

    public void Write(ConsoleLevel level, string message, object? context = null)
    {
        var text = context is null ? message : $"{message} ({context})";
        if (_recent.Count >= 1000)
            _recent.RemoveAt(0);
        _recent.Add((level, text));
        LineWritten?.Invoke(level, text);
        if (level == ConsoleLevel.Info)
        {
            if (EchoInfo)
                Console.Out.WriteLine(text);
        }
        else
        {
            Console.Error.WriteLine(level == ConsoleLevel.Warning ? "warning: " + text : "error: " + text);
        }
    }

    /// <summary>
    /// An error that ends the game: <paramref name="summary"/> is the one line stderr gets; listeners (the session log)
    /// also get <paramref name="detail"/>, such as the stack trace, on the lines after it.
    /// </summary>
    public void Fault(string summary, string detail)
    {
        if (_recent.Count >= 1000)
            _recent.RemoveAt(0);
        _recent.Add((ConsoleLevel.Error, summary));
        LineWritten?.Invoke(ConsoleLevel.Error, string.IsNullOrEmpty(detail) ? summary : summary + Environment.NewLine + detail);
        Console.Error.WriteLine("error: " + summary);
    }

    public void Info(string message, object? context = null) => Write(ConsoleLevel.Info, message, context);
    public void Warning(string message, object? context = null) => Write(ConsoleLevel.Warning, message, context);
    public void Error(string message, object? context = null) => Write(ConsoleLevel.Error, message, context);
}
