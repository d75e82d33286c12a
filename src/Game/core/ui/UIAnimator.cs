using System;
using System.Collections.Generic;
using System.Numerics;
using Swivel.Engine.Animation;
using Swivel.Engine.Content;
using TRCore.Utils;

namespace TRCore.UI;

/// <summary>
/// Plays named states of the animation controller beside it and reports, once, when the state it asked for has
/// ended (played once, been left for another state, or has a zero-length clip). A state can move the object relative
/// to where it stood when the state started, or blend from there into the animated position.
/// </summary>
/// <remarks>
/// The controller applies a play at its next advance, so a request waits ("incoming") until the controller reports
/// the state as its current one, and only then is it checked for its end. Positions are adjusted after all per-frame
/// updates, once the controller has written its pose; in a frame in which the controller did not write this object's
/// own position (switched off, or a state that does not animate it) nothing is added, so the object never drifts.
/// </remarks>
public class UIAnimator : BaseBehaviour
{
    /// <summary>Seconds the controller is advanced on the first frame when <see cref="m_useFirstFrameHack"/> is set.</summary>
    public const float FIRST_FRAME_STEP = 0.02f;

    protected List<UIAnimState> m_animStates = new();
    protected AnimationController? m_animator;
    protected bool m_useFirstFrameHack;
    protected bool m_continueAnimationOnEnable = true;
    protected bool m_turnOnAnimatorOnEnable = true;

    [NotContent] protected Vector3 m_startPosition;
    [NotContent] protected bool m_animStarted;
    [NotContent] protected Action? m_animFinishedCallback;
    [NotContent] protected UIAnimState? m_activeUIAnimState;
    [NotContent] protected UIAnimState? m_incomingUIAnimState;
    [NotContent] protected bool m_activeAnimHasFinished = true;
    [NotContent] protected float m_currentClipTime;
    [NotContent] protected bool m_isOverrideFirstPosition;
    [NotContent] protected bool m_isRelativePosition;

    // ---- playing ----

    /// <summary>
    /// Plays the known state <paramref name="animationName"/> from normalized time <paramref name="startTime"/>, and
    /// calls <paramref name="onFinished"/> once when it has ended. Does nothing while the controller is off, while this
    /// object is off, for a name this animator does not know, or (with <paramref name="checkIsPlayingFirst"/>) when
    /// the controller already plays that state.
    /// </summary>
    public void PlayAnimation(string animationName, Action? onFinished = null, float startTime = 0f, bool checkIsPlayingFirst = false)
    {
        var animator = Animator;
        if (animator is null || !animator.IsEnabled)
            return;
        if (checkIsPlayingFirst)
        {
            var current = animator.CurrentState;
            if (current.IsName(animationName) || (current.IsValid && current.ShortNameHash == StateHash.Of(animationName)))
                return;
        }
        if (!SceneObject.ActiveInHierarchy)
            return;
        var state = GetAnimStateFromAnimationName(animationName);
        if (state is null)
            return;
        PlayAnimationInternal(state, onFinished, startTime);
    }

    /// <summary>Starts <paramref name="state"/>; without a state the callback is called at once.</summary>
    public void PlayAnimationInternal(UIAnimState? state, Action? onFinished, float startTime)
    {
        if (state is null)
        {
            onFinished?.Invoke();
            return;
        }
        m_incomingUIAnimState = state;
        m_animFinishedCallback = onFinished; // an earlier pending callback is dropped unheard
        m_startPosition = SceneObject.LocalPosition;
        m_isOverrideFirstPosition = state.overrideFirstPosition;
        m_isRelativePosition = state.isPositionRelative;
        Animator?.Play(state.animationName, 0, startTime);
        m_currentClipTime = 0f;
        m_animStarted = false;
    }

    /// <summary>For clip events: calls the pending completion callback, if any, after clearing it.</summary>
    public void AnimationFinished()
    {
        var callback = m_animFinishedCallback;
        if (callback is null)
            return;
        m_animFinishedCallback = null;
        callback();
    }

    // ---- the known states ----

    public bool HasAnimationStateWithName(string stateName) => GetAnimStateFromAnimationName(stateName) is not null;

    public UIAnimState? GetAnimStateFromAnimationName(string animationName)
    {
        foreach (var s in m_animStates)
            if (s is not null && s.animationName == animationName)
                return s;
        return null;
    }

    public UIAnimState? GetAnimStateFromAnimationNameHash(int animationNameHash)
    {
        foreach (var s in m_animStates)
            if (s is not null && s.GetAnimNameHash() == animationNameHash)
                return s;
        return null;
    }

