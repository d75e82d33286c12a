using BenchmarkDotNet.Attributes;
using Swivel.Engine;
using Swivel.Engine.Content;
using Swivel.Engine.Devices;
using Swivel.Engine.Input;
using Swivel.Engine.Scene;
using TRGameplay;

namespace Swivel.Benchmarks;

/// <summary>
/// A level's load in the running game, as a round makes it afresh: the level before it destroyed, the level template
/// copied (its components' creation steps run), then the first frame after it, whose physics step gives every
/// collider its shape and every static one its body. For the levels that make room for play at their load: windows
/// (the shards' boxes and bodies), a damage goal (money signs), targets (their pop bursts).
/// <para>
/// <c>Make_ahead_copies</c> is the one-time part that the steady loads above no longer pay once the copies are kept:
/// four money signs and three pop bursts built switched off and kept, then thrown away again.
/// </para>
/// </summary>
[MemoryDiagnoser]
public class LevelLoadBenchmarks
{
    private Runtime _runtime = null!;
    private string _data = null!;
    private Template _money = null!;
    private Template _pop = null!;

    [Params("Level07", "Level12", "Level26")]
    public string Level = "";

    [GlobalSetup]
    public void Setup()
    {
        _data = Directory.CreateTempSubdirectory("swivel-bench-load-").FullName;
        _runtime = ShippedGame.StartRound(new FakeDevice { DataDirectory = _data }, new ScriptedInput(), 0);
        LevelManager.Instance!.DEBUG_LEVEL = _runtime.Content.LoadTemplate("Prefabs/Levels/" + Level);
        _money = _runtime.Content.LoadTemplate("Prefabs/Effects/MoneyVFX");
        _pop = _runtime.Content.LoadTemplate("Prefabs/Effects/TargetPop");
        for (var i = 0; i < 5; i++)
            Load_level();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>The level made afresh for a round, and its first frame.</summary>
    [Benchmark]
    public void Load_level()
    {
        LevelManager.Instance!.RespawnForRound();
        _runtime.RunFrame(1f / 60f);
    }

    /// <summary>The copies made ahead for a level's effects, built and kept, then thrown away so the next operation builds them again.</summary>
    [Benchmark]
    public void Make_ahead_copies()
    {
        _money.PrepareBriefCopies(4);
        _pop.PrepareBriefCopies(3);
        foreach (var root in _runtime.Scene.AllRoots().ToList())
            if (!root.ActiveSelf && root.Name is "MoneyVFX" or "TargetPop")
                SceneObject.DestroyImmediate(root);
    }
}
