using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>A loaded TrueType family (a regular face and an optional bold face) with the glyph metrics that text layout needs.</summary>
public sealed class DesktopFont
{
    /// <summary>The size glyphs are rasterised at; text is drawn at this size or below, scaled by the GPU.</summary>
    public const int DefaultBaseSize = 96;

    /// <summary>Distance between baselines as a multiple of the text size.</summary>
    public const float LineHeightFactor = 1.2f;

    private readonly Font _regular;
    private readonly Font _bold;
    private readonly Dictionary<int, int> _regularGlyphs;
    private readonly Dictionary<int, int> _boldGlyphs;

    internal DesktopFont(Font regular, Font? bold)
    {
        _regular = regular;
        HasBold = bold.HasValue;
        _bold = bold ?? regular;
        _regularGlyphs = IndexGlyphs(_regular);
        _boldGlyphs = HasBold ? IndexGlyphs(_bold) : _regularGlyphs;
    }

    /// <summary>raylib's small built-in bitmap font, for tests and tools when no font file is at hand (needs an open window; not owned).</summary>
    public static DesktopFont BuiltIn() => new(Raylib.GetFontDefault(), null);

    /// <summary>Whether a separate bold face was loaded; without one, bold runs are drawn twice, a pixel apart.</summary>
    public bool HasBold { get; }

    /// <summary>The rasterised size of the regular face, in pixels.</summary>
    public int BaseSize => _regular.BaseSize;

    /// <summary>How far the pen moves after <paramref name="codepoint"/> at <paramref name="size"/> pixels.</summary>
    public unsafe float Advance(int codepoint, float size, bool bold)
    {
        ref readonly Font font = ref Face(bold);
        int index = GlyphIndex(codepoint, bold);
        GlyphInfo glyph = font.Glyphs[index];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width + glyph.OffsetX;
        return advance * size / font.BaseSize;
    }

    /// <summary>Distance between two lines of text at <paramref name="size"/> pixels.</summary>
    public static float LineHeight(float size) => size * LineHeightFactor;

    internal ref readonly Font Face(bool bold) => ref bold ? ref _bold : ref _regular;

    internal int GlyphIndex(int codepoint, bool bold)
    {
        Dictionary<int, int> glyphs = bold ? _boldGlyphs : _regularGlyphs;
        if (glyphs.TryGetValue(codepoint, out int index))
        {
            return index;
        }
        return glyphs.TryGetValue('?', out index) ? index : 0;
    }

    /// <summary>The codepoints rasterised into the atlas: printable ASCII, Latin-1 and the punctuation UI text uses.</summary>
    internal static int[] LoadedCodepoints()
    {
        var codepoints = new List<int>(200);
        for (int c = 32; c <= 126; c++)
        {
            codepoints.Add(c);
        }
        for (int c = 160; c <= 255; c++)
        {
            codepoints.Add(c);
        }
        // Dashes, quotes, bullet, ellipsis, euro, multiplication sign, arrows, check mark, star.
        codepoints.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x00D7, 0x2190, 0x2192, 0x2713, 0x2605]);
        return [.. codepoints.Distinct()];
    }

    private static unsafe Dictionary<int, int> IndexGlyphs(Font font)
    {
        var map = new Dictionary<int, int>(font.GlyphCount);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            map.TryAdd(font.Glyphs[i].Value, i);
        }
        return map;
    }
}
