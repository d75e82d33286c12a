namespace Swivel.Engine.Gui;

/// <summary>
/// Where components draw in their GUI hook: the desktop renderer sets <see cref="Current"/> for the
/// length of the GUI pass and clears it afterwards. Outside the pass, and always when headless, it
/// is null and a GUI hook draws nothing.
/// </summary>
public static class ImmediateGui
{
    static ImmediateGui() => StaticState.OnReset(() => Current = null);

    /// <summary>The surface of the GUI pass being run, or null when none is.</summary>
    public static IImmediateGui? Current { get; set; }
}
