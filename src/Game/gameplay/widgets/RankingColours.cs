using Swivel.Engine.Mathematics;

namespace TRGameplay;

/// <summary>The named default colours of the ranking widgets.</summary>
internal static class RankingColours
{
    public static readonly Rgba BLACK = new(0f, 0f, 0f, 1f);
    public static readonly Rgba GREY = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Rgba YELLOW = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Rgba MAGENTA = new(1f, 0f, 1f, 1f);
}
