using UI;

namespace Swivel.Game.Tests.UI;

/// <summary>A screen that writes "Name.create", "Name.on", "Name.off" and "Name.destroyed" to <see cref="Log"/>.</summary>
public sealed class RecordingScreen : Screen
{
    public static readonly List<string> Log = new();

    protected override void OnCreate() => Log.Add($"{Name}.create");

    protected override void OnSwitchedOn() => Log.Add($"{Name}.on");

    protected override void OnSwitchedOff() => Log.Add($"{Name}.off");

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Log.Add($"{Name}.destroyed");
    }
}
