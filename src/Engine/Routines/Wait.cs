namespace Swivel.Engine.Routines;

/// <summary>What a routine can yield besides null (the next frame), another routine's iterator, or a <see cref="RoutineHandle"/>.</summary>
public abstract class Wait
{
    private protected Wait(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    /// <summary>Waits for seconds of scaled time: frozen while the time scale is 0.</summary>
    public static Wait ForSeconds(float seconds) => new ScaledWait(seconds);

    /// <summary>Waits for seconds of real time, whatever the time scale.</summary>
    public static Wait ForRealSeconds(float seconds) => new RealWait(seconds);

    internal abstract bool UsesRealTime { get; }

    private sealed class ScaledWait(float seconds) : Wait(seconds)
    {
        internal override bool UsesRealTime => false;
    }

    private sealed class RealWait(float seconds) : Wait(seconds)
    {
        internal override bool UsesRealTime => true;
    }
}
