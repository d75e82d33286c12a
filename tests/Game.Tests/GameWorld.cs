using Swivel.Engine;
using Swivel.Engine.Devices;
using Swivel.Engine.Input;

namespace Swivel.Game.Tests;

/// <summary>
/// A fresh runtime for one test, over the game's shipped Content (copied beside the tests) or over a temporary
/// Content folder the test writes; disposing it resets every static of the game.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <param name="shippedContent">Use the game's real Content folder; otherwise an empty temporary one.</param>
    /// <param name="dataDirectory">A data directory to keep preferences in (null: a fresh temporary one).</param>
    public GameWorld(bool shippedContent = false, string? dataDirectory = null, int seed = 1, FakeDevice? device = null)
    {
        Root = Directory.CreateTempSubdirectory("swivel-game-test-").FullName;
        ContentRoot = shippedContent ? Path.Combine(AppContext.BaseDirectory, "Content") : Path.Combine(Root, "Content");
        Directory.CreateDirectory(ContentRoot);
        DataDirectory = dataDirectory ?? Path.Combine(Root, "data");
        Input = new ScriptedInput();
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

    public string Root { get; }
    public string ContentRoot { get; }
    public string DataDirectory { get; }
    public Runtime Runtime { get; }
    public ScriptedInput Input { get; }
    public FakeDevice Device { get; }

    public void WriteContent(string resourcePath, string json)
    {
        var file = Path.Combine(ContentRoot, resourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    public void Frames(int count, float delta = Frame)
    {
        for (var i = 0; i < count; i++)
            Runtime.RunFrame(delta);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Seconds(float seconds, float delta = Frame) => Frames((int)MathF.Ceiling(seconds / delta - 1e-4f), delta);

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
