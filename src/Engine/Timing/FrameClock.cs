namespace Swivel.Engine.Timing;

/// <summary>The frame clock: scaled and real frame time, time scale, physics step length, times since start.</summary>
public sealed class FrameClock
{
    /// <summary>Longest frame the clock accepts; a stall longer than this does not snowball into the simulation.</summary>
    public const float MaxUnscaledDelta = 0.1f;

    public const float DefaultPhysicsStep = 0.02f;

    private float _timeScale = 1f;
    private float _physicsStep = DefaultPhysicsStep;
    private float _frameDelta;

    /// <summary>Scaled seconds of this frame; during the physics stage, the physics step length.</summary>
    public float Delta => InPhysicsStep ? _physicsStep : _frameDelta;

    public float UnscaledDelta { get; private set; }

    /// <summary>Scaled seconds of this frame, also during the physics stage.</summary>
    public float FrameDelta => _frameDelta;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be zero or positive");
            _timeScale = value;
        }
    }

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float PhysicsStepLength
    {
        get => _physicsStep;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "physics step length must be positive");
            _physicsStep = value;
        }
    }

    /// <summary>Frames per second the host aims for (60 by default).</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Scaled seconds since start.</summary>
    public float Time { get; private set; }

    /// <summary>
    /// Scaled seconds since the current round began (the game restarts it at each round's start). Logic inside a round
    /// compares readings of this clock, not of <see cref="Time"/>: a difference of two readings then rounds the same way
    /// whenever the round is played, however long the game had run before it.
    /// </summary>
    public float RoundTime { get; private set; }

    /// <summary>Starts <see cref="RoundTime"/> from nothing.</summary>
    public void RestartRoundTime() => RoundTime = 0f;

    /// <summary>Real seconds since start.</summary>
    public float RealTime { get; private set; }

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    internal bool InPhysicsStep { get; set; }

    internal void Advance(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f)
            unscaledDelta = 0f;
        UnscaledDelta = MathF.Min(unscaledDelta, MaxUnscaledDelta);
        _frameDelta = UnscaledDelta * _timeScale;
        Time += _frameDelta;
        RoundTime += _frameDelta;
        RealTime += UnscaledDelta;
        FrameCount++;
    }
}
