using System.Reflection;
using Swivel.Engine.Devices;
using Swivel.Engine.Input;

namespace Swivel.Engine;

/// <summary>How a runtime is set up: where content and data live, which device and input it sees.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The Content folder; default: Content beside the program.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Where preferences are stored; null keeps them in memory only (tests).</summary>
    public string? DataDirectory { get; init; }

    public IDevice? Device { get; init; }

    public IInputSource? Input { get; init; }

    /// <summary>Seed of the game's random generator; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Assemblies whose component and data-asset types content may name (the engine's is always included).</summary>
    public IReadOnlyList<Assembly> ContentAssemblies { get; init; } = [];

    /// <summary>Receives the one report of an unreadable preference file; default: the console's warning.</summary>
    public Action<string>? PreferenceReport { get; init; }
}
