using System.Numerics;
using Swivel.Engine;
using Swivel.Engine.Input;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using Xunit;

namespace Swivel.Tests.Shared;

/// <summary>
/// A fresh runtime for one test over a temporary folder (Content and data directory), driven by scripted input;
/// disposing it disposes the runtime (which resets every static of the game) and deletes the folder.
/// </summary>
public abstract class RuntimeFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    protected RuntimeFixture(string prefix, string? contentRoot, string? dataDirectory)
    {
        Root = Directory.CreateTempSubdirectory(prefix).FullName;
        ContentRoot = contentRoot ?? Path.Combine(Root, "Content");
        Directory.CreateDirectory(ContentRoot);
        DataDirectory = dataDirectory ?? Path.Combine(Root, "data");
        Input = new ScriptedInput();
    }

    public string Root { get; }
    public string ContentRoot { get; }
    public string DataDirectory { get; }
    public ScriptedInput Input { get; }
    public Runtime Runtime { get; protected init; } = null!;

    private readonly List<string> _written = new();

    /// <summary>Writes a content file; files written into a Content folder the fixture does not own (the shipped one) are removed again at disposal.</summary>
    public void WriteContent(string resourcePath, string json)
    {
        var file = Path.Combine(ContentRoot, resourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        _written.Add(file);
    }

    public void Frames(int count, float delta = Frame)
    {
        for (var i = 0; i < count; i++)
            Runtime.RunFrame(delta);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Seconds(float seconds, float delta = Frame) => Frames((int)MathF.Ceiling(seconds / delta - 1e-4f), delta);

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails naming <paramref name="what"/> after <paramref name="seconds"/> of frames.</summary>
    public void RunUntil(Func<bool> condition, float seconds, string what, Action? everyFrame = null)
    {
        for (var i = 0; i < seconds / Frame; i++)
        {
            if (condition())
                return;
            Frames(1);
            everyFrame?.Invoke();
        }
        Assert.Fail($"{what} did not happen within {seconds} s");
    }

    /// <summary>A press and, a frame later, a release at <paramref name="pixel"/>, through the UI event system; a frame runs after each.</summary>
    public void Tap(Vector2 pixel)
    {
        Input.Press(pixel);
        Frames(1);
        Input.Release();
        Frames(1);
    }

    /// <summary>Taps the centre of a UI object's layout rectangle.</summary>
    public void Tap(SceneObject control) =>
        Tap((control.GetComponent<UiRect>() ?? throw new ArgumentException($"'{control.Name}' has no layout rectangle to tap", nameof(control))).ScreenRect.Centre);

    public void Dispose()
    {
        Runtime.Dispose();
        if (!ContentRoot.StartsWith(Root, StringComparison.Ordinal))
            foreach (var file in _written)
                File.Delete(file);
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
