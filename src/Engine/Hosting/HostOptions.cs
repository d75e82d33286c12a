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
                case "--frames":
                {
                    var v = Value();
                    if (v is null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    {
                        error = $"--frames needs a positive whole number, got '{v ?? ""}'";
                        return null;
                    }
                    o = o with { Frames = n };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = "--screenshot needs a file path";
                        return null;
                    }
                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot writes PNG files; '{v}' does not end in .png";
                        return null;
                    }
                    o = o with { ScreenshotPath = v };
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = "--data-dir needs a directory";
                        return null;
                    }
                    o = o with { DataDirectory = v };
                    break;
                }
                case "--replay":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = "--replay needs a replay file";
                        return null;
                    }
                    o = o with { ReplayPath = v };
                    break;
                }
                case "--window":
                {
                    var v = Value();
                    if (ParseSize(v) is not { } size)
                    {
                        error = $"--window needs a size WIDTHxHEIGHT of whole numbers from 1 to {MaxWindowSide} such as 1280x720, got '{v ?? ""}'";
                        return null;
                    }
                    o = o with { WindowSize = size };
                    break;
                }
                case "--headless" or "--autoplay" or "--help" or "--version":
                    error = $"{arg} takes no value";
                    return null;
                default:
                    error = $"unknown option '{args[i]}'";
                    return null;
            }
        }
        if (o.ScreenshotPath is not null && o.Headless)
        {
            error = "--screenshot needs the window; it cannot be combined with --headless";
            return null;
        }
        if (o.ReplayPath is not null && o.Autoplay)
        {
            error = "--replay plays a recorded round; it cannot be combined with --autoplay";
            return null;
        }
        return o;
    }

    private static (int Width, int Height)? ParseSize(string? text)
    {
        var x = text?.IndexOfAny(['x', 'X']) ?? -1;
        if (text is null || x < 0)
            return null;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var height))
            return null;
        if (width is < 1 or > MaxWindowSide || height is < 1 or > MaxWindowSide)
            return null;
        return (width, height);
    }
}
