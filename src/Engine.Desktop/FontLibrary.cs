namespace Swivel.Engine.Desktop;

/// <summary>TrueType fonts loaded once per resource path from the Content folder; the default is the game's bold face.</summary>
public sealed class FontLibrary
{
    public const string DefaultRegular = "Fonts/Quicksand-Regular";
    public const string DefaultBold = "Fonts/Quicksand-Bold";

    private readonly DesktopResources _resources;
    private readonly string _contentRoot;
    private readonly Dictionary<string, DesktopFont> _fonts = new(StringComparer.Ordinal);

    public FontLibrary(DesktopResources resources, string contentRoot)
    {
        _resources = resources;
        _contentRoot = contentRoot;
        Default = Load(DefaultRegular);
    }

    /// <summary>Regular Quicksand with its bold face, or raylib's built-in font when the files are missing.</summary>
    public DesktopFont Default { get; }

    /// <summary>The font at a resource path ("Fonts/Quicksand-Bold"); unknown or empty paths give the default.</summary>
    public DesktopFont Get(string? resourcePath) =>
        string.IsNullOrEmpty(resourcePath) ? Default : _fonts.TryGetValue(resourcePath, out var f) ? f : Load(resourcePath);

    private DesktopFont Load(string resourcePath)
    {
        var file = Path.Combine(_contentRoot, resourcePath + ".ttf");
        DesktopFont font;
        if (!File.Exists(file))
        {
            Console.Error.WriteLine($"font '{resourcePath}' not found at {file}; using the built-in font");
            font = _fonts.Count == 0 ? DesktopFont.BuiltIn() : Default;
        }
        else
        {
            var bold = Path.Combine(_contentRoot, DefaultBold + ".ttf");
            var boldFile = File.Exists(bold) && resourcePath == DefaultRegular ? bold : null;
            try
            {
                font = _resources.LoadFont(file, boldFile);
            }
            catch (InvalidDataException e)
            {
                // A damaged font is broken content: named, in one line, instead of a stack trace.
                throw new Swivel.Engine.Content.ContentException(e.Message.Contains(bold, StringComparison.Ordinal) ? bold : file, "", "cannot be read as a TrueType font", e);
            }
        }
        _fonts[resourcePath] = font;
        return font;
    }
}
