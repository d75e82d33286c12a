using System.Numerics;
using BenchmarkDotNet.Attributes;
using Swivel.Engine;
using Swivel.Engine.Scene;
using TRGameplay;

namespace Swivel.Benchmarks;

/// <summary>
/// One frame of 200 running pattern movements. "Loops": 200 props, each with one endless ping-pong movement
/// (position, rotation, scale and a spline trip oriented along the path, in turn). "Patterns": 100 props, each a
/// pattern of two 0.1 s movements, so a movement ends and hands its time to the next every few frames.
/// </summary>
[MemoryDiagnoser]
public class PatternBenchmarks
{
    private Runtime _runtime = null!;

    [Params("Loops", "Patterns")]
    public string Kind = "Loops";

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { ContentRoot = Path.GetTempPath() });
        var spline = new SceneObject("path").AddComponent<Spline>();
        spline.m_points = [Vector3.Zero, new(1f, 1f, 0f), new(2f, -1f, 1f), new(3f, 0f, 2f)];
        spline.m_modes = new Spline.BezierControlPointMode[2];
        spline.CalculateDistribution();
        if (Kind == "Loops")
        {
            for (var i = 0; i < 200; i++)
            {
                var m = Movement(new SceneObject("prop " + i), (PatternMovement.TYPE)(1 + i % 4), 1f + i % 7 * 0.1f, spline);
                m.m_loops = -1;
                m.m_pingpong = true;
                m.m_orientateToSplineDirection = true;
                m.Play(null, i * 0.01f, 1f);
            }
        }
        else
        {
            for (var i = 0; i < 100; i++)
            {
                var prop = new SceneObject("prop " + i);
                prop.SetActive(false);
                Movement(prop, PatternMovement.TYPE.POSITION, 0.1f, spline);
                Movement(prop, PatternMovement.TYPE.ROTATION, 0.1f, spline);
                var pattern = prop.AddComponent<Pattern>();
                pattern.m_pingpong = i % 2 == 0;
                pattern.m_timeOffset = i * 0.013f;
                prop.SetActive(true);
            }
        }
        for (var i = 0; i < 120; i++)
            Frame(); // first frames and every transition once: reach the steady state
    }

    private static PatternMovement Movement(SceneObject prop, PatternMovement.TYPE type, float duration, Spline spline)
    {
        var m = prop.AddComponent<PatternMovement>();
        m.m_type = type;
        m.m_initial = type == PatternMovement.TYPE.SCALE ? Vector3.One : Vector3.Zero;
        m.m_end = type == PatternMovement.TYPE.ROTATION ? new Vector3(0f, 180f, 30f) : new Vector3(1f, 2f, 3f);
        m.m_duration = duration;
        m.m_spline = spline;
        return m;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Frame() => _runtime.RunFrame(1f / 60f);
}
