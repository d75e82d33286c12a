using Raylib_cs;
using Swivel.Engine.Content;

namespace Swivel.Engine.Desktop;

/// <summary>
/// TrueType fonts loaded once per resource path from the Content folder; the default is the game's regular face with
/// its bold face. Each face file is rasterised and uploaded once, however many fonts use it.
/// </summary>
public sealed class FontLibrary
{
    public const string DefaultRegular = "Fonts/Quicksand-Regular";
    public const string DefaultBold = "Fonts/Quicksand-Bold";

    private readonly DesktopResources _resources;
    private readonly string _contentRoot;
    private readonly Dictionary<string, DesktopFont> _fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Font> _faces = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<FontFaceData>> _prepared;

    /// <param name="resources">Owner of the uploaded faces.</param>
    /// <param name="contentRoot">The Content folder.</param>
    /// <param name="prepared">Faces rasterised beforehand by <see cref="PrepareDefaults"/>; others are rasterised when first asked for.</param>
    public FontLibrary(DesktopResources resources, string contentRoot, IReadOnlyDictionary<string, Task<FontFaceData>>? prepared = null)
    {
        _resources = resources;
        _contentRoot = contentRoot;
        _prepared = prepared is null ? new(StringComparer.Ordinal) : new(prepared, StringComparer.Ordinal);
        Default = Load(DefaultRegular);
    }

    /// <summary>Regular Quicksand with its bold face, or raylib's built-in font when the files are missing.</summary>
    public DesktopFont Default { get; }

    /// <summary>
    /// Starts rasterising the default faces on worker threads (no GL context needed), keyed by file path, for a
    /// library made later on the window's thread. Missing files are left out (the library reports them).
    /// </summary>
    public static IReadOnlyDictionary<string, Task<FontFaceData>> PrepareDefaults(string contentRoot)
    {
        var prepared = new Dictionary<string, Task<FontFaceData>>(StringComparer.Ordinal);
        foreach (var resourcePath in new[] { DefaultRegular, DefaultBold })
        {
            var file = FileOf(contentRoot, resourcePath);
            if (File.Exists(file))
                prepared[file] = Task.Run(() => FontFaceData.Rasterise(file));
        }
        return prepared;
    }

    /// <summary>The font at a resource path ("Fonts/Quicksand-Bold"); unknown or empty paths give the default.</summary>
    public DesktopFont Get(string? resourcePath) =>
        string.IsNullOrEmpty(resourcePath) ? Default : _fonts.TryGetValue(resourcePath, out var f) ? f : Load(resourcePath);

    private DesktopFont Load(string resourcePath)
    {
        var file = FileOf(_contentRoot, resourcePath);
        DesktopFont font;
        if (!File.Exists(file))
        {
            Console.Error.WriteLine($"font '{resourcePath}' not found at {file}; using the built-in font");
            font = _fonts.Count == 0 ? DesktopFont.BuiltIn() : Default;
        }
        else
        {
            var bold = FileOf(_contentRoot, DefaultBold);
            font = new DesktopFont(Face(file), File.Exists(bold) && resourcePath == DefaultRegular ? Face(bold) : null);
        }
        _fonts[resourcePath] = font;
        return font;
    }

    private Font Face(string file)
    {
        if (_faces.TryGetValue(file, out var face))
            return face;
        try
        {
            // A prepared face that failed to rasterise throws here as it would have when loaded in place.
            face = _prepared.Remove(file, out var pending) ? _resources.LoadFace(pending.GetAwaiter().GetResult()) : _resources.LoadFace(file);
        }
        catch (InvalidDataException e)
        {
            // A damaged font is broken content: named, in one line, instead of a stack trace.
            throw new ContentException(file, "", "cannot be read as a TrueType font", e);
        }
        _faces[file] = face;
        return face;
    }

    private static string FileOf(string contentRoot, string resourcePath) => Path.Combine(contentRoot, resourcePath + ".ttf");
}
