using System.IO;
using System.Text;

namespace TRCore.Utils;

/// <summary>Whole-file text reads and writes.</summary>
public static class FileUtils
{
    /// <summary>The text of the file at <paramref name="sFileName"/>, else of that name followed by ".txt", else an empty reference.</summary>
    public static string? ReadTextFile(string sFileName)
    {
        if (File.Exists(sFileName))
            return File.ReadAllText(sFileName);
        string withExtension = sFileName + ".txt";
        if (File.Exists(withExtension))
            return File.ReadAllText(withExtension);
        return null;
    }

    /// <summary>Creates or overwrites the file with the text and one line break, in UTF-8 without a byte-order mark.</summary>
    public static void WriteTextFile(string sFilePathAndName, string sTextContents)
    {
        using var writer = new StreamWriter(sFilePathAndName, append: false, new UTF8Encoding(false));
        writer.WriteLine(sTextContents);
        writer.Flush();
    }
}