    /// <summary>Adds a state of that name (hash not yet computed), unless one exists.</summary>
    public void AddState(string name)
    {
        if (HasAnimationStateWithName(name))
            return;
        m_animStates.Add(new UIAnimState { animationName = name, animationNameHash = -1 });
    }

    /// <summary>Renames the state at <paramref name="index"/> and forgets its hash; an index out of range changes nothing.</summary>
    public void ChangeAnimaState(int index, string animationName)
    {
        if (index < 0 || index >= m_animStates.Count || m_animStates[index] is null)
            return;
        m_animStates[index].animationName = animationName;
        m_animStates[index].animationNameHash = -1;
    }

    public List<UIAnimState> GetAnimationList() => m_animStates;

    /// <summary>The active state's name, or the empty string.</summary>
    public string GetCurrentAnim() => m_activeUIAnimState?.animationName ?? "";

    public void SetAnimator(AnimationController? animator) => m_animator = animator;

    public AnimationController? GetAnimator() => m_animator;

    public void SetAnimatorSpeed(float speed)
    {
        if (Animator is { } animator)
            animator.Speed = speed;
    }

    /// <summary>Switches the controller off.</summary>
    public void StopAnimator()
    {
        if (Animator is { } animator)
            animator.IsEnabled = false;
    }

    // ---- frame hooks ----

    protected override void OnCreate()
    {
        m_animator ??= GetComponent<AnimationController>();
    }

    protected override void OnFirstFrame()
    {
        if (m_useFirstFrameHack)
            Animator?.Advance(FIRST_FRAME_STEP);
    }

    protected override void OnEveryFrame()
    {
        var animator = Animator;
        if (animator is null)
            return;
        var current = animator.CurrentState;
        m_currentClipTime = current.NormalizedTime;

        if (m_incomingUIAnimState is not null)
        {
            if (current.IsValid && current.ShortNameHash == m_incomingUIAnimState.GetAnimNameHash())
            {
                MakeActive(m_incomingUIAnimState);
                m_incomingUIAnimState = null;
            }
            return;
        }
        CheckFinished(current);
        AdoptCurrentState(current);
    }

    protected override void OnAfterUpdates()
    {
        var animator = Animator;
        if (animator is null || !animator.WroteOwnPositionThisFrame)
            return;
        var animated = SceneObject.LocalPosition;
        if (m_isRelativePosition)
        {
            SceneObject.LocalPosition = animated + m_startPosition;
        }
        else if (m_isOverrideFirstPosition)
        {
            var t = m_animStarted ? Math.Clamp(animator.NormalizedTime, 0f, 1f) : 0f;
            SceneObject.LocalPosition = animated + Vector3.Lerp(m_startPosition - animated, Vector3.Zero, t);
        }
    }

    protected override void OnSwitchedOn()
    {
        var animator = Animator;
        if (animator is null)
            return;
        animator.IsEnabled = m_turnOnAnimatorOnEnable;
        if (m_activeUIAnimState is not null && m_continueAnimationOnEnable)
        {
            // The controller forgot its state while off: wait for it to re-enter the active state before
            // checking for its end again, so the pause does not read as "finished".
            m_incomingUIAnimState = m_activeUIAnimState;
            animator.Play(m_activeUIAnimState.animationName, 0, m_currentClipTime);
        }
    }

    protected override void OnSwitchedOff()
    {
        if (Animator is { } animator)
            animator.IsEnabled = false;
    }

    // ---- state tracking ----

    private AnimationController? Animator => m_animator is { IsAlive: true } animator ? animator : null;

    private void MakeActive(UIAnimState state)
    {
        m_activeUIAnimState = state;
        m_isOverrideFirstPosition = state.overrideFirstPosition;
        m_isRelativePosition = state.isPositionRelative;
        m_activeAnimHasFinished = false;
        m_animStarted = true;
    }

    private void CheckFinished(AnimationStateInfo current)
    {
        if (m_activeAnimHasFinished)
            return;
        var activeHash = m_activeUIAnimState?.GetAnimNameHash() ?? -1;
        var finished = current.ShortNameHash != activeHash
            || current.NormalizedTime >= 1f
            || (current.IsValid && current.Length == 0f);
        if (!finished)
            return;
        m_activeAnimHasFinished = true;
        AnimationFinished();
    }

    /// <summary>A state the controller moved to on its own (a transition) becomes the active one, with a fresh end report.</summary>
    private void AdoptCurrentState(AnimationStateInfo current)
    {
        var activeHash = m_activeUIAnimState?.GetAnimNameHash() ?? -1;
        if (!current.IsValid || current.ShortNameHash == activeHash)
            return;
        var known = GetAnimStateFromAnimationNameHash(current.ShortNameHash);
        if (known is not null)
            MakeActive(known);
    }
}
