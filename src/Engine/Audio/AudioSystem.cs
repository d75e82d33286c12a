using System.Numerics;
using Swivel.Engine.Content;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Audio;

/// <summary>
/// The audio model of one runtime: it steps every sounding <see cref="AudioSource"/> and every mixer transition in
/// real time once a frame, makes temporary sounds, and passes what must be heard to a device (<see cref="Backend"/>);
/// with none attached everything keeps its state and plays silently. It also teaches the content library to load
/// <see cref="AudioClip"/> fields by resource path ("Sounds/ui_click") and <see cref="AudioMixerGroup"/> fields by the
/// mixer's resource path and the group's name ("Audio/Mixer/SFX").
/// </summary>
public sealed class AudioSystem
{
    /// <summary>The name of the objects <see cref="PlayAtPoint"/> makes.</summary>
    public const string TemporarySoundName = "Temporary sound";

    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioSource> _ended = new();
    private readonly List<AudioMixer> _transitions = new();
    private IAudioBackend _backend = NullAudioBackend.Instance;
    private int _voiceCounter;

    internal AudioSystem(Runtime runtime)
    {
        Runtime = runtime;
        var content = runtime.Content;
        content.RegisterPathLoader(typeof(AudioClip), path => AudioClip.LoadFromContent(content, path));
        content.RegisterPathLoader(typeof(AudioMixerGroup), LoadGroup);
    }

    internal Runtime Runtime { get; }

    /// <summary>
    /// The device voices play on; <see cref="NullAudioBackend"/> until the host attaches one. Swapping it moves every
    /// playing voice to the new device at its current position. The host owns the device and releases it.
    /// </summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            var next = value ?? NullAudioBackend.Instance;
            if (ReferenceEquals(next, _backend))
                return;
            var previous = _backend;
            _backend = next;
            foreach (var source in _sources)
                source.MoveVoices(previous, next);
        }
    }

    /// <summary>Sources being stepped now (sounding or paused).</summary>
    public int SoundingSourceCount => _sources.Count;

    /// <summary>
    /// Plays <paramref name="clip"/> once from a new object at <paramref name="position"/> in the active scene; the object
    /// destroys itself when the sound has ended (or was stopped). Returns the object's source.
    /// </summary>
    public AudioSource PlayAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var obj = new SceneObject(TemporarySoundName) { Position = position };
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.DestroyWhenSilent = true;
        source.Play();
        return source;
    }

    /// <summary>Steps sources and transitions by real seconds (audio ignores the time scale); allocation-free once warm.</summary>
    internal void Update(float unscaledDelta)
    {
        double seconds = unscaledDelta;
        var frame = Runtime.Clock.FrameCount;
        for (var i = _transitions.Count - 1; i >= 0; i--)
            if (!_transitions[i].Advance(seconds))
                _transitions.RemoveAt(i);

        var backend = _backend;
        for (var i = 0; i < _sources.Count; i++)
            if (_sources[i].Advance(seconds, frame, backend))
                _ended.Add(_sources[i]);

        // Notices go out before the silent sources are dropped, so a handler that plays again keeps its source stepped.
        for (var i = 0; i < _ended.Count; i++)
            _ended[i].RaiseEnded();
        _ended.Clear();

        var kept = 0;
        for (var i = 0; i < _sources.Count; i++)
        {
            var source = _sources[i];
            if (source.IsSounding)
            {
                _sources[kept++] = source;
                continue;
            }
            source.Tracked = false;
            if (source.DestroyWhenSilent && source.IsAlive)
                SceneObject.Destroy(source.SceneObject);
        }
        _sources.RemoveRange(kept, _sources.Count - kept);
    }

    /// <summary>Silences every voice and drops every transition (runtime shutdown); the device stays the host's.</summary>
    internal void Dispose()
    {
        foreach (var source in _sources)
        {
            source.Stop();
            source.Tracked = false;
        }
        _sources.Clear();
        foreach (var mixer in _transitions)
            mixer.HaltTransition();
        _transitions.Clear();
        _backend = NullAudioBackend.Instance;
    }

    internal int NextVoice() => ++_voiceCounter;

    internal void Track(AudioSource source)
    {
        if (source.Tracked)
            return;
        source.Tracked = true;
        _sources.Add(source);
    }

    internal void TrackTransition(AudioMixer mixer)
    {
        if (!_transitions.Contains(mixer))
            _transitions.Add(mixer);
    }

    private AudioMixerGroup LoadGroup(string path)
    {
        var cut = path.LastIndexOf('/');
        if (cut <= 0 || cut == path.Length - 1)
            throw new ArgumentException($"'{path}' does not name a mixer group: write the mixer's resource path, '/', and the group's name (\"Audio/Mixer/SFX\")");
        var mixerPath = path[..cut];
        var name = path[(cut + 1)..];
        var mixer = Runtime.Content.LoadAsset<AudioMixer>(mixerPath);
        return mixer.FindGroup(name)
            ?? throw new ContentException(Runtime.Content.FileOf(mixerPath), "/_groups", $"mixer '{mixer.Name}' has no group '{name}'");
    }
}
