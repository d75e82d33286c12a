namespace Swivel.Engine.Animation;

/// <summary>One keyframed curve of a clip: which object (a path below the animated object) and which property it drives.</summary>
public sealed class AnimationTrack
{
    /// <summary>Path from the animated object to the target, "a/b"; empty for the animated object itself.</summary>
    public string Path { get; set; } = "";

    public AnimatedProperty Property { get; set; }

    /// <summary>The value over clip time in seconds.</summary>
    public Curve? Curve { get; set; }
}
