namespace Swivel.Engine.Animation;

/// <summary>What a controller's layer is playing now: the state, its hashes, its normalized time and its clip.</summary>
public readonly struct AnimationStateInfo
{
    private readonly string _layer;

    internal AnimationStateInfo(AnimationState? state, string layer, float normalizedTime)
    {
        State = state;
        _layer = layer;
        NormalizedTime = normalizedTime;
    }

    /// <summary>The state itself; null when the controller has no states.</summary>
    public AnimationState? State { get; }

    public bool IsValid => State is not null;

    public string Name => State?.Name ?? "";

    /// <summary>Hash of the short name; 0 when there is no state.</summary>
    public int ShortNameHash => State?.NameHash ?? 0;

    /// <summary>Hash of "layer.name"; 0 when there is no state.</summary>
    public int FullPathHash => State?.PathHash(_layer) ?? 0;

    /// <summary>Plays so far: the integer part counts completed plays (loops), the fraction is the way through the current one.</summary>
    public float NormalizedTime { get; }

    /// <summary>The clip's length in seconds; 0 for a state without a clip.</summary>
    public float Length => State?.Clip?.Length ?? 0f;

    public bool Loop => State?.Clip?.Loop ?? false;

    /// <summary>True when <paramref name="name"/> is this state's short name or its full path ("layer.name").</summary>
    public bool IsName(string name) =>
        State is not null && name is not null && (name == State.Name || StateHash.IsPath(name, _layer, State.Name));
}
