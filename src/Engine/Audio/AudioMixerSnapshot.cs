using Swivel.Engine.Content;

namespace Swivel.Engine.Audio;

/// <summary>
/// A saved state of a mixer: a volume in [0, 1] per group, by group name; groups it does not list are at full volume.
/// Authored as a data asset, e.g. <c>{ "assetType": "AudioMixerSnapshot", "_volumes": { "Music": 0, "SFX": 1 } }</c>,
/// or built in code. Switched to with <see cref="AudioMixer.TransitionTo"/>.
/// </summary>
public sealed class AudioMixerSnapshot : DataAsset, IContentValidation
{
    private string _name = "";
    private Dictionary<string, float> _volumes = new(StringComparer.Ordinal);

    /// <summary>An empty snapshot (every group at full volume); content loading fills it.</summary>
    public AudioMixerSnapshot()
    {
    }

    /// <summary>A snapshot made in code; volumes are clamped to [0, 1].</summary>
    public AudioMixerSnapshot(string name, params (string Group, float Volume)[] volumes)
    {
        _name = name;
        foreach (var (group, volume) in volumes)
        {
            if (float.IsNaN(volume))
                throw new ArgumentException($"snapshot '{name}': the volume of '{group}' is not a number", nameof(volumes));
            _volumes[group] = volume;
        }
    }

    /// <summary>The authored name, else the last part of the resource path.</summary>
    public string Name => _name.Length > 0 ? _name : ResourcePath.Length > 0 ? ResourcePath[(ResourcePath.LastIndexOf('/') + 1)..] : "Snapshot";

    /// <summary>The groups this snapshot sets, by name.</summary>
    public IEnumerable<string> Groups => _volumes.Keys;

    /// <summary>The volume this snapshot gives a group (clamped to [0, 1]; 1 for a group it does not list).</summary>
    public float VolumeOf(string groupName) => _volumes.TryGetValue(groupName, out var v) ? Math.Clamp(v, 0f, 1f) : 1f;

    public string? ValidateContent()
    {
        foreach (var (group, volume) in _volumes)
            if (!float.IsFinite(volume))
                return $"the volume of '{group}' must be a number (it is clamped to 0..1)";
        return null;
    }

    public override string ToString() => Name;
}
