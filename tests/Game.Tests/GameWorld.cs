using Swivel.Engine;
using Swivel.Engine.Devices;
using Swivel.Tests.Shared;

namespace Swivel.Game.Tests;

/// <summary>
/// A fresh game runtime for one test, over the game's shipped Content (copied beside the tests) or over a temporary
/// Content folder the test writes, with preferences in a data directory.
/// </summary>
public sealed class GameWorld : RuntimeFixture
{
    /// <param name="shippedContent">Use the game's real Content folder; otherwise an empty temporary one.</param>
    /// <param name="dataDirectory">A data directory to keep preferences in (null: a fresh temporary one).</param>
    public GameWorld(bool shippedContent = false, string? dataDirectory = null, int seed = 1, FakeDevice? device = null)
        : base("swivel-game-test-", shippedContent ? Path.Combine(AppContext.BaseDirectory, "Content") : null, dataDirectory)
    {
        Device = device ?? new FakeDevice();
        Device.DataDirectory = DataDirectory;
        Runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = ContentRoot,
            DataDirectory = DataDirectory,
            Device = Device,
            Input = Input,
            Seed = seed,
            ContentAssemblies = [typeof(Swivel.Program).Assembly, typeof(GameWorld).Assembly],
        });
    }

    public FakeDevice Device { get; }
}
