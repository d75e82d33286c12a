namespace Swivel.Engine.Scene;

/// <summary>Where a component is in its life: attached, created, started (first frame ran) or destroyed.</summary>
public enum ComponentStage
{
    /// <summary>Attached to an object that has not yet been active in the hierarchy.</summary>
    Attached,
    /// <summary>The creation step has run.</summary>
    Created,
    /// <summary>The first-frame hook has run.</summary>
    Started,
    /// <summary>Destroyed; no hook runs any more.</summary>
    Destroyed,
}
