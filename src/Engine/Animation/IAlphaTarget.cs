namespace Swivel.Engine.Animation;

/// <summary>Something whose opacity a clip's alpha track drives (a UI group fading its children).</summary>
public interface IAlphaTarget
{
    /// <summary>Opacity, 0 (invisible) to 1 (opaque).</summary>
    float Alpha { get; set; }
}
