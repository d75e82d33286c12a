using Swivel.Engine.Content;

namespace Swivel.Engine.Animation;

/// <summary>One named state of a controller: the clip it plays, its own speed factor and its transitions.</summary>
public sealed class AnimationState
{
    [NotContent] private string? _hashedName;
    [NotContent] private int _hash;
    [NotContent] private string? _hashedLayer;
    [NotContent] private string? _hashedLayerName;
    [NotContent] private int _pathHash;

    /// <summary>The short name, unique within the controller.</summary>
    public string Name { get; set; } = "";

    /// <summary>The clip played; a state without one counts as a zero-length clip.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Multiplies the controller's speed while this state plays.</summary>
    public float Speed { get; set; } = 1f;

    public List<StateTransition> Transitions { get; set; } = new();

    /// <summary>The hash of <see cref="Name"/> (see <see cref="StateHash"/>).</summary>
    public int NameHash
    {
        get
        {
            if (!ReferenceEquals(_hashedName, Name))
            {
                _hash = StateHash.Of(Name);
                _hashedName = Name;
            }
            return _hash;
        }
    }

    /// <summary>The hash of "layer.Name".</summary>
    public int PathHash(string layer)
    {
        if (!ReferenceEquals(_hashedLayer, layer) || !ReferenceEquals(_hashedLayerName, Name))
        {
            _pathHash = StateHash.OfPath(layer, Name);
            _hashedLayer = layer;
            _hashedLayerName = Name;
        }
        return _pathHash;
    }
}
