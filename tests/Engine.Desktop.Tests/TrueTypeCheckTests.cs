/*
 * Checks that TrueTypeCheck.Problem returns null for usable fonts and a telling message for
 * damaged ones. The real font is read from the repository's content folder, and several broken
 * samples are cut or altered from its bytes, so each should trip one particular check.
 */
namespace Swivel.Engine.Desktop.Tests;

/// <summary>Font files the rasteriser would read past the end of are refused with the reason, before it sees them.</summary>
public sealed class TrueTypeCheckTests
{
    private static byte[] Quicksand(string face)
    {
        // Climbs from the test binary's folder until a parent holds the font, so the build
        // output's depth does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "src", "Game", "Content", "Fonts", $"Quicksand-{face}.ttf");
            if (File.Exists(file))
                return File.ReadAllBytes(file);
        }
        throw new FileNotFoundException($"Quicksand-{face}.ttf not found above {AppContext.BaseDirectory}");
    }

    [Theory]
    [InlineData("Regular")]
    [InlineData("Bold")]
    public void The_shipped_faces_pass(string face) => Assert.Null(TrueTypeCheck.Problem(Quicksand(face)));

    public static TheoryData<string, byte[], string> Broken()
    {
        var real = Quicksand("Regular");
        var noCmap = (byte[])real.Clone();
        // The table count is stored big-endian at bytes 4 and 5, hence the swapped pair.
        for (var i = 0; i < BitConverter.ToUInt16([real[5], real[4]]); i++)
        {
            // Directory records of 16 bytes follow a 12-byte header, each starting with its tag.
            // Renaming the tag in the clone alone keeps offsets and lengths intact.
            var at = 12 + i * 16;
            if (real[at] == 'c' && real[at + 1] == 'm' && real[at + 2] == 'a' && real[at + 3] == 'p')
                noCmap[at] = (byte)'x';
        }
        return new()
        {
            { "text", "not a font"u8.ToArray(), "too short" },
            { "a version and nothing else", [0, 1, 0, 0, 0, 9, 9, 9], "too short" },
            { "a picture", [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13], "does not start like" },
            { "no tables", [0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], "table count (0)" },
            { "a directory cut off", real[..40], "table directory is cut off" },
            { "the font cut off halfway", real[..(real.Length / 2)], "past the end of the file" },
            { "no character map", noCmap, "no 'cmap' table" },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_font_is_refused_with_the_reason(string what, byte[] data, string reason)
    {
        var problem = TrueTypeCheck.Problem(data);
        Assert.True(problem is not null, $"{what} passed the check");
        Assert.Contains(reason, problem);
    }
}
