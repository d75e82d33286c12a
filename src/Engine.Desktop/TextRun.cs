using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>A stretch of visible characters of one style: <see cref="Start"/> and <see cref="Length"/> index the source string, so no substring is made.</summary>
public readonly record struct TextRun(int Start, int Length, bool Bold, bool Italic, bool HasColour, Color Colour)
{
    /// <summary>One plain run covering all of <paramref name="text"/>.</summary>
    public static TextRun Plain(string text) => new(0, text.Length, false, false, false, default);

    /// <summary>Index just past the run's last character.</summary>
    public int End => Start + Length;
}
