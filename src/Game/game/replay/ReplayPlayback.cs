using System;
using System.Collections.Generic;
using System.IO;
using Swivel.Engine;
using Swivel.Engine.Devices;
using Swivel.Engine.Input;
using TRGameplay;

/// <summary>
/// Plays a recorded round back: a fresh game on a throw-away data directory, its screen the recorded size, the level
/// the recording names, the round begun with the recorded seed, then every recorded frame's input with its time step.
/// The round comes out as it was recorded (the same line and the same final poses), or the play-back says how it
/// differs. Nothing the play-back does reaches the player's own records or files.
/// </summary>
public sealed class ReplayPlayback : IInputSource, IDisposable
{
    /// <summary>Frames the start screen runs before the round begins, as a player's would (their count does not matter).</summary>
    public const int WARM_UP_FRAMES = 30;

    private readonly Replay _replay;
    private int _next = -1;
    private bool _begun;

    public ReplayPlayback(Replay replay)
    {
        _replay = replay;
        DataDirectory = Path.Combine(Path.GetTempPath(), $"swivel-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
    }

    public Replay Replay => _replay;

    /// <summary>The throw-away data directory the played-back game keeps its log and preferences in.</summary>
    public string DataDirectory { get; }

    /// <summary>The round's line once it has ended in the play-back, else null.</summary>
    public RoundRecord? Result { get; private set; }

    /// <summary>The played-back round's recording (its final hash and poses), once it has ended.</summary>
    public Replay? Played { get; private set; }

    /// <summary>The round has begun (<see cref="BeginRound"/> ran).</summary>
    public bool Begun => _begun;

    /// <summary>Every recorded frame has been played.</summary>
    public bool Finished => _begun && _next >= _replay.Frames.Count;

    /// <summary>Why the play-back did not come out as recorded, or null when it did (or has not ended).</summary>
    public string? Mismatch { get; private set; }

    /// <summary>Warnings that do not stop the play-back (another game version).</summary>
    public List<string> Warnings { get; } = new();

    /// <summary>A device like <paramref name="inner"/> whose screen is the recorded size and whose data directory is the throw-away one.</summary>
    public IDevice Device(IDevice? inner = null) => new PlaybackDevice(inner, _replay.ScreenWidth, _replay.ScreenHeight, DataDirectory);

    /// <summary>Boots the game on the runtime (made with this play-back as its input and <see cref="Device"/>) at the recorded level.</summary>
    public void Boot(Runtime runtime)
    {
        if (_replay.GameVersion != Swivel.GameVersion.Text)
            Warnings.Add($"recorded by version {_replay.GameVersion}, played by {Swivel.GameVersion.Text}: it may not come out the same");
        runtime.Preferences.SetInt(GameProgressManager.LEVEL_KEY, _replay.LevelNumber - 1);
        Swivel.GameHost.Boot(runtime);
        if (RoundRecorder.Current is not { } recorder)
            throw new InvalidOperationException("the game has no round recorder to play back with");
        recorder.m_keepResults = false;
        recorder.RoundEnded += OnRoundEnded;
    }

    /// <summary>Runs the warm-up frames, checks the level, and begins the round with the recorded seed (between frames).</summary>
    public void BeginRound(Runtime runtime, float warmUpStep)
    {
        for (var i = 0; i < WARM_UP_FRAMES && !runtime.QuitRequested; i++)
            runtime.RunFrame(warmUpStep);
        var level = LevelManager.Instance?.m_currentLevel;
        var template = level?.SceneObject.Name ?? "(none)";
        if (template != _replay.Template)
            throw new ReplayFormatException($"the replay is of level {_replay.LevelNumber} as {_replay.Template}, but this game's level {_replay.LevelNumber} is {template}");
        if (UI.ScreenManager.Instance?.GetCurrentScreen() is not StartScreen start)
            throw new InvalidOperationException("the game did not come to its start screen");
        RoundStart.UseSeed(_replay.Seed);
        start.StartGame();
        runtime.RunFrameEndActions();
        _begun = true;
        _next = 0;
    }

    /// <summary>The real time step of the next frame: the recorded one, or <paramref name="otherwise"/> once the frames are played.</summary>
    public float NextDelta(float otherwise) => _begun && _next < _replay.Frames.Count ? _replay.Frames[_next].Delta : otherwise;

    public void Poll(InputState state)
    {
        if (_begun && _next >= 0 && _next < _replay.Frames.Count)
            _replay.Frames[_next++].Apply(state);
        else
            new ReplayFrame { Pointer = state.PointerPosition }.Apply(state);
    }

    /// <summary>Plays every recorded frame as fast as it runs (the headless host); the game's own menu keys read the recorded back key.</summary>
    public void PlayToEnd(Runtime runtime)
    {
        while (!Finished && !runtime.QuitRequested)
            runtime.RunFrame(NextDelta(1f / 60f));
        if (Result is null)
            Mismatch ??= $"the round did not end in its {_replay.Frames.Count} recorded frames";
    }

    private void OnRoundEnded(RoundRecord record, Replay played)
    {
        if (!_begun || Result is not null)
            return;
        Result = record;
        Played = played;
        if (_next < _replay.Frames.Count)
            Mismatch = $"the round ended after {_next} of its {_replay.Frames.Count} frames";
        else if (played.Completed != _replay.Completed || played.Seconds != _replay.Seconds)
            Mismatch = $"it ended {(played.Completed ? "complete" : "failed")} in {played.Seconds:0.000} s, recorded {(_replay.Completed ? "complete" : "failed")} in {_replay.Seconds:0.000} s";
        else if (played.EndHash != _replay.EndHash)
            Mismatch = $"the final poses differ (hash {played.EndHash:x16}, recorded {_replay.EndHash:x16})";
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(DataDirectory))
                Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A throw-away folder left behind in the temporary directory harms nothing.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private sealed class PlaybackDevice(IDevice? inner, int width, int height, string dataDirectory) : IDevice
    {
        public int ScreenWidth => width;
        public int ScreenHeight => height;
        public int SystemMemoryMB => inner?.SystemMemoryMB ?? 4096;
        public bool IsInternetReachable => false;
        public string LanguageCode => inner?.LanguageCode ?? "en";
        public string Region => inner?.Region ?? "";
        public SafeArea SafeArea => new(0, 0, width, height);
        public IReadOnlyList<IGamepad> Gamepads => inner?.Gamepads ?? Array.Empty<IGamepad>();
        public string DataDirectory => dataDirectory;
    }
}
