using System;
using System.Collections.Generic;
using System.Numerics;
using Swivel.Engine.Content;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;

/// <summary>
/// A translucent chair that rolls the path of the level's best round while the player plays it: the poses recorded
/// in the best replay, played by the time since the round began, so it never drifts from what was recorded (nothing
/// is simulated). It has no colliders and nothing in the round sees it. Switched by the ghost setting.
/// </summary>
public class GhostChair : Component
{
    /// <summary>Seconds the ghost stays at the best run's last pose before it goes.</summary>
    public float m_linger = 1f;

    private IReadOnlyList<ChairPose> _poses = Array.Empty<ChairPose>();
    private float _time;
    private int _index;

    /// <summary>Where the ghost is now in its run (scaled seconds since the round began).</summary>
    public float Time => _time;

    public void Play(IReadOnlyList<ChairPose> poses)
    {
        _poses = poses;
        _time = 0f;
        _index = 0;
        Place();
    }

    protected override void OnAfterUpdates()
    {
        if (_poses.Count == 0)
            return;
        _time += Clock.FrameDelta;
        if (_time > _poses[^1].Time + m_linger)
        {
            SceneObject.SetActive(false);
            return;
        }
        Place();
    }

    private void Place()
    {
        if (_poses.Count == 0)
            return;
        while (_index < _poses.Count - 1 && _poses[_index + 1].Time <= _time)
            _index++;
        var a = _poses[_index];
        var b = _poses[Math.Min(_index + 1, _poses.Count - 1)];
        var span = b.Time - a.Time;
        var t = span > 0f ? Math.Clamp((_time - a.Time) / span, 0f, 1f) : 0f;
        SceneObject.Position = Vector3.Lerp(a.Position, b.Position, t);
        SceneObject.Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, t);
    }
}

/// <summary>
/// Puts the ghost of the level's best replay in each round that begins while the ghost setting is on; a best replay
/// that cannot be read is reported once (file and reason) and played without.
/// </summary>
public class GhostRun : Component
{
    public Template? m_ghost;

    private SceneObject? _current;
    private readonly HashSet<string> _reported = new();

    /// <summary>The ghost of the round in play, or null.</summary>
    public GhostChair? Current => _current is { IsDestroyed: false } o ? o.GetComponent<GhostChair>() : null;

    protected override void OnCreate()
    {
        RoundStart.Began += OnRoundBegan;
        GameplayEvents.RestartedGame += Remove;
    }

    protected override void OnDestroyed()
    {
        RoundStart.Began -= OnRoundBegan;
        GameplayEvents.RestartedGame -= Remove;
    }

    private void Remove()
    {
        if (_current is { IsDestroyed: false })
            SceneObject.Destroy(_current);
        _current = null;
    }

    private void OnRoundBegan(int seed)
    {
        Remove();
        if (m_ghost is null || !GameSettings.IsOn(GameSettings.GHOST) || RoundRecorder.Current is not { m_keepResults: true })
            return;
        var level = LevelManager.Instance?.m_currentLevel;
        if (level is null || RoundRecorder.BestReplayPath(level.SceneObject.Name) is not { } path || !System.IO.File.Exists(path))
            return;
        Replay best;
        try
        {
            best = Replay.Load(path);
        }
        catch (ReplayFormatException e)
        {
            if (_reported.Add(path))
                Swivel.Engine.Services.Log.Warning($"replay {path}: {e.Message}; no ghost for {level.SceneObject.Name}");
            return;
        }
        if (best.Template != level.SceneObject.Name || best.Poses.Count == 0)
            return;
        _current = m_ghost.Copy(best.Poses[0].Position, best.Poses[0].Rotation);
        _current.GetComponent<GhostChair>()?.Play(best.Poses);
    }
}
