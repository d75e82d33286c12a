using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>
/// The gate in front of raylib's audio device: it tries to open the device once (when made, or when
/// <see cref="Open"/> is called for a gate made to open later), and when there is none (a server, CI, a
/// machine without a sound card) it says so in one line and skips every later load and call, because
/// loading sounds without a ready device is unsafe in raylib.
/// Owns every sound, alias and music stream it loaded and releases them in <see cref="Dispose"/>.
/// </summary>
public sealed class DesktopAudio : IDisposable
{
    private readonly List<Sound> _sounds = [new Sound()];
    private readonly List<bool> _isAlias = [false];
    private readonly List<Music> _music = [new Music()];
    private readonly List<bool> _musicPlaying = [false];
    private readonly bool _openDevice;
    private readonly Action<string>? _log;
    private bool _opened;
    private bool _ownsDevice;
    private bool _disposed;

    /// <summary>Opens the audio device unless <paramref name="openDevice"/> is false (the headless host).</summary>
    /// <param name="openDevice">Whether to try the device at all.</param>
    /// <param name="log">Where the one "no audio device" line goes; standard error by default.</param>
    /// <param name="openLater">Leave the device closed (every call does nothing) until <see cref="Open"/> is called.</param>
    public DesktopAudio(bool openDevice = true, Action<string>? log = null, bool openLater = false)
    {
        _openDevice = openDevice;
        _log = log;
        if (!openLater)
            Open();
    }

