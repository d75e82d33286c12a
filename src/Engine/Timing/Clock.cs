/*
 * Forwards to the current runtime's FrameClock, looked up afresh at each access, so no timing
 * state is held here.
 */
namespace Swivel.Engine.Timing;

/// <summary>Static access to the current runtime's frame clock.</summary>
public static class Clock
{
    private static FrameClock C => Runtime.Current.Clock;

    /// <summary>
    /// Switches to PhysicsStepLength during the physics stage; FrameDelta does not.
    /// </summary>
    public static float Delta => C.Delta;
    public static float UnscaledDelta => C.UnscaledDelta;
    public static float FrameDelta => C.FrameDelta;
    /// <summary>
    /// Zero freezes Time and RoundTime while RealTime runs on; negative or NaN throws.
    /// </summary>
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static float PhysicsStepLength { get => C.PhysicsStepLength; set => C.PhysicsStepLength = value; }
    public static int TargetFrameRate { get => C.TargetFrameRate; set => C.TargetFrameRate = value; }
    public static float Time => C.Time;
    public static float RoundTime => C.RoundTime;
    /// <summary>
    /// Gains at most 0.1 per frame, so a 3-second stall adds just 0.1.
    /// </summary>
    public static float RealTime => C.RealTime;
    public static long FrameCount => C.FrameCount;
}
