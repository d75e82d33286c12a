using Swivel.Engine.Animation;

namespace TRCore.UI;

/// <summary>One state a <see cref="UIAnimator"/> can play: the controller state's name, its position flags and its cached name hash.</summary>
public class UIAnimState
{
    /// <summary>The name of the controller state.</summary>
    public string animationName = "";

    /// <summary>The state's animated local position is an offset from where the object stood when it was started.</summary>
    public bool isPositionRelative;

    /// <summary>The state blends from the start position into its animated position over its first play.</summary>
    public bool overrideFirstPosition;

    /// <summary>The cached state-name hash; -1 until first asked for.</summary>
    public int animationNameHash = -1;

    /// <summary>The state-name hash of <see cref="animationName"/>, computed once and cached.</summary>
    public int GetAnimNameHash()
    {
        if (animationNameHash == -1)
            animationNameHash = StateHash.Of(animationName ?? "");
        return animationNameHash;
    }
}
