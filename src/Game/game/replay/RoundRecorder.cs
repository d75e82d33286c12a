using System;
using System.IO;
using System.Linq;
using Swivel.Engine;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;
using UI;

/// <summary>
/// Records every round as it is played: from the frame after it began, each frame's real time step and input, and the
/// chair's pose; when the round ends, its result, time and the hash of its final poses. A completed round is counted
/// against its level's record, and the best completed round of each level is kept as a file in the data directory's
/// replays folder. It also times rounds (from the moment the objective pop-up has gone to the round's end, in scaled
/// seconds), so a recorded round and its play-back report the same line.
/// </summary>
public class RoundRecorder : Component
{
    public const string REPLAY_FOLDER = "replays";

    /// <summary>Off in a play-back: nothing is counted or written.</summary>
    [Swivel.Engine.Content.NotContent] public bool m_keepResults = true;

    private static RoundRecorder? s_current;

    private Replay? _replay;
    private Level? _level;
    private float _roundBegan;
    private bool _playing;
    private float _played;
    private long _lastTick = -1;
    private long _lastCapturedFrame = -1;
    private bool _abandoned;

    static RoundRecorder() => StaticState.OnReset(() => s_current = null);

    /// <summary>The live recorder, or null.</summary>
    public static RoundRecorder? Current => s_current is { IsAlive: true } live ? live : null;

    /// <summary>The round being recorded, or null between rounds.</summary>
    public Replay? Recording => _replay;

    /// <summary>The last round that ended, or null.</summary>
    public Replay? LastRound { get; private set; }

    /// <summary>What the last completed round did to its level's record (the level-complete screen shows it).</summary>
    public LevelRecords.Outcome? LastOutcome { get; private set; }

    /// <summary>Raised when a round ends, with its line and its recording.</summary>
    public event Action<RoundRecord, Replay>? RoundEnded;

    /// <summary>The folder of the best replays in the data directory, or null when the game keeps no files.</summary>
    public static string? ReplayFolder =>
        Runtime.Current.Device.DataDirectory is { Length: > 0 } data ? Path.Combine(data, REPLAY_FOLDER) : null;

    /// <summary>Where the best replay of a level template is kept, or null when the game keeps no files.</summary>
    public static string? BestReplayPath(string template) =>
        ReplayFolder is { } folder ? Path.Combine(folder, Replay.FileNameFor(template)) : null;

    protected override void OnCreate()
    {
        s_current = this;
        RoundStart.Began += OnRoundBegan;
        GameplayEvents.LevelComplete += OnLevelComplete;
        GameplayEvents.GameOver += OnGameOver;
        GameplayEvents.RestartedGame += OnRestarted;
    }

    // A round left before its end (the pause's main menu, a restart) is not a round to keep. It is let go at the end
    // of the frame: a game over restarts the level from within its own event, before this recorder may have heard it.
    private void OnRestarted() => _abandoned = _replay is not null;

    protected override void OnDestroyed()
    {
        if (s_current == this)
            s_current = null;
        RoundStart.Began -= OnRoundBegan;
        GameplayEvents.LevelComplete -= OnLevelComplete;
        GameplayEvents.GameOver -= OnGameOver;
        GameplayEvents.RestartedGame -= OnRestarted;
    }

    private void OnRoundBegan(int seed)
    {
        var manager = LevelManager.Instance;
        _level = manager?.m_currentLevel;
        var device = Runtime.Current.Device;
        _replay = new Replay
        {
            GameVersion = Swivel.GameVersion.Text,
            LevelNumber = manager?.CurrentLevelNumber ?? 1,
            Template = _level?.SceneObject.Name ?? "",
            Seed = seed,
            ScreenWidth = Math.Max(1, device.ScreenWidth),
            ScreenHeight = Math.Max(1, device.ScreenHeight),
        };
        // Room for the whole round up front (its time limit and the finish, or a minute and a half when untimed), so a
        // round being played does not allocate as it is recorded; a longer one grows the lists as before.
        var frames = (int)(60f * ((_level?.m_levelTime ?? 0f) > 0f ? _level!.m_levelTime + 10f : 90f));
        _replay.Frames.EnsureCapacity(frames);
        _replay.Poses.EnsureCapacity(frames);
        _roundBegan = Clock.Time;
        _playing = false;
        _played = 0f;
        _lastCapturedFrame = Clock.FrameCount;
        _abandoned = false;
        LastOutcome = null;
    }

