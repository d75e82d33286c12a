using System.Numerics;
using BenchmarkDotNet.Attributes;
using Swivel.Engine;
using Swivel.Engine.Devices;
using Swivel.Engine.Input;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using TRGameplay;
using UI;

namespace Swivel.Benchmarks;

/// <summary>
/// One whole simulation frame of the shipped game, headless, in a round of its heaviest level (the listed level with
/// the most components): the screens and HUD, the timer, walkers, moving props, physics with every body in the level.
/// With extra walkers, 100 more employees walk their paths beside the room, each with its ragdoll bodies.
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    private Runtime _runtime = null!;
    private string _data = null!;

    [Params(0, 100)]
    public int ExtraWalkers;

    /// <summary>The level measured (its template name).</summary>
    public string Level { get; private set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _data = Directory.CreateTempSubdirectory("swivel-bench-level-").FullName;
        var heaviest = FindHeaviestLevel(out var name);
        Level = name;
        Console.WriteLine($"// heaviest listed level: {name} (list index {heaviest})");

        _runtime = Boot(out var input);
        _runtime.Preferences.SetInt(GameProgressManager.LEVEL_KEY, heaviest);
        GameHost.Boot(_runtime);
        Frames(2);
        PressStart(input);
        Frames(180); // the objective pop-up comes and goes, the count-down starts
        if (ScreenManager.Instance!.GetCurrentScreen() is not GameScreen || LevelManager.Instance!.m_currentLevel!.m_currentChair is null)
            throw new InvalidOperationException("the round did not start");
        // The count-down is held far off, so that no iteration measures a game over and the round after it.
        TimeManager.Instance!.SetGameLength(1e9f);

        var level = LevelManager.Instance!.m_currentLevel!.SceneObject;
        var walker = _runtime.Content.LoadTemplate("Prefabs/Actors/EmployeeWalking");
        for (var i = 0; i < ExtraWalkers; i++)
            walker.Copy(new Vector3(-9f + 2f * (i % 10), 0f, 20f + 2f * (i / 10)), Quaternion.Identity, level);
        Frames(120); // first frames of the walkers, list growth: reach the steady state
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Benchmark]
    public void Frame() => _runtime.RunFrame(1f / 60f);

    private Runtime Boot(out ScriptedInput input)
    {
        input = new ScriptedInput();
        var device = new FakeDevice { DataDirectory = _data };
        return GameHost.CreateRuntime(device, input, FindContentRoot(), seed: 1);
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            _runtime.RunFrame(1f / 60f);
    }

    private void PressStart(ScriptedInput input)
    {
        var screen = ScreenManager.Instance!.GetCurrentScreen()!;
        var centre = screen.SceneObject.GetComponentInChildren<Button>()!.SceneObject.GetComponent<UiRect>()!.ScreenRect.Centre;
        input.Press(centre);
        Frames(1);
        input.Release();
        Frames(1);
    }

    /// <summary>Boots the game once to read its level list, and weighs each playable level by its components.</summary>
    private int FindHeaviestLevel(out string name)
    {
        using var runtime = Boot(out _);
        GameHost.Boot(runtime);
        runtime.RunFrame(1f / 60f);
        var list = LevelManager.Instance!.m_levelData;
        var best = 0;
        var bestWeight = -1;
        name = "";
        for (var i = 0; i < list.Count - 1; i++) // the last entry is never played
        {
            var copy = list[i].Copy(new Vector3(0f, -100f, 0f), Quaternion.Identity);
            var weight = copy.GetComponentsInChildren<Component>(includeInactive: true).Count;
            if (weight > bestWeight)
            {
                bestWeight = weight;
                best = i;
                name = copy.Name;
            }
            SceneObject.DestroyImmediate(copy);
        }
        return best;
    }

    private static string FindContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "src", "Game", "Content");
            if (Directory.Exists(content))
                return content;
        }
        return Path.Combine(AppContext.BaseDirectory, "Content");
    }
}
