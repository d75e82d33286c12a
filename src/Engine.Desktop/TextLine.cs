namespace Swivel.Engine.Desktop;

/// <summary>One laid-out line: source indices [<see cref="Start"/>, <see cref="End"/>) and its width in pixels.</summary>
internal readonly record struct TextLine(int Start, int End, float Width);
