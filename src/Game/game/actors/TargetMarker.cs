using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Swivel.Engine.Animation;
using Swivel.Engine.Content;
using Swivel.Engine.Routines;
using Swivel.Engine.Scene;

/// <summary>
/// The marks that show a target still to hit (a chevron over it, a ring under it). When the target counts, the marks
/// swell and shrink away in a moment and a small burst goes off where the chevron was, so only open targets stay marked.
/// </summary>
public class TargetMarker : Component
{
    /// <summary>Seconds the marks take to swell and vanish.</summary>
    public const float POP_TIME = 0.25f;

    /// <summary>Seconds the burst lives before it is removed.</summary>
    public const float VFX_TIME = 1.5f;

    public List<SceneObject> m_marks = new();
    public Template? m_popVfx;

    public bool Popped { get; private set; }

    /// <summary>Pops the marks away once; later calls do nothing.</summary>
    public void Pop()
    {
        if (Popped)
            return;
        Popped = true;
        // The pulse would keep writing the marks' scale and height over the pop.
        var pulse = GetComponent<AnimationController>();
        if (pulse is not null)
            pulse.IsEnabled = false;
        if (m_popVfx is not null)
        {
            var at = m_marks.Count > 0 && m_marks[^1] is { IsDestroyed: false } mark ? mark.Position : SceneObject.Position;
            m_popVfx.CopyFor(VFX_TIME, at, Quaternion.Identity);
        }
        if (SceneObject.ActiveInHierarchy)
            StartRoutine(Shrink());
        else
            HideMarks();
    }

    private IEnumerator Shrink()
    {
        var start = new List<Vector3>(m_marks.Count);
        foreach (var mark in m_marks)
            start.Add(mark is { IsDestroyed: false } ? mark.LocalScale : Vector3.One);
        for (var t = 0f; t < POP_TIME; t += Swivel.Engine.Timing.Clock.UnscaledDelta)
        {
            // Up to 1.3x in the first third, then down to nothing; on real time, so the last pop is quick in the slow motion too.
            var k = t / POP_TIME;
            var size = k < 0.33f ? 1f + 0.3f * (k / 0.33f) : 1.3f * (1f - (k - 0.33f) / 0.67f);
            for (var i = 0; i < m_marks.Count; i++)
                if (m_marks[i] is { IsDestroyed: false } mark)
                    mark.LocalScale = start[i] * System.MathF.Max(size, 0.001f);
            yield return null;
        }
        HideMarks();
    }

    private void HideMarks()
    {
        foreach (var mark in m_marks)
            if (mark is { IsDestroyed: false })
                mark.SetActive(false);
    }

    /// <summary>Pops the marker of the target that <paramref name="obj"/> belongs to, if it has one.</summary>
    public static void PopFor(SceneObject obj) => obj.GetComponentInParent<TargetMarker>()?.Pop();
}
