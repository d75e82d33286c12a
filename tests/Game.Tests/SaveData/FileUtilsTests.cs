/*
 * Checks reading and writing of small text files against real files, in a temporary directory that
 * each test case has to itself because xUnit builds and disposes one instance per case.
 */
using System.Text;
using TRCore.Utils;

namespace Swivel.Game.Tests.SaveData;

public sealed class FileUtilsTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("fileutils").FullName;

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    [Theory]
    [InlineData(true, false, "exact")]
    [InlineData(true, true, "exact")]     // the exact name wins
    [InlineData(false, true, "with extension")]
    [InlineData(false, false, null)]
    public void Read_text_file_tries_the_name_then_the_name_with_txt(bool exact, bool withTxt, string? expected)
    {
        string name = Path.Combine(m_dir, "level");
        if (exact)
            File.WriteAllText(name, "exact");
        if (withTxt)
            File.WriteAllText(name + ".txt", "with extension");

        // In the last row neither file exists, and the answer must be null, not an exception.
        Assert.Equal(expected, FileUtils.ReadTextFile(name));
    }

    [Fact]
    public void Write_text_file_overwrites_with_the_text_and_one_line_break_in_utf8()
    {
        string path = Path.Combine(m_dir, "out.txt");
        // The old text is longer than the new one, so a write that did not truncate would leave a
        // tail and fail the byte comparison.
        File.WriteAllText(path, "a much longer old content that must go");

        FileUtils.WriteTextFile(path, "Zoë");

        Assert.Equal(Encoding.UTF8.GetBytes("Zoë" + Environment.NewLine), File.ReadAllBytes(path));
    }
}
