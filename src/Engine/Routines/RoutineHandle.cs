using System.Collections;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Routines;

/// <summary>A running routine: a stack of iterators, the wait it is in, and its owner.</summary>
public sealed class RoutineHandle
{
    internal readonly Stack<IEnumerator> Frames = new();

    internal RoutineHandle(Component owner, IEnumerator root)
    {
        Owner = owner;
        Frames.Push(root);
    }

    public Component Owner { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    public bool WasStopped { get; private set; }

    internal long ResumeFrame;
    /// <summary>Seconds of its wait still to run, counted down by each frame's time step from the frame after the wait began.</summary>
    internal float WaitLeft;
    internal bool ResumeOnRealTime;
    internal RoutineHandle? WaitingFor;

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop()
    {
        if (IsDone)
            return;
        WasStopped = true;
        Finish();
    }

    internal void Finish()
    {
        if (IsDone)
            return;
        IsDone = true;
        while (Frames.Count > 0)
            (Frames.Pop() as IDisposable)?.Dispose();
    }
}
