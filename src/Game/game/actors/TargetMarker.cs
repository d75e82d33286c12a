using System.Collections.Generic;
using System.Numerics;
using Swivel.Engine.Animation;
using Swivel.Engine.Content;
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

    // The shrink in progress: seconds of real time since the pop (below zero when none), and the marks' scales then.
    // Counted here frame by frame rather than in a routine, so a hit starts nothing new; the room is made up front.
    private float _shrinkTime = -1f;
    private long _shrinkFrom;
    private Vector3[] _startScales = [];

    /// <summary>Bursts made at the load for the pops that come close together (a few targets hit in quick succession).</summary>
    private const int POPS_AHEAD = 3;

    protected override void OnCreate()
    {
        _startScales = new Vector3[m_marks.Count];
        m_popVfx?.PrepareBriefCopies(POPS_AHEAD);
    }

    // Switched off, the shrink ends where it is, as a routine of a switched-off object ends.
    protected override void OnSwitchedOff() => _shrinkTime = -1f;

    protected override void OnEveryFrame()
    {
        // The frame of the pop has had its step.
        if (_shrinkTime < 0f || Swivel.Engine.Timing.Clock.FrameCount == _shrinkFrom)
            return;
        _shrinkTime += Swivel.Engine.Timing.Clock.UnscaledDelta;
        ShrinkStep();
    }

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
            BeginShrink();
        else
            HideMarks();
    }

    /// <summary>The shrink's first step is taken at once, at the pop; the next ones each frame after, by the frame's real time.</summary>
    private void BeginShrink()
    {
        if (_startScales.Length != m_marks.Count)
            _startScales = new Vector3[m_marks.Count];
        for (var i = 0; i < m_marks.Count; i++)
            _startScales[i] = m_marks[i] is { IsDestroyed: false } mark ? mark.LocalScale : Vector3.One;
        _shrinkTime = 0f;
        _shrinkFrom = Swivel.Engine.Timing.Clock.FrameCount;
        ShrinkStep();
    }

    private void ShrinkStep()
    {
        var t = _shrinkTime;
        if (t >= POP_TIME)
        {
            _shrinkTime = -1f;
            HideMarks();
            return;
        }
        // Up to 1.3x in the first third, then down to nothing; on real time, so the last pop is quick in the slow motion too.
        var k = t / POP_TIME;
        var size = k < 0.33f ? 1f + 0.3f * (k / 0.33f) : 1.3f * (1f - (k - 0.33f) / 0.67f);
        for (var i = 0; i < m_marks.Count && i < _startScales.Length; i++)
            if (m_marks[i] is { IsDestroyed: false } mark)
                mark.LocalScale = _startScales[i] * System.MathF.Max(size, 0.001f);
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
