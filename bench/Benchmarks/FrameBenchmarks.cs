using BenchmarkDotNet.Attributes;
using Swivel.Engine;
using Swivel.Engine.Scene;

namespace Swivel.Benchmarks;

/// <summary>Cost of one frame with many components that each have an every-frame hook, and what a steady frame allocates.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Runtime _runtime = null!;

    [Params(10_000)]
    public int Components;

    public sealed class Ticker : Component
    {
        public int Ticks;
        protected override void OnEveryFrame() => Ticks++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { ContentRoot = Path.GetTempPath() });
        for (var i = 0; i < Components; i++)
            new SceneObject("T" + i).AddComponent<Ticker>();
        for (var i = 0; i < 10; i++)
            _runtime.RunFrame(1f / 60f); // first frames, list growth: reach the steady state
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>One frame; divide by <see cref="Components"/> for the cost per component.</summary>
    [Benchmark]
    public void Frame() => _runtime.RunFrame(1f / 60f);
}
