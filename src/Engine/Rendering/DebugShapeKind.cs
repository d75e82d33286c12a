namespace Swivel.Engine.Rendering;

/// <summary>The kinds of debug overlay shapes.</summary>
public enum DebugShapeKind
{
    Line,
    WireBox,
    SolidBox,
    WireSphere,
    SolidSphere,
}
