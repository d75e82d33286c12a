/*
 * Passes argument lists to HostOptions.Parse, which returns the options, or null together with an
 * error text. Accepted lines go through the local Parse helper, while refused ones call
 * HostOptions.Parse directly to look at the error.
 */
using Swivel.Engine.Hosting;

namespace Swivel.Engine.Tests.Hosting;

/// <summary>The command line: each option's value reaches its field, and every mistake is one line that names it.</summary>
public sealed class HostOptionsTests
{
    [Fact]
    public void Options_reach_their_fields_in_either_spelling()
    {
        // A value may follow as the next argument or after an equals sign, and both forms are
        // mixed here in one line.
        var o = Parse("--headless", "--autoplay", "--frames", "30", "--data-dir=/tmp/d");

        Assert.True(o.Headless);
        Assert.True(o.Autoplay);
        Assert.Equal(30, o.Frames);
        Assert.Equal("/tmp/d", o.DataDirectory);
        Assert.False(o.Version);
        Assert.True(Parse("--version").Version);
        Assert.Equal("shot.png", Parse("--screenshot", "shot.png").ScreenshotPath);
        Assert.Equal((1280, 720), Parse("--window", "1280x720").WindowSize);
        Assert.Equal((960, 540), Parse("--window=960X540").WindowSize);
        // Null means no size was asked for, which keeps that case apart from any real size.
        Assert.Null(Parse().WindowSize);
    }

    /// <summary>
    /// The message comes first because the params array has to be the last parameter. A missing
    /// value is reported like an empty one, as '' for --frames. An argument that is itself an
    /// option is not taken as a value: "--replay --headless" complains about the missing file.
    /// Window sizes fail on either side of the range, with 0 and with 99999.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("--frames needs a positive whole number, got '0'", "--frames", "0")]
    [InlineData("--frames needs a positive whole number, got ''", "--frames")]
    [InlineData("--frames needs a positive whole number, got 'ten'", "--frames=ten")]
    [InlineData("--screenshot needs a file path", "--screenshot")]
    [InlineData("--data-dir needs a directory", "--data-dir=")]
    [InlineData("--replay needs a replay file", "--replay", "--headless")]
    [InlineData("--replay plays a recorded round; it cannot be combined with --autoplay", "--autoplay", "--replay", "a.swr")]
    [InlineData("--version takes no value", "--version=1")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--screenshot writes PNG files; 'shot.jpg' does not end in .png", "--screenshot", "shot.jpg")]
    [InlineData("--screenshot needs the window; it cannot be combined with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--window needs a size WIDTHxHEIGHT of whole numbers from 1 to 16384 such as 1280x720, got '1280'", "--window", "1280")]
    [InlineData("--window needs a size WIDTHxHEIGHT of whole numbers from 1 to 16384 such as 1280x720, got '0x720'", "--window", "0x720")]
    [InlineData("--window needs a size WIDTHxHEIGHT of whole numbers from 1 to 16384 such as 1280x720, got '-5x720'", "--window=-5x720")]
    [InlineData("--window needs a size WIDTHxHEIGHT of whole numbers from 1 to 16384 such as 1280x720, got '1280x99999'", "--window", "1280x99999")]
    [InlineData("--window needs a size WIDTHxHEIGHT of whole numbers from 1 to 16384 such as 1280x720, got ''", "--window")]
    public void A_bad_command_line_is_refused_with_one_line(string message, params string[] args)
    {
        Assert.Null(HostOptions.Parse(args, out var error));
        // Compares the whole text, so rewording a message means changing its row as well.
        Assert.Equal(message, error);
        Assert.DoesNotContain('\n', error!);
    }

    /// <summary>
    /// Turns an unexpected refusal into a test failure that shows the parser's own message, so
    /// callers get options that are not null.
    /// </summary>
    private static HostOptions Parse(params string[] args) =>
        HostOptions.Parse(args, out var error) ?? throw new Xunit.Sdk.XunitException(error);
}
