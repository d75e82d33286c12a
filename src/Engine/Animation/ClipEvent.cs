namespace Swivel.Engine.Animation;

/// <summary>
/// A moment in a clip that calls a method on the components of the animated object. The method takes no argument,
/// or one string, int or float argument, which is taken from the matching field here.
/// </summary>
public sealed class ClipEvent
{
    /// <summary>Clip time in seconds, from 0 to the clip's length.</summary>
    public float Time { get; set; }

    /// <summary>The name of the method to call.</summary>
    public string Method { get; set; } = "";

    public string StringArgument { get; set; } = "";

    public int IntArgument { get; set; }

    public float FloatArgument { get; set; }

    /// <summary>Set once a missing receiver has been reported, so the log gets one line per event, not one per play.</summary>
    internal bool ReportedMissing { get; set; }
}
