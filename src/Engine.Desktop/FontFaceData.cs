using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>
/// The half of loading a TrueType face that needs no GL context: the glyphs rasterised, packed into an atlas, and the
/// atlas's mipmaps (which keep text drawn far below the base size from shimmering). It can run on any thread, so the
/// host makes it while the window opens; <see cref="DesktopResources.LoadFace(FontFaceData)"/> uploads it.
/// </summary>
public sealed unsafe class FontFaceData : IDisposable
{
    /// <summary>Pixels of space around each glyph in the atlas, so filtering never bleeds a neighbour in.</summary>
    private const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private FontFaceData(string path, int baseSize, int glyphCount, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        Path = path;
        BaseSize = baseSize;
        GlyphCount = glyphCount;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    /// <summary>The font file.</summary>
    public string Path { get; }

    /// <summary>The size the glyphs were rasterised at, in pixels.</summary>
    public int BaseSize { get; }

    internal int GlyphCount { get; }

    /// <summary>Whether <see cref="TakeFont"/> has handed the data on (or it was released).</summary>
    internal bool IsTaken => _glyphs == null;

    /// <summary>Reads and rasterises the face at <paramref name="path"/>.</summary>
    /// <exception cref="FileNotFoundException">The file does not exist.</exception>
    /// <exception cref="InvalidDataException">The file is not a font raylib can read.</exception>
    public static FontFaceData Rasterise(string path, int baseSize = DesktopFont.DefaultBaseSize)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(baseSize, 1);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"font file '{path}' not found", path);
        }
        byte[] file = File.ReadAllBytes(path);
        if (TrueTypeCheck.Problem(file) is { } problem)
        {
            throw new InvalidDataException($"font '{path}' could not be read as a TrueType font: {problem}");
        }
        int[] codepoints = DesktopFont.LoadedCodepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, baseSize, wanted, codepoints.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            throw new InvalidDataException($"font '{path}' could not be read as a TrueType font");
        }
        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, GlyphPadding, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            throw new InvalidDataException($"font '{path}' could not be packed into a glyph atlas");
        }
        Raylib.ImageMipmaps(&atlas);
        return new FontFaceData(path, baseSize, codepoints.Length, glyphs, recs, atlas);
    }

    /// <summary>Uploads the atlas (needs the GL context) and hands the glyph tables over to the returned font, which then owns them.</summary>
    internal Font TakeFont()
    {
        ObjectDisposedException.ThrowIf(IsTaken, this);
        Texture2D texture = Raylib.LoadTextureFromImage(_atlas);
        if (texture.Id == 0)
        {
            throw new InvalidOperationException($"the glyph atlas of font '{Path}' could not be uploaded to the GPU");
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = GlyphCount,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        _glyphs = null;
        _recs = null;
        return font;
    }

    /// <summary>Releases what was not handed on.</summary>
    public void Dispose()
    {
        if (IsTaken)
        {
            return;
        }
        Raylib.UnloadFontData(_glyphs, GlyphCount);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
    }
}
