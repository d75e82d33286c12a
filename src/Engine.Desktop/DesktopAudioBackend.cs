using Swivel.Engine.Audio;

namespace Swivel.Engine.Desktop;

/// <summary>
/// Plays the audio model's voices on raylib's device: long clips (music) as streams, short ones as sounds with a
/// small pool of aliases per clip so that overlapping one-shots layer. Without a ready device nothing is loaded.
/// </summary>
public sealed class DesktopAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Clips at least this long stream from disk instead of being decoded into memory.</summary>
    public const double StreamFromSeconds = 10.0;

    private readonly DesktopAudio _audio;
    private readonly AudioSystem _system;
    private readonly Dictionary<string, List<SoundHandle>> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MusicHandle> _music = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = new();

    /// <summary>
    /// One of the two handles is left at its default, so Music.IsLoaded tells the later calls which
    /// kind the voice plays.
    /// </summary>
    private readonly record struct Voice(SoundHandle Sound, MusicHandle Music);

    public DesktopAudioBackend(DesktopAudio audio, Runtime runtime)
    {
        _audio = audio;
        _system = runtime.Audio;
        // Without a device the system keeps the backend it already had.
        if (audio.IsReady)
            _system.Backend = this;
    }

    /// <summary>
    /// Opens the gate's device if it was made to open later, and once the device is ready plays every voice on it from
    /// where the voices are (they were kept, silent, until then).
    /// </summary>
    public void OpenDevice()
    {
        _audio.Open();
        if (_audio.IsReady)
            _system.Backend = this;
    }

    public void StartVoice(int voice, AudioClip clip, double position, float volume, float pitch, bool loop)
    {
        // Returning before the table is written makes later calls for this voice number no-ops.
        if (!_audio.IsReady || string.IsNullOrEmpty(clip.FilePath) || !File.Exists(clip.FilePath))
            return;
        // A clip of exactly 10.0 seconds streams; one of 9.9 is decoded into memory.
        if (clip.LengthSeconds >= StreamFromSeconds)
        {
            if (!_music.TryGetValue(clip.FilePath, out var music))
                _music[clip.FilePath] = music = _audio.LoadMusic(clip.FilePath, loop);
            _audio.SetVolume(music, volume);
            _audio.SetPitch(music, pitch);
            _audio.Play(music);
            _voices[voice] = new Voice(default, music);
            return;
        }
        var sound = FreeSound(clip.FilePath);
        _audio.SetVolume(sound, volume);
        _audio.SetPitch(sound, pitch);
        _audio.Play(sound);
        _voices[voice] = new Voice(sound, default);
    }

    private SoundHandle FreeSound(string path)
    {
        if (!_sounds.TryGetValue(path, out var pool))
        {
            pool = new List<SoundHandle> { _audio.LoadSound(path) };
            _sounds[path] = pool;
        }
        // A sound is free only when it is silent and no voice holds it. A paused sound is not
        // playing but still belongs to its voice, so the table check keeps it from being taken.
        foreach (var s in pool)
            if (!_audio.IsPlaying(s) && !_voices.ContainsValue(new Voice(s, default)))
                return s;
        // With one sound held by a voice, the next overlapping start adds an alias of the first
        // entry, and the pool grows to two.
        var alias = _audio.CreateAlias(pool[0]);
        pool.Add(alias);
        return alias;
    }

    public void UpdateVoice(int voice, float volume, float pitch, bool loop)
    {
        if (!_voices.TryGetValue(voice, out var v))
            return;
        if (v.Music.IsLoaded)
        {
            _audio.SetVolume(v.Music, volume);
            _audio.SetPitch(v.Music, pitch);
        }
        else
        {
            _audio.SetVolume(v.Sound, volume);
            _audio.SetPitch(v.Sound, pitch);
        }
    }

    public void PauseVoice(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v))
            return;
        if (v.Music.IsLoaded) _audio.Pause(v.Music); else _audio.Pause(v.Sound);
    }

    public void ResumeVoice(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v))
            return;
        if (v.Music.IsLoaded) _audio.Resume(v.Music); else _audio.Resume(v.Sound);
    }

    public void StopVoice(int voice)
    {
        // Removing the entry also returns the sound to its pool, since FreeSound skips sounds
        // still in the table.
        if (!_voices.Remove(voice, out var v))
            return;
        if (v.Music.IsLoaded) _audio.Stop(v.Music); else _audio.Stop(v.Sound);
    }

    /// <summary>Feeds the music streams; called once per frame.</summary>
    public void Update() => _audio.Update();

    public void Dispose()
    {
        // Another backend installed since then is left in place. The handles stay loaded, because
        // DesktopAudio owns and unloads them.
        if (_system.Backend == this)
            _system.Backend = NullAudioBackend.Instance;
        _voices.Clear();
    }
}
