using Swivel.Engine.Animation;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Tests.Animation;

/// <summary>Small builders for clips and controllers made in code.</summary>
internal static class ClipKit
{
    public static AnimationClip Clip(float length, bool loop, params AnimationTrack[] tracks)
    {
        var clip = new AnimationClip { Length = length, Loop = loop };
        clip.Tracks.AddRange(tracks);
        return clip;
    }

    /// <summary>A track whose value goes in a straight line from <paramref name="from"/> at 0 to <paramref name="to"/> at <paramref name="length"/>.</summary>
    public static AnimationTrack Ramp(AnimatedProperty property, float length, float from, float to, string path = "") =>
        new() { Path = path, Property = property, Curve = Curve.Linear(0f, from, length, to) };

    public static AnimationTrack Constant(AnimatedProperty property, float value, string path = "") =>
        new() { Path = path, Property = property, Curve = Curve.Constant(value) };

    /// <summary>An object with a controller holding the given states (the first is the default).</summary>
    public static AnimationController Controller(string name, params (string State, AnimationClip? Clip)[] states)
    {
        var obj = new SceneObject(name);
        var controller = obj.AddComponent<AnimationController>();
        foreach (var (state, clip) in states)
            controller.AddState(state, clip);
        return controller;
    }
}

/// <summary>Receives clip events and writes them down.</summary>
public sealed class EventLog : Component
{
    public readonly List<string> Calls = new();

    public void Step() => Calls.Add("Step");

    public void Say(string text) => Calls.Add("Say:" + text);

    public void Count(int n) => Calls.Add("Count:" + n);

    public void Scale(float f) => Calls.Add("Scale:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void Hidden() => Calls.Add("Hidden");
}
