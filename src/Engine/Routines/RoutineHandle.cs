using System.Collections;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Routines;

/// <summary>A running routine: a stack of iterators, the wait it is in, and its owner.</summary>
public sealed class RoutineHandle
{
    internal FrameStack Frames;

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

    /// <summary>
    /// The routine's iterators, innermost on top. Most routines never nest, so the first one is held on its own and
    /// the stack below it is made only when a routine yields another.
    /// </summary>
    internal struct FrameStack
    {
        private IEnumerator? _top;
        private Stack<IEnumerator>? _below;

        public readonly int Count => _top is null ? 0 : 1 + (_below?.Count ?? 0);

        public readonly IEnumerator Peek() => _top ?? throw new InvalidOperationException("The routine has no frame");

        public void Push(IEnumerator frame)
        {
            if (_top is not null)
                (_below ??= new Stack<IEnumerator>()).Push(_top);
            _top = frame;
        }

        public IEnumerator Pop()
        {
            var top = Peek();
            _top = _below is { Count: > 0 } below ? below.Pop() : null;
            return top;
        }
    }
}
