/*
 * Grades console lines; GameConsole picks the output stream and prefix by it.
 */
namespace Swivel.Engine.Services;

public enum ConsoleLevel
{
    Info,
    Warning,
    Error,
}
