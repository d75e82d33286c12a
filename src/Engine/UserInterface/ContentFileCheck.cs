namespace Swivel.Engine.UserInterface;

/// <summary>Checks a resource path given to a UI component (a font or sprite file under Content, any extension).</summary>
internal static class ContentFileCheck
{
    /// <summary>Null when <paramref name="resourcePath"/> names a file under Content (or no runtime is there to ask); otherwise what is wrong.</summary>
    public static string? Problem(string owner, string member, string resourcePath)
    {
        if (Path.IsPathRooted(resourcePath) || resourcePath.Contains('\\') || resourcePath.Split('/').Any(p => p is "" or "." or ".."))
            return $"{owner}: {member} '{resourcePath}' is not a resource path (relative, '/'-separated, under Content)";
        var content = Runtime.CurrentOrNull?.Content;
        if (content is null)
            return null;
        var full = Path.Combine(content.Root, resourcePath);
        var folder = Path.GetDirectoryName(full)!;
        var name = Path.GetFileName(full);
        if (Directory.Exists(folder) && Directory.EnumerateFiles(folder, name + ".*").Any())
            return null;
        return $"{owner}: {member} '{resourcePath}' names no file under {content.Root}";
    }
}
