using Swivel.Engine.Content;

namespace Swivel.Engine.Audio;

/// <summary>
/// A tree of named groups that sources output to, with a volume per group that snapshots set, at once or moving
/// linearly over real time. Groups are listed by path, each parent before its children, and keep that order:
/// <c>{ "assetType": "AudioMixer", "_groups": ["Master", "Master/Music", "Master/SFX"] }</c>, or
/// <c>new AudioMixer("Mixer", "Master", "Master/Music", "Master/SFX")</c>. All groups start at full volume.
/// </summary>
public sealed class AudioMixer : DataAsset, IContentValidation
{
    private string _name = "";
    private List<string> _groups = new();

    [NotContent] private AudioMixerGroup[] _built = [];
    [NotContent] private float[] _volume = [];
    [NotContent] private float[] _from = [];
    [NotContent] private float[] _to = [];
    [NotContent] private double _elapsed;
    [NotContent] private double _duration;
    [NotContent] private bool _linked;

    /// <summary>An empty mixer; content loading fills it.</summary>
    public AudioMixer()
    {
    }

    /// <summary>A mixer made in code from group paths, each parent before its children ("Master", "Master/Music").</summary>
    /// <exception cref="ArgumentException">A path repeats a name, names a parent not listed before it, or is empty.</exception>
    public AudioMixer(string name, params string[] groupPaths)
    {
        _name = name;
        _groups = groupPaths.ToList();
        if (Link() is { } problem)
            throw new ArgumentException($"mixer '{name}': {problem}", nameof(groupPaths));
    }

    /// <summary>The game's usual mixer: Master, with Music and SFX under it.</summary>
    public static AudioMixer CreateStandard(string name = "Mixer") => new(name, "Master", "Master/Music", "Master/SFX");

    /// <summary>The authored name, else the last part of the resource path.</summary>
    public string Name => _name.Length > 0 ? _name : ResourcePath.Length > 0 ? ResourcePath[(ResourcePath.LastIndexOf('/') + 1)..] : "Mixer";

    /// <summary>Every group in the mixer's order.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups
    {
        get
        {
            EnsureLinked();
            return _built;
        }
    }

    /// <summary>The snapshot last switched to; null before the first switch.</summary>
    public AudioMixerSnapshot? CurrentSnapshot { get; private set; }

    /// <summary>True while volumes are moving towards a snapshot.</summary>
    public bool IsTransitioning { get; private set; }

    /// <summary>The group of that name, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        EnsureLinked();
        foreach (var g in _built)
            if (g.Name == name)
                return g;
        return null;
    }

    /// <summary>The group of that name.</summary>
    /// <exception cref="ArgumentException">The mixer has no such group.</exception>
    public AudioMixerGroup Group(string name) =>
        FindGroup(name) ?? throw new ArgumentException($"mixer '{Name}' has no group '{name}' (it has {GroupList()})", nameof(name));

    /// <summary>
    /// The groups a path matches, in the mixer's order: the empty path matches every group; otherwise a group
    /// matches when its path or its name is the given text, and so does every group below a match.
    /// </summary>
    public List<AudioMixerGroup> FindMatchingGroups(string path)
    {
        EnsureLinked();
        var result = new List<AudioMixerGroup>();
        foreach (var g in _built)
            if (path.Length == 0 || Matches(g, path))
                result.Add(g);
        return result;

        static bool Matches(AudioMixerGroup g, string path)
        {
            for (var a = g; a is not null; a = a.Parent)
                if (a.Path == path || a.Name == path)
                    return true;
            return false;
        }
    }

    /// <summary>The current volume of a group by name.</summary>
    public float GetVolume(string groupName) => Group(groupName).Volume;

    /// <summary>
    /// Moves every group's volume to the snapshot's over <paramref name="seconds"/> of real time (0 or less: at once),
    /// linearly from where the volumes are now. A later switch starts from wherever an earlier one had got to.
    /// </summary>
    /// <exception cref="ArgumentException">The snapshot names a group this mixer does not have.</exception>
    public void TransitionTo(AudioMixerSnapshot snapshot, float seconds)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        EnsureLinked();
        foreach (var group in snapshot.Groups)
            if (FindGroup(group) is null)
                throw new ArgumentException($"snapshot '{snapshot.Name}' sets group '{group}', which mixer '{Name}' does not have (it has {GroupList()})", nameof(snapshot));
        CurrentSnapshot = snapshot;
        for (var i = 0; i < _built.Length; i++)
        {
            _from[i] = _volume[i];
            _to[i] = snapshot.VolumeOf(_built[i].Name);
        }
        if (!(seconds > 0f))
        {
            _to.CopyTo(_volume, 0);
            IsTransitioning = false;
            return;
        }
        _elapsed = 0;
        _duration = seconds;
        if (!IsTransitioning)
        {
            IsTransitioning = true;
            Runtime.CurrentOrNull?.Audio.TrackTransition(this);
        }
    }

    /// <summary>Advances a running transition by real seconds; false once it has arrived.</summary>
    internal bool Advance(double seconds)
    {
        if (!IsTransitioning)
            return false;
        _elapsed += seconds;
        if (_elapsed >= _duration)
        {
            _to.CopyTo(_volume, 0);
            IsTransitioning = false;
            return false;
        }
        var t = (float)(_elapsed / _duration);
        for (var i = 0; i < _volume.Length; i++)
            _volume[i] = _from[i] + (_to[i] - _from[i]) * t;
        return true;
    }

    /// <summary>Drops a running transition where it is (the runtime that stepped it is going away).</summary>
    internal void HaltTransition() => IsTransitioning = false;

    internal float VolumeAt(int index) => _volume[index];

    public string? ValidateContent() => Link();

    private void EnsureLinked()
    {
        if (!_linked && Link() is { } problem)
            throw new InvalidOperationException($"mixer '{Name}': {problem}");
    }

    /// <summary>Builds the group tree from the authored paths; returns what is wrong, or null.</summary>
    private string? Link()
    {
        var built = new List<AudioMixerGroup>();
        foreach (var path in _groups)
        {
            if (string.IsNullOrWhiteSpace(path) || path.StartsWith('/') || path.EndsWith('/') || path.Contains("//"))
                return $"'{path}' is not a group path (names separated by '/', e.g. \"Master/Music\")";
            var cut = path.LastIndexOf('/');
            var name = path[(cut + 1)..];
            if (built.Any(g => g.Name == name))
                return $"two groups are named '{name}'";
            AudioMixerGroup? parent = null;
            if (cut > 0)
            {
                var parentPath = path[..cut];
                parent = built.FirstOrDefault(g => g.Path == parentPath);
                if (parent is null)
                    return $"group '{path}' comes before its parent '{parentPath}' (list each parent first)";
            }
            built.Add(new AudioMixerGroup(this, name, path, parent, built.Count));
        }
        if (built.Count == 0)
            return "a mixer needs at least one group (\"_groups\": [\"Master\", \"Master/Music\", ...])";
        _built = built.ToArray();
        _volume = Enumerable.Repeat(1f, _built.Length).ToArray();
        _from = new float[_built.Length];
        _to = new float[_built.Length];
        _linked = true;
        return null;
    }

    private string GroupList() => string.Join(", ", _built.Select(g => g.Name));

    public override string ToString() => Name;
}
