namespace Swivel.Engine.Animation;

/// <summary>
/// The frame's animation stage: advances every live controller by scaled or real time, as each one chooses, and lets
/// it write its pose. Controllers join when created and leave when destroyed; leaving while the stage runs leaves a
/// hole that is closed after the pass, so the list is never changed under its own loop.
/// </summary>
public sealed class AnimationStage
{
    private readonly List<AnimationController?> _controllers = new();
    private bool _advancing;
    private int _holes;

    /// <summary>Controllers registered (created and not yet destroyed).</summary>
    public int Count => _controllers.Count - _holes;

    /// <summary>Advances every switched-on controller by the scaled or the real frame time, as each one chooses.</summary>
    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        _advancing = true;
        try
        {
            // Controllers created by this pass (from a clip event) wait for the next frame.
            var count = _controllers.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _controllers[i];
                if (c is null || !c.IsActiveAndEnabled)
                    continue;
                c.Advance(c.UseRealTime ? unscaledDelta : scaledDelta);
            }
        }
        finally
        {
            _advancing = false;
            if (_holes > 0)
                Compact();
        }
    }

    internal void Add(AnimationController controller)
    {
        if (!_controllers.Contains(controller))
            _controllers.Add(controller);
    }

    internal void Remove(AnimationController controller)
    {
        var i = _controllers.IndexOf(controller);
        if (i < 0)
            return;
        _controllers[i] = null;
        _holes++;
        if (!_advancing)
            Compact();
    }

    private void Compact()
    {
        _controllers.RemoveAll(static c => c is null);
        _holes = 0;
    }
}
