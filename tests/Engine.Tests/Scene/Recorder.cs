/*
 * Turns lifecycle hooks into "name.hook" text, so a test can check their order by comparing lists.
 * The log is static and outlives a test, so its users must clear it before they start.
 */
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Tests.Scene;

/// <summary>Writes every hook it receives, with its object's name, into a shared log.</summary>
public class Recorder : Component
{
    public static readonly List<string> Log = new();

    /// <summary>
    /// Silences the frame, after and physics entries alone. Clearing it right after AddComponent is
    /// early enough, since those hooks wait for a frame.
    /// </summary>
    public bool RecordFrames = true;

    private void Add(string hook) => Log.Add($"{Name}.{hook}");

    protected override void OnCreate() => Add("create");
    protected override void OnSwitchedOn() => Add("on");
    protected override void OnSwitchedOff() => Add("off");
    protected override void OnFirstFrame() => Add("first");
    protected override void OnEveryFrame() { if (RecordFrames) Add("frame"); }
    protected override void OnAfterUpdates() { if (RecordFrames) Add("after"); }
    protected override void OnPhysicsStep() { if (RecordFrames) Add("physics"); }
    protected override void OnDestroyed() => Add("destroyed");
    protected override void OnApplicationPause(bool paused) => Add(paused ? "pause" : "resume");
    protected override void OnApplicationQuit() => Add("quit");
    protected override void OnTriggerEntry(Collider other) => Add("trigger");
}
