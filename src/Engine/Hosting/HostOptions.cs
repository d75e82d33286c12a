using System.Globalization;

namespace Swivel.Engine.Hosting;

/// <summary>The command line of the game, parsed strictly: an unknown option or a bad value is an error of one line.</summary>
public sealed record HostOptions
{
    public bool Headless { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>Frames to run before exiting; null runs until the window closes (headless: until the game quits).</summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? DataDirectory { get; init; }
    /// <summary>A recorded round to play back instead of the game.</summary>
    public string? ReplayPath { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
    /// <summary>The window's size in screen units (--window WxH); null opens the default portrait window.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>The largest window side accepted, in screen units.</summary>
    public const int MaxWindowSide = 16384;

    public const string Usage =
        "usage: swivel [--headless] [--autoplay] [--frames N] [--screenshot PATH] [--data-dir DIR] [--window WxH] [--replay FILE] [--version] [--help]";

    /// <summary>Parses the arguments; on failure <paramref name="error"/> holds the one-line message.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        try
        {
            return ParseOrRefuse(args);
        }
        catch (RefusedException e)
        {
            error = e.Message;
            return null;
        }
    }

    private static HostOptions ParseOrRefuse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            string? Value()
            {
                if (inlineValue is not null)
                    return inlineValue;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return args[++i];
                return null;
            }
            bool NoValue() => inlineValue is null;
            switch (arg)
            {
                case "--headless" when NoValue(): o = o with { Headless = true }; break;
                case "--autoplay" when NoValue(): o = o with { Autoplay = true }; break;
                case "--help" or "-h" when NoValue(): o = o with { Help = true }; break;
                case "--version" when NoValue(): o = o with { Version = true }; break;
                case "--frames": o = o with { Frames = Read(arg, Value(), PositiveWhole, "a positive whole number") }; break;
                case "--screenshot":
                {
                    var v = Text(arg, Value(), "a file path");
                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new RefusedException($"--screenshot writes PNG files; '{v}' does not end in .png");
                    o = o with { ScreenshotPath = v };
                    break;
                }
                case "--data-dir": o = o with { DataDirectory = Text(arg, Value(), "a directory") }; break;
                case "--replay": o = o with { ReplayPath = Text(arg, Value(), "a replay file") }; break;
                case "--window":
                    o = o with { WindowSize = Read(arg, Value(), ParseSize, $"a size WIDTHxHEIGHT of whole numbers from 1 to {MaxWindowSide} such as 1280x720") };
                    break;
                case "--headless" or "--autoplay" or "--help" or "--version":
                    throw new RefusedException($"{arg} takes no value");
                default:
                    throw new RefusedException($"unknown option '{args[i]}'");
            }
        }
        if (o.ScreenshotPath is not null && o.Headless)
            throw new RefusedException("--screenshot needs the window; it cannot be combined with --headless");
        if (o.ReplayPath is not null && o.Autoplay)
            throw new RefusedException("--replay plays a recorded round; it cannot be combined with --autoplay");
        return o;
    }

    /// <summary>An option's text value; a missing or blank one is refused as "OPTION needs WHAT".</summary>
    private static string Text(string option, string? value, string needs) =>
        string.IsNullOrWhiteSpace(value) ? throw new RefusedException($"{option} needs {needs}") : value;

    /// <summary>An option's value read by <paramref name="read"/>; a missing or unreadable one is refused as "OPTION needs WHAT, got 'VALUE'".</summary>
    private static T Read<T>(string option, string? value, Func<string, T?> read, string needs) where T : struct =>
        (value is null ? null : read(value)) ?? throw new RefusedException($"{option} needs {needs}, got '{value ?? ""}'");

    private static int? PositiveWhole(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;

    /// <summary>A command line refused: its message is the one line the player is shown.</summary>
    private sealed class RefusedException(string message) : Exception(message);

    /// <summary>A size written as WxH (either case of x), each side a whole number from 1 to the largest window side; null otherwise.</summary>
    internal static (int Width, int Height)? ParseSize(string text)
    {
        var x = text.IndexOfAny(['x', 'X']);
        if (x < 0)
            return null;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var height))
            return null;
        if (width is < 1 or > MaxWindowSide || height is < 1 or > MaxWindowSide)
            return null;
        return (width, height);
    }
}
