namespace Swivel.Engine.Services;

/// <summary>Static access to the current runtime's console; lines written with no runtime go to stderr.</summary>
public static class Log
{
    public static void Info(string message, object? context = null) => Write(ConsoleLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Write(ConsoleLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Write(ConsoleLevel.Error, message, context);

    private static void Write(ConsoleLevel level, string message, object? context)
    {
        if (Runtime.CurrentOrNull is { } rt)
            rt.Console.Write(level, message, context);
        else if (level != ConsoleLevel.Info)
            Console.Error.WriteLine(message);
    }
}