    protected override void OnEveryFrame()
    {
        if (_replay is null)
            return;
        Capture();
        Tick();
        if (!_playing && PlayHasBegun())
        {
            _playing = true;
            _played = 0f;
        }
    }

    /// <summary>
    /// Scaled seconds of play so far in this round (or the last one): from the frame in which the player got the chair,
    /// summed from the frames' own steps, so the same round gives the same time however long the game had run before.
    /// </summary>
    public float PlaySeconds()
    {
        if (_replay is not null)
            Tick();
        return _played;
    }

    private void Tick()
    {
        if (Clock.FrameCount == _lastTick)
            return;
        _lastTick = Clock.FrameCount;
        if (_playing)
            _played += Clock.FrameDelta;
    }

    protected override void OnAfterUpdates()
    {
        if (_abandoned)
        {
            _replay = null;
            _abandoned = false;
        }
        if (_replay is not null && _level?.m_currentChair is { IsAlive: true } chair)
            _replay.Poses.Add(PoseOf(chair));
    }

    /// <summary>The chair's pose now, timed from the round's beginning.</summary>
    private ChairPose PoseOf(OfficeChair chair) => new(Clock.Time - _roundBegan, chair.SceneObject.Position, chair.SceneObject.Rotation);

    /// <summary>The player has the chair: the game screen is up and its objective pop-up has gone.</summary>
    private bool PlayHasBegun() =>
        ScreenManager.Instance?.GetCurrentScreen() is GameScreen game
        && game.m_objectivePopUp is not { SceneObject.ActiveInHierarchy: true }
        && _level is { IsAlive: true, m_levelComplete: false, m_currentChair.IsAlive: true };

    /// <summary>Records this frame's input once (the round can end before or after this component's every-frame turn).</summary>
    private void Capture()
    {
        if (_replay is null || Clock.FrameCount == _lastCapturedFrame)
            return;
        _lastCapturedFrame = Clock.FrameCount;
        _replay.Frames.Add(ReplayFrame.Capture(Runtime.Current.Input, Clock.UnscaledDelta));
    }

    private void OnLevelComplete() => EndRound(true, "");

    private void OnGameOver() => EndRound(false, "game over");

    private void EndRound(bool completed, string reason)
    {
        if (_replay is null)
            return;
        Capture();
        Tick();
        var replay = _replay;
        _replay = null;
        var level = _level;
        var chair = level?.m_currentChair;
        if (chair is { IsAlive: true })
            replay.Poses.Add(PoseOf(chair));
        replay.Completed = completed;
        replay.Seconds = _played;
        _playing = false;
        replay.Reason = reason;
        replay.EndHash = WorldHash.Of(level);
        LastRound = replay;
        var kinds = level?.m_objectives.Select(o => o.m_levelObjective).ToList() ?? new();
        var record = new RoundRecord(replay.LevelNumber, replay.Template, kinds, completed, replay.Seconds, reason);
        if (completed && m_keepResults && level is not null)
            KeepBest(level, replay);
        RoundEnded?.Invoke(record, replay);
    }

    private void KeepBest(Level level, Replay replay)
    {
        var outcome = LevelRecords.Submit(replay.Template, replay.Seconds, LevelRecords.StarsFor(level, replay.Seconds));
        LastOutcome = outcome;
        if (BestReplayPath(replay.Template) is not { } path || (!outcome.NewBest && File.Exists(path)))
            return;
        // A data directory that cannot be made has been reported once to the player already; one that another copy of
        // the game holds is that copy's, and its best replays are not replaced by this one's.
        if (Swivel.Engine.Runtime.CurrentOrNull?.Preferences is { } store && (store.DirectoryProblem is not null || store.HeldByAnotherCopy))
            return;
        try
        {
            replay.Save(path);
            Swivel.Engine.Services.Log.Info($"best replay of {replay.Template} kept in {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Swivel.Engine.Services.Log.Warning($"could not keep the replay {path}: {e.Message}");
        }
    }
}
