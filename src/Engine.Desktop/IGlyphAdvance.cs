namespace Swivel.Engine.Desktop;

/// <summary>Pen advance of a glyph at the size being laid out; a struct implementation keeps layout free of allocation and testable without a window.</summary>
internal interface IGlyphAdvance
{
    float Advance(int codepoint, bool bold);
}