    /// <summary>Tries the device the gate was made for, the first time it is called; later calls do nothing.</summary>
    public void Open()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_opened)
            return;
        _opened = true;
        if (_openDevice)
        {
            if (Raylib.IsAudioDeviceReady())
            {
                IsReady = true;
            }
            else
            {
                // Without a sound card the sound library prints a page of its own; the one line below says it.
                NativeOutput.Silenced(Raylib.InitAudioDevice);
                IsReady = Raylib.IsAudioDeviceReady();
                _ownsDevice = IsReady;
            }
        }
        if (!IsReady)
        {
            (_log ?? Console.Error.WriteLine)(_openDevice
                ? "audio: no audio device could be opened; sounds and music are skipped"
                : "audio: audio device not requested; sounds and music are skipped");
        }
    }

    /// <summary>Whether a device is open; when false every load returns an empty handle and every call does nothing.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The device's master volume, clamped to [0, 1].</summary>
    public float MasterVolume
    {
        get => IsReady ? Raylib.GetMasterVolume() : 0f;
        set
        {
            if (IsReady)
            {
                Raylib.SetMasterVolume(Math.Clamp(value, 0f, 1f));
            }
        }
    }

    /// <summary>Loads a whole WAV or OGG file into memory for short effects.</summary>
    /// <exception cref="FileNotFoundException">The file does not exist (checked with or without a device).</exception>
    /// <exception cref="InvalidDataException">The device is open but the file could not be decoded.</exception>
    public SoundHandle LoadSound(string path)
    {
        ThrowIfDisposed();
        RequireFile(path);
        if (!IsReady)
        {
            return default;
        }
        Sound sound = Raylib.LoadSound(path);
        if (!Raylib.IsSoundValid(sound))
        {
            throw new InvalidDataException($"audio: could not decode sound '{path}' (WAV or OGG expected)");
        }
        _sounds.Add(sound);
        _isAlias.Add(false);
        return new SoundHandle(_sounds.Count - 1);
    }

    /// <summary>A second voice of a loaded sound sharing its samples, so one-shots can overlap.</summary>
    public SoundHandle CreateAlias(SoundHandle source)
    {
        ThrowIfDisposed();
        if (!IsReady || !source.IsLoaded)
        {
            return default;
        }
        _sounds.Add(Raylib.LoadSoundAlias(SoundAt(source)));
        _isAlias.Add(true);
        return new SoundHandle(_sounds.Count - 1);
    }

    /// <summary>Opens a WAV or OGG file as a stream for music; call <see cref="Update"/> every frame.</summary>
    /// <exception cref="FileNotFoundException">The file does not exist.</exception>
    /// <exception cref="InvalidDataException">The device is open but the file could not be decoded.</exception>
    public MusicHandle LoadMusic(string path, bool loop = true)
    {
        ThrowIfDisposed();
        RequireFile(path);
        if (!IsReady)
        {
            return default;
        }
        Music music = Raylib.LoadMusicStream(path);
        if (!Raylib.IsMusicValid(music))
        {
            throw new InvalidDataException($"audio: could not decode music '{path}' (WAV or OGG expected)");
        }
        music.Looping = loop;
        _music.Add(music);
        _musicPlaying.Add(false);
        return new MusicHandle(_music.Count - 1);
    }

    /// <summary>Plays a sound from its start.</summary>
    public void Play(SoundHandle sound)
    {
        if (Usable(sound))
        {
            Raylib.PlaySound(SoundAt(sound));
        }
    }

    /// <summary>Stops a sound.</summary>
    public void Stop(SoundHandle sound)
    {
        if (Usable(sound))
        {
            Raylib.StopSound(SoundAt(sound));
        }
    }

    /// <summary>Pauses a playing sound.</summary>
    public void Pause(SoundHandle sound)
    {
        if (Usable(sound))
        {
            Raylib.PauseSound(SoundAt(sound));
        }
    }

    /// <summary>Resumes a paused sound.</summary>
    public void Resume(SoundHandle sound)
    {
        if (Usable(sound))
        {
            Raylib.ResumeSound(SoundAt(sound));
        }
    }

    /// <summary>Whether a sound is playing (false without a device).</summary>
    public bool IsPlaying(SoundHandle sound) => Usable(sound) && Raylib.IsSoundPlaying(SoundAt(sound));

    /// <summary>Sets a sound's volume, clamped to [0, 1].</summary>
    public void SetVolume(SoundHandle sound, float volume)
    {
        if (Usable(sound))
        {
            Raylib.SetSoundVolume(SoundAt(sound), Math.Clamp(volume, 0f, 1f));
        }
    }

    /// <summary>Sets a sound's pitch (1 is unchanged); values at or below zero are raised to a small positive pitch.</summary>
    public void SetPitch(SoundHandle sound, float pitch)
    {
        if (Usable(sound))
        {
            Raylib.SetSoundPitch(SoundAt(sound), ClampPitch(pitch));
        }
    }

    /// <summary>Starts a track from its beginning.</summary>
    public void Play(MusicHandle music)
    {
        if (Usable(music))
        {
            Raylib.PlayMusicStream(MusicAt(music));
            _musicPlaying[music.Slot] = true;
        }
    }

    /// <summary>Stops a track and rewinds it.</summary>
    public void Stop(MusicHandle music)
    {
        if (Usable(music))
        {
            Raylib.StopMusicStream(MusicAt(music));
            _musicPlaying[music.Slot] = false;
        }
    }

    /// <summary>Pauses a track.</summary>
    public void Pause(MusicHandle music)
    {
        if (Usable(music))
        {
            Raylib.PauseMusicStream(MusicAt(music));
            _musicPlaying[music.Slot] = false;
        }
    }

    /// <summary>Resumes a paused track.</summary>
    public void Resume(MusicHandle music)
    {
        if (Usable(music))
        {
            Raylib.ResumeMusicStream(MusicAt(music));
            _musicPlaying[music.Slot] = true;
        }
    }

    /// <summary>Whether a track is playing (false without a device).</summary>
    public bool IsPlaying(MusicHandle music) => Usable(music) && Raylib.IsMusicStreamPlaying(MusicAt(music));

    /// <summary>Sets a track's volume, clamped to [0, 1].</summary>
    public void SetVolume(MusicHandle music, float volume)
    {
        if (Usable(music))
        {
            Raylib.SetMusicVolume(MusicAt(music), Math.Clamp(volume, 0f, 1f));
        }
    }

    /// <summary>Sets a track's pitch (1 is unchanged).</summary>
    public void SetPitch(MusicHandle music, float pitch)
    {
        if (Usable(music))
        {
            Raylib.SetMusicPitch(MusicAt(music), ClampPitch(pitch));
        }
    }

    /// <summary>Feeds every playing stream; call once a frame.</summary>
    public void Update()
    {
        if (!IsReady || _disposed)
        {
            return;
        }
        for (int i = 1; i < _music.Count; i++)
        {
            if (_musicPlaying[i])
            {
                Raylib.UpdateMusicStream(_music[i]);
            }
        }
    }

    /// <summary>Unloads every alias, sound and stream, then closes the device if this gate opened it.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (!IsReady)
        {
            return;
        }
        // Aliases share their source's samples, so they go first.
        for (int i = _sounds.Count - 1; i > 0; i--)
        {
            if (_isAlias[i])
            {
                Raylib.UnloadSoundAlias(_sounds[i]);
            }
        }
        for (int i = _sounds.Count - 1; i > 0; i--)
        {
            if (!_isAlias[i])
            {
                Raylib.UnloadSound(_sounds[i]);
            }
        }
        for (int i = _music.Count - 1; i > 0; i--)
        {
            Raylib.UnloadMusicStream(_music[i]);
        }
        _sounds.RemoveRange(1, _sounds.Count - 1);
        _music.RemoveRange(1, _music.Count - 1);
        if (_ownsDevice)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private static float ClampPitch(float pitch) => Math.Clamp(pitch, 0.01f, 8f);

    private static void RequireFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"audio: sound file '{path}' not found", path);
        }
    }

    private bool Usable(SoundHandle sound)
    {
        if (!IsReady || _disposed || !sound.IsLoaded)
        {
            return false;
        }
        if (sound.Slot >= _sounds.Count)
        {
            throw new ArgumentException($"audio: sound handle {sound.Slot} was not made by this audio gate", nameof(sound));
        }
        return true;
    }

    private bool Usable(MusicHandle music)
    {
        if (!IsReady || _disposed || !music.IsLoaded)
        {
            return false;
        }
        if (music.Slot >= _music.Count)
        {
            throw new ArgumentException($"audio: music handle {music.Slot} was not made by this audio gate", nameof(music));
        }
        return true;
    }

    private Sound SoundAt(SoundHandle sound) => _sounds[sound.Slot];

    private Music MusicAt(MusicHandle music) => _music[music.Slot];

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
