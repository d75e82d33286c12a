using BenchmarkDotNet.Attributes;
using Swivel.Engine;
using Swivel.Engine.Scene;
using TRGameplay;

namespace Swivel.Benchmarks;

/// <summary>
/// One frame of a live ranking of 100 participants: every participant gains points (so the order shifts and many
/// tie), the end-of-frame step re-sorts once and a listener hears it. The baseline frame has no changes.
/// </summary>
[MemoryDiagnoser]
public class RankingBenchmarks
{
    private Runtime _runtime = null!;
    private RankedPlayer[] _players = null!;
    private int _frame;
    private int _heard;

    [Params(100)]
    public int Participants;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { ContentRoot = Path.GetTempPath() });
        Ranking.Instance!.Touch();
        Ranking.RankingChanged += () => _heard++;
        _players = new RankedPlayer[Participants];
        for (var i = 0; i < Participants; i++)
        {
            _players[i] = new SceneObject("P" + i).AddComponent<RankedPlayer>();
            _players[i].Init(RandomAINameManager.BUILT_IN_NAMES[i % RandomAINameManager.BUILT_IN_NAMES.Length], i == 0);
        }
        for (var i = 0; i < 10; i++)
            FrameWithChanges(); // first frames, list growth: reach the steady state
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void FrameWithChanges()
    {
        _frame++;
        for (var i = 0; i < _players.Length; i++)
            _players[i].AddPoints((i * 7 + _frame) % 5);
        _runtime.RunFrame(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutChanges() => _runtime.RunFrame(1f / 60f);
}
