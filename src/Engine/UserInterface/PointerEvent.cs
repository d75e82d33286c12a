using System.Numerics;
using Swivel.Engine.Scene;

namespace Swivel.Engine.UserInterface;

/// <summary>What a pointer handler is told: where the pointer is and was pressed (screen pixels, origin bottom-left) and what it hit.</summary>
/// <param name="Position">The pointer now.</param>
/// <param name="PressPosition">Where the press that this event belongs to went down.</param>
/// <param name="Hit">The object whose graphic was topmost under the pointer (at a release: under the pointer now), or null.</param>
public readonly record struct PointerEvent(Vector2 Position, Vector2 PressPosition, SceneObject? Hit);
