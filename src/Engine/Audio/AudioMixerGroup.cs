namespace Swivel.Engine.Audio;

/// <summary>
/// A named bus of an <see cref="AudioMixer"/>: sources that output to it are scaled by its volume and by the volumes
/// of the groups above it. Its volume is set by the mixer's snapshots.
/// </summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, string path, AudioMixerGroup? parent, int index)
    {
        Mixer = mixer;
        Name = name;
        Path = path;
        Parent = parent;
        Index = index;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>The group's place in the tree, e.g. "Master/Music".</summary>
    public string Path { get; }

    /// <summary>The group above this one; null for a top group (the master).</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>Position in the mixer's group order.</summary>
    public int Index { get; }

    /// <summary>The group's own volume now, in [0, 1].</summary>
    public float Volume => Mixer.VolumeAt(Index);

    /// <summary>The group's volume times the volumes of every group above it.</summary>
    public float EffectiveVolume
    {
        get
        {
            var v = 1f;
            for (var g = this; g is not null; g = g.Parent)
                v *= Mixer.VolumeAt(g.Index);
            return v;
        }
    }

    public override string ToString() => $"{Mixer.Name}/{Path}";
}
