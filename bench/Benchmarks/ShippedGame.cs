using System.Numerics;
using Swivel.Engine;
using Swivel.Engine.Devices;
using Swivel.Engine.Input;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using TRGameplay;
using UI;

namespace Swivel.Benchmarks;

/// <summary>The shipped game as the benchmarks that play it boot it: its Content folder, its heaviest level, the start press.</summary>
internal static class ShippedGame
{
    /// <summary>The source tree's Content folder above the benchmark's binaries (the copied one beside them otherwise).</summary>
    public static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "src", "Game", "Content");
            if (Directory.Exists(content))
                return content;
        }
        return Path.Combine(AppContext.BaseDirectory, "Content");
    }

    /// <summary>Boots the game once to read its level list and weighs each playable level by its components (the last entry is never played).</summary>
    public static int HeaviestLevel(IDevice device, out string name)
    {
        using var runtime = GameHost.CreateRuntime(device, new ScriptedInput(), ContentRoot(), seed: 1);
        GameHost.Boot(runtime);
        runtime.RunFrame(1f / 60f);
        var list = LevelManager.Instance!.m_levelData;
        var best = 0;
        var bestWeight = -1;
        name = "";
        for (var i = 0; i < list.Count - 1; i++)
        {
            var copy = list[i].Copy(new Vector3(0f, -100f, 0f), Quaternion.Identity);
            var weight = copy.GetComponentsInChildren<Component>(includeInactive: true).Count;
            if (weight > bestWeight)
                (bestWeight, best, name) = (weight, i, copy.Name);
            SceneObject.DestroyImmediate(copy);
        }
        return best;
    }

    /// <summary>
    /// A runtime over the shipped game booted at the list index <paramref name="level"/>, its start pressed and its
    /// round running: the objective pop-up has come and gone and the count-down has started.
    /// </summary>
    public static Runtime StartRound(IDevice device, ScriptedInput input, int level)
    {
        var runtime = GameHost.CreateRuntime(device, input, ContentRoot(), seed: 1);
        runtime.Preferences.SetInt(GameProgressManager.LEVEL_KEY, level);
        GameHost.Boot(runtime);
        Frames(runtime, 2);
        PressStart(runtime, input);
        Frames(runtime, 180);
        if (ScreenManager.Instance!.GetCurrentScreen() is not GameScreen)
            throw new InvalidOperationException("the round did not start");
        return runtime;
    }

    private static void Frames(Runtime runtime, int n)
    {
        for (var i = 0; i < n; i++)
            runtime.RunFrame(1f / 60f);
    }

    /// <summary>Presses and releases the current screen's first button through the input, a frame each.</summary>
    public static void PressStart(Runtime runtime, ScriptedInput input)
    {
        var screen = ScreenManager.Instance!.GetCurrentScreen()!;
        var centre = screen.SceneObject.GetComponentInChildren<Button>()!.SceneObject.GetComponent<UiRect>()!.ScreenRect.Centre;
        input.Press(centre);
        runtime.RunFrame(1f / 60f);
        input.Release();
        runtime.RunFrame(1f / 60f);
    }
}
