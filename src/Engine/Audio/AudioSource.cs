using Swivel.Engine.Content;
using Swivel.Engine.Scene;
using Swivel.Engine.Services;

namespace Swivel.Engine.Audio;

/// <summary>
/// Plays clips on its object: one main clip (play, play after a delay, pause, resume, stop, loop) and any number of
/// one-shots layered over it. Its state (playing, position, delay) is exact and advances in real time in the audio
/// update, faster or slower with the pitch, whether or not a device is attached; the time scale does not touch it.
/// The sound is heard at volume x the output group's chain of volumes. Switching the source off stops it.
/// </summary>
public sealed class AudioSource : Component, IContentValidation
{
    /// <summary>Highest pitch (playback speed); 0 holds the position.</summary>
    public const float MaxPitch = 3f;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private AudioMixerGroup? _output;
    private bool _playWhenSwitchedOn;

    [NotContent] private MainVoice _state;
    [NotContent] private bool _paused;
    [NotContent] private double _position;
    [NotContent] private double _delay;
    [NotContent] private long _startFrame = -1;
    [NotContent] private int _voice;
    [NotContent] private float _sentVolume;
    [NotContent] private float _sentPitch;
    [NotContent] private bool _sentLoop;
    [NotContent] private AudioSystem? _system;
    private readonly List<OneShot> _oneShots = new();

    /// <summary>Set while the audio system steps this source.</summary>
    [NotContent] internal bool Tracked;

    /// <summary>A temporary sound: its object is destroyed once the source falls silent.</summary>
    [NotContent] internal bool DestroyWhenSilent;

    private enum MainVoice
    {
        Stopped,
        Delayed,
        Playing,
    }

    private struct OneShot
    {
        public int Voice;
        public AudioClip Clip;
        public float Scale;
        public double Position;
        public long StartFrame;
        public float SentVolume;
        public float SentPitch;
    }

    /// <summary>Raised in the audio update when the main clip has played to its end (not on <see cref="Stop"/>; a looping clip never ends).</summary>
    public event Action<AudioSource>? Ended;

