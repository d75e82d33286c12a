using System.Numerics;
using BenchmarkDotNet.Attributes;
using Swivel.Engine;
using Swivel.Engine.Devices;
using Swivel.Engine.Input;
using Swivel.Engine.Scene;

namespace Swivel.Benchmarks;

/// <summary>
/// The camera's target search lists a level's damageables in the order of the tree: one listing of the shipped level
/// with the most of them (copied in, nothing else running), sort included; and one of a made-up crowded level, 12 rooms
/// of 26 props with every other one damageable (156), whose props were shuffled after they were made, so that the
/// order they came to life in is not the tree's.
/// </summary>
[MemoryDiagnoser]
public class DamageableOrderBenchmarks
{
    private readonly string _data = Directory.CreateTempSubdirectory("swivel-bench-damageables-").FullName;
    private Runtime _runtime = null!;
    private SceneObject _level = null!;
    private SceneObject _crowd = null!;
    private readonly List<DamageableObject> _list = new();

    /// <summary>The damageables listed, to read beside the time.</summary>
    public int Count { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = GameHost.CreateRuntime(new FakeDevice { ScreenWidth = 540, ScreenHeight = 960, DataDirectory = _data }, new ScriptedInput(), ShippedGame.ContentRoot(), seed: 1);
        GameHost.Boot(_runtime);
        _runtime.RunFrame(1f / 60f);
        var levels = LevelManager.Instance!.m_levelData;
        for (var i = 0; i < levels.Count; i++)
        {
            var copy = levels[i].Copy(new Vector3(0f, -100f, 0f), Quaternion.Identity);
            var count = copy.GetComponentsInChildren<DamageableObject>().Count;
            if (count > Count)
            {
                if (_level is not null)
                    SceneObject.DestroyImmediate(_level);
                (_level, Count) = (copy, count);
            }
            else
            {
                SceneObject.DestroyImmediate(copy);
            }
        }
        Console.WriteLine($"// level '{_level.Name}': {Count} damageables");

        var random = new Random(1);
        _crowd = new SceneObject("Crowd");
        for (var r = 0; r < 12; r++)
        {
            var room = new SceneObject($"Room{r}");
            room.SetParent(_crowd);
            for (var p = 0; p < 26; p++)
            {
                var prop = new SceneObject($"Prop{p}");
                prop.SetParent(room);
                if (p % 2 == 0)
                    prop.AddComponent<DamageableObject>();
            }
            for (var p = 0; p < 26; p++)
                room.GetChild(p).SiblingIndex = random.Next(26);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int Shipped_level()
    {
        DamageableObject.CollectUnder(_level, _list);
        return _list.Count;
    }

    [Benchmark]
    public int Crowded_shuffled_level()
    {
        DamageableObject.CollectUnder(_crowd, _list);
        return _list.Count;
    }
}
