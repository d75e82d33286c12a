/*
 * Times two path queries on a chain of one or four Bezier curves. Setup creates the runtime before
 * the scene objects, fills in the spline's fields and then calculates its distribution; both
 * benchmarks read that one spline, and GetPoint also advances the shared parameter _t from call to
 * call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Swivel.Engine;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Scene;
using TRGameplay;

namespace Swivel.Benchmarks;

/// <summary>
/// What an employee asks of its path every frame: a point (distributed, through the placement of a spline object
/// under a moved parent) and the path's length from 50 chords. Neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class SplineBenchmarks
{
    private Runtime _runtime = null!;
    private Spline _spline = null!;
    private float _t;

    [Params(1, 4)]
    public int Curves;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { ContentRoot = Path.GetTempPath() });
        var level = new SceneObject("level") { Position = new Vector3(5, 0, 3), Rotation = Rotations.Euler(0, 30, 0) };
        var path = new SceneObject("path");
        path.SetParent(level, keepWorldPlacement: false);
        path.LocalPosition = new Vector3(1, 0, 2);
        _spline = path.AddComponent<Spline>();
        var points = new List<Vector3> { Vector3.Zero };
        for (var c = 0; c < Curves; c++)
        {
            // A curve adds three points, and its last is also the start of the next curve. With
            // four curves that makes 13 points ending at x = 12, and five modes, one for each
            // joint or end.
            var x = c * 3f;
            points.Add(new Vector3(x + 1, 0, 1 + c));
            points.Add(new Vector3(x + 2, 0, -1));
            points.Add(new Vector3(x + 3, 0, 0));
        }
        _spline.m_points = points;
        _spline.m_modes = new Spline.BezierControlPointMode[Curves + 1];
        _spline.m_isInWorldSpace = true;
        _spline.m_distributedEvaluation = true;
        _spline.CalculateDistribution();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public Vector3 GetPoint()
    {
        // Subtracting 1 keeps _t in [0, 1) and varies the point asked for: about 0.9864 steps to
        // 1.0001 and wraps to 0.0001.
        _t += 0.0137f;
        if (_t >= 1f)
            _t -= 1f;
        return _spline.GetPoint(_t);
    }

    [Benchmark]
    public float GetLengthApproximately() => _spline.GetLengthApproximately(0f, 1f, 50f);
}
