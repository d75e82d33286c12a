namespace Swivel.Engine.Desktop;

/// <summary>The look of a camera-facing particle quad.</summary>
public enum BillboardStyle
{
    /// <summary>A round dot fading softly to its edge (puffs, sparks, spray).</summary>
    SoftDot,
    /// <summary>A flat square (confetti, shards, paper).</summary>
    Square,
}
