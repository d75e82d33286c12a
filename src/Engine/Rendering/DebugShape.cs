using System.Numerics;
using Swivel.Engine.Mathematics;

namespace Swivel.Engine.Rendering;

/// <summary>
/// One debug overlay request in world space. A line runs from <see cref="From"/> to <see cref="To"/>; a box is centred
/// on <see cref="From"/> with full size <see cref="To"/> turned by <see cref="Rotation"/>; a sphere is centred on
/// <see cref="From"/> with <see cref="Radius"/>.
/// </summary>
public readonly record struct DebugShape(DebugShapeKind Kind, Vector3 From, Vector3 To, Quaternion Rotation, float Radius, Rgba Colour);
