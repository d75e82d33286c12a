using Swivel.Engine;
using Swivel.Engine.Input;

namespace Swivel.Engine.Tests;

/// <summary>A fresh runtime over a temporary Content folder and data directory; disposed with the test.</summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestWorld(IReadOnlyDictionary<string, string>? contentFiles = null, bool persistentData = false, int seed = 1)
    {
        Root = Directory.CreateTempSubdirectory("swivel-test-").FullName;
        ContentRoot = Path.Combine(Root, "Content");
        DataDirectory = Path.Combine(Root, "data");
        Directory.CreateDirectory(ContentRoot);
        if (contentFiles is not null)
            foreach (var (path, text) in contentFiles)
                WriteContent(path, text);
        Input = new ScriptedInput();
        Runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = ContentRoot,
            DataDirectory = persistentData ? DataDirectory : null,
            Input = Input,
            Seed = seed,
            ContentAssemblies = [typeof(TestWorld).Assembly],
        });
    }

    public string Root { get; }
    public string ContentRoot { get; }
    public string DataDirectory { get; }
    public Runtime Runtime { get; }
    public ScriptedInput Input { get; }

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
