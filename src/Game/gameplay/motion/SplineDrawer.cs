using System;
using System.Numerics;
using Swivel.Engine.Animation;
using Swivel.Engine.Content;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;
using Swivel.Engine.Services;

namespace TRGameplay;

/// <summary>
/// Draws a spline as a line of <see cref="m_accuracy"/> segments on its first frame, and again every physics step
/// when <see cref="m_updateInRealtime"/> is on, so the line follows a spline that moves or changes.
/// </summary>
public class SplineDrawer : Component
{
    public bool m_updateInRealtime;
    public Spline? m_spline;
    public Template? m_lineRenderPrefab;
    public Material? m_lineMat;
    public Curve? m_lineCurve;
    /// <summary>Number of segments: the line gets one point more.</summary>
    public float m_accuracy = 100f;
    [NotContent] public LineRenderer? m_lr;

    // Reused by every redraw, so a line redrawn each physics step allocates nothing once it has its size.
    private Vector3[] m_pointBuffer = Array.Empty<Vector3>();
    private bool m_ready;

    public LineRenderer? LineRender => m_lr;

    protected override void OnFirstFrame()
    {
        if (m_spline is null)
        {
            Log.Error("Spline is null", SceneObject);
            return;
        }
        m_lr = LineMaker.Make(SceneObject, m_lineRenderPrefab, m_lineMat, m_lineCurve);
        m_ready = true;
        AddPointsSpline();
    }

    protected override void OnPhysicsStep()
    {
        if (m_updateInRealtime && m_ready)
            AddPointsSpline();
    }

    /// <summary>Samples the spline at t = 0, step, 2 step, ... (step = 1 / accuracy, added up) into the line.</summary>
    public void AddPointsSpline()
    {
        if (m_spline is null || m_lr is null)
            return;
        var step = 1f / m_accuracy;
        var t = 0f;
        var count = 0;
        for (var k = 0f; k <= m_accuracy; k += 1f)
        {
            if (count == m_pointBuffer.Length)
                Array.Resize(ref m_pointBuffer, Math.Max(4, count * 2));
            m_pointBuffer[count++] = m_spline.GetPoint(t);
            t += step;
        }
        m_lr.SetPositions(m_pointBuffer.AsSpan(0, count));
    }
}
