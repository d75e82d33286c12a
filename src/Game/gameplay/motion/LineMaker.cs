using Swivel.Engine.Animation;
using Swivel.Engine.Content;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;

namespace TRGameplay;

/// <summary>Makes the line a drawing tool fills: a copy of its line template, or a plain line of its own.</summary>
internal static class LineMaker
{
    /// <summary>
    /// A copy of <paramref name="template"/> under <paramref name="owner"/> and its line renderer (none when the copy
    /// has none); without a template a new child "LineRender" with a line renderer of <paramref name="material"/>
    /// (when set) and <paramref name="widthCurve"/> (when set, else the line's default width).
    /// </summary>
    public static LineRenderer? Make(SceneObject owner, Template? template, Material? material, Curve? widthCurve)
    {
        if (template is not null)
            return template.Copy(owner).GetComponentInChildren<LineRenderer>(includeInactive: true);
        var obj = new SceneObject("LineRender");
        obj.SetParent(owner, keepWorldPlacement: false);
        var line = obj.AddComponent<LineRenderer>();
        if (material is not null)
            line.Material = material;
        if (widthCurve is not null)
            line.WidthCurve = widthCurve;
        return line;
    }
}
