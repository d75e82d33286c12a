using System.Globalization;

namespace Swivel.Engine.Storage;

/// <summary>Keeps a file that could not be used beside it under a new name that no earlier copy has: "name.tag-time", then "-2", "-3"...</summary>
public static class AsideFiles
{
    private const int MaxTries = 1000;

    /// <summary>Moves <paramref name="path"/> to a free aside name and returns it.</summary>
    public static string Move(string path, string tag) => Place(path, tag, (from, to) => File.Move(from, to, overwrite: false));

    /// <summary>Copies <paramref name="path"/> to a free aside name and returns it.</summary>
    public static string Copy(string path, string tag) => Place(path, tag, (from, to) => File.Copy(from, to, overwrite: false));

    private static string Place(string path, string tag, Action<string, string> place)
    {
        var stem = $"{path}.{tag}-{DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)}";
        for (var n = 1; n <= MaxTries; n++)
        {
            var candidate = n == 1 ? stem : $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}";
            if (File.Exists(candidate) || Directory.Exists(candidate))
                continue;
            try
            {
                place(path, candidate);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate))
            {
                // Taken between the look and the move: try the next name.
            }
        }
        throw new IOException($"no free name beside {path} after {MaxTries} tries");
    }
}
