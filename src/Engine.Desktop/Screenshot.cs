using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>
/// Saves what has been drawn so far this frame to an image file at the given path, directory
/// included (raylib's TakeScreenshot keeps only the file name and writes into the working directory).
/// Call it after drawing and before the frame is presented: after a swap the back buffer is undefined.
/// </summary>
public static class Screenshot
{
    /// <summary>Writes the screen to <paramref name="path"/> (format from the extension, e.g. .png), creating its directory; false when nothing was written.</summary>
    public static bool TrySave(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string fullPath = Path.GetFullPath(path);
        string? directory = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }
        if (File.Exists(fullPath))
        {
            File.Delete(fullPath);
        }
        // Queued 2D and 3D geometry reaches the framebuffer only when rlgl flushes its batch.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.IsImageValid(image))
            {
                return false;
            }
            return Raylib.ExportImage(image, fullPath) && File.Exists(fullPath) && new FileInfo(fullPath).Length > 0;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Like <see cref="TrySave"/>, but throws when the file was not written.</summary>
    /// <exception cref="IOException">The image could not be read back or written to <paramref name="path"/>.</exception>
    public static void Save(string path)
    {
        if (!TrySave(path))
        {
            throw new IOException($"screenshot could not be written to '{Path.GetFullPath(path)}' (unsupported extension, or the directory is not writable)");
        }
    }
}
