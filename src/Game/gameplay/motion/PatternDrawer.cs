using System;
using System.Collections.Generic;
using Swivel.Engine.Animation;
using Swivel.Engine.Content;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;

namespace TRGameplay;

/// <summary>Draws, on its first frame, a straight line from start to end of every position movement on its own object.</summary>
public class PatternDrawer : Component
{
    public Template? m_lineRenderPrefab;
    public Material? m_lineMat;
    public Curve? m_lineCurve;

    protected override void OnFirstFrame()
    {
        var movements = new List<PatternMovement>();
        SceneObject.GetComponents(movements);
        foreach (var m in movements)
        {
            if (m.PatternType != PatternMovement.TYPE.POSITION)
                continue;
            var line = LineMaker.Make(SceneObject, m_lineRenderPrefab, m_lineMat, m_lineCurve);
            line?.SetPositions(stackalloc[] { m.Initial, m.End });
        }
    }
}
