/*
 * Runs iterator-based routines cooperatively. Start runs a new routine up to its first wait before
 * returning; from then on Step, called once per frame, asks IsReady about each unfinished handle
 * and passes the ready ones to Advance. Advance moves the innermost iterator and records the next
 * wait on the handle itself, where IsReady reads it. Stopping only marks a handle done, and the
 * sweep at the end of Step drops it.
 */
using System.Collections;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;

namespace Swivel.Engine.Routines;

/// <summary>Steps the routines of all components once per frame, each when its wait has ended.</summary>
public sealed class RoutineScheduler
{
    private readonly List<RoutineHandle> _routines = new();
    private readonly FrameClock _clock;

    internal RoutineScheduler(FrameClock clock) => _clock = clock;

    /// <summary>
    /// Can include finished routines until the next sweep in Step.
    /// </summary>
    public int Count => _routines.Count;

    internal RoutineHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!owner.IsAlive)
            throw new InvalidOperationException($"Cannot start a routine on destroyed {owner}");
        // The pattern also rejects an owner with no scene object.
        if (owner.SceneObjectOrNull is not { ActiveInHierarchy: true })
            throw new InvalidOperationException($"Cannot start a routine on {owner}: its object is switched off");
        var handle = new RoutineHandle(owner, routine);
        _routines.Add(handle);
        Advance(handle);
        return handle;
    }

    /// <summary>Stage 6 of the frame: resume every routine whose wait has ended.</summary>
    internal void Step()
    {
        // The count is taken up front, so a routine started by another during this loop is
        // appended past it and first resumed next frame.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && IsReady(r))
                Advance(r);
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    /// <summary>
    /// Call at most once per frame for each routine, since asking also counts the wait down. With
    /// 0.02 s frames, a 0.05 s wait leaves 0.03, 0.01, then -0.01, and resumes on the third frame.
    /// </summary>
    private bool IsReady(RoutineHandle r)
    {
        if (r.WaitingFor is { } other)
        {
            if (!other.IsDone)
                return false;
            r.WaitingFor = null;
            return true;
        }
        if (_clock.FrameCount < r.ResumeFrame)
            return false;
        // A wait counts the frames' own steps down rather than comparing clock readings: how long it lasts then
        // depends only on the steps since it began, never on how far the clock had run before (which rounds differently).
        r.WaitLeft -= r.ResumeOnRealTime ? _clock.UnscaledDelta : _clock.FrameDelta;
        return r.WaitLeft <= 0f;
    }

    private void Advance(RoutineHandle r)
    {
        while (!r.IsDone)
        {
            var top = r.Frames.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch
            {
                // Marked done before rethrowing, so a later Step can't resume a routine that
                // failed.
                r.Finish();
                throw;
            }
            // The routine may have stopped itself inside MoveNext; its frames are then already
            // popped, and another Pop would throw.
            if (r.IsDone)
                return;
            if (!more)
            {
                (r.Frames.Pop() as IDisposable)?.Dispose();
                if (r.Frames.Count == 0)
                {
                    r.Finish();
                    return;
                }
                continue; // resume the caller at once, as a nested call returns
            }
            switch (top.Current)
            {
                case null:
                    WaitFrames(r, 0f, false);
                    return;
                case Wait wait:
                    WaitFrames(r, wait.Seconds, wait.UsesRealTime);
                    return;
                case IEnumerator nested:
                    // The nested iterator starts in this same call, without costing a frame.
                    r.Frames.Push(nested);
                    continue;
                case RoutineHandle other:
                    // Being stopped counts as the other's end too.
                    r.WaitingFor = other;
                    return;
                default:
                    WaitFrames(r, 0f, false);
                    return;
            }
        }
    }

    private void WaitFrames(RoutineHandle r, float seconds, bool real)
    {
        r.ResumeFrame = _clock.FrameCount + 1;
        r.ResumeOnRealTime = real;
        r.WaitLeft = seconds;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner)
                r.Stop();
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in _routines)
            if (r.Owner.SceneObjectOrNull == obj)
                r.Stop();
    }

    internal void StopAllBelow(SceneObject obj)
    {
        foreach (var r in _routines)
            if (r.Owner.SceneObjectOrNull is { } o && o.IsChildOf(obj))
                r.Stop();
    }

    internal void Clear()
    {
        // Stopping first disposes the iterators, so their finally blocks run, and handles held
        // elsewhere read as done.
        foreach (var r in _routines)
            r.Stop();
        _routines.Clear();
    }
}