    /// <summary>The main clip. Changing it while the main clip plays stops that (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            if (_state != MainVoice.Stopped)
                StopMain();
            _clip = value;
            _position = 0;
        }
    }

    /// <summary>Volume in [0, 1]; values outside are clamped.</summary>
    public float Volume
    {
        get => Math.Clamp(_volume, 0f, 1f);
        set => _volume = Math.Clamp(CheckNumber(value, nameof(Volume)), 0f, 1f);
    }

    /// <summary>Playback speed in [0, <see cref="MaxPitch"/>]: 2 plays twice as fast (and an octave higher); it applies to the one-shots too.</summary>
    public float Pitch
    {
        get => Math.Clamp(_pitch, 0f, MaxPitch);
        set => _pitch = Math.Clamp(CheckNumber(value, nameof(Pitch)), 0f, MaxPitch);
    }

    /// <summary>Whether the main clip starts over at its end instead of stopping.</summary>
    public bool Loop { get => _loop; set => _loop = value; }

    /// <summary>The mixer group the source plays through; null plays straight to the device at the source's volume.</summary>
    public AudioMixerGroup? Output { get => _output; set => _output = value; }

    /// <summary>Whether the main clip starts each time the source is switched on.</summary>
    public bool PlayWhenSwitchedOn { get => _playWhenSwitchedOn; set => _playWhenSwitchedOn = value; }

    /// <summary>The volume heard: <see cref="Volume"/> x the output group's volume and those of the groups above it.</summary>
    public float EffectiveVolume => Volume * (_output?.EffectiveVolume ?? 1f);

    /// <summary>True while the main clip plays or waits out its delay, or a one-shot plays, and the source is not paused.</summary>
    public bool IsPlaying => !_paused && IsSounding;

    /// <summary>True while paused with something to resume.</summary>
    public bool IsPaused => _paused;

    /// <summary>True while the main clip waits out the delay of <see cref="PlayDelayed"/>.</summary>
    public bool IsWaitingForDelay => _state == MainVoice.Delayed;

    /// <summary>
    /// Position of the main clip in seconds of the clip. Setting it seeks (clamped to the clip); set while stopped,
    /// it is where the next <see cref="Play"/> starts. It is back at 0 after a stop or the clip's end.
    /// </summary>
    public float Time
    {
        get => (float)_position;
        set
        {
            var length = _clip?.LengthSeconds ?? 0;
            _position = Math.Clamp((double)CheckNumber(value, nameof(Time)), 0, length);
            if (_state == MainVoice.Playing)
            {
                _startFrame = CurrentFrame();
                RestartMainVoice();
            }
        }
    }

    /// <summary>Position of the main clip in sample frames of the clip's rate.</summary>
    public long TimeSamples
    {
        get => _clip is null ? 0 : (long)Math.Round(_position * _clip.SampleRate);
        set
        {
            if (_clip is not null)
                Time = (float)(value / (double)_clip.SampleRate);
        }
    }

    /// <summary>One-shots playing now.</summary>
    public int OneShotCount => _oneShots.Count;

    internal bool IsSounding => _state != MainVoice.Stopped || _oneShots.Count > 0;

    /// <summary>Starts the main clip now, from the beginning if it was already playing or paused.</summary>
    public void Play() => Start(0);

    /// <summary>
    /// Starts the main clip after a delay of <paramref name="delaySamples"/> sample frames of the clip's rate
    /// (44100 at 44.1 kHz is one second of real time, whatever the pitch). <see cref="IsPlaying"/> is true during the delay.
    /// </summary>
    public void PlayDelayed(ulong delaySamples) => Start(delaySamples);

    /// <summary>
    /// Layers <paramref name="clip"/> over whatever the source plays, once, at <paramref name="volumeScale"/> (clamped to
    /// [0, 1]) x the source's effective volume and at the source's pitch; the main clip is not stopped. On a paused
    /// source the one-shot waits for <see cref="Resume"/>.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var scale = Math.Clamp(CheckNumber(volumeScale, nameof(volumeScale)), 0f, 1f);
        if (!CanPlay(nameof(PlayOneShot)))
            return;
        var system = Attach();
        var shot = new OneShot
        {
            Voice = system.NextVoice(),
            Clip = clip,
            Scale = scale,
            StartFrame = CurrentFrame(),
            SentVolume = EffectiveVolume * scale,
            SentPitch = Pitch,
        };
        system.Backend.StartVoice(shot.Voice, clip, 0, shot.SentVolume, shot.SentPitch, loop: false);
        if (_paused)
            system.Backend.PauseVoice(shot.Voice);
        _oneShots.Add(shot);
    }

    /// <summary>Holds the main clip, its delay and the one-shots where they are.</summary>
    public void Pause()
    {
        if (_paused || !IsSounding)
            return;
        _paused = true;
        ForEachVoice(static (backend, voice) => backend.PauseVoice(voice));
    }

    /// <summary>Continues after <see cref="Pause"/>.</summary>
    public void Resume()
    {
        if (!_paused)
            return;
        _paused = false;
        ForEachVoice(static (backend, voice) => backend.ResumeVoice(voice));
    }

    /// <summary>Stops the main clip and every one-shot; the position goes back to 0.</summary>
    public void Stop()
    {
        StopMain();
        var backend = _system?.Backend;
        foreach (var shot in _oneShots)
            backend?.StopVoice(shot.Voice);
        _oneShots.Clear();
        _paused = false;
        _position = 0;
    }

    protected override void OnSwitchedOn()
    {
        if (_playWhenSwitchedOn && _clip is not null)
            Play();
    }

    protected override void OnSwitchedOff() => Stop();

    public string? ValidateContent()
    {
        if (!float.IsFinite(_volume))
            return "_volume must be a number (it is clamped to 0..1)";
        if (!float.IsFinite(_pitch))
            return $"_pitch must be a number (it is clamped to 0..{MaxPitch})";
        return null;
    }

    // ---- stepping (the audio system's update) ----

    /// <summary>Advances by real seconds; true when the main clip reached its end in this step.</summary>
    internal bool Advance(double seconds, long frame, IAudioBackend backend)
    {
        if (_paused)
            return false;
        var pitch = Pitch;
        var ended = false;
        if (_state == MainVoice.Delayed && _startFrame != frame)
        {
            _delay -= seconds;
            if (_delay <= 0)
            {
                // The part of the step after the delay ran out already played.
                _position = -_delay * pitch;
                _delay = 0;
                _state = MainVoice.Playing;
            }
        }
        else if (_state == MainVoice.Playing && _startFrame != frame)
        {
            _position += seconds * pitch;
        }

        if (_state == MainVoice.Playing)
        {
            var length = _clip!.LengthSeconds;
            if (_position >= length)
            {
                if (!_loop)
                {
                    StopMain();
                    _position = 0;
                    ended = true;
                }
                else
                {
                    _position = length > 0 ? _position % length : 0;
                }
            }
        }
        if (_state == MainVoice.Playing)
        {
            var volume = EffectiveVolume;
            if (_voice == 0)
                StartMainVoice(backend);
            else if (volume != _sentVolume || pitch != _sentPitch || _loop != _sentLoop)
            {
                backend.UpdateVoice(_voice, volume, pitch, _loop);
                _sentVolume = volume;
                _sentPitch = pitch;
                _sentLoop = _loop;
            }
        }

        if (_oneShots.Count > 0)
            AdvanceOneShots(seconds, frame, backend, pitch);
        return ended;
    }

    private void AdvanceOneShots(double seconds, long frame, IAudioBackend backend, float pitch)
    {
        var volume = EffectiveVolume;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            if (shot.StartFrame != frame)
                shot.Position += seconds * pitch;
            if (shot.Position >= shot.Clip.LengthSeconds)
            {
                backend.StopVoice(shot.Voice);
                _oneShots.RemoveAt(i);
                continue;
            }
            var shotVolume = volume * shot.Scale;
            if (shotVolume != shot.SentVolume || pitch != shot.SentPitch)
            {
                backend.UpdateVoice(shot.Voice, shotVolume, pitch, loop: false);
                shot.SentVolume = shotVolume;
                shot.SentPitch = pitch;
            }
            _oneShots[i] = shot;
        }
    }

    internal void RaiseEnded() => Ended?.Invoke(this);

    /// <summary>Moves every voice to another device: stopped on the old one, started on the new one where the model is.</summary>
    internal void MoveVoices(IAudioBackend from, IAudioBackend to)
    {
        if (_voice != 0)
        {
            from.StopVoice(_voice);
            StartMainVoice(to);
            if (_paused)
                to.PauseVoice(_voice);
        }
        for (var i = 0; i < _oneShots.Count; i++)
        {
            var shot = _oneShots[i];
            from.StopVoice(shot.Voice);
            shot.Voice = _system!.NextVoice();
            to.StartVoice(shot.Voice, shot.Clip, shot.Position, shot.SentVolume, shot.SentPitch, loop: false);
            if (_paused)
                to.PauseVoice(shot.Voice);
            _oneShots[i] = shot;
        }
    }

    // ---- helpers ----

    private void Start(ulong delaySamples)
    {
        if (_clip is null || !CanPlay(nameof(Play)))
            return;
        var system = Attach();
        var restart = _state != MainVoice.Stopped || _paused;
        StopMain();
        if (restart)
            _position = 0;
        if (_paused)
        {
            _paused = false;
            foreach (var shot in _oneShots)
                system.Backend.ResumeVoice(shot.Voice);
        }
        _startFrame = CurrentFrame();
        _delay = delaySamples / (double)_clip.SampleRate;
        if (_delay > 0)
        {
            _state = MainVoice.Delayed;
            return;
        }
        _state = MainVoice.Playing;
        StartMainVoice(system.Backend);
    }

    private void StartMainVoice(IAudioBackend backend)
    {
        _voice = _system!.NextVoice();
        _sentVolume = EffectiveVolume;
        _sentPitch = Pitch;
        _sentLoop = _loop;
        backend.StartVoice(_voice, _clip!, _position, _sentVolume, _sentPitch, _sentLoop);
    }

    private void RestartMainVoice()
    {
        if (_voice == 0 || _system is null)
            return;
        _system.Backend.StopVoice(_voice);
        StartMainVoice(_system.Backend);
        if (_paused)
            _system.Backend.PauseVoice(_voice);
    }

    private void StopMain()
    {
        if (_voice != 0)
            _system?.Backend.StopVoice(_voice);
        _voice = 0;
        _state = MainVoice.Stopped;
        _delay = 0;
        if (_oneShots.Count == 0)
            _paused = false;
    }

    private void ForEachVoice(Action<IAudioBackend, int> action)
    {
        if (_system is null)
            return;
        if (_voice != 0)
            action(_system.Backend, _voice);
        foreach (var shot in _oneShots)
            action(_system.Backend, shot.Voice);
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled)
            return true;
        Log.Warning($"{what} ignored: the audio source on '{Name}' is switched off or destroyed", this);
        return false;
    }

    private AudioSystem Attach()
    {
        _system ??= Runtime.Current.Audio;
        _system.Track(this);
        return _system;
    }

    private long CurrentFrame() => Runtime.CurrentOrNull?.Clock.FrameCount ?? 0;

    private static float CheckNumber(float value, string name) =>
        float.IsNaN(value) ? throw new ArgumentException($"{name} must be a number, not NaN", name) : value;
}
