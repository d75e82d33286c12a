using Swivel.Engine.Scene;

namespace TRGameplay;

/// <summary>A marker for level data: no behaviour of its own.</summary>
public class MatchBoxCollider : Component
{
}
